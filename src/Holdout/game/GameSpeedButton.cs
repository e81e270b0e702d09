using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The HUD's game-speed button (top right, in both play scenes): 1×, 2×, 3×, cycled by a click or the speed key (Tab).
/// The speed is the player's setting; the play scene asks for it through <see cref="World.FastForward"/>.
/// </summary>
public sealed class GameSpeedButton : Behaviour
{
    public const string ButtonName = "SpeedButton";
    public Button? Button;

    /// <summary>The button left of the camera-view button; on an attack map also left of "End battle".</summary>
    public static GameSpeedButton Build(World world, Widget hud, bool attackMap = false)
    {
        world.FastForward = true;
        var b = hud.Add(new Button { Name = ButtonName, CornerRadius = 10, Color = Palette.PanelBg, BorderColor = Palette.PanelEdge });
        b.At(1, 0, attackMap ? -298 : -118, attackMap ? 65 : 62).Sized(84, 40);
        b.Label = Label(world.Engine.PlayerSettings.GameSpeed);
        b.LabelText!.FontSize = 18;
        b.LabelText.Bold = true;
        var speed = world.Create("GameSpeed").AddComponent<GameSpeedButton>();
        speed.Button = b;
        b.AddListener(speed.Cycle);
        return speed;
    }

    public static string Label(int speed) => "► " + speed + "×";

    public void Cycle()
    {
        var s = Engine.PlayerSettings;
        s.GameSpeed = s.GameSpeed % PlayerSettings.MaxGameSpeed + 1;
    }

    public override void Update()
    {
        if (Button == null) return;
        if (Engine.Input.ActionPressed(InputMap.GameSpeed) && Button.VisibleInHierarchy)
        {
            Cycle();
            Engine.Audio.PlayOneShot("SFX/Click");
        }
        int speed = Engine.PlayerSettings.GameSpeed;
        Button.Label = Label(speed);
        // Gold while the game runs faster than normal.
        Button.LabelText!.Color = speed > 1 ? Palette.Gold : Palette.Text;
    }
}
