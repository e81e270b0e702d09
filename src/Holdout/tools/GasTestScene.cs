/*
 * Sets up poison clouds, lets a hero and soldiers take damage in them, and reports the totals.
 * Build places the tanks and clouds around Centre on the test range and adds a GasTestDirector to
 * the same root. The director moves the hero from cloud to cloud, holds the soldiers in place and
 * saves the counters of spawned clouds once they are gone. AddDump adds those saved counters to
 * the ones on clouds that still exist.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>
/// "GasTest": an attack run on the test range with a fixed tank of three clouds (<see cref="TankPoison.ActiveWave"/>),
/// a random tank, a standalone <see cref="GasPoison.TriggerDrop"/> cloud and a warning tank. The
/// hero patrols through every cloud; soldiers stand in them. <c>extra.gas</c> in the dump.
/// </summary>
public static class GasTestScene
{
    public const string Name = "GasTest";
    public static readonly Vector3 Centre = new(60, 0, 0);

    public static void Register(Engine e) => e.Scenes.Register(Name, Build);

    public static void Build(World w)
    {
        BossArenaScene.TestRangeRun(w);
        w.Build("GasTest", root =>
        {
            // The director's patrol stops and soldier homes are offsets from this position, while
            // clouds are placed from c, so both must stay on the same centre.
            root.Transform.Position = Centre;
            var c = Centre;
            var fixedTank = GasModels.Tank(w, c + new Vector3(-14, 0, 14), 3, root);
            fixedTank.ActiveWave = true;
            fixedTank.TimeGas = 4;
            fixedTank.TimeCooldown = 3;
            // Clouds stand at x offsets -14, -7 and 0, which are the first three patrol stops; two
            // of them also hold a soldier.
            for (int i = 0; i < 3; i++) fixedTank.VFXGas.Add(GasModels.Cloud(w, c + new Vector3(-14 + i * 7, 0, 6), 3.2f, 4, root).Owner);

            var randomTank = GasModels.Tank(w, c + new Vector3(14, 0, 14), 3, root);
            randomTank.Randoms = true;
            randomTank.MaxRandom = 5;
            randomTank.TimeGas = 4;
            randomTank.TimeCooldown = 3;
            randomTank.VFX = (ww, p, parent) => GasModels.Cloud(ww, p, 3f, 4, parent).Owner;
            // Six vents in two rows of three, at the next six patrol stops. For i = 4 the offset
            // is (4 + 1 * 7, 1 * 7 - 8) = (11, -1). Move a vent and its stop together.
            for (int i = 0; i < 6; i++) randomTank.StationGas.Add(GasModels.Vent(w, c + new Vector3(4 + (i % 3) * 7, 0, (i / 3) * 7 - 8), root));

            var drop = GasModels.Cloud(w, c + new Vector3(-8, 0, -8), 3.5f, 4, root);
            drop.TriggerDrop = true;
            drop.TimeUse = 5;
            drop.TimeCooldown = 2;
            drop.TimeCollider = 1;
            drop.EndTimeCollider = 600;

            var warn = GasModels.Tank(w, c + new Vector3(-22, 0, -2), 6, root);
            warn.isTigger = true;
            warn.TimeGas = 3;
            warn.TimeCooldown = 5;

            root.AddComponent<GasTestDirector>();
        });
    }

    public static void AddDump(Engine e, StateDump d)
    {
        var dir = e.World.FindObjectOfType<GasTestDirector>();
        // Without a director this is another scene, and the dump gets no gas entry.
        if (dir == null) return;
        int ticks = 0, hidden = 0; float dmg = 0;
        foreach (var g in e.World.FindObjectsOfType<GasPoison>(true)) { ticks += g.HeroTicks; hidden += g.HeroTicksHidden; dmg += g.HeroDamage; }
        // The director adds a cloud's counters only once it is gone, so a cloud is not counted
        // twice.
        ticks += dir.GoneTicks; hidden += dir.GoneHidden; dmg += dir.GoneDamage;
        int warnings = 0, random = 0;
        foreach (var t in e.World.FindObjectsOfType<TankPoison>(true)) { warnings += t.Warnings; random += t.RandomClouds; }
        d.Extra["gas"] = new { heroTicks = ticks, heroTicksHidden = hidden, heroDamage = dmg, soldierTicks = dir.SoldierTicks, warnings, randomClouds = random };
    }
}

/// <summary>Walks the hero round the clouds, keeps soldiers standing in them and counts their ticks.</summary>
public class GasTestDirector : Behaviour
{
    /// <summary>
    /// Counts the frames in which a soldier's health was found lower than at the last check, so two
    /// hits within one frame count as one.
    /// </summary>
    public int SoldierTicks;
    /// <summary>Ticks of one-shot clouds already gone.</summary>
    public int GoneTicks, GoneHidden;
    public float GoneDamage;
    private readonly List<(Soldier s, Vector3 home, float hp)> squad = new();
    /// <summary>
    /// Holding the references keeps a cloud's counters readable after its object has been
    /// destroyed.
    /// </summary>
    private readonly List<GasPoison> seen = new();
    private float t;
    private static readonly Vector3[] Patrol =
    [
        new(-14, 0, 6), new(-7, 0, 6), new(0, 0, 6), new(4, 0, -8), new(11, 0, -8), new(18, 0, -8),
        new(18, 0, -1), new(11, 0, -1), new(4, 0, -1), new(-8, 0, -8), new(-22, 0, -2),
    ];

    public override void Start()
    {
        var homes = new[] { new Vector3(-14, 0, 6), new Vector3(-7, 0, 6), new Vector3(-8, 0, -8), new Vector3(11, 0, -1) };
        for (int i = 0; i < homes.Length; i++)
        {
            string path = DataAssets.SoldierTemplate(i % 3);
            // A missing template only makes the squad smaller.
            if (!Engine.Assets.HasTemplate(path)) continue;
            var o = World.Instantiate(path, Position + homes[i], Quaternion.Identity);
            var s = o.GetComponent<Soldier>();
            if (s == null) continue;
            s.ChangeCost = true;
            squad.Add((s, Position + homes[i], s.health));
        }
    }

    public override void Update()
    {
        t += Time.DeltaTime;
        var gm = GameManager.Of(World);
        var hero = gm?.Pcon;
        if (hero != null)
        {
            // Three seconds at each stop, then on to the next.
            int leg = (int)(t / 3f) % Patrol.Length;
            // The position is overwritten each frame, so the hero jumps between stops. A round of
            // 11 stops takes 33 s; at t = 7 the hero is at stop 2. The sine sways him up to 0.6
            // either way.
            hero.Position = Position + Patrol[leg] + new Vector3(MathF.Sin(t * 2) * 0.6f, 0, 0);
        }
        // Below half health the hero is filled up again so that the run can go on: at 45 of 100 he
        // gains 55. The check for a maximum above zero skips the time before health is set.
        if (gm != null && gm.MaxHPplayer > 0 && gm.HPPlayer < gm.MaxHPplayer * 0.5f) gm.ChangeHPPlayer(gm.MaxHPplayer - gm.HPPlayer, false);
        for (int i = 0; i < squad.Count; i++)
        {
            var (s, home, hp) = squad[i];
            if (!s || s.health <= 0) continue;
            // The order matters: the drop is counted first, then low health is refilled, and the
            // refilled value is stored as the next baseline. A soldier at 18 goes to 100, so a
            // later 95 counts as a new drop.
            if (s.health < hp) SoldierTicks++;
            if (s.health < 20) s.health = 100;
            s.Position = home;
            squad[i] = (s, home, s.health);
        }
        // Keep what one-shot clouds counted before they go.
        foreach (var g in World.FindObjectsOfType<GasPoison>(true)) if (g.Spawn && !seen.Contains(g)) seen.Add(g);
        // Runs backwards because RemoveAt shifts the later entries down. Removing the cloud also
        // ensures its counters are added only once.
        for (int i = seen.Count - 1; i >= 0; i--)
        {
            var g = seen[i];
            if (g && g.Owner) continue;
            GoneTicks += g.HeroTicks; GoneHidden += g.HeroTicksHidden; GoneDamage += g.HeroDamage;
            seen.RemoveAt(i);
        }
    }
}
