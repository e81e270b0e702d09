using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// Esc opens a small pause menu over a play scene: the game stops (time scale 0) until Resume or
/// Esc again; Exit saves and closes the game. A menu opened while another panel had already
/// paused the game gives that pause back unchanged.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public Panel? Menu;
    private float resumeScale = 1f;

    public bool IsOpen => Menu != null && Menu.Visible;

    public static PauseMenu Build(World world)
    {
        var menu = world.Create<PauseMenu>("PauseMenu");
        var layer = world.Ui.CreateCanvas("Pause", 60);
        var dim = layer.Add(new Panel { Name = "PauseMenu", Modal = true, Color = Color.Black.WithAlpha(0.5f), BorderWidth = 0, CornerRadius = 0 });
        dim.Fill();
        dim.Hide();
        var box = dim.Add(new Panel { Name = "PauseBox" });
        box.At(0.5f, 0.5f).Sized(380, 280);
        box.Add(new Text("Paused", 36) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 22).Sized(340, 48);
        var resume = box.Add(new Button { Name = "PauseResume", Color = Palette.ButtonGreen });
        resume.At(0.5f, 0, 0, 96).Sized(260, 60);
        resume.Label = "RESUME";
        resume.AddListener(menu.Close);
        var exit = box.Add(new Button { Name = "PauseExit", Color = Palette.ButtonRed });
        exit.At(0.5f, 0, 0, 176).Sized(260, 56);
        exit.Label = "EXIT GAME";
        exit.AddListener(() => world.Engine.RequestQuit());
        menu.Menu = dim;
        return menu;
    }

    public override void Update()
    {
        if (!Engine.Input.ActionPressed(InputMap.Pause)) return;
        if (IsOpen) Close(); else Open();
    }

    public void Open()
    {
        if (Menu == null || IsOpen) return;
        resumeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        Menu.Show();
        Menu.BringToFront();
        Engine.Audio.PlayOneShot("SFX/Click");
    }

    public void Close()
    {
        if (Menu == null || !IsOpen) return;
        Menu.Hide();
        World.Time.TimeScale = resumeScale;
    }
}
