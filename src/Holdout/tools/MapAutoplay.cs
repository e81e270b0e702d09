using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Maps.Worlds;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>
/// "--autoplay" on a campaign map: plays it from start to finish. It clears the zombies it sees,
/// takes each checkpoint in the order of the road and waits for its bar, keeps within reach of a
/// freed civilian (stepping into the quest volume while the civilian waits for it), destroys the
/// towers and barracks, fights the bosses in the arena, crosses the finish line and leaves through
/// the victory panel. It takes one continue, then goes home. The army's autoplay deploys meanwhile.
/// </summary>
public sealed class MapAutoplay : Behaviour
{
    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Autoplay.Flag)) return;
        engine.Scenes.AddHook(AttackerScene.Name, nameof(MapAutoplay), w =>
        {
            if (w.Engine.Prefs.GetInt("Map") != State.GameTables.TestMap) w.Create("MapAutoplay").AddComponent<MapAutoplay>();
        });
    }

    /// <summary>True when a map autoplay steers the hero in this world.</summary>
    public static bool Drives(World w) => w.FindObjectOfType<MapAutoplay>() != null;

    /// <summary>What it is doing (the state dump and tests read it).</summary>
    public string Doing { get; private set; } = "";
    public int Continues { get; private set; }
    public bool WentHome { get; private set; }

    private GameManager? gm;
    private Vector3 goal;
    private float think, panelWait, stuckFor, detourFor;
    private Vector3 lastPos, detour;
    private const float HoldRadius = 26, TooClose = 9, KeepNear = 22;

    public override void Start()
    {
        gm = GameManager.Of(World);
        goal = Position;
    }

    public override void Update()
    {
        if (gm == null || gm.Pcon == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (Panels(dt)) { Engine.Input.JoystickAxes = Vector2.Zero; return; }
        think -= dt;
        if (think <= 0)
        {
            think = 0.25f;
            goal = Choose(gm.Pcon.Position);
        }
        Steer(gm.Pcon.Position, dt);
    }

    // ---- the panels ---------------------------------------------------------------------------

    /// <summary>Answers an open outcome panel; true while one is up.</summary>
    private bool Panels(float dt)
    {
        var g = gm!;
        // A crate panel pauses the game: take what it holds.
        if (Visible(g.reward) is { } rewards)
        {
            panelWait += dt;
            if (panelWait < 0.5f) return true;
            panelWait = 0;
            foreach (var crate in new[] { g.airdrop, g.airdropfinish, g.airdropRougeLike })
                if (Visible(crate) is { } c && Press(c, c.Name + "Claim")) return true;
            if (rewards.Find<Button>("ShareClose") is { } close) close.Click();
            return true;
        }
        Widget? open = Visible(g.UIVictory) ?? Visible(g.UIShowPlayerDie) ?? Visible(g.UIShowGameOver) ?? Visible(g.UIShowMissionFail);
        if (open == null) { panelWait = 0; return false; }
        panelWait += dt;
        if (panelWait < 1f) return true;
        panelWait = 0;
        if (open == g.UIVictory)
        {
            // Every second win takes the doubling offer.
            Doing = "leaving";
            bool twice = MapDump.RunsOf(Engine).Count(r => r.Won) % 2 == 0;
            WentHome = (twice && Press(open, "ButtonAdsVictory")) || Press(open, "ButtonCollect");
            return true;
        }
        if (Continues < 1)
        {
            string ad = open == g.UIShowPlayerDie ? "ButtonAdsRevive" : open.Name + "Ads";
            if (Press(open, ad)) { Continues++; Doing = "continue"; return true; }
        }
        Doing = "going home";
        WentHome = Press(open, "ButtonAdsGiveBack") || Press(open, "ButtonHome");
        return true;
    }

    private static Widget? Visible(Widget? w) => w != null && w.VisibleInHierarchy ? w : null;

    private static bool Press(Widget panel, string name) => panel.Find<Button>(name) is { } b && b.Click();

    // ---- choosing where to go -----------------------------------------------------------------

    private Vector3 Choose(Vector3 hero)
    {
        var g = gm!;
        // The finish line once the map is won.
        if (g.VictoryTrigger != null && g.VictoryTrigger.ActiveInHierarchy) { Doing = "finish"; return g.VictoryTrigger.Position; }

        var threat = NearestZombie(hero, out float threatDist);
        var civ = Escorted();
        if (civ != null)
        {
            float dc = Vector3.Distance(hero, civ.Position);
            if (civ.WaitsForHero && QuestVolumeFor(civ) is { } volume) { Doing = "quest"; return volume.Position; }
            if (dc > KeepNear || threat == null)
            {
                Doing = "escort";
                if (dc > KeepNear) return civ.Position;
                // Walk a little ahead of the civilian, towards where it is going.
                var ahead = civ.targetWaypoint != null ? civ.targetWaypoint.Position - civ.Position : Vector3.UnitX;
                ahead.Y = 0;
                return civ.Position + (ahead.LengthSquared() > 1 ? Vector3.Normalize(ahead) * 12 : Vector3.Zero);
            }
        }
        bool hurt = g.MaxHPplayer > 0 && g.HPPlayer < g.MaxHPplayer * 0.45f;
        if (threat != null && threatDist < HoldRadius)
        {
            Doing = "fight";
            if (threatDist >= (hurt || threat.Boss || threat.MiniBoss ? 20 : TooClose)) return hero;
            var away = hero - threat.Position;
            away.Y = 0;
            return hero + (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Vector3.UnitX) * 8;
        }
        if (NextObjective(hero) is { } next) return next;
        // Bosses on the loose in the arena: keep them at gun range.
        if (threat != null)
        {
            Doing = "hunt";
            var to = threat.Position - hero;
            to.Y = 0;
            return threatDist > 35 ? threat.Position - Vector3.Normalize(to) * 30 : hero;
        }
        Doing = "advance";
        return new Vector3(Math.Min(hero.X + 20, 200), 0, 0);
    }

    /// <summary>The first unfinished thing along the road: a checkpoint to take (and wait at until
    /// its bar fills, unless it is a tent), or a zombie tower or barrack to destroy. The arena comes
    /// after everything outside it.</summary>
    private Vector3? NextObjective(Vector3 hero)
    {
        (float x, Vector3 at, string what)? best = null;
        void Offer(float x, Vector3 at, string what)
        {
            float key = x >= WorldKit.ArenaStart - 2 ? x + 1000 : x;
            if (best == null || key < best.Value.x) best = (key, at, what);
        }
        foreach (var cp in World.FindObjectsOfType<CheckPointTrigger>())
        {
            if (cp.BossEvent || !cp.Owner.ActiveInHierarchy) continue;
            if (!cp.Done)
            {
                // Clear the ground round a cage before opening it.
                float dz = float.MaxValue;
                var near = cp.Civilian ? NearestZombie(cp.Position, out dz) : null;
                if (near != null && dz < 45)
                {
                    var to = near.Position - hero;
                    to.Y = 0;
                    Offer(cp.Position.X, to.Length() > 28 ? near.Position - Vector3.Normalize(to) * 24 : hero, "clearing");
                }
                else Offer(cp.Position.X, cp.Position, "checkpoint");
            }
            else if (!cp.Completed && !cp.Tent) Offer(cp.Position.X, cp.Position, "hold");
        }
        foreach (var t in World.FindObjectsOfType<Turret>())
        {
            if (t.Owner.Tag != Tags.Enemy || t.Die || t.health <= 0) continue;
            var to = t.Position - hero;
            to.Y = 0;
            float d = to.Length();
            var stand = d > 28 ? t.Position - Vector3.Normalize(to) * 26 : hero;
            // Barracks in the arena are fought from inside it (the gate closes behind the hero).
            if (t.Position.X >= WorldKit.ArenaStart && stand.X < WorldKit.ArenaStart + 8) stand = new Vector3(WorldKit.ArenaStart + 8, 0, Math.Clamp(stand.Z, -6, 6));
            Offer(t.Position.X, stand, t.BarrackBoss ? "barrack" : "tower");
        }
        if (best == null) return null;
        Doing = best.Value.what;
        return best.Value.at;
    }

    /// <summary>A freed civilian still on its way (the escort or the quest civilian).</summary>
    private Civilian? Escorted()
    {
        Civilian? found = null;
        foreach (var c in World.FindObjectsOfType<Civilian>())
        {
            if (c.CivilianDie || !c.IsFreed || c.Reached) continue;
            if (found == null || c.WaitsForHero) found = c;
        }
        return found;
    }

    private TriggerQuest? QuestVolumeFor(Civilian c)
    {
        TriggerQuest? best = null;
        float bestD = float.MaxValue;
        foreach (var t in World.FindObjectsOfType<TriggerQuest>())
        {
            var owner = t.civilian ?? t.Source?._civilian;
            if (owner != c || t.StartAction) continue;
            float d = Vector3.Distance(t.Position, c.Position);
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }

    private Enemy? NearestZombie(Vector3 from, out float distance)
    {
        Enemy? best = null;
        distance = float.MaxValue;
        foreach (var o in World.FindObjectsWithTag(Tags.Enemy))
        {
            if (o.GetComponent<Enemy>() is not { } e || e.ZombieDie || e.health <= 0) continue;
            float d = Vector3.Distance(from, o.Position);
            if (d < distance) { distance = d; best = e; }
        }
        return best;
    }

    // ---- steering -------------------------------------------------------------------------------

    private void Steer(Vector3 hero, float dt)
    {
        var target = detourFor > 0 ? detour : goal;
        var d = new Vector2(target.X - hero.X, target.Z - hero.Z);
        bool walking = d.Length() > 1.5f;
        Engine.Input.JoystickAxes = walking ? Vector2.Normalize(d) : Vector2.Zero;
        if (detourFor > 0) { detourFor -= dt; return; }
        // Stuck against a wall: step aside for a moment.
        if (walking && Vector3.Distance(hero, lastPos) < 0.05f * 60 * dt)
        {
            stuckFor += dt;
            if (stuckFor > 1.5f)
            {
                stuckFor = 0;
                var side = new Vector3(-d.Y, 0, d.X);
                if (side.LengthSquared() > 0) side = Vector3.Normalize(side) * (Engine.Random.Range(0, 2) == 0 ? 10 : -10);
                detour = hero + side - new Vector3(d.X, 0, d.Y) * 0.1f;
                detourFor = 1.2f;
            }
        }
        else stuckFor = 0;
        lastPos = hero;
    }
}
