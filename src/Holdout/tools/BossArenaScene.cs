using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>
/// "BossArena": the test range with a walled arena ("BossWall" volumes, a "Block" zone, the
/// <see cref="BlockWay"/> with the hero inside, an armour-break patch). The hero stands in it
/// unhurt, a squad is made again when it falls, and bosses 20-24 then mini-bosses 15-19 come one
/// at a time for <see cref="BossArenaDirector.Stint"/> seconds each.
/// </summary>
public static class BossArenaScene
{
    public const string Name = "BossArena";
    public static readonly Vector3 Centre = new(70, 0, 0);
    public const float HalfSize = 20;
    public static readonly int[] Order = [20, 21, 22, 23, 24, 15, 16, 17, 18, 19];
    /// <summary>Engine flag "boss=ID": the rota starts at that boss (a quick screenshot of a later one).</summary>
    public const string FirstFlagPrefix = "boss=";

    /// <summary>Where in <see cref="Order"/> the rota starts (0 unless a "boss=ID" flag names one of it).</summary>
    public static int FirstIndex(Engine e)
    {
        var flag = e.Flags.FirstOrDefault(f => f.StartsWith(FirstFlagPrefix, StringComparison.OrdinalIgnoreCase));
        if (flag == null || !int.TryParse(flag[FirstFlagPrefix.Length..], out int id)) return 0;
        return Math.Max(0, Array.IndexOf(Order, id));
    }

    public static void Register(Engine e)
    {
        e.Scenes.Register(Name, Build);
    }

    public static void Build(World w)
    {
        TestRangeRun(w);
        w.Build("BossArena", o =>
        {
            o.Transform.Position = Centre;
            Walls(w, o);
            o.AddComponent<BossArenaDirector>();
        });
    }

    /// <summary>An attack run on the test range whose level-up cards are taken at once (the panel pauses).</summary>
    internal static void TestRangeRun(World w)
    {
        w.Engine.Prefs.SetInt("Map", GameTables.TestMap);
        AttackerScene.Build(w);
        // Past the opening lines, which would hold a fresh save's run paused.
        var gd = GameData.Find(w);
        if (gd != null && gd._Tutorial < 2) gd._Tutorial = 2;
        w.Create("SkillPicker").AddComponent<SkillPicker>();
    }

    private static void Walls(World w, SceneObject root)
    {
        float h = HalfSize;
        var v = root.AddComponent<Visual>();
        v.CastShadow = false;
        v.Plane(new Vector3(0, 0.05f, 0), 2 * h, 2 * h, Palette.GroundDark.Scale(0.85f));
        foreach (var (at, size) in new[]
        {
            (new Vector3(h, 0, 0), new Vector3(1.2f, 3, 2 * h)), (new Vector3(-h, 0, 0), new Vector3(1.2f, 3, 2 * h)),
            (new Vector3(0, 0, h), new Vector3(2 * h, 3, 1.2f)), (new Vector3(0, 0, -h), new Vector3(2 * h, 3, 1.2f)),
        })
        {
            v.Box(at + new Vector3(0, 1.5f, 0), size, Palette.Stone);
            v.Box(at + new Vector3(0, 3.1f, 0), size with { Y = 0.2f } + new Vector3(0.2f, 0, 0.2f), Palette.Danger);
            var wall = w.Create("BossWall", root);
            wall.Tag = Tags.BossWall;
            wall.Transform.LocalPosition = at;
            var c = wall.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = size + new Vector3(1, 0, 1);
            c.Center = new Vector3(0, 1.5f, 0);
        }
        var block = w.Create("Block", root);
        block.Tag = Tags.Block;
        var bc = block.AddComponent<BoxCollider>();
        bc.IsTrigger = true;
        bc.Size = new Vector3(2 * h - 2, 6, 2 * h - 2);
        bc.Center = new Vector3(0, 3, 0);
        var bw = block.AddComponent<BlockWay>();
        bw.PlayerIn = true;

        var patch = w.Create("DebuffCollider", root);
        patch.Transform.LocalPosition = new Vector3(-h + 5, 0, h - 5);
        var pc = patch.AddComponent<BoxCollider>();
        pc.IsTrigger = true;
        pc.Size = new Vector3(6, 3, 6);
        pc.Center = new Vector3(0, 1.5f, 0);
        patch.AddComponent<DebuffCollider>();
        var pv = patch.AddComponent<Visual>();
        pv.CastShadow = false;
        pv.Plane(new Vector3(0, 0.07f, 0), 6, 6, Palette.Boss.WithAlpha(0.45f));
    }

