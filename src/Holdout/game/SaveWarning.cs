using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// A banner at the bottom of the screen, shown for as long as the player's progress cannot be
/// written ("Progress cannot be saved: …" with the folder); it goes away once a write succeeds.
/// </summary>
public sealed class SaveWarning : Behaviour
{
    public Panel? Banner;
    public Text? Message;

    /// <summary>Adds the banner to a scene.</summary>
    public static SaveWarning Build(World w)
    {
        var c = w.Ui.CreateCanvas("SaveWarningCanvas", 90);
        var p = c.Add(new Panel { Name = "SaveWarning", Color = Palette.Danger.WithAlpha(0.92f), RaycastTarget = false });
        // Bottom centre, between the joystick and the action buttons, clear of the counters on top.
        p.At(0.5f, 1, 0, -10).Sized(660, 58);
        var t = p.Add(new Text("", 18) { Name = "SaveWarningText", Color = Color.White });
        t.Fill(12, 4, 12, 4);
        p.Visible = false;
        var sw = w.Create("SaveWarning").AddComponent<SaveWarning>();
        sw.Banner = p;
        sw.Message = t;
        sw.Refresh();
        return sw;
    }

    public override void Update() => Refresh();

    public void Refresh()
    {
        var problem = Engine.Storage.WriteProblem;
        if (Banner == null || Message == null) return;
        Banner.Visible = problem != null;
        if (problem != null) Message.Content = problem;
    }
}
