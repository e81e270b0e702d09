/*
 * Checks skills at three depths: the offer rules as plain calls to SkillPool with made-up counts,
 * one card filled by hand, and whole skills running in the scene that SkillFixture loads. The
 * scene tests take skills, step or run the game, then read the hero, the manager or the carried
 * skill objects. A skill's count goes from 0 to 3, and at 3 it is maxed and leaves the offers. The
 * autoplay tests at the end use the same fixture to check card choice, run record and pickup goal.
 */
using System.Numerics;
using Holdout.Hero;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tools;
using Holdout.Tests.State;
using Holdout.Units;

namespace Holdout.Tests.Hero;

/// <summary>The offer rules, the panel's cards and strips, the skill kinds and the skill objects.</summary>
public sealed class SkillTests
{
    /// <summary>
    /// Loaded once on first use and shared by the tests here, since the test framework makes a new
    /// class instance for each case. The counts are passed to Offer separately, so one list serves
    /// different counts.
    /// </summary>
    private static readonly Lazy<List<SkillBase>> All = new(() =>
        SkillBase.FromTable(GameTables.Skills(new AssetRegistry(StateHost.AssetRoot, new Log { Sink = null }))));

    /// <summary>
    /// Builds a lookup from skill id to times taken, with 0 for ids not named. Counts((0, 3), (5,
    /// 2)) gives 3 for id 0, 2 for id 5 and 0 for id 7.
    /// </summary>
    private static Func<int, int> Counts(params (int id, int n)[] set)
    {
        var c = new int[GameTables.SkillCount];
        foreach (var (id, n) in set) c[id] = n;
        return id => c[id];
    }

    /// <summary>
    /// Ids in open report 1 pick, so they can still be offered; the rest report 3, which is maxed.
    /// The eligible pool is therefore exactly open.
    /// </summary>
    private static Func<int, int> AllMaxedBut(params int[] open) => id => open.Contains(id) ? 1 : 3;

    [Fact]
    public void TheTableHasTwentySkillsOfTheRightKinds()
    {
        var all = All.Value;
        // Ids must equal list positions: the ranges below and All.Value[6] in the card test pick
        // skills by index.
        Assert.Equal(Enumerable.Range(0, 20), all.Select(s => s.skillID));
        Assert.All(all.Take(10), s => Assert.IsType<OffensiveSkill>(s));
        Assert.All(all.Skip(10).Take(5), s => Assert.IsType<PowerUp>(s));
        Assert.IsType<ResourceInceaseSkill>(all[15]);
        Assert.All(all.Skip(16).Take(2), s => Assert.IsType<SummonSkill>(s));
        Assert.All(all.Skip(18), s => Assert.IsType<TemporaryGuns>(s));
        // Ties the flags to the kinds: offensive, summon and gun skills are active, while
        // power-ups and the resource skill are passive, and no skill is both or neither.
        Assert.All(all, s => Assert.True(s.IsActive == (s is OffensiveSkill or SummonSkill or TemporaryGuns) && s.IsPassive == !s.IsActive));
        // Every offensive skill names a registered template.
        using var g = TestGame.WithContent();
        Assert.All(all.OfType<OffensiveSkill>(), s => Assert.True(g.Engine.Assets.HasTemplate(s.skillPreafab), s.skillPreafab));
    }

    [Theory]
    [InlineData(SkillPanelKind.Normal, 30)]
    [InlineData(SkillPanelKind.Airdrop, 30)]
    public void AMaxedSkillIsNeverOffered_NorOneSkillTwice(SkillPanelKind kind, int tutorial)
    {
        var rng = new GameRandom(4);
        // Ids 0, 10 and 18 are maxed, one each of an offensive skill, a power-up and a gun. Id 5
        // stands at 2, one short of the limit, and is left out of the forbidden list below.
        var counts = Counts((0, 3), (10, 3), (18, 3), (5, 2));
        for (int i = 0; i < 300; i++)
        {
            var cards = SkillPool.Offer(All.Value, counts, kind, tutorial, rng);
            Assert.Equal(3, cards.Count);
            Assert.Equal(3, cards.Select(c => c.skillID).Distinct().Count());
            Assert.DoesNotContain(cards, c => c.skillID is 0 or 10 or 18);
        }
    }

