using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Tools;

/// <summary>
/// "--autoplay" follows the lessons of an attack map as a new player would: it reads where the
/// shown lesson points (<see cref="TutorialPointer.Shown"/>) and presses that button (a deploy
/// card while it can deploy, the speed button, the double reward) or, when no map autoplay walks
/// the hero, walks to the point. Lines are read by <see cref="DialogueAutoplay"/>; the skill card by
/// <see cref="SkillPicker"/>.
/// </summary>
public sealed class AttackLessonAutoplay : Behaviour
{
    public const float Think = 0.4f;
    /// <summary>Lesson buttons pressed (the state dump and tests read it).</summary>
    public int Pressed { get; private set; }
    private float think = Think;

    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Autoplay.Flag)) return;
        engine.Scenes.AddHook(AttackerScene.Name, nameof(AttackLessonAutoplay), w => w.Create(nameof(AttackLessonAutoplay)).AddComponent<AttackLessonAutoplay>());
    }

    public override void Update()
    {
        var gm = GameManager.Of(World);
        if (gm?.GD == null || gm.Dialogue is { IsOpen: true }) return;
        think -= Time.UnscaledDeltaTime;
        if (think > 0) return;
        think = Think;
        var pointer = TutorialPointer.Shown(World);
        if (pointer == null) return;
        if (pointer.CurrentWidget is Button { Interactable: true } b)
        {
            if (DeployCard(gm, b) is { CanDeploy: false }) return;
            if (World.Ui.Press(b)) Pressed++;
        }
        else if (!MapAutoplay.Drives(World) && gm.Pcon != null && pointer.CurrentWorldPoint is { } at)
        {
            var d = new Vector2(at.X - gm.Pcon.Position.X, at.Z - gm.Pcon.Position.Z);
            Engine.Input.JoystickAxes = d.Length() > 2 ? Vector2.Normalize(d) : Vector2.Zero;
        }
    }

    private static ButtonSoldier? DeployCard(GameManager gm, Button b)
    {
        var spawner = gm.GetComponent<SoldierSpawner>();
        return spawner?._ButtonSoldier.Find(s => s && ReferenceEquals(s.Root, b));
    }
}
