using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Tools;

/// <summary>
/// "--show NAME" opens one of the offer panels in the base shortly after it starts, for screenshots:
/// supply (the supply card), airdrop (a crate's prize panel), skill (a skill crate, attack maps only), spin
/// (the in-run reward spin), gacha (the gacha panel), odds (its normal odds), grid (a ten-pull),
/// share (the share offer), cloud (the pause menu's cloud panel), boosters (magnet and nuke fired), crate (a crate dropping beside the hero),
/// alert (the "Zombies Incoming!" banner with its alarm and caption),
/// death (the hero falls: the revive panel).
/// </summary>
public sealed class PanelShow : Behaviour
{
    public const string FlagPrefix = "show=";
    public string What = "";
    private float wait = 0.5f;
    private bool done;

    public static void Register(Engine engine)
    {
        var flag = engine.Flags.FirstOrDefault(f => f.StartsWith(FlagPrefix, StringComparison.OrdinalIgnoreCase));
        if (flag == null) return;
        engine.Scenes.AddHook("Defense", nameof(PanelShow), w => w.Create<PanelShow>(nameof(PanelShow)).What = flag[FlagPrefix.Length..].ToLowerInvariant());
    }

    public override void Update()
    {
        if (done) return;
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0) return;
        done = true;
        var gm = GameManager.Of(World);
        if (gm?.GD == null) return;
        var gacha = World.FindObjectOfType<GachaPanel>();
        switch (What)
        {
            case "supply": gm.AdsMagnet(); break;
            case "airdrop": gm.Wave = 3; World.Time.TimeScale = 0; gm.OpenUIAirdrop(false); break;
            case "skill": World.Time.TimeScale = 0; gm.showRogueLikeAirdrop(true); break;
            case "spin": gm.OpenRewardSpin(false); break;
            case "gacha": gacha?.Open(); break;
            case "odds": gacha?.Open(); gacha?.ShowOdds(0); break;
            case "grid": gacha?.Open(); gacha?.Pulls(1, 10); break;
            case "pull": gacha?.Open(); gacha?.Pulls(0, 1); break;
            case "share": gm.fbCanvas(); break;
            case "cloud":
                if (World.FindObjectOfType<PauseMenu>() is { } pause) { pause.Open(); pause.Cloud?.Show(); pause.Cloud?.BringToFront(); }
                break;
            case "boosters": gm.UseMagnet(); gm.ClickButtonNuke(); break;
            case "crate":
                if (World.FindWithTag(Tags.Player) is { } hero)
                    World.Instantiate(AirdropTemplates.Crate, hero.Transform.Position + new System.Numerics.Vector3(4, 0, 5), System.Numerics.Quaternion.Identity);
                break;
            case "alert": gm.ShowTextAlert("Zombies Incoming!"); break;
            case "death": gm.ChangeHPPlayer(-1_000_000, false); break;
        }
    }
}