    [Fact]
    public void AnAirDropOffersAPowerUpFirstAndAGunSecond()
    {
        // One seeded generator feeds all 200 offers, so the draws vary from pass to pass yet a
        // failure repeats on the next run.
        var rng = new GameRandom(9);
        for (int i = 0; i < 200; i++)
        {
            var cards = SkillPool.Offer(All.Value, Counts(), SkillPanelKind.Airdrop, 30, rng);
            Assert.IsType<PowerUp>(cards[0]);
            Assert.IsType<TemporaryGuns>(cards[1]);
        }
    }

    [Theory]
    // eligible ids (others maxed), panel kind, tutorial → cards in order (null: any order of the eligible)
    [InlineData(new[] { 4, 12 }, SkillPanelKind.Normal, 30, null)]
    [InlineData(new[] { 7 }, SkillPanelKind.Airdrop, 30, null)]
    [InlineData(new int[0], SkillPanelKind.Normal, 30, new int[0])]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, SkillPanelKind.Prologue, 0, new[] { 5, 4 })]
    [InlineData(new[] { 1, 2, 3 }, SkillPanelKind.Prologue, 0, new int[0])]
    [InlineData(new[] { 0, 2, 3, 4, 6 }, SkillPanelKind.Normal, 1, new[] { 2, 3, 4 })]
    [InlineData(new[] { 0, 2 }, SkillPanelKind.Normal, 1, new[] { 2 })]
    public void SmallPools_FillOnlyTheCardsTheyCan(int[] open, SkillPanelKind kind, int tutorial, int[]? want)
    {
        // The prologue rows show ids 4 and 5 coming back last first, while 1 to 3 yield nothing.
        // At tutorial step 1 the normal panel keeps list order and passes over 0 and 6, so { 0, 2
        // } leaves a single card.
        var cards = SkillPool.Offer(All.Value, AllMaxedBut(open), kind, tutorial, new GameRandom(2)).Select(c => c.skillID).ToArray();
        if (want != null) Assert.Equal(want, cards);
        else Assert.Equal(open.OrderBy(x => x), cards.OrderBy(x => x));
    }

    [Fact]
    public void ThePrologueOffersTheLastSkillsOfTheList()
    {
        // With nothing taken, the prologue reads the 20 skills from the end: 19, 18, 17. The fixed
        // order needs no particular seed.
        var cards = SkillPool.Offer(All.Value, Counts(), SkillPanelKind.Prologue, 0, new GameRandom(1));
        Assert.Equal(new[] { 19, 18, 17 }, cards.Select(c => c.skillID));
    }

    [Fact]
    public void ACardForASkillTakenTwice_ShowsThreeStarsAndTheThirdText()
    {
        var skill = All.Value[6];
        // SkillLevel is the number of picks already made, and the card advertises the next one: 2
        // lights three stars and shows SkillDesc[2], while 0 lights only the first.
        var card = new SkillSetting { SkillName = new Text(), SkillDesc = new Text(), SkillImage = new Image(), SkillLevel = 2 };
        for (int i = 0; i < 3; i++) card.Star.Add(new Image());
        card.setSkillDetail(skill);
        Assert.All(card.Star, s => Assert.True(s.Visible));
        // The card breaks its text into lines, so the breaks are turned back into spaces before
        // comparing it with the table.
        Assert.Equal(skill.SkillDesc[2], card.SkillDesc!.Content.Replace('\n', ' '));
        card.SkillLevel = 0;
        card.setSkillDetail(skill);
        Assert.Equal(new[] { true, false, false }, card.Star.Select(s => s.Visible));
    }

    [Fact]
    public void APanelWithNothingToOfferClosesAndPlayResumes()
    {
        using var f = new SkillFixture();
        // Every count is set to the maximum directly, which empties the pool. The 5 experience
        // then reaches T[0], so the level still rises to 1 although there is no card to show.
        for (int id = 0; id < 20; id++) f.Cap.allSkill[id] = 3;
        f.GM.SetExp(5);
        f.Game.Step(2);
        Assert.False(f.Panel.Open);
        Assert.Equal(1f, f.W.Time.TimeScale);
        Assert.Equal(1, f.GM.Level);
    }

    [Fact]
    public void TakingCards_RaisesCounts_FillsTheStrips_AndClickingACardWorks()
    {
        using var f = new SkillFixture();
        f.Game.Step(1);
        f.GM.SetExp(5);
        var card = f.Panel.Skills[0];
        var skill = card.Skill!;
        Assert.True(f.Game.Click(SkillPanel.CardName + "0"));
        Assert.Equal(1, f.Cap.getSkill(skill.skillID));
        // The list is held by reference, so the checks after the second pick read the same list:
        // the entry's star goes from 1 to 2 and no second entry or strip child appears.
        var list = skill.IsActive ? f.Cap.allActiveSkillInfo : f.Cap.allPassiveSkillInfo;
        Assert.Single(list);
        Assert.Equal(1, list[0].star);
        f.Take(skill.skillID);
        Assert.Single(list);
        Assert.Equal(2, list[0].star);
        var strip = skill.IsActive ? f.Panel.ActiveStrip! : f.Panel.PassiveStrip!;
        Assert.Single(strip.contentPivot!.Children);
    }

    [Fact]
    public void PowerUps_HealthAddsUpWhileTheOthersReplace_AndLevelThreeDamageAboutDoubles()
    {
        using var f = new SkillFixture();
        f.Game.Step(2);
        float hp0 = f.GM.MaxHPplayer, dmg0 = f.Hero.playerDamage;
        f.Take(10);
        // Health factors multiply onto the current maximum: a base of 100 would become 120 after
        // one pick and 168 after two.
        Assert.Equal(hp0 * 1.2f, f.GM.MaxHPplayer, 1);
        f.Take(10);
        Assert.Equal(hp0 * 1.2f * 1.4f, f.GM.MaxHPplayer, 1);
        f.Take(11, 2);
        // Two picks of skill 11 end at 0.2, the second level's own value, and not at the sum of
        // both levels.
        Assert.Equal(0.2f, f.Hero.skillSpeed, 3);
        f.Take(14, 3);
        Assert.InRange(f.Hero.playerDamage / dmg0, 1.85f, 2.1f);
    }

    [Fact]
    public void CapacityAddsUpPerPick_SummonsMakeMoreEachPick_AGunEquipsAtTheEarlierPicks()
    {
        using var f = new SkillFixture();
        f.Game.Step(2);
        int cap0 = f.GM.MaxCostUnit;
        f.Take(15, 2);
        // The first pick adds 2 and the second adds 4 on top, so two picks raise the limit by 6.
        Assert.Equal(cap0 + 2 + 4, f.GM.MaxCostUnit);

        // Counts only soldiers marked as coming from a skill, so others in the scene don't matter.
        // The first pick brings 2 and the second 4 more, hence 6.
        int Summoned() => f.W.FindObjectsOfType<Soldier>().Count(s => s.spawnFromSkill);
        f.Take(16);
        f.Game.Step(1);
        Assert.Equal(2, Summoned());
        f.Take(16);
        f.Game.Step(1);
        Assert.Equal(6, Summoned());

        f.Take(18);
        Assert.Equal(5, f.GD.GunID);
        // The expected interval goes through the hero's own FireInterval, so the hero's modifiers
        // are on both sides and only the gun's rate for that pick is tested: fireRates[0], then
        // fireRates[1].
        Assert.Equal(f.Hero.FireInterval(GameManager_dataGun(5).fireRates[0]), f.Hero.fireCountdownMax, 4);
        f.Take(18);
        Assert.Equal(f.Hero.FireInterval(GameManager_dataGun(5).fireRates[1]), f.Hero.fireCountdownMax, 4);
    }

    private static DataGuns GameManager_dataGun(int id) => Holdout.Game.GameManager._dataGuns!.dataGuns[id];

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    public void Boomerangs_ShowOneTwoThenFour(int picks, int shown)
    {
        using var f = new SkillFixture();
        f.Take(6, picks);
        Assert.Equal(shown, f.Carried<Boomerang>().Shown);
    }

    [Fact]
    public void TheBazookaAtLevelThree_FiresThreeShellsHalfASecondApart_ThenWaitsItsCooldownWithATarget()
    {
        using var f = new SkillFixture();
        f.Take(0, 3);
        var z = f.Game.Zombie(5, f.Hero.Position + new Vector3(30, 0, 0));
        z.IsStop = true;
        var b = f.Carried<SkillBazooka>();
        f.Game.Step(2);
        // Raised after the first frames so that the target outlives the shells; the countdown only
        // runs while there is a target.
        z.health = 1_000_000;
        Assert.Equal(1, b.ShellsFired);
        f.Game.RunSeconds(0.5f);
        Assert.Equal(2, b.ShellsFired);
        f.Game.RunSeconds(0.5f);
        Assert.Equal(3, b.ShellsFired);
        // About 4.5 seconds in, the cooldown still holds. The next 0.7 seconds cross its end, and
        // the fourth shell opens a new salvo.
        f.Game.RunSeconds(3.5f);
        Assert.Equal(3, b.ShellsFired);
        f.Game.RunSeconds(0.7f);
        Assert.Equal(4, b.ShellsFired);
        // No target: the countdown stands still.
        f.W.Destroy(z.Owner);
        f.Game.RunSeconds(12f);
        // The salvo begun by the fourth shell may still finish without a target, giving up to 6.
        // After that the number must stay frozen for another 10 seconds.
        Assert.InRange(b.ShellsFired, 4, 6);
        int now = b.ShellsFired;
        f.Game.RunSeconds(10f);
        Assert.Equal(now, b.ShellsFired);
    }

    [Fact]
    public void TheHealAuraAtLevelThree_Heals80Within100Every8s_SoldiersNotTheHero()
    {
        using var f = new SkillFixture();
        f.Take(8, 3);
        var aura = f.Carried<HealAura>();
        Assert.Equal(80f, aura.healingAmount);
        Assert.Equal(100f, aura.healAlliesRadius);
        // 90 units away lies just inside the radius of 100.
        var s = f.Game.Soldier(0, f.Hero.Position + new Vector3(0, 0, 90));
        s.isStop = true;
        f.Game.Step(1);
        float hp = s.health;
        // The hero loses 30 first, because at full health a wrongly applied heal could go
        // unnoticed.
        f.GM.ChangeHPPlayer(-30, false);
        float heroHp = f.GM.HPPlayer;
        // Slightly over one 8-second period, so exactly one heal of 80 lands.
        f.Game.RunSeconds(8.1f);
        Assert.Equal(hp + 80, s.health, 1);
        Assert.Equal(heroHp, f.GM.HPPlayer, 1);
    }

    [Theory]
    [InlineData(SkillTemplates.FlameArea)]
    [InlineData(SkillTemplates.FreezeCone)]
    public void ADamageVolumeHurtsAtMostTenEntries(string template)
    {
        using var f = new SkillFixture();
        var at = f.Hero.Position + new Vector3(90, 0, 0);
        var zombies = new List<Enemy>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve zombies in a tight grid, four along X and three along Z by integer division,
            // spanning 2.4 by 1.6 units. All of them are meant to be in reach, so the limit of ten
            // is what spares two.
            var z = f.Game.Zombie(0, at + new Vector3((i % 4) * 0.8f, 0, (i / 4) * 0.8f + 3));
            z.IsStop = true;
            zombies.Add(z);
        }
        f.Game.Step(2);
        // One common health for all after their first frames, so anything below 10,000 was hurt by
        // the volume.
        foreach (var z in zombies) z.health = 10_000;
        f.W.Instantiate(template, at, Quaternion.Identity);
        f.Game.RunSeconds(1f);
        Assert.Equal(10, zombies.Count(z => z.health < 10_000));
    }

    [Fact]
    public void TheSkillPivotFollowsWithoutTurning_AndSkillsHideAtDeathAndAtTheEnd()
    {
        using var f = new SkillFixture();
        f.Take(7);
        var pivot = f.Hero.skillPivotPlayer!;
        f.Hero.Transform.Rotation = MathUtil.YawRotation(90);
        f.Hero.Position += new Vector3(5, 0, 3);
        f.Game.Step(2);
        // The pivot catches up with the hero's position on the next frames but keeps the identity
        // rotation, although the hero has been turned by 90 degrees.
        Assert.Equal(f.Hero.Position, pivot.Transform.Position);
        Assert.Equal(Quaternion.Identity, pivot.Transform.Rotation);
        f.Hero.PlayerDie();
        Assert.False(pivot.ActiveSelf);
        f.Hero.PlayerRevive();
        Assert.True(pivot.ActiveSelf);
        // Death and revival switch the pivot within the call, whereas this flag is only read
        // during a frame and needs the step.
        f.GM.CloseSkill = true;
        f.Game.Step(1);
        Assert.False(pivot.ActiveSelf);
    }

    [Fact]
    public void EverySkillAtLevelThree_RunsAmongZombiesWithoutErrors()
    {
        using var f = new SkillFixture();
        for (int id = 0; id < 20; id++) f.Take(id, 3);
        // Zombie templates 0 to 3 in turn, from 14 to 35 units along X and on three rows at Z -4,
        // 0 and 4, so that skills of different reach find targets.
        for (int i = 0; i < 8; i++) f.Game.Zombie(i % 4, f.Hero.Position + new Vector3(14 + i * 3, 0, (i % 3 - 1) * 4));
        f.Game.RunSeconds(12f);
        var names = f.Hero.skillPivotPlayer!.GetComponentsInChildren<IUpgradeSkill>(true).Select(s => s.GetType().Name).ToList();
        // Three picks of each of the ten offensive skills leave ten objects, not thirty: later
        // picks upgrade the one already carried.
        Assert.Equal(10, names.Count);
        Assert.True(f.GM.ZombieDie > 0);
    }

    /// <summary>
    /// Each entry is id:count, separated by commas. Ids end at 19 and counts at 3, and an entry
    /// without a count is refused with a FormatException too.
    /// </summary>
    [Theory]
    [InlineData("0:3,6:2", true)]
    [InlineData("19:1", true)]
    [InlineData("20:1", false)]
    [InlineData("3:4", false)]
    [InlineData("3", false)]
    [InlineData("", false)]
    public void GiveSkills_ReadsIdAndCount(string value, bool ok)
    {
        if (ok) Assert.NotEmpty(SkillAutoplay.ParseGive(value));
        else Assert.Throws<FormatException>(() => SkillAutoplay.ParseGive(value));
    }
}

