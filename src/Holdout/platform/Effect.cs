using System.Numerics;

namespace Holdout.Platform;

/// <summary>How the window draws an <see cref="Effect"/>.</summary>
public enum EffectKind { Burst, Explosion, Hit, Flash, Ring, Shockwave, Aura, Smoke, Beam }

/// <summary>What an effect does when its duration is up.</summary>
public enum FxEnd
{
    /// <summary>Stops and stays on its object (shown again by <see cref="Effect.Play"/>).</summary>
    Stop,
    /// <summary>Starts over, for as long as its object lives.</summary>
    Loop,
    /// <summary>Removes its object (for an effect on a template's root: the whole instance).</summary>
    Destroy,
}

/// <summary>
/// A particle-like timed visual (muzzle flash, explosion, hit spark, status marker). Play/Stop,
/// IsAlive and Duration; the window draws it by <see cref="Kind"/> and <see cref="Progress"/>.
/// With <see cref="DestroyWhenDone"/> the object removes itself when the effect ends.
/// Made through <see cref="Fx.Spawn(World, string, Vector3, EffectKind, Color, float, float)"/>.
/// </summary>
public sealed class Effect : Component, IPooled
{
    public EffectKind Kind = EffectKind.Burst;
    public Color Color = Palette.Warning;
    public float Duration = 0.5f;
    public float Size = 1f;
    public bool Loop;
    public bool PlayOnAwake = true;
    public bool DestroyWhenDone;
    public float Elapsed { get; private set; }
    public bool IsPlaying { get; private set; }
    public float Progress => Duration <= 0 ? 1 : Math.Clamp(Elapsed / Duration, 0, 1);
    public bool IsAlive => IsPlaying;

    public void Play() { Elapsed = 0; IsPlaying = true; }

    /// <summary>Taken again from the pool: plays from the start, or waits stopped as a new one does.</summary>
    public void OnTakenFromPool()
    {
        if (PlayOnAwake) Play();
        else { Elapsed = 0; IsPlaying = false; }
    }
    public void Stop() { IsPlaying = false; }

    /// <summary>In the world's effect list (which drops destroyed effects each frame).</summary>
    internal bool listed;

    internal override void OnAttachedInternal()
    {
        World.effects.Add(this);
        listed = true;
        if (PlayOnAwake) Play();
    }

    internal override void OnRevivedInternal()
    {
        if (listed) return;
        World.effects.Add(this);
        listed = true;
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying) return;
        Elapsed += dt;
        if (Elapsed < Duration) return;
        if (Loop) { Elapsed -= Duration; return; }
        IsPlaying = false;
        if (!DestroyWhenDone || owner is null) return;
        // A pooled one goes back to its pool at the end of the frame.
        World.Destroy(owner);
    }
}

/// <summary>The one place effects are made: a one-shot at a point of the world, or an effect
/// played on an object (a template's part, a marker that lives with its owner).</summary>
public static class Fx
{
    /// <summary>A one-shot on a fresh object at <paramref name="at"/> that removes itself when done.</summary>
    public static Effect Spawn(World world, string name, Vector3 at, EffectKind kind, Color color, float size, float duration)
    {
        // One-shots are pooled: a finished one is reused for the next.
        if (world.Pools.TakeKept(OneShotPool, at) is { } kept && kept.GetComponent<Effect>() is { } e)
        {
            kept.Name = name;
            e.Kind = kind; e.Color = color; e.Size = size; e.Duration = duration;
            e.Loop = false; e.DestroyWhenDone = true; e.PlayOnAwake = true;
            e.Play();
            return e;
        }
        var o = world.Create(name);
        o.Transform.Position = at;
        var made = Spawn(o, kind, color, size, duration, FxEnd.Destroy);
        // Marked once whole: the pool keeps only instances that still have the parts they were made with.
        ObjectPool.Mark(o, OneShotPool);
        return made;
    }

    /// <summary>Pool key of the one-shots (not a template: they are built here).</summary>
    private const string OneShotPool = "one-shot effects";

    /// <summary>An effect on <paramref name="on"/>; it plays at once unless <paramref name="play"/> is false.</summary>
    public static Effect Spawn(SceneObject on, EffectKind kind, Color color, float size, float duration, FxEnd end = FxEnd.Stop, bool play = true)
    {
        // Settings first: attaching registers the effect and starts it when PlayOnAwake.
        var e = new Effect
        {
            Kind = kind, Color = color, Size = size, Duration = duration,
            Loop = end == FxEnd.Loop, DestroyWhenDone = end == FxEnd.Destroy, PlayOnAwake = play,
        };
        on.AddComponent(e);
        return e;
    }
}
