using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Holdout.Desktop;

/// <summary>
/// The UI fonts: DejaVu Sans (regular and bold) from the system, each rasterised at a few sizes
/// so text stays sharp at any UI scale (a draw picks the smallest size at least as large and
/// scales it down with a bilinear filter). A size is rasterised the first time a text needs it, so
/// the window opens without waiting for all of them. Falls back to raylib's built-in font when no
/// TrueType font is installed.
/// </summary>
internal sealed class FontSet
{
    private static readonly int[] Sizes = { 16, 24, 34, 48, 72 };
    private readonly string? regularPath, boldPath;
    private readonly Font?[] regular = new Font?[Sizes.Length], bold = new Font?[Sizes.Length];
    private int[]? codepoints;
    public bool IsBuiltIn => regularPath == null;

    private FontSet(string? regularPath, string? boldPath)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath;
    }

    public static FontSet Load()
    {
        var regularPath = FindFont("DejaVuSans.ttf");
        return new FontSet(regularPath, FindFont("DejaVuSans-Bold.ttf") ?? regularPath);
    }

    /// <summary>The font of a size slot, rasterised on first use (the built-in one when it cannot be).</summary>
    private Font Get(int slot, bool isBold)
    {
        var fonts = isBold ? bold : regular;
        if (fonts[slot] is { } ready) return ready;
        var path = isBold ? boldPath : regularPath;
        var f = Raylib.GetFontDefault();
        if (path != null)
        {
            codepoints ??= Codepoints();
            // stb reports oversized accents at the small sizes; they still draw fine.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                var loaded = Raylib.LoadFontEx(path, Sizes[slot], codepoints, codepoints.Length);
                if (loaded.Texture.Id != 0)
                {
                    Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                    f = loaded;
                }
            }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        }
        fonts[slot] = f;
        return f;
    }

    private static string? FindFont(string file)
    {
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts") })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var hit = Directory.EnumerateFiles(root, file, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
            catch (Exception) { /* unreadable folder: keep looking */ }
        }
        return null;
    }

    private static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 384; c++) set.Add(c); // Latin-1 and Latin Extended-A
        foreach (var ch in "–—‘’“”•…‰€™←↑→↓↔×÷±√∞≈≠≤≥■□▲►▼◄◆○●★☆☠☢♠♣♥♦♪♫✓✔✕✖✚✦❤⚑⚔⚙⚠⚡⛨") set.Add(ch);
        return set.ToArray();
    }

    private Font Pick(float px, bool isBold, out float spacing)
    {
        spacing = IsBuiltIn ? px / 10f : 0f;
        if (IsBuiltIn) return Raylib.GetFontDefault();
        int slot = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= px) { slot = i; break; }
        return Get(slot, isBold);
    }

    public Vector2 Measure(string text, float px, bool isBold)
    {
        if (text.Length == 0) return new Vector2(0, px);
        var f = Pick(px, isBold, out float sp);
        return Raylib.MeasureTextEx(f, text, px, sp);
    }

    public void Draw(string text, Vector2 pos, float px, RColor color, bool isBold)
    {
        if (text.Length == 0 || color.A == 0) return;
        var f = Pick(px, isBold, out float sp);
        Raylib.DrawTextEx(f, text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, sp, color);
    }
}
