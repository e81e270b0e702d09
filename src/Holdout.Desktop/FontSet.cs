using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Holdout.Desktop;

/// <summary>
/// The UI fonts: DejaVu Sans (regular and bold) from the system, each rasterised at a few sizes
/// so text stays sharp at any UI scale (a draw picks the smallest cached size at least as large and
/// scales it down with a bilinear filter). Falls back to raylib's built-in font when no TrueType
/// font is installed.
/// </summary>
internal sealed class FontSet
{
    private static readonly int[] Sizes = { 16, 24, 34, 48, 72 };
    private readonly (int size, Font font)[] regular;
    private readonly (int size, Font font)[] bold;
    public bool IsBuiltIn { get; }

    private FontSet((int, Font)[] regular, (int, Font)[] bold, bool builtIn)
    {
        this.regular = regular; this.bold = bold; IsBuiltIn = builtIn;
    }

    public static FontSet Load()
    {
        var regularPath = FindFont("DejaVuSans.ttf");
        var boldPath = FindFont("DejaVuSans-Bold.ttf") ?? regularPath;
        if (regularPath == null)
        {
            var f = Raylib.GetFontDefault();
            var only = new[] { (f.BaseSize, f) };
            return new FontSet(only, only, builtIn: true);
        }
        var cps = Codepoints();
        // stb reports oversized accents at the small sizes; they still draw fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { return new FontSet(LoadSizes(regularPath, cps), LoadSizes(boldPath!, cps), builtIn: false); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    private static (int, Font)[] LoadSizes(string path, int[] cps)
    {
        var list = new List<(int, Font)>();
        foreach (var s in Sizes)
        {
            var f = Raylib.LoadFontEx(path, s, cps, cps.Length);
            if (f.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            list.Add((s, f));
        }
        if (list.Count == 0) { var d = Raylib.GetFontDefault(); list.Add((d.BaseSize, d)); }
        return list.ToArray();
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
        var arr = isBold ? bold : regular;
        var f = arr[^1].font;
        foreach (var (size, font) in arr) if (size >= px) { f = font; break; }
        spacing = IsBuiltIn ? px / 10f : 0f;
        return f;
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
