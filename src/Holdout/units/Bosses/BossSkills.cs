using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// A boss's special attack, a component on the boss. The boss calls <see cref="SkillActivate"/>
/// every frame while its skill is requested, it is not held and it has a target; the skill stops
/// the boss and plays a clip whose events make the hazards and finally release it.
/// The counters are read by the arena dump and the tests.
/// </summary>
public abstract class ZombieBossSkillBase : Behaviour, IZombieBossSkill
{
    public Animator? ZombieBossAnimator;
    public Enemy? ZombieBossController;
    /// <summary>Size and damage of the hazards against the boss's own (mini-bosses carry smaller ones).</summary>
    public float HazardScale = 1f;
    public float DamageScale = 1f;

    public abstract string SkillName { get; }
    public int Activations, Released, Hazards, Hits, Summons;
    /// <summary>Longest time in seconds the boss spent with its skill requested.</summary>
    public float LongestHold;
    private float hold;
    /// <summary>Between the start of an activation and its release.</summary>
    protected bool Running;
    /// <summary>An activation has started and not yet been released.</summary>
    public bool IsRunning => Running;

    public override void Awake()
    {
        ZombieBossController ??= GetComponent<Enemy>();
        ZombieBossAnimator ??= GetComponentInChildren<Animator>();
        if (ZombieBossController != null) ZombieBossController.zombieBossSkillBase = this;
    }

    public override void Update()
    {
        var e = ZombieBossController;
        if (e == null) return;
        if (e.bossSkill) { hold += Time.DeltaTime; if (hold > LongestHold) LongestHold = hold; }
        else hold = 0;
    }

    public virtual void SkillActivate() => AgentOff();

    protected Enemy Boss => ZombieBossController!;
    protected float HazardDamage => Boss.damage * DamageScale;

    protected void AgentOff() { if (Boss.meshAgent != null) Boss.meshAgent.Enabled = false; }
    protected void AgentOn() { if (Boss.meshAgent != null) Boss.meshAgent.Enabled = true; }

    /// <summary>The skill starts: the boss holds still.</summary>
    protected void Begin()
    {
        Activations++;
        Running = true;
        Boss.IsStop = true;
    }

    /// <summary>The skill is over: the boss fights on.</summary>
    protected void Release(bool clearStop)
    {
        Boss.bossSkill = false;
        Boss.IsBossSkill = false;
        if (clearStop) Boss.IsStop = false;
        AgentOn();
        Counted();
    }

    /// <summary>Counts the release of a running activation (once).</summary>
    protected void Counted()
    {
        if (Running) Released++;
        Running = false;
    }

    /// <summary>The release through the clip's <see cref="ZombieAnimationEvent"/>.</summary>
    internal virtual void OnNavMeshTrue() => Counted();

    protected void Trigger(string p) => ZombieBossAnimator?.SetTrigger(p);
    protected void SetBool(string p, bool v) => ZombieBossAnimator?.SetBool(p, v);

    // ---- the table: which skill each boss and mini-boss carries ----

    /// <summary>Adds the skill of a boss or mini-boss kind (none for other ids: the zombie then
    /// fights on when its skill is due) and the clips that drive it.</summary>
    public static ZombieBossSkillBase? Attach(SceneObject boss, SceneObject model, Animator anim, int id)
    {
        const float mini = 0.6f;
        ZombieBossSkillBase? s = id switch
        {
            20 => boss.AddComponent<BossSkillCrawler>(),
            21 => boss.AddComponent<BossSkillDancer>(),
            22 => boss.AddComponent<BossSkillRunner>(),
            23 => boss.AddComponent<BossSkillWalker>(),
            24 => boss.AddComponent<BossSkillTitanWalker>(),
            15 => Small(boss.AddComponent<BossSkillWalker>(), mini),
            16 => Small(boss.AddComponent<BossSkillDancer>(), mini),
            17 => Small(boss.AddComponent<BossSkillRunner>(), mini),
            18 => Small(boss.AddComponent<BossSkillCrawler>(), mini),
            19 => Small(boss.AddComponent<BossSkillWalker>(), mini),
            _ => null,
        };
        s?.Build(boss, model, anim);
        return s;
    }

