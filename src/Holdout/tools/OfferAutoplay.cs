using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.Services;

namespace Holdout.Tools;

/// <summary>
/// The autoplay's use of boosters and offers in the base: the magnet when zombies (and so coins)
/// are near, the nuke at 8 or more zombies, the refill offers when a booster is spent, a landed
/// crate (walked to, claimed, its spin taken once), and the free gacha pulls when they unlock.
/// </summary>
public sealed class OfferAutoplay : Behaviour
{
    public const int NukeAt = 8;
    public const float MagnetRange = 30f;
    public int Crates, SpinsTaken, FreePulls;
    private float thinkIn, refillIn;
    /// <summary>Seconds between two refill requests (a refused one is not asked again at once).</summary>
    public const float RefillPause = 20f;

    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Autoplay.Flag)) return;
        engine.Scenes.AddHook("Defense", nameof(OfferAutoplay), w => w.Create<OfferAutoplay>(nameof(OfferAutoplay)));
    }

    public override void Update()
    {
        var gm = GameManager.Of(World);
        if (gm?.GD == null) return;
        // While a lesson leads, only what pops up is answered (the gacha lesson keeps its panel).
        bool lesson = LessonAutoplay.Leads(World);
        Panels(gm, closeGacha: !lesson);
        if (lesson) return;
        thinkIn -= Time.UnscaledDeltaTime;
        if (thinkIn > 0) return;
        thinkIn = 0.5f;
        if (GameServices.Of(Engine).Ads.Showing != null) return;
        var hero = World.FindWithTag(Tags.Player);
        var enemies = World.FindObjectsWithTag(Tags.Enemy).Where(e => e.ActiveInHierarchy).ToList();
        if (hero != null && !gm.MagnetActive && gm.GD.MagnetAds > 0 && gm.ButtonMegnet is { Interactable: true }
            && enemies.Any(e => Vector3.Distance(e.Transform.Position, hero.Transform.Position) < MagnetRange))
            gm.UseMagnet();
        if (enemies.Count >= NukeAt && gm.ButtonNuke is { Interactable: true }) gm.ClickButtonNuke();
        refillIn -= 0.5f;
        if (refillIn <= 0 && gm.UIAdsResetNuke is { VisibleInHierarchy: true }) { gm.AdsResetNuke(); refillIn = RefillPause; }
        else if (refillIn <= 0 && gm.UIAdsResetMegnet is { VisibleInHierarchy: true }) { gm.AdsMagnet(); refillIn = RefillPause; }
        FreeGacha(gm);
        var auto = Autoplay.Find(World);
        if (auto != null)
        {
            var crate = World.FindObjectOfType<AirDropAds>();
            auto.Detour = crate != null && crate.Owner.Parent?.Parent is { } drop && drop.Transform.Position.Y <= 0.01f ? crate.Owner.Transform.Position : null;
        }
    }

    /// <summary>Open panels are answered at once: a crate's spin once, then the claim; spins closed.</summary>
    private void Panels(GameManager gm, bool closeGacha)
    {
        foreach (var spin in World.FindObjectsOfType<GunGachaScroll>())
            if (spin.blackDim is { Visible: true }) { spin.Finish(); spin.Close(); }
        if (closeGacha && World.FindObjectOfType<GachaPanel>() is { Panel.Visible: true } g) g.Close();
        if (gm.airdrop is not { Visible: true }) return;
        if (GameServices.Of(Engine).Ads.Showing != null) return;
        if (gm.Panels.AdButtons.FirstOrDefault(b => b.VisibleInHierarchy) is { } ad)
        {
            ad.Click();
            SpinsTaken++;
            return;
        }
        Crates++;
        gm.airdropgetReward();
    }

    private void FreeGacha(GameManager gm)
    {
        var panel = World.FindObjectOfType<GachaPanel>();
        if (panel == null) return;
        long now = Engine.Clock.EpochSeconds;
        if (gm.GD.TimeRemainingNormal() <= now) { panel.Free(0); FreePulls++; }
        else if (gm.GD.TimeRemainingPremium() <= now) { panel.Free(1); FreePulls++; }
    }
}
