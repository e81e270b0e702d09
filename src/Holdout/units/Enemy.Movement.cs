using System.Collections;
using System.Numerics;
using Holdout.Hero;
using Holdout.Maps;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>How a zombie moves and what it looks for: the Defense and Attacker steps, the melee
/// and ranged approaches, the lane, and the twice-a-second target search with its rally.</summary>
public partial class Enemy
{
    internal void EnableAgent() { if (meshAgent != null) meshAgent.Enabled = true; }

    internal void SetDestination(Vector3 p) { if (meshAgent != null) meshAgent.Destination = p; }

    private bool AgentActive => meshAgent != null && meshAgent.IsActiveAndEnabled;

    /// <summary>The last turn towards a foe (mostly asked again unchanged while fighting it).</summary>
    private CombatRules.TurnMemo turnMemo;

    internal void StopHere() { if (meshAgent != null) meshAgent.Destination = Position; }

    private void DefenseStep(float dt)
    {
        if (Live(targetSoldier))
        {
            CombatRules.TurnTowards(Transform, targetSoldier.Position, turnSpeed, dt, ref turnMemo);
            if (IsMelee)
            {
                CheckRange = CombatRules.MeleeReach(range, Live(soldier) ? soldier.offsetRange : 0f);
                MeleeApproach();
            }
            else RangedApproach(dt);
            return;
        }
        if (!Live(target)) return;
        var t = target.Position;
        if (Vector3.DistanceSquared(t, Position) > 1e-6f) Transform.Rotation = CombatRules.FlatLook(Position, t);
        if (Vector3.Distance(Position, t) <= 25f)
        {
            StopHere();
            WalkFalse();
        }
        else if (!Walk && AgentActive && !WalkBackward)
        {
            // A lost target (killed or out of sight) sends the zombie back onto its lane. While
            // walking backwards the lane target turns it and sets its stop, not its destination.
            SetDestination(t + new Vector3(RandomX, 0, 0));
            WalkTrue();
        }
    }

    private void AttackerStep(float dt)
    {
        var ability = Ability;
        if (IsBossKind && !StayBlock) { ReturnHome(); ability.AfterStep(this); return; }
        if (Stun || IsStop || bossSkill)
        {
            if (bossSkill && !IsStop && Live(targetSoldier))
            {
                if (zombieBossSkillBase != null) zombieBossSkillBase.SkillActivate();
                else bossSkill = false; // no skill on this boss: fight on
            }
        }
        else if (Live(targetSoldier))
        {
            if (IsBossKind)
            {
                BossSkillCoolDownCounter += dt;
                if (BossSkillCoolDownCounter >= BossSkillCoolDown) { bossSkill = true; BossSkillCoolDownCounter = 0; }
            }
            CombatRules.TurnTowards(Transform, targetSoldier.Position, turnSpeed, dt, ref turnMemo);
            if (IsMelee)
            {
                CheckRange = CombatRules.MeleeReach(range, Live(soldier) ? soldier.offsetRange : 0f);
                if (!ability.Approach(this)) MeleeApproach();
                if (Live(targetSoldier) && Vector3.Distance(Position, targetSoldier.Position) <= rangeSkill && !UseSkill) ability.InReach(this);
            }
            else RangedApproach(dt);
            ability.Engaged(this);
        }
        else if (Spawn) LaneWalk();
        else ReturnHome();
        ability.AfterStep(this);
    }

    /// <summary>Strike when in reach (one routine at a time), otherwise close in.</summary>
    private void MeleeApproach()
    {
        if (!Live(targetSoldier)) return;
        if (Vector3.Distance(Position, targetSoldier.Position) <= CheckRange)
        {
            if (StrikeIfFree() && AgentActive) { StopHere(); WalkFalse(); }
        }
        else if (!Walk)
        {
            SetDestination(targetSoldier.Position);
            WalkTrue();
        }
    }

    /// <summary>Shoot in range on the firing rhythm and hold still, otherwise close in.</summary>
    private void RangedApproach(float dt)
    {
        if (!Live(targetSoldier)) return;
        if (Vector3.Distance(Position, targetSoldier.Position) <= range)
        {
            if (CombatRules.FireRhythm(ref fireCountdown, fireRate, Disarm, dt)) Shoot();
            coolingCountdown -= dt;
            StopHere();
            WalkFalse();
        }
        else if (!Walk)
        {
            SetDestination(targetSoldier.Position);
            WalkTrue();
        }
    }

    private void LaneWalk()
    {
        if (!Live(target)) return;
        var p = target.Position + new Vector3(RandomX, 0, RandomZ);
        if (!Move && !Walk) { SetDestination(p); WalkTrue(); }
        float d = Vector3.Distance(Position, p);
        if (d <= 20 && !Move) { GetNextWaypoint(); WalkFalse(); }
        else if (d > 20 && Move) { Transform.Rotation = CombatRules.FlatLook(Position, p); Move = false; WalkFalse(); }
    }

    private void ReturnHome()
    {
        SetDestination(spawnPoint);
        DistanceToSpawnpoint = Vector3.Distance(Position, spawnPoint);
        if (DistanceToSpawnpoint <= 2) WalkFalse();
        else if (AgentActive) WalkTrue();
    }

