using System.Globalization;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// Air drops on the manager: a crate's prize panel (ordinary, map-finish or skill crate), the claim
/// (credits the prize once and resumes), the reward-spin ad (once per crate) and the skill pick.
/// The panels are built on first use in whatever play scene asks (<see cref="RewardPanels"/>).
/// </summary>
public partial class GameManager
{
    public Widget? airdrop, airdropfinish, airdropRougeLike;
    public Text? airdroptext;
    /// <summary>The skill panel of a skill crate ("RougeLike/SkillDropInAirdrop", made on first use).</summary>
    public Holdout.Hero.RandomSkillDrop? SkillDropAirdropPrefab;
    /// <summary>The open crate's prize was credited (a claim pays once).</summary>
    public bool AirdropClaimed = true;
    private RewardPanels? rewardPanels;

    public RewardPanels Panels => rewardPanels ??= RewardPanels.Build(World, this);

    /// <summary>The prize range of a crate: the map's air-drop bounds on an attack map, 250–500 ×
    /// (wave + 1) in the base (upper bound excluded).</summary>
    public (int min, int max) AirdropRange() => IsAttacker && SG != null
        ? (SG.MinAirDrop, Math.Max(SG.MinAirDrop + 1, SG.MaxAirDrop))
        : (250 * (Wave + 1), 500 * (Wave + 1));

    private void DrawAirdrop()
    {
        _ = Panels;
        var (min, max) = AirdropRange();
        AirdropReward = Engine.Random.Range(min, max);
        AirdropClaimed = false;
        string amount = AirdropReward.ToString(CultureInfo.InvariantCulture);
        if (airdroptext != null) airdroptext.Content = amount;
        rewardPanels!.SetAmount(amount);
    }

    public void OpenUIAirdrop(bool finish)
    {
        DrawAirdrop();
        reward?.Show();
        (finish ? airdropfinish : airdrop)?.Show();
        fb?.Hide();
        rewardPanels!.ResetAds();
    }

    public void OpenUIAirdropRogueLike()
    {
        DrawAirdrop();
        reward?.Show();
        airdropRougeLike?.Show();
        fb?.Hide();
        rewardPanels!.ResetAds();
    }

    /// <summary>The claim button: credits the prize once, closes the panel and resumes.</summary>
    public void airdropgetReward()
    {
        CreditAirdrop();
        CloseRewardPanels();
        World.Time.TimeScale = 1f;
    }

    private void CreditAirdrop()
    {
        if (AirdropClaimed) return;
        AirdropClaimed = true;
        ChangeGC(AirdropReward);
        Counters.AirdropsClaimed++;
        Holdout.Meta.SoundManager.Instance?.PlayCoinSound();
    }

    private void CloseRewardPanels()
    {
        foreach (var p in new[] { airdrop, airdropfinish, airdropRougeLike, fb }) p?.Hide();
        reward?.Hide();
    }

    /// <summary>The spin ad of a crate panel: the finish spin when the finish panel is there.</summary>
    public void showAirdropAds(bool airdropFinish)
    {
        _ = airdropFinish;
        RequestOffer(airdropfinish != null ? Offer.AirdropFinish : Offer.Airdrop, false);
    }

    /// <summary>A skill crate: the pick at once (<paramref name="NotshowAds"/>), or the ad for a second pick.</summary>
    public void showRogueLikeAirdrop(bool NotshowAds)
    {
        if (!NotshowAds) { RequestOffer(Offer.AirdropGun, false); return; }
        OpenSkillDropAirdrop(true);
    }

    /// <summary>Shows a spin's prize on the rescued-civilian card (a spin with skipSpin set).</summary>
    public void CivilianReward(Holdout.Meta.GachaItemGet CivilianItem)
    {
        civilianReward ??= CivilianRewardSetup.Build(World);
        string line = CivilianItem.IsGun ? CivilianItem.Name
            : "+" + CivilianItem.ResourceAmount.ToString(CultureInfo.InvariantCulture) + " " + CivilianItem.Kind;
        civilianReward.Show(line, CivilianItem.Icon);
    }

    /// <summary>Opens the in-run reward spin an air-drop ad paid for; the game waits while it shows.</summary>
    public void OpenRewardSpin(bool finish)
    {
        var spin = Holdout.Meta.GunGachaScroll.OpenInRun(World, this, finish, skipSpin: false);
        if (spin != null && reward is { Visible: true }) World.Time.TimeScale = 0f;
    }

    /// <summary>Opens the air-drop skill panel; with <paramref name="openAds"/> its close leads to the
    /// prize panel, whose ad gives a second pick. A second pick also credits the open prize.</summary>
    public void OpenSkillDropAirdrop(bool openAds)
    {
        if (!openAds) { CreditAirdrop(); CloseRewardPanels(); }
        if (SkillDropAirdropPrefab == null || !SkillDropAirdropPrefab.Owner)
        {
            var o = World.Instantiate(Holdout.Hero.RandomSkillDrop.AirdropTemplate, Position, Quaternion.Identity, Owner);
            SkillDropAirdropPrefab = o.GetComponent<Holdout.Hero.RandomSkillDrop>();
            if (SkillDropAirdropPrefab == null) return;
            SkillDropAirdropPrefab.OnAirdropReward = () => { World.Time.TimeScale = 0f; OpenUIAirdropRogueLike(); };
        }
        SkillDropAirdropPrefab.Show();
        SkillDropAirdropPrefab.OpenSpinAds(openAds);
        World.Time.TimeScale = 0f;
    }
}