    private static ZombieBossSkillBase Small(ZombieBossSkillBase s, float k)
    {
        s.HazardScale = k;
        s.DamageScale = k;
        return s;
    }

    /// <summary>The template part: clips, relays and hazard holders.</summary>
    protected abstract void Build(SceneObject boss, SceneObject model, Animator anim);
}

// ---- spikes: red marks on 9 of the spots, then spikes rise there ----

public class BossSkillCrawler : ZombieBossSkillBase
{
    public bool IsScream;
    public Func<World, Vector3, Quaternion, float, float, ZombieBossSkillBase?, SceneObject>? spikePrefab = BossHazards.Spike;
    public RandomSpikeController? spikeController;
    public override string SkillName => "spikes";

    protected override void Build(SceneObject boss, SceneObject model, Animator anim)
    {
        anim.AddClip(new AnimClip { Name = "SpikeSkill", Duration = 2.4f }
            .On(0.8f, nameof(GenerateSpike)).On(1.8f, nameof(CrawlSlamAnim.Slam)).On(2.2f, nameof(ZombieAnimationEvent.AfterAngry)));
        anim.OnTrigger("StartSkill", "SpikeSkill");
        model.AddComponent<CrawlSlamAnim>().bossSkillCrawler = this;
        spikeController = boss.AddComponent<RandomSpikeController>();
        spikeController.Scale = HazardScale;
    }

    public override void SkillActivate()
    {
        base.SkillActivate();
        if (IsScream) return;
        IsScream = true;
        Begin();
        Trigger("StartSkill");
        spikeController?.RandomActive();
    }

    public void GenerateSpike() => spikeController?.RandomActive();

    public void SpikeSlam()
    {
        var c = spikeController;
        if (c != null && spikePrefab != null)
        {
            foreach (int i in c.generatedNumber)
            {
                var spot = c.RandomSpot[i];
                spikePrefab(World, spot.Position, Quaternion.Identity, HazardScale, HazardDamage, this);
                spot.SetActive(false);
                Hazards++;
            }
            c.generatedNumber.Clear();
        }
        Release(false);
        IsScream = false;
    }
}

/// <summary>Chooses the spike spots: 9 distinct indices of <see cref="minNumber"/>..<see cref="maxNumber"/>.
/// Each spot is its own red marker; spikes are not its children.</summary>
public class RandomSpikeController : Behaviour
{
    public const int Picks = 9;
    public SceneObject[] RandomSpot = [];
    public int minNumber;
    public int maxNumber = 22;
    public List<int> generatedNumber = new(Picks);
    public float Scale = 1f;
    /// <summary>False when the spot data cannot give 9 spots (logged once; no spikes then).</summary>
    public bool Valid { get; private set; }
    private int[] pool = [];
    private bool ownSpots;

    /// <summary>Spots the boss made for itself go with it (no marks left on the ground).</summary>
    public override void OnDestroy()
    {
        if (!ownSpots) return;
        foreach (var s in RandomSpot) if (s) Destroy(s);
    }

    public override void Start()
    {
        if (RandomSpot.Length == 0) { RandomSpot = MakeSpots(World, Position, Scale, maxNumber + 1); ownSpots = true; }
        Valid = Check(RandomSpot.Length, minNumber, maxNumber, out string? why);
        if (!Valid) World.Log.Warn("Spike spots of " + Owner.Name + ": " + why + "; no spikes");
        else pool = new int[maxNumber - minNumber + 1];
        foreach (var s in RandomSpot) s.SetActive(false);
    }

    /// <summary>The spot data can give 9 distinct spots, all of them in the list.</summary>
    public static bool Check(int spots, int min, int max, out string? why)
    {
        why = min < 0 ? "minNumber below 0"
            : max - min + 1 < Picks ? $"{max - min + 1} numbers, {Picks} needed"
            : max >= spots ? $"maxNumber {max} outside the {spots} spots"
            : null;
        return why == null;
    }

