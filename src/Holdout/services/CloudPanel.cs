/*
 * Builds the cloud panel and ties its buttons to an AuthenicatorVelkor that it creates in the same
 * world. That object holds the state (status, sign-in, busy flag, waiting copy), and the widgets
 * are only a view of it, redrawn by Refresh. A restore takes two clicks: the first fetches and
 * checks the copy, which makes the question appear, and the second writes it and reloads the
 * scene.
 */
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Services;

/// <summary>
/// The pause menu's cloud panel: the cloud status, "Upload save" and "Restore from cloud". A
/// restore shows this computer's save and the cloud copy side by side and asks before replacing
/// anything; in the base only (a run in progress would be lost).
/// </summary>
public static class CloudPanel
{
    /// <summary>
    /// Returns the panel hidden, so the caller has to show it.
    /// </summary>
    public static Panel Build(Widget parent, World world)
    {
        var auth = world.Create<AuthenicatorVelkor>(nameof(AuthenicatorVelkor));
        var panel = parent.Add(new Panel { Name = "CloudPanel" });
        panel.At(0.5f, 0.5f).Sized(620, 420);
        panel.Add(new Text("Cloud save", 32) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 14).Sized(400, 44);
        var close = panel.Add(new Button { Name = "CloudClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 10).Sized(40, 40);
        close.Label = "X";
        close.AddListener(panel.Hide);
        var status = panel.Add(new Text("", 20) { Name = "CloudStatus", Color = Palette.TextDim });
        status.At(0.5f, 0, 0, 66).Sized(560, 56);
        var upload = panel.Add(new Button { Name = "CloudUpload", Color = Palette.Button });
        upload.At(0.5f, 0, -140, 134).Sized(250, 54);
        upload.Label = "Upload save";
        var restore = panel.Add(new Button { Name = "CloudRestore", Color = Palette.Button });
        restore.At(0.5f, 0, 140, 134).Sized(250, 54);
        restore.Label = "Restore from cloud";

        var ask = panel.Add(new Widget { Name = "CloudAsk" });
        ask.At(0.5f, 0, 0, 204).Sized(580, 200);
        var mine = ask.Add(new Text("", 18) { Name = "CloudLocal", Align = TextAlign.Left });
        mine.At(0, 0, 10, 0).Sized(560, 50);
        var theirs = ask.Add(new Text("", 18) { Name = "CloudRemote", Align = TextAlign.Left, Color = Palette.Gold });
        theirs.At(0, 0, 10, 52).Sized(560, 50);
        var yes = ask.Add(new Button { Name = "CloudReplace", Color = Palette.ButtonRed });
        yes.At(0.5f, 1, -120, -6).Sized(220, 50);
        yes.Label = "Replace my save";
        var no = ask.Add(new Button { Name = "CloudKeep", Color = Palette.ButtonGreen });
        no.At(0.5f, 1, 120, -6).Sized(220, 50);
        no.Label = "Keep mine";
        ask.Hide();

        GameData? Gd() => GameData.Find(world);
        bool InBase() => world.Engine.Scenes.Current == "Defense";
        void Refresh()
        {
            status.Content = auth.Status;
            upload.Interactable = auth.SignedIn && !auth.Busy;
            restore.Interactable = auth.SignedIn && !auth.Busy && InBase();
            bool asking = auth.PendingRestore != null;
            ask.Visible = asking;
            // The question block starts at 204 and is 200 high, so it ends at 404, inside 420;
            // without it the buttons end at 134 + 54 = 188, inside 220.
            panel.Size = new System.Numerics.Vector2(620, asking ? 420 : 220);
            if (!asking) return;
            mine.Content = "This computer: " + auth.LocalSummary;
            theirs.Content = "Cloud copy: " + auth.PendingSummary;
        }
        auth.Changed += Refresh;
        // Refresh is needed here although Changed also calls it: the service reports "Uploading…"
        // before it sets Busy, and setting Busy raises no event, so this call is what disables the
        // buttons.
        upload.AddListener(() => { if (Gd() is { } gd) auth.UploadSave(gd); Refresh(); });
        restore.AddListener(() => { if (Gd() is { } gd) auth.Restore(gd); Refresh(); });
        yes.AddListener(() =>
        {
            // ConfirmRestore clears the waiting copy even when it fails, so Refresh then closes
            // the question and another try needs a new fetch.
            if (Gd() is not { } gd || !auth.ConfirmRestore(gd)) { Refresh(); return; }
            // The base is built again from the restored save.
            world.Time.TimeScale = 1f;
            world.Engine.Scenes.Load("Defense");
        });
        no.AddListener(() => { auth.CancelRestore(); Refresh(); });
        panel.Hide();
        // Until sign-in succeeds this leaves both action buttons disabled.
        Refresh();
        return panel;
    }
}