/// <summary>The autoplay's card choice and the skill part of the run record.</summary>
public sealed class SkillAutoplayTests
{
    [Fact]
    public void Autoplay_TakesAnOffensiveSkillItLacks_AndTheRunRecordCountsIt()
    {
        using var f = new SkillFixture();
        f.Game.Step(1);
        f.Take(0, 2);
        f.GM.SetExp(5);
        var panel = f.Panel;
        int i = SkillAutoplay.Choose(panel, f.Cap);
        var chosen = panel.Skills[i].Skill!;
        // Depends on which cards were drawn, so the check works both ways: a new offensive skill
        // is chosen exactly when one is shown. It must come before Pick, which raises the chosen
        // skill's count.
        bool anyNewOffensive = panel.ShownCards.Any(c => c.Skill is OffensiveSkill && f.Cap.getSkill(c.Skill.skillID) == 0);
        Assert.Equal(anyNewOffensive, chosen is OffensiveSkill && f.Cap.getSkill(chosen.skillID) == 0);
        panel.Pick(i);
        var run = SkillAutoplay.RunFields(f.W);
        Assert.Equal(1, run["level"]);
        Assert.Equal(1, run["picks"]);
        Assert.Equal(false, run["panelOpen"]);
        // Two direct takes plus one card make 3, while "picks" is 1 because Take does not go
        // through the panel. The entries come as plain objects, so count is read by reflection.
        Assert.Equal(3, ((System.Collections.IEnumerable)run["skills"]!).Cast<object>().Sum(s => (int)s.GetType().GetProperty("count")!.GetValue(s)!));
        Assert.NotEmpty(((System.Collections.IEnumerable)run["skillObjects"]!).Cast<object>());
    }

    [Fact]
    public void Autoplay_WalksToAPickupOnlyWithNoZombieNear()
    {
        using var f = new SkillFixture();
        var drop = f.Drop(Enemy.PickupExp, f.HeroAt(30, 12), d => { d.ExpDrop = 1; d.range = 0; });
        f.Game.Step(1);
        Assert.Equal(drop.Position, SkillAutoplay.PickupGoal(f.W, f.Hero.Position));
        f.Game.Zombie(0, f.Hero.Position + new Vector3(0, 0, 20));
        // The zombie, 20 units from the hero, cancels the goal although the drop is still there;
        // null means there is no pickup to walk to.
        f.Game.Step(1);
        Assert.Null(SkillAutoplay.PickupGoal(f.W, f.Hero.Position));
    }
}