    /// <summary>Three rings of spots around the boss's home (a crawler's barrack).</summary>
    public static SceneObject[] MakeSpots(World w, Vector3 centre, float scale, int count)
    {
        var spots = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            int ring = i % 3;
            float r = (4f + ring * 7f) * scale;
            float a = i * 2.3999632f; // golden angle: an even spread
            var at = centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var o = BossHazards.Ring(w, "SpikeSpot", at, 1.6f * scale, 0, BossHazards.Mark);
            spots[i] = o;
        }
        return spots;
    }

    public void RandomActive()
    {
        foreach (var s in RandomSpot) if (s) s.SetActive(false);
        generatedNumber.Clear();
        if (!Valid) return;
        foreach (int i in GenerateRandomNumbers())
        {
            if (!RandomSpot[i]) continue;
            RandomSpot[i].SetActive(true);
            generatedNumber.Add(i);
        }
    }

    /// <summary>minNumber..maxNumber shuffled (Fisher–Yates on the engine's seeded random); the first 9.</summary>
    public ArraySegment<int> GenerateRandomNumbers()
    {
        int n = maxNumber - minNumber + 1;
        if (pool.Length != n) pool = new int[Math.Max(0, n)];
        for (int i = 0; i < n; i++) pool[i] = minNumber + i;
        for (int i = n - 1; i > 0; i--)
        {
            int j = Engine.Random.Range(0, i + 1);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        return new ArraySegment<int>(pool, 0, Math.Min(Picks, n));
    }
}

/// <summary>Animation relay of the spike boss: the slam frame.</summary>
public class CrawlSlamAnim : Behaviour
{
    public BossSkillCrawler? bossSkillCrawler;

    public void Slam()
    {
        BossHazards.Sound();
        bossSkillCrawler?.SpikeSlam();
    }
}

// ---- dance: a fan of knives, five throws ----

public class BossSkillDancer : ZombieBossSkillBase
{
    public bool IsScream;
    public override string SkillName => "knives";

    protected override void Build(SceneObject boss, SceneObject model, Animator anim)
    {
        var c = new AnimClip { Name = "Dance", Duration = 3.0f };
        for (int i = 0; i < 5; i++) c.On(0.9f + i * 0.3f, nameof(DancerBossAnim.ThorwKnife));
        c.On(2.4f, nameof(DancerBossAnim.CheckScrem)).On(2.8f, nameof(ZombieAnimationEvent.SetNavMeshTrueStopFalse));
        anim.AddClip(c);
        anim.OnTrigger("DanceSkill", "Dance");
        var relay = model.AddComponent<DancerBossAnim>();
        relay.checkScrem = this;
        relay.knifePrefab = BossHazards.Throwers(boss, "Knives", 0f, this, (w, p, r) => BossHazards.Knife(w, p, r, HazardScale), -40, -20, 0, 20, 40);
    }

    public override void SkillActivate()
    {
        base.SkillActivate();
        if (IsScream) return;
        IsScream = true;
        Begin();
        Trigger("DanceSkill");
        // The fan on the ground until the last throw.
        for (int deg = -40; deg <= 40; deg += 20)
        {
            var rot = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);
            float reach = BossHazards.Reach(World, Position, Vector3.Transform(Vector3.UnitZ, rot), 18f * HazardScale + 6f);
            BossHazards.Lane(World, "KnifeLine", Position, rot, reach, 0.6f, 2.2f);
        }
    }

    internal void Throw(SceneObject? knives) => BossHazards.Throw(knives, HazardDamage * 0.5f);
}

public class DancerBossAnim : Behaviour
{
    public SceneObject? knifePrefab;
    public BossSkillDancer? checkScrem;

    public void ThorwKnife() => checkScrem?.Throw(knifePrefab);

    public void CheckScrem() { if (checkScrem != null) checkScrem.IsScream = false; }
}

// ---- leap: a ring where the hero stood, a landing shock and rocks flying out ----

public class BossSkillRunner : ZombieBossSkillBase
{
    public bool IsJump;
    public SceneObject? player;
    public float jumpHeight = 2;
    public float jumpTime = 1;
    public Rigidbody? rigidbody;
    public float Speed = 30;
    public SceneObject? rockActivate;
    public SceneObject? tempAlert;
    public Vector3 tempPlayerPos { get; set; }
    public override string SkillName => "leap";
    /// <summary>The drawn body, lifted over the flight (the boss itself stays on the ground).</summary>
    private SceneObject? body;
    private Vector3 bodyRest, barRest;
    private SceneObject? bar;
    private float leapLength;

