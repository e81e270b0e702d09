using System.Diagnostics.CodeAnalysis;

namespace Holdout.Platform;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed.
///
/// Rule: a destroyed object reads as absent everywhere. <c>obj == null</c> is true once it is
/// destroyed, and <c>if (obj)</c> is false, so a unit may keep a link to a target that died and
/// simply test it. Use <see cref="Alive"/> (or == null) rather than <c>is null</c> / <c>?.</c>,
/// which bypass the overloaded operators. Engine code that means "no reference at all" (cleaning
/// up a destroyed object's parts) must use <c>is null</c> for that very reason.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    /// <summary>Taken out of the world (set at the end-of-frame flush, after OnDestroy); the
    /// world's lists drop removed entries in one pass.</summary>
    internal bool removed;

    /// <summary>True once Destroy was called on this object (or on its owner).</summary>
    public bool IsDestroyed => destroyed;

    public static bool Alive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(EngineObject? o) => Alive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = !Alive(a), bGone = !Alive(b);
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Identity: two destroyed objects are both "== null" but not equal to each other, so
    /// lists, sets and dictionaries find the very object asked for.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
