using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>
/// An area that holds the soldiers and civilians walking into it, each at a random spot inside its
/// four corners, until the area is switched off (a map trigger does that); it can say a line when
/// the first soldier enters and another when it opens.
/// </summary>
public class StopSoldierCheck : Behaviour
{
    public Vector3[] sqaurePoint = new Vector3[4];
    public List<Soldier> soldiersInRange = new();
    public List<Civilian> CiviliansInRange = new();
    public bool HaveDialogue;
    public bool HaveDialogueWhenSoldierEnter;
    public string[] tutorialText = Array.Empty<string>();
    public int soldierCount;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Soldier) return;
        var gm = GameManager.Of(World);
        if (HaveDialogueWhenSoldierEnter && soldierCount == 0)
        {
            soldierCount = 1;
            gm?.dialogue(tutorialText);
        }
        var spot = RandomSpot();
        if (other.Owner.GetComponent<Soldier>() is { } s)
        {
            if (!soldiersInRange.Contains(s)) soldiersInRange.Add(s);
            s.getStop(true, spot);
        }
        else if (other.Owner.GetComponent<Civilian>() is { } c)
        {
            if (!CiviliansInRange.Contains(c)) CiviliansInRange.Add(c);
            c.getStop(true, spot);
        }
    }

    /// <summary>A point inside the corners' bounds (x and z uniform), at the first corner's height.</summary>
    public Vector3 RandomSpot()
    {
        if (sqaurePoint.Length == 0) return Position;
        float minX = sqaurePoint.Min(p => p.X), maxX = sqaurePoint.Max(p => p.X);
        float minZ = sqaurePoint.Min(p => p.Z), maxZ = sqaurePoint.Max(p => p.Z);
        return new Vector3(Engine.Random.Range(minX, maxX), sqaurePoint[0].Y, Engine.Random.Range(minZ, maxZ));
    }

    public override void OnDisable()
    {
        if (HaveDialogue) GameManager.Of(World)?.dialogue(tutorialText);
        // Destroyed soldiers are skipped.
        foreach (var s in soldiersInRange) if (EngineObject.Alive(s)) s.getStop(false, Vector3.Zero);
        foreach (var c in CiviliansInRange) if (EngineObject.Alive(c)) c.getStop(false, Vector3.Zero);
    }
}
