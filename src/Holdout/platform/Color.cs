namespace Holdout.Platform;

/// <summary>An RGBA colour with components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color Hex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"Bad colour '{hex}'.");
        return c;
    }

    public static bool TryParseHex(string hex, out Color c)
    {
        c = default;
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) return false;
        if (!uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        if (h.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };
    public Color Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public string ToHex() => $"#{(int)(R * 255):X2}{(int)(G * 255):X2}{(int)(B * 255):X2}";

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
}

/// <summary>
/// The game's one palette: warm earth and muted greens for the world, saturated accents for the
/// sides (blue-teal for the player's side, sickly green and purple for zombies), gold for rewards.
/// </summary>
public static class Palette
{
    public static readonly Color Ground = Color.Hex("#7A9A5B");
    public static readonly Color GroundDark = Color.Hex("#5E7C46");
    public static readonly Color Dirt = Color.Hex("#A88B62");
    public static readonly Color Road = Color.Hex("#8C8174");
    public static readonly Color Stone = Color.Hex("#9DA3A8");
    public static readonly Color Wood = Color.Hex("#9C6B3F");
    public static readonly Color Metal = Color.Hex("#6F7C86");
    public static readonly Color Roof = Color.Hex("#B5523B");
    public static readonly Color Player = Color.Hex("#2F8FD8");
    public static readonly Color PlayerDark = Color.Hex("#1F5E94");
    public static readonly Color Ally = Color.Hex("#3BB3A6");
    public static readonly Color Zombie = Color.Hex("#8DBA4E");
    public static readonly Color ZombieDark = Color.Hex("#5C7F32");
    public static readonly Color Boss = Color.Hex("#8E44AD");
    public static readonly Color Danger = Color.Hex("#D8433B");
    public static readonly Color Warning = Color.Hex("#F0A830");
    public static readonly Color Gold = Color.Hex("#F5C542");
    public static readonly Color Gem = Color.Hex("#C94BD6");
    public static readonly Color Health = Color.Hex("#4CC35A");
    public static readonly Color Sky = Color.Hex("#BFD9E8");
    public static readonly Color Grey = Color.Hex("#8A8F94");
    public static readonly Color Skin = Color.Hex("#E8B98F");
    public static readonly Color PanelBg = Color.Hex("#1E2630").WithAlpha(0.92f);
    public static readonly Color PanelEdge = Color.Hex("#3E5062");
    public static readonly Color Button = Color.Hex("#2F8FD8");
    public static readonly Color ButtonGreen = Color.Hex("#3FA34D");
    public static readonly Color ButtonRed = Color.Hex("#C0392B");
    public static readonly Color Text = Color.Hex("#F4F1EA");
    public static readonly Color TextDim = Color.Hex("#AEB6BF");
}

/// <summary>
/// The colour-blind-safe palette: the colours that carry meaning (health bars full, half and
/// low; danger and confirm; the warning) swapped for ones told apart without red or green
/// (sky blue, yellow, vermilion, bluish green). Other colours pass through. The renderers apply it
/// when the player's setting is on, and add shapes where colour told sides apart.
/// </summary>
public static class SafeColours
{
    private static readonly (Color from, Color to)[] Swaps =
    {
        (new Color(0, 1, 0), Color.Hex("#56B4E9")),                 // health bar, full
        (new Color(1, 0.92156863f, 0.015686275f), Color.Hex("#F0E442")), // health bar, half
        (new Color(1, 0, 0), Color.Hex("#D55E00")),                 // health bar, low
        (Palette.Health, Color.Hex("#56B4E9")),
        (Palette.Danger, Color.Hex("#D55E00")),
        (Palette.ButtonRed, Color.Hex("#B34E00")),
        (Palette.ButtonGreen, Color.Hex("#009E73")),
        (Palette.Warning, Color.Hex("#E69F00")),
    };

    /// <summary>The safe colour for <paramref name="c"/> (same alpha), or <paramref name="c"/> itself.</summary>
    public static Color Map(Color c)
    {
        foreach (var (from, to) in Swaps)
            if (MathF.Abs(c.R - from.R) < 0.003f && MathF.Abs(c.G - from.G) < 0.003f && MathF.Abs(c.B - from.B) < 0.003f)
                return to with { A = c.A };
        return c;
    }
}