    /// <summary>Adds extra.bosses to a dump of this scene.</summary>
    public static void AddDump(Engine e, StateDump d)
    {
        var dir = e.World.FindObjectOfType<BossArenaDirector>();
        if (dir == null) return;
        d.Extra["bosses"] = dir.Records.Values.OrderBy(r => Array.IndexOf(Order, r.id)).ToList();
    }
}

/// <summary>Runs the arena: the boss rota, the squad and the hero's health.</summary>
public class BossArenaDirector : Behaviour
{
    public float Stint = 60;
    /// <summary>Longest wait past <see cref="Stint"/> for a running skill to be released.</summary>
    public float MaxOvertime = 15;
    public int SquadSize = 5;
    public sealed class Record
    {
        public int id { get; set; }
        public string name { get; set; } = "";
        public string skill { get; set; } = "";
        public int activations { get; set; }
        public int released { get; set; }
        public int hazards { get; set; }
        public int hits { get; set; }
        public int summons { get; set; }
        public float longestHold { get; set; }
        /// <summary>What earlier bosses of this id did (the rota comes round again).</summary>
        internal int a0, r0, h0, t0, s0;
    }
    public readonly Dictionary<int, Record> Records = new();

    private int next;
    private float left;
    private Enemy? boss;
    private ZombieBossSkillBase? skill;
    private readonly List<SceneObject> squad = new();
    private GameManager? gm;

    public override void Start()
    {
        gm = GameManager.Of(World);
        next = BossArenaScene.FirstIndex(Engine);
        if (gm != null) gm.blockWay = GetComponentInChildren<BlockWay>();
        var hero = gm?.Pcon;
        if (hero != null) hero.Position = Position + new Vector3(-12, 0, 0);
    }

    public override void Update()
    {
        if (gm != null && gm.MaxHPplayer > 0 && gm.HPPlayer < gm.MaxHPplayer * 0.7f) gm.ChangeHPPlayer(gm.MaxHPplayer - gm.HPPlayer, false);
        var bw = gm?.blockWay;
        if (bw != null) bw.PlayerIn = true;
        Squad();
        Note();
        left -= Time.DeltaTime;
        bool alive = boss != null && boss && !boss.ZombieDie;
        // A boss whose time is up still finishes the skill it is in (bounded, in case it never ends).
        if (alive && (left > 0 || (skill != null && skill.IsRunning && left > -MaxOvertime))) return;
        if (boss != null && boss) Destroy(boss.Owner);
        int id = BossArenaScene.Order[next++ % BossArenaScene.Order.Length];
        string path = id >= 20 ? DataAssets.BossTemplate(id) : DataAssets.MiniBossTemplate(id);
        left = Stint;
        if (!Engine.Assets.HasTemplate(path)) { boss = null; return; }
        var o = World.Instantiate(path, Position + new Vector3(8, 0, 0), MathUtil.YawRotation(-90));
        boss = o.GetComponent<Enemy>();
        skill = o.GetComponent<ZombieBossSkillBase>();
        if (boss != null) boss.StayBlock = true;
        if (boss == null) return;
        if (!Records.TryGetValue(id, out var r))
            Records[id] = new Record { id = id, name = o.GetComponentInChildren<WorldLabel>()?.Text ?? path, skill = skill?.SkillName ?? "" };
        else { r.a0 = r.activations; r.r0 = r.released; r.h0 = r.hazards; r.t0 = r.hits; r.s0 = r.summons; }
    }

    private void Note()
    {
        if (boss == null || skill == null || !Records.TryGetValue(boss.ID, out var r)) return;
        r.activations = r.a0 + skill.Activations; r.released = r.r0 + skill.Released; r.hazards = r.h0 + skill.Hazards;
        r.hits = r.t0 + skill.Hits; r.summons = r.s0 + skill.Summons; r.longestHold = MathF.Max(r.longestHold, MathF.Round(skill.LongestHold, 2));
    }

    private void Squad()
    {
        squad.RemoveAll(s => !s || s.GetComponent<Soldier>() is not { } so || so.health <= 0);
        if (squad.Count > 1) return;
        for (int i = squad.Count; i < SquadSize; i++)
        {
            string path = DataAssets.SoldierTemplate(i % 4);
            if (!Engine.Assets.HasTemplate(path)) continue;
            var o = World.Instantiate(path, Position + new Vector3(-6 + (i % 3) * 2, WaveSpawner.SpawnHeight, -6 + i * 3), MathUtil.YawRotation(90));
            if (o.GetComponent<Soldier>() is { } s) s.ChangeCost = true;
            squad.Add(o);
        }
    }
}