    protected override void Build(SceneObject boss, SceneObject model, Animator anim)
    {
        anim.AddClip(new AnimClip { Name = "Leap", Duration = 2.2f }
            .On(1.0f, nameof(ZombieAnimationEvent.AfterAngry)).On(1.7f, nameof(RunnerJumpAnim.GoundSlam))
            .On(2.1f, nameof(ZombieAnimationEvent.SetNavMeshTrueStopFalse)));
        anim.OnTrigger("StartSkill", "Leap");
        var relay = model.AddComponent<RunnerJumpAnim>();
        relay.skillRunner = this;
        // The template leaps about its own height.
        if (boss.GetComponent<Enemy>() is { modelHeight: > 0 } e) jumpHeight = MathF.Max(jumpHeight, e.modelHeight);
        rockActivate = BossHazards.Throwers(boss, "Rocks", 0f, this, (w, p, r) => BossHazards.Rock(w, p, r, HazardScale), 0, 90, 180, 270);
        relay.RockActivate = rockActivate;
    }

    public override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        player = GameManager.Of(World)?.Pcon?.Owner;
        body = ZombieBossAnimator?.Owner;
        if (body != null) bodyRest = body.Transform.LocalPosition;
        // The name and health bar ride up with the body.
        bar = Owner.FindChild("HPBar");
        if (bar != null) barRest = bar.Transform.LocalPosition;
    }

    public override void SkillActivate()
    {
        base.SkillActivate();
        if (!IsJump && !Boss.IsBossSkill)
        {
            IsJump = true;
            Boss.IsBossSkill = true;
            Begin();
            Trigger("StartSkill");
            // The hero, or what the boss fights when there is no hero.
            var aim = player != null && player.ActiveInHierarchy ? player : Boss.targetSoldier;
            tempPlayerPos = aim != null ? aim.Position : Position;
            tempAlert = BossHazards.Ring(World, "groundSlamAlert", tempPlayerPos, 4.5f * HazardScale, 0, BossHazards.Mark);
            rockActivate?.SetActive(false);
            leapLength = 0;
            return;
        }
        float d = MathUtil.FlatDistance(Position, tempPlayerPos);
        if (d > 1f)
        {
            var to = new Vector3(tempPlayerPos.X, Position.Y, tempPlayerPos.Z);
            if (leapLength <= 0) leapLength = d;
            float step = Speed * Time.DeltaTime;
            Transform.Rotation = CombatRules.FlatLook(Position, to);
            Position = d <= step ? to : Position + Vector3.Normalize(to - Position) * step;
            Hop(MathUtil.FlatDistance(Position, tempPlayerPos));
        }
        else { IsJump = false; Hop(0); }
    }

    /// <summary>Lifts the body on an arc over the flight: <see cref="jumpHeight"/> at the top of a
    /// leap at least half a <see cref="jumpTime"/> run long, lower for shorter ones; down on arrival.</summary>
    private void Hop(float left)
    {
        if (body == null) return;
        float h = 0;
        if (leapLength > 1f && left > 1f)
        {
            float p = 1 - (left - 1f) / (leapLength - 1f);
            float peak = jumpHeight * Math.Clamp(leapLength / (0.5f * Speed * MathF.Max(0.1f, jumpTime)), 0.3f, 1f);
            h = peak * MathF.Sin(MathF.PI * Math.Clamp(p, 0f, 1f));
        }
        body.Transform.LocalPosition = bodyRest + new Vector3(0, h, 0);
        if (bar != null) bar.Transform.LocalPosition = barRest + new Vector3(0, h, 0);
    }

    /// <summary>The landing frame.</summary>
    internal void Landed()
    {
        if (tempAlert) Destroy(tempAlert);
        tempAlert = null;
        IsJump = false;
        Hop(0);
        BossHazards.GroundSlam(World, Position, 5f * HazardScale, HazardDamage, this);
        Hazards++;
        BossHazards.Throw(rockActivate, HazardDamage * 0.5f);
    }

    internal override void OnNavMeshTrue()
    {
        base.OnNavMeshTrue();
        if (tempAlert) Destroy(tempAlert);
        IsJump = false;
        Hop(0);
    }
}

public class RunnerJumpAnim : Behaviour
{
    public BossSkillRunner? skillRunner;
    public SceneObject? RockActivate;

