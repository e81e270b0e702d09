using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// Esc opens a small pause menu over a play scene: the game stops (time scale 0) until Resume or
/// Esc again; Settings opens the player's settings; Exit saves and closes the game. While another
/// panel with a close button is open, Esc closes that panel first. A menu opened while another
/// panel had already paused the game gives that pause back unchanged.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public Panel? Menu;
    public Panel? Settings;
    public ControlsPanel? Controls;
    /// <summary>Upload and restore of the cloud copy of the save.</summary>
    public Panel? Cloud;
    private Widget? box;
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
        box.At(0.5f, 0.5f).Sized(380, 424);
        box.Add(new Text("Paused", 36) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 22).Sized(340, 48);
        var resume = box.Add(new Button { Name = "PauseResume", Color = Palette.ButtonGreen });
        resume.At(0.5f, 0, 0, 96).Sized(260, 60);
        resume.Label = "RESUME";
        resume.AddListener(menu.Close);
        var settings = box.Add(new Button { Name = "PauseSettings", Color = Palette.Button });
        settings.At(0.5f, 0, 0, 172).Sized(260, 56);
        settings.Label = "SETTINGS";
        var cloud = box.Add(new Button { Name = "PauseCloud", Color = Palette.Button });
        cloud.At(0.5f, 0, 0, 240).Sized(260, 56);
        cloud.Label = "CLOUD SAVE";
        var exit = box.Add(new Button { Name = "PauseExit", Color = Palette.ButtonRed });
        exit.At(0.5f, 0, 0, 320).Sized(260, 56);
        exit.Label = "EXIT GAME";
        exit.AddListener(() => world.Engine.RequestQuit());
        menu.Menu = dim;
        menu.box = box;
        menu.Controls = ControlsPanel.Build(dim, world.Engine, world);
        menu.Settings = SettingsPanel.Build(dim, world.Engine, () => { menu.Settings!.Hide(); menu.Controls.Open(); });
        menu.Controls.ReturnTo = menu.Settings;
        settings.AddListener(() => { SettingsPanel.Refresh(menu.Settings, world.Engine); menu.Settings.Show(); menu.Settings.BringToFront(); });
        menu.Cloud = Holdout.Services.CloudPanel.Build(dim, world);
        cloud.AddListener(() => { menu.Cloud.Show(); menu.Cloud.BringToFront(); });
        return menu;
    }

    public override void Update()
    {
        // The settings take the menu's place while they show.
        if (box != null && Settings != null) box.Visible = !Settings.Visible && Cloud is not { Visible: true } && Controls?.Panel is not { Visible: true };
        if (!Engine.Input.ActionPressed(InputMap.Pause)) return;
        if (IsOpen)
        {
            if (Controls?.Panel is { Visible: true }) Controls.Close();
            else if (Settings is { Visible: true }) Settings.Hide();
            else if (Cloud is { Visible: true }) Cloud.Hide();
            else Close();
            return;
        }
        var close = TopCloseButton(World.Ui);
        if (close != null) World.Ui.Press(close);
        else Open();
    }

    /// <summary>The close button (an "X", or a name ending in "Close" or "Ok") of the topmost open panel, if any.</summary>
    public static Button? TopCloseButton(UiRoot ui)
    {
        Button? top = null;
        foreach (var w in ui.DrawList())
            if (w is Button { Interactable: true } b && PadFocus.IsCloseButton(b) && b.VisibleInHierarchy)
                top = b;
        return top;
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
        Controls?.Close();
        Settings?.Hide();
        Cloud?.Hide();
        World.Time.TimeScale = resumeScale;
    }
}