    /// <summary>Advance along the lane (crossroads pick a random branch); at its end a Defense
    /// zombie reports to the spawner and an Attacker zombie stops.</summary>
    public void GetNextWaypoint()
    {
        var pts = Waypoints.points;
        if (wavepointIndex < pts.Count - 1)
        {
            var w = new Crossroads.Walker { Index = wavepointIndex, CountCrossroads = countCrossroads, RandomWaypoint = RandomWaypoint, GoToWayPoint = GoToWayPoint };
            bool use = !IsDefense && SG != null && SG.CheckCrossroads;
            Crossroads.Advance(ref w, pts.Count - 1, use, SG?.ZombieStartCrossroads ?? [], SG?.TotalCrossrpads ?? [], SG?.ZombieEndCrossroads ?? [], Engine.Random);
            wavepointIndex = w.Index; countCrossroads = w.CountCrossroads; RandomWaypoint = w.RandomWaypoint; GoToWayPoint = w.GoToWayPoint;
            target = pts[wavepointIndex];
            return;
        }
        if (IsDefense) { if (!Spawn) Ws?.ChangeTotalSpawn(BoolTypeZombie); }
        else Move = true;
    }

    // ---- target search --------------------------------------------------------------

    /// <summary>Twice a second: the nearest "Soldier"-side target in vision (any distance once
    /// hit or rallied), or the hero; a hit zombie rallies its allies.</summary>
    public void UpdateTarget()
    {
        if (ZombieDie || Stun || !StayBlock) return;
        playerCon = null;
        soldier = null;
        var gd = IsDefense ? GM?.GD : null;
        var rule = new TargetSearch.ZombieRule(IsBossKind, IsMelee, ID, TargetSearch.FenceStanding(gd), TargetSearch.HQStanding(gd));
        float limit = gotAttackOutsideRange ? float.PositiveInfinity : visionDistance;
        var best = TargetSearch.Nearest(World, enemyTag, Position, limit, ref rule, out float d);
        var hero = Hero;
        if (TargetSearch.HeroIsTarget(GM, hero, true))
        {
            float dh = Vector3.Distance(Position, hero!.Position);
            if (dh < d && dh <= limit) { best = hero.Owner; d = dh; }
        }
        if (best != null)
        {
            targetSoldier = best;
            LinkFrom(best);
            zomNeedHelp = false;
        }
        else if (!zomNeedHelp || !Live(targetSoldier))
        {
            targetSoldier = null;
            gotAttackOutsideRange = false;
        }
        else LinkFrom(targetSoldier);

        if (gotAttackOutsideRange && !SpawnOutside && best != null) Rally(best);
    }

    private void LinkFrom(SceneObject o)
    {
        soldier = o.GetComponent<Soldier>();
        civilian = o.GetComponent<Civilian>();
        turret = o.GetComponent<Turret>();
        playerCon = o.GetComponent<PlayerCon>();
    }

    private void Rally(SceneObject foe)
    {
        var cols = overlapScratch;
        var here = Position;
        // Only an idle ally takes the call. When none stands in reach the sphere's colliders are not
        // gathered; the small query still brings the physics grid up to date as the full one would.
        var idle = new IdleAlly { Caller = this, Foe = foe, Here = here, Radius = visionDistance };
        if (Live(foe)) World.Tags.Grid(alliesTag, Time.FrameCount).Walk(here, ref idle);
        if (!idle.Found)
        {
            World.Physics.OverlapSphere(here, 0f, cols);
            cols.Clear();
            return;
        }
        World.Physics.OverlapSphere(here, visionDistance, cols);
        // In a crowd the sphere holds thousands of allies, most of them busy: those are passed over
        // before any distance is taken (the call would refuse them).
        for (int i = 0; i < cols.Count; i++)
        {
            var o = cols[i].Owner;
            if (o.Tag != alliesTag) continue;
            var ally = o.GetComponent<Enemy>();
            if (ally == null || ReferenceEquals(ally, this) || !ally.TakesCallForHelp(foe)) continue;
            if (Vector3.Distance(o.Position, here) > visionDistance) continue;
            ally.ZombieCallForHelp(foe);
        }
        cols.Clear();
    }

    private bool TakesCallForHelp(SceneObject? foe) => !zomNeedHelp && !Live(targetSoldier) && Live(foe);

    /// <summary>Looks for one ally that would take a call: tagged as allies, idle, in reach.</summary>
    private struct IdleAlly : ITagVisitor
    {
        public Enemy Caller;
        public SceneObject Foe;
        public Vector3 Here;
        public float Radius;
        public bool Found;

        public readonly float Reach => Radius;

        public bool Visit(SceneObject o)
        {
            if (o.IsDestroyed) return true;
            var ally = o.GetComponent<Enemy>();
            if (ally == null || ReferenceEquals(ally, Caller) || !ally.TakesCallForHelp(Foe)) return true;
            if (Vector3.Distance(o.Position, Here) > Radius) return true;
            Found = true;
            return false;
        }
    }

    /// <summary>An ally asks for help: taken only while idle and not already answering.</summary>
    public void ZombieCallForHelp(SceneObject? _enemy)
    {
        if (!TakesCallForHelp(_enemy)) return;
        zomNeedHelp = true;
        targetSoldier = _enemy;
        LinkFrom(_enemy!);
    }

    /// <summary>Lane target one step back (true) or restored (false); in Attacker mode a zombie
    /// that does not walk the lane only holds or releases its retreat.</summary>
    public void WalkBackwards(bool WalkBack)
    {
        if (!IsDefense && !Spawn) { Move = WalkBack; return; }
        var pts = Waypoints.points;
        if (pts.Count == 0) return;
        int i = WalkBack ? Math.Max(0, SetWayPoint - 1) : SetWayPoint;
        target = pts[Math.Clamp(i, 0, pts.Count - 1)];
    }

    public void WalkBackwardsEnemy()
    {
        if (!WalkBackward) StartCoroutine(WalkBackRoutine());
    }

    private IEnumerator WalkBackRoutine()
    {
        WalkBackward = true;
        SetWayPoint = wavepointIndex + 1;
        WalkBackwards(true);
        yield return new WaitForSeconds(3f);
        WalkBackwards(false);
        WalkBackward = false;
    }
}
