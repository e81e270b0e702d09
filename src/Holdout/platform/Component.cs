using System.Numerics;

namespace Holdout.Platform;

/// <summary>Anything attached to a scene object. Plain components (colliders, visuals, widgets)
/// carry data; <see cref="Behaviour"/> adds callbacks.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;
    internal bool awoken;
    /// <summary>Order of Awake in the world: a pooled instance taken again wakes its parts in the same order.</summary>
    internal long awakeOrder;
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => Owner.Transform;
    public World World => Owner.World;
    public Engine Engine => Owner.World.Engine;
    public GameTime Time => Owner.World.Time;
    public string Tag => Owner.Tag;
    public Vector3 Position { get => Owner.Transform.Position; set => Owner.Transform.Position = value; }

    /// <summary>Disabled components keep their data but get no per-frame calls, and disabled
    /// colliders take no part in physics.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is not null) owner.World.Physics.PartsChanged(owner);
            if (owner != null && !destroyed) World.OnEnabledChanged(this);
        }
    }

    /// <summary>A parked pooled part gets its flag back as made (no callbacks while parked).</summary>
    internal void RestoreEnabled(bool value) => enabled = value;

    /// <summary>True while enabled on an active object.</summary>
    // "is not null": the overloaded == would ask again whether the owner is destroyed, which
    // ActiveInHierarchy answers (asked for every behaviour every frame).
    public bool IsActiveAndEnabled => enabled && owner is not null && !destroyed && owner.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    /// <summary>Removes only this component (end of step).</summary>
    public void DestroySelf() => World.DestroyComponent(this);

    // Hooks for engine systems (physics, UI, navigation) that need to know about lifecycle.
    internal virtual void OnAttachedInternal() { }
    internal virtual void OnActiveChangedInternal(bool active) { }
    internal virtual void OnDetachedInternal() { }
    /// <summary>A pooled instance is taken again (in place of <see cref="OnAttachedInternal"/>).</summary>
    internal virtual void OnRevivedInternal() { }
    /// <summary>The instance was made for a pool: a part that resets on reuse notes its state now.</summary>
    internal virtual void OnPooledInternal() { }
}
