using Holdout.Platform;

namespace Holdout.Services;

/// <summary>
/// A second share behaviour with the same start-up and share as the manager's offer, but its share
/// result pays nothing: it only writes log lines ("ShareLink Error: …", "ShareLink success!").
/// </summary>
public sealed class facebookController : Behaviour
{
    public override void Start()
    {
        var s = GameServices.Of(Engine);
        s.InitSocial(ok =>
        {
            World.Log.Info(ok ? "Social services initialised." : "Social services failed to initialise.");
            if (ok) s.ActivateApp();
        });
    }

    /// <summary>Shares the studio page (copied, or opened in the browser); the result is only logged.</summary>
    public void FacebookSharefeed(bool openInBrowser)
    {
        bool ok = GameServices.Of(Engine).Share(Engine, openInBrowser);
        ShareCallback(!ok, ok ? null : "no share link is set", null);
    }

    public void ShareCallback(bool cancelled, string? error, string? postId)
    {
        if (cancelled || !string.IsNullOrEmpty(error)) World.Log.Info("ShareLink Error: " + (error ?? "cancelled"));
        else if (!string.IsNullOrEmpty(postId)) World.Log.Info(postId);
        else World.Log.Info("ShareLink success!");
    }
}
