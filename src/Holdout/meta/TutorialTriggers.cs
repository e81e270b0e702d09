using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Meta;

/// <summary>Lines spoken when the hero (or, with <see cref="IsCivilian"/>, a civilian) enters the
/// volume; with <see cref="TriggerOnExit"/> they wait until <see cref="targetToHook"/> is gone.</summary>
public sealed class TriggerDialogueByCollider : Behaviour
{
    public string[] tutorialText = Array.Empty<string>();
    public bool IsCivilian, TriggerOnExit;
    public SceneObject? targetToHook;
    public bool NeedToHook, callOnDisable;
    public StopSoldierCheck? stop;
    public bool readyToHook;

    public override void OnTriggerEnter(Collider other)
    {
        bool civilian = other.Owner.Tag == Tags.Soldier && other.Owner.GetComponent<Civilian>() != null;
        if (TriggerOnExit)
        {
            if (civilian && NeedToHook) readyToHook = true;
            return;
        }
        if (!IsCivilian && other.Owner.Tag == Tags.Player) { Speak(); DestroySelf(); }
        else if (IsCivilian && civilian)
        {
            if (NeedToHook) readyToHook = true;
            Speak();
            if (callOnDisable && stop != null) World.DestroyComponent(stop);
            DestroySelf();
        }
    }

    public override void Update()
    {
        if (!TriggerOnExit || !readyToHook || targetToHook is { ActiveInHierarchy: true }) return;
        Speak();
        DestroySelf();
    }

    public override void OnDisable()
    {
        if (!callOnDisable || stop == null) return;
        stop.Enabled = false;
        World.DestroyComponent(stop);
        Engine.Log.Info("Stop called");
    }

    private void Speak() => GameManager.Of(World)?.dialogue(tutorialText);
}

/// <summary>The first checkpoint tent: the tutorial arrow points at it; reaching it stops the hero
/// for the deploy lesson, and the arrow goes three seconds later.</summary>
public sealed class TutorialFindTent : Behaviour
{
    public SceneObject? buildingIndicator;
    public GameManager? GM;
    public bool stopPlayer;
    public float timeStopCount;
    public bool blockProgress;

    public override void Awake()
    {
        timeStopCount = 3f;
        if (buildingIndicator == null) return;
        buildingIndicator.Transform.Position = Position + new Vector3(0, 4f, 0);
        var gd = GameManager.Of(World)?.GD;
        if (gd != null && gd.Tutorial > 2) buildingIndicator.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (stopPlayer || other.Owner.Tag != Tags.Player) return;
        GM ??= GameManager.Of(World);
        if (GM != null) GM.cantWalk = true;
        stopPlayer = true;
    }

    public override void Update()
    {
        if (!stopPlayer) return;
        timeStopCount -= Time.DeltaTime;
        if (timeStopCount > 0) return;
        buildingIndicator?.SetActive(false);
        Enabled = false;
    }
}

/// <summary>Stops the hero at a line until the lesson lets go; the barrier shows meanwhile.</summary>
public sealed class TutorialColliderStop : Behaviour
{
    public SceneObject? preventArea;
    public GameManager? GM;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        preventArea?.SetActive(true);
        GM ??= GameManager.Of(World);
        if (GM != null) GM.cantWalk = true;
    }

    public override void OnDisable() => preventArea?.SetActive(false);
}

/// <summary>Locks every button of the scene on its first frame, except the dialogue's "next"
/// button and the pause menu (locking those would leave the player stuck on the first line).</summary>
public sealed class DisableAllButton : Behaviour
{
    public override void Start()
    {
        foreach (var canvas in World.Ui.Canvases)
        {
            if (canvas.Name is PologueDialogue.CanvasName or "Pause") continue;
            Lock(canvas);
        }
    }

    private static void Lock(Widget w)
    {
        foreach (var c in w.Children)
        {
            if (c is Button b && b.Name != PologueDialogue.NextButtonName) b.Interactable = false;
            Lock(c);
        }
    }
}

/// <summary>Holds the tutorial arrow of a scene (no behaviour of its own).</summary>
public sealed class ArrowTutorialControll : Behaviour
{
    public SceneObject? tutorialArrow;
    public bool isDoing;
}

/// <summary>Marks the plot a lesson is about (no behaviour of its own).</summary>
public sealed class TutorialBuildingCheck : Behaviour
{
    public SceneObject? turret;
}

/// <summary>
/// The tutorial's arrow in a play scene ("BuildingIndicatorTutorial"): a gold arrow pointing down
/// that bobs over whatever the lesson moved it to (the first tent). On an attack map it hides on
/// its first frame once the prologue is past; with a target it turns round the vertical axis to
/// face it; hidden, it shows <see cref="pologueSoldierArrow"/> (the deploy lesson that follows).
/// </summary>
public sealed class BuildingIndicatorTutorial : Behaviour
{
    public const string ObjectName = "BuildingIndicatorTutorial";
    public SceneObject? target;
    public float rotationSpeed = 5f;
    public SceneObject? arrow;
    public SceneObject? pologueSoldierArrow;
    private float bob;

    /// <summary>Builds the arrow object (hidden until a lesson places it).</summary>
    public static BuildingIndicatorTutorial Create(World w)
    {
        var o = w.Create(ObjectName);
        var b = o.AddComponent<BuildingIndicatorTutorial>();
        var a = w.Create("Arrow", o);
        var v = a.AddComponent<Visual>();
        v.CastShadow = false;
        v.Box(new Vector3(0, 2.4f, 0), new Vector3(0.7f, 2.2f, 0.7f), Palette.Gold);
        v.Add(ShapeKind.Cone, new Vector3(0, 0.7f, 0), new Vector3(2f, 1.4f, 2f), Palette.Gold,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        Fx.Spawn(w.Create("Glow", o), EffectKind.Aura, Palette.Gold, 3f, 1.2f, FxEnd.Loop);
        b.arrow = a;
        return b;
    }

    public override void Start()
    {
        var gm = GameManager.Of(World);
        bool past = gm is { IsAttacker: true, GD: not null } && gm.GD.Tutorial > 0;
        // Only a lesson places it: on a map without one it would stand at the hero's start.
        bool placed = false;
        foreach (var t in World.FindObjectsOfType<TutorialFindTent>()) placed |= ReferenceEquals(t.buildingIndicator, Owner);
        if (past || !placed) Owner.SetActive(false);
    }

    public override void Update()
    {
        if (arrow == null) return;
        bob += Time.UnscaledDeltaTime * 3f;
        arrow.Transform.LocalPosition = new Vector3(0, 0.6f + MathF.Sin(bob) * 0.6f, 0);
    }

    public override void LateUpdate()
    {
        if (target == null || !target.ActiveInHierarchy) return;
        var d = target.Position - Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-4f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d));
    }

    public override void OnDisable()
    {
        // Not when the scene goes.
        if (!Owner.IsDestroyed && pologueSoldierArrow is { IsDestroyed: false } next) next.SetActive(true);
    }
}
