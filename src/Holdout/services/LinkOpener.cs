using System.Diagnostics;
using Holdout.Platform;

namespace Holdout.Services;

/// <summary>Hands a web link to the system.</summary>
public interface ILinkOpener
{
    void Open(Uri link);
}

/// <summary>Opens links with the system opener (xdg-open, open, or explorer), the link passed as
/// one argument and never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(Uri link)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(link.AbsoluteUri);
        using var _ = Process.Start(psi);
    }
}

/// <summary>Checks links before they leave the game: only absolute http and https links are opened.</summary>
public static class LinkOpener
{
    /// <summary>The engine's opener; tests put a recorder there (<see cref="Engine.SetService{T}"/>) so no process starts.</summary>
    public static ILinkOpener Of(Engine engine) => engine.Service<ILinkOpener>(_ => new SystemLinkOpener());

    /// <summary>True for an absolute http or https link.</summary>
    public static bool TryParse(string? text, out Uri link)
    {
        link = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        link = u;
        return true;
    }

    /// <summary>Opens the link if it is a web link; otherwise logs and does nothing.</summary>
    public static bool Open(Engine engine, string? text)
    {
        var log = engine.Log;
        if (!TryParse(text, out var link))
        {
            log.Warn("Link not opened: not an absolute http or https address.");
            return false;
        }
        try { Of(engine).Open(link); return true; }
        catch (Exception e)
        {
            log.Warn($"Link not opened: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