    public void GoundSlam()
    {
        BossHazards.Sound();
        skillRunner?.Landed();
    }
}

// ---- scream and summon: rocks twice per scream, every third activation a summon ----

public class BossSkillTitanWalker : ZombieBossSkillBase
{
    public int AmountToSpawn = 4;
    public GameManager? GM;
    public string[] Zombie = [];
    public bool IsScream;
    public bool finishSummon;
    public int rockThrowCount;
    public bool Summon;
    public SceneObject? RockPivot;
    public override string SkillName => "scream";

    protected override void Build(SceneObject boss, SceneObject model, Animator anim)
    {
        anim.AddClip(new AnimClip { Name = "Scream", Duration = 2.4f }
            .On(0.9f, nameof(TitanAnim.ThrowRock)).On(1.5f, nameof(TitanAnim.ThrowRock)).On(2.2f, nameof(TitanAnim.checkExit)));
        anim.AddClip("Summon", 1.0f, loop: true);
        anim.OnTrigger("Scream", "Scream");
        anim.WhileBool("Summon", "Summon");
        RockPivot = BossHazards.Throwers(boss, "RockPivot", 0f, this, (w, p, r) => BossHazards.Rock(w, p, r, HazardScale * 1.3f), -15, 0, 15);
        model.AddComponent<TitanAnim>().bossSkillTitan = this;
    }

    public override void Start()
    {
        GM = GameManager.Of(World);
        if (Zombie.Length == 0) Zombie = MapKinds(GM);
    }

    /// <summary>The ordinary zombie templates the map spawns (the first five kinds without a map).</summary>
    private string[] MapKinds(GameManager? gm)
    {
        var ids = new SortedSet<int>();
        var sg = gm?.SG;
        if (sg != null) foreach (int id in sg.IDZombie) if (id >= 0 && id < 15) ids.Add(id);
        if (ids.Count == 0) for (int i = 0; i < 5; i++) ids.Add(i);
        var paths = new List<string>();
        foreach (int id in ids) { string p = DataAssets.ZombieTemplate(id); if (Engine.Assets.HasTemplate(p)) paths.Add(p); }
        return paths.ToArray();
    }

    public override void SkillActivate()
    {
        base.SkillActivate();
        if (IsScream || Summon) return;
        IsScream = true;
        Begin();
        Trigger("Scream");
        BossHazards.Ring(World, "ScreamRing", Position, 9f * HazardScale, 2.2f, Palette.Boss);
        Fx.Spawn(World, "Scream", Position + new Vector3(0, 3, 0), EffectKind.Shockwave, Palette.Boss, 9f, 0.8f);
        if (rockThrowCount++ == 2)
        {
            rockThrowCount = 0;
            Summon = true;
            IsScream = false;
            finishSummon = false;
            SetBool("Summon", true);
            StartCoroutine(SummonRoutine());
        }
    }

    /// <summary>True while some barrack boss still stands (an overshoot counts as all dead).</summary>
    public static bool BossesLeft(GameManager? gm) =>
        gm == null || gm.SG == null || gm.BossDie < gm.SG.BarrackBoss.Count;

    private IEnumerator SummonRoutine()
    {
        for (int i = 0; i < AmountToSpawn; i++)
        {
            if (!BossesLeft(GM)) continue;
            if ((GM == null || GM.GD == null || GM.GD.HPPlayer > 0) && Zombie.Length > 0)
            {
                var o = World.Instantiate(Engine.Random.Pick(Zombie), Position, Transform.Rotation);
                var z = o.GetComponent<Enemy>();
                if (z != null) z.SpawnOutside = true;
                if (GM != null) GM.TotalZombie++;
                Summons++;
                Fx.Spawn(World, "SummonDust", Position, EffectKind.Smoke, Palette.Boss.WithAlpha(0.6f), 2f, 0.6f);
            }
            yield return new WaitForSeconds(0.5f);
        }
        SetBool("Summon", false);
        Summon = false;
        finishSummon = true;
        Release(true);
    }

    internal void ThrowRock() => BossHazards.Throw(RockPivot, HazardDamage * 0.6f);

    public void CheckExit()
    {
        if (Summon) return;
        IsScream = false;
        Release(true);
    }
}

public class TitanAnim : Behaviour
{
    public BossSkillTitanWalker? bossSkillTitan;

