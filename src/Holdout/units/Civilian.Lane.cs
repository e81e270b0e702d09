using System.Collections;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>The civilian's lane, its quest steps and a commander's guards.</summary>
public partial class Civilian
{
    /// <summary>The quest step being run, or null.</summary>
    public QuestInMap? CurrentStep => NumberQuest >= 0 && NumberQuest < QuestMap.Count ? QuestMap[NumberQuest] : null;

    /// <summary>
    /// Moves to the next lane index (crossroads pick a random branch). At the lane's end it stops:
    /// a commander on a quest lane leaves with its guards, an escort turns round and calls the pickup.
    /// </summary>
    public void GetNextWaypoint()
    {
        var lane = Lane;
        if (wavepointIndex >= lane.Count - 1)
        {
            Freeze = true;
            Reached = true;
            SetAnim("Walk", false);
            if (Quest)
            {
                if (Commander) LeaveWithGuards();
            }
            else
            {
                Owner.Rotation = MathUtil.YawRotation(180);
                if (Live(CPT)) CPT.SetPickUpCivilian();
            }
            return;
        }
        var w = new Crossroads.Walker { Index = wavepointIndex, CountCrossroads = countCrossroads, RandomWaypoint = RandomWaypoint, GoToWayPoint = GoToWayPoint };
        bool cross = SG != null && SG.CivilianCheckCrossroads;
        Crossroads.Advance(ref w, lane.Count - 1, cross, SG?.CivilianStartCrossroads ?? [], SG?.CivilianTotalCrossroads ?? [], SG?.CivilianEndCrossroads ?? [], Engine.Random);
        wavepointIndex = w.Index;
        countCrossroads = w.CountCrossroads;
        RandomWaypoint = w.RandomWaypoint;
        GoToWayPoint = w.GoToWayPoint;
        targetWaypoint = lane[wavepointIndex];
    }

    private void LeaveWithGuards()
    {
        foreach (var g in UnitGuard) if (Live(g)) Destroy(g);
        UnitGuard.Clear();
        CountGuard = 0;
        Destroy(Owner);
    }

    /// <summary>True once it reached the end of its lane (pickup called, or left the map).</summary>
    public bool Reached { get; private set; }

    /// <summary>Near its waypoint: a quest civilian stops at every step of this index (a step
    /// without <see cref="QuestInMap.PlayerTrigger"/> is released at once); with none waiting for
    /// the hero it walks on.</summary>
    public void CheckQuest()
    {
        bool waits = false;
        if (Quest)
        {
            for (int i = 0; i < QuestMap.Count; i++)
            {
                var step = QuestMap[i];
                if (step.QuestWayPoint != wavepointIndex) continue;
                NumberQuest = i;
                Freeze = true;
                if (Commander) SetAnim("Searching", true);
                if (step.PlayerTrigger)
                {
                    waits = true;
                    WaitsForHero = true;
                    if (step.DialogueBeforeCheck) GM?.dialogue(step.DialogueBefore);
                }
                else PlayerTriggerQuest();
            }
        }
        if (waits)
        {
            AuraQuest?.SetActive(true);
            ChatboxQuest?.SetActive(true);
            ArrowWaypoint?.SetActive(false);
            return;
        }
        GetNextWaypoint();
    }

    /// <summary>Releases the quest step it stands at: after its timer when it has one, else at once
    /// (a step the hero did not have to trigger applies its objects here).</summary>
    public void PlayerTriggerQuest()
    {
        if (!Quest) return;
        var step = CurrentStep;
        WaitsForHero = false;
        AuraQuest?.SetActive(false);
        ChatboxQuest?.SetActive(false);
        if (step == null) return;
        if (step.DialogueAfterCheck) GM?.dialogue(step.DialogueAfter);
        QuestCooldown = step.TimeQuest;
        if (QuestCooldown != 0) return;
        SetAnim("Searching", false);
        ArrowWaypoint?.SetActive(true);
        if (!step.PlayerTrigger) ApplyStep(step);
        GetNextWaypoint();
        Freeze = false;
    }

    /// <summary>A timed step's timer ran out: its objects apply and the walk goes on (first back to
    /// the hero when the hero is farther than <see cref="DistancePlayer"/> / 1.5).</summary>
    private void FinishTimedStep()
    {
        ArrowWaypoint?.SetActive(true);
        if (CurrentStep is { } step) ApplyStep(step);
        GetNextWaypoint();
        if (Quest) SetAnim("Searching", false);
        Freeze = false;
        QuestCooldown = 0;
        if (HeroDistance() > DistancePlayer / 1.5f) CheckDistancePlayer = true;
    }

    /// <summary>Shows or hides the step's objects, disables its colliders and opens its doors.</summary>
    public static void ApplyStep(QuestInMap step)
    {
        foreach (var o in step.ActiveObj) if (Live(o)) o.SetActive(step.SetActiveObj);
        foreach (var c in step.ObjCollider) if (Live(c)) c.Enabled = false;
        foreach (var a in step.Animators) if (Live(a)) a.SetBool("Open", true);
    }

    // ---- a commander's guards --------------------------------------------------------------

    /// <summary>Mans every guard post with a fresh guard (commanders only, table row 0).</summary>
    public void Skill()
    {
        if (ID != 0) return;
        UnitGuard.Clear();
        CountGuard = 0;
        if (string.IsNullOrEmpty(SpawnGuard) || !Engine.Assets.HasTemplate(SpawnGuard))
        {
            if (StationGuard.Count > 0) World.Log.Warn($"Civilian: guard template '{SpawnGuard}' is not registered; no guards.");
            return;
        }
        for (int i = 0; i < StationGuard.Count; i++)
        {
            var post = StationGuard[i];
            if (!Live(post)) { UnitGuard.Add(null); continue; }
            var g = World.Instantiate(SpawnGuard, post.Position, post.Rotation);
            UnitGuard.Add(g);
            if (g.GetComponent<Soldier>() is { } s)
            {
                s.GuardCivilian = true;
                s.NumberGuard = i;
            }
            CountGuard++;
        }
    }

    /// <summary>A guard fell. When the last one is gone every post is re-manned
    /// <see cref="GuardRespawnSeconds"/> later. A post outside the list is ignored.</summary>
    public virtual void GuardDie(int NumberGuard)
    {
        if (NumberGuard < 0 || NumberGuard >= UnitGuard.Count) return;
        UnitGuard[NumberGuard] = null;
        int before = CountGuard;
        CountGuard--;
        if (before <= 1)
        {
            CountGuard = 0;
            StartCoroutine(Remanning());
        }
    }

    private IEnumerator Remanning()
    {
        yield return new WaitForSeconds(GuardRespawnSeconds);
        Skill();
    }
}
