using System.Collections;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Maps;

/// <summary>
/// The gate of the boss arena, on the object tagged "Block": armed when the last barrack falls
/// (<see cref="StartBlock"/>), it closes behind the hero who walks in, and opens for good when
/// every boss is dead (<see cref="FinishBlock"/>).
/// </summary>
public class BlockWay : Behaviour
{
    /// <summary>The arena wall (shown = closed).</summary>
    public SceneObject? Block;
    public bool BossFight;
    public bool PlayerIn;
    private Collider? volume;

    public enum GateState { Unarmed, Armed, Closed, Open }

    /// <summary>Where the gate is in its life: unarmed, armed, closed behind the hero, open.</summary>
    public GateState State { get; private set; } = GateState.Unarmed;

    public override void Awake()
    {
        volume = GetComponent<Collider>();
        if (GameManager.Of(World) is { } gm) gm.blockWay = this;
    }

    public override void Start()
    {
        if (State == GateState.Unarmed && volume != null) volume.Enabled = false;
    }

    public virtual void StartBlock()
    {
        BossFight = true;
        if (State == GateState.Unarmed) State = GateState.Armed;
        volume ??= GetComponent<Collider>();
        if (volume != null) volume.Enabled = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!BossFight || other.Owner.Tag != Tags.Player) return;
        PlayerIn = true;
        Block?.SetActive(true);
        State = GateState.Closed;
    }

    public virtual void FinishBlock()
    {
        BossFight = false;
        Block?.SetActive(false);
        State = GateState.Open;
    }
}

/// <summary>A wall the hero may pass while standing in this volume; solid again once he leaves.</summary>
public class CloseBlock : Behaviour
{
    public SceneObject? ObjBlock;

    private Collider? Wall => ObjBlock?.GetComponent<Collider>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag == Tags.Player && Wall is { } c) c.IsTrigger = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag == Tags.Player && Wall is { } c) c.IsTrigger = false;
    }
}

/// <summary>The barricade before the finish line; the spawner opens it ("Open") at victory.</summary>
public class OpenBarricade : Behaviour
{
    public Animator? animator;
    public GameManager? GM;

    public override void Start()
    {
        GM = GameManager.Of(World);
        animator ??= GetComponentInChildren<Animator>();
        if (GM != null) GM.animatorBarricade = animator;
    }
}

/// <summary>Lifts the tutorial's walking ban once the save holds no soldiers of kinds 0 and 1
/// (they have all been deployed), and then goes if it saw the ban.</summary>
public class BlockProgressCheck : Behaviour
{
    public GameManager? GM;
    public bool prepareToDestroy;

    public override void Start() => GM = GameManager.Of(World);

    public override void Update()
    {
        if (GM == null || GM.GD == null) return;
        if (GM.cantWalk) prepareToDestroy = true;
        var s = GM.GD.Soldier;
        if ((s.Count < 1 || s[0] <= 0) && (s.Count < 2 || s[1] <= 0))
        {
            GM.cantWalk = false;
            if (prepareToDestroy) Destroy(Owner);
        }
    }
}

/// <summary>The finish line, on the object tagged "FinishLine": the hero walking in opens the victory panel.</summary>
public class FinishTrigger : Behaviour
{
    /// <summary>True once the hero crossed it.</summary>
    public bool Crossed { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        Crossed = true;
        GameManager.Of(World)?.ShowVictory();
    }
}

/// <summary>A quest volume: the hero walking in releases the step its civilian waits at, after
/// <see cref="Time"/> seconds. It fires once until the behaviour is disabled; while the civilian
/// does not wait for the hero yet the volume stays armed.</summary>
public class TriggerQuest : Behaviour
{
    public Civilian? civilian;
    public new float Time = 1f;
    public bool StartAction;
    /// <summary>The checkpoint that creates the civilian, when the volume is laid before it exists.</summary>
    public CheckPointTrigger? Source;

    public override void OnTriggerEnter(Collider other) => Try(other);
    public override void OnTriggerStay(Collider other) => Try(other);

    private void Try(Collider other)
    {
        if (StartAction || other.Owner.Tag != Tags.Player) return;
        if (civilian == null && Source != null) civilian = Source._civilian;
        if (!EngineObject.Alive(civilian) || !civilian.WaitsForHero) return;
        StartAction = true;
        StartCoroutine(isTrigger());
    }

    public IEnumerator isTrigger()
    {
        yield return new WaitForSeconds(Time);
        if (EngineObject.Alive(civilian)) civilian.PlayerTriggerQuest();
    }

    public override void OnDisable() => StartAction = false;
}