    public void ThrowRock() => bossSkillTitan?.ThrowRock();

    public void checkExit() => bossSkillTitan?.CheckExit();
}

// ---- charge: the lane on the ground, then a run until a "BossWall" ----

public class BossSkillWalker : ZombieBossSkillBase
{
    public bool IsScream;
    public SceneObject? SkillDamgeCollider;
    public float Speed = 26;
    public SceneObject? bossSkillIndicator;
    public BlockWay? BW;
    /// <summary>Longest run in seconds before the charge ends on its own (no wall ahead).</summary>
    public float ChargeLimit = 2.5f;
    private float charged;
    public override string SkillName => "charge";

    protected override void Build(SceneObject boss, SceneObject model, Animator anim)
    {
        anim.AddClip(new AnimClip { Name = "ChargeStart", Duration = 1.2f, Next = "Charge" }.On(1.2f, nameof(ZombieAnimationEvent.AfterAngry)));
        anim.AddClip("Charge", 0.5f, loop: true);
        anim.OnTrigger("StartSkill", "ChargeStart");
        anim.WhileBool("Charge", "Charge");
        bossSkillIndicator = BossHazards.Lane(World, "bossSkillIndicator", Vector3.Zero, Quaternion.Identity, Speed * ChargeLimit * 0.6f, 3f * HazardScale + 1f, 0, boss);
        bossSkillIndicator.SetActive(false);
        SkillDamgeCollider = World.Create("SkillDamgeCollider", boss);
        var c = SkillDamgeCollider.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 2.2f * HazardScale + 0.5f;
        c.Center = new Vector3(0, 1.2f, 1.2f);
        var cc = SkillDamgeCollider.AddComponent<ChargeSkillCollider>();
        cc.bossSkillWalker = this;
        cc.Source = this;
        SkillDamgeCollider.SetActive(false);
    }

    public override void SkillActivate()
    {
        base.SkillActivate();
        bossSkillIndicator?.SetActive(true);
        if (!IsScream)
        {
            FitLane();
            IsScream = true;
            charged = 0;
            Begin();
            Trigger("StartSkill");
            SetBool("Charge", true);
            return;
        }
        if (!Boss.IsBossSkill && SkillDamgeCollider != null && !SkillDamgeCollider.ActiveSelf)
        {
            var cc = SkillDamgeCollider.GetComponent<ChargeSkillCollider>();
            if (cc != null) cc.Damage = HazardDamage;
            SkillDamgeCollider.SetActive(true);
            Hazards++;
            BossHazards.Sound();
        }
        bossSkillIndicator?.SetActive(false);
        var next = Position + Transform.Forward * (Speed * Time.DeltaTime);
        charged += Time.DeltaTime;
        // No wall ahead (a gap, a boss outside its arena): the run still ends.
        if (charged >= ChargeLimit || World.Navigation.IsBlocked(next)) { ChargeEnd(); return; }
        Position = next;
        // Dust kicked up behind the run.
        if ((int)(charged / 0.08f) != (int)((charged - Time.DeltaTime) / 0.08f))
            Fx.Spawn(World, "ChargeDust", Position - Transform.Forward * 1.2f, EffectKind.Smoke, Palette.Dirt.WithAlpha(0.9f), 3.2f * HazardScale + 0.8f, 0.9f);
    }

    /// <summary>The lane reaches as far as the run can go, never past a wall.</summary>
    private void FitLane()
    {
        if (bossSkillIndicator == null) return;
        float full = Speed * ChargeLimit * 0.6f;
        float reach = BossHazards.Reach(World, Position, Transform.Forward, full);
        bossSkillIndicator.Transform.LocalScale = new Vector3(1, 1, MathF.Max(0.1f, reach / full));
    }

    public void ChargeEnd()
    {
        if (!IsScream) return;
        AgentOn();
        SkillDamgeCollider?.SetActive(false);
        bossSkillIndicator?.SetActive(false);
        Boss.bossSkill = false;
        IsScream = false;
        Counted();
        BW ??= GameManager.Of(World)?.blockWay;
        if (BW != null && BW.PlayerIn) Boss.gotAttackOutsideRange = true;
        SetBool("Charge", false);
        BossHazards.Sound();
    }
}
