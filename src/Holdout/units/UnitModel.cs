using System.Numerics;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>A boss's special attack; the zombie calls it every frame while its skill is requested.</summary>
public interface IZombieBossSkill
{
    void SkillActivate();
}

/// <summary>Marker type of a fighting unit (no members, no implementers).</summary>
public interface IUnit { }

/// <summary>Marker type of a unit on the player's side.</summary>
public interface IGoodUnit : IUnit { }

/// <summary>Marker behaviour of a unit on the zombies' side (empty handlers, no subclasses).</summary>
public class IBadUnit : Behaviour
{
    public override void Start() { }
    public override void Update() { }
}

/// <summary>Keeps a list of every object of the searched side plus the hero, rebuilt once a
/// second of real time after <see cref="FindingTarget"/> is called. Nothing reads it yet.</summary>
public class FindAllForUpdateTarget : Behaviour
{
    public List<SceneObject> Allenemy = new();
    public string enemyTag = Tags.Soldier;
    public string playerTag = Tags.Player;

    public override void Start() => Allenemy = new List<SceneObject>();

    public void FindingTarget() => StartCoroutine(Finding());

    private System.Collections.IEnumerator Finding()
    {
        World.FindObjectsWithTag(enemyTag, Allenemy);
        var hero = World.FindWithTag(playerTag);
        if (hero != null) Allenemy.Add(hero);
        yield return new WaitForSecondsRealtime(1f);
        FindingTarget();
    }
}
