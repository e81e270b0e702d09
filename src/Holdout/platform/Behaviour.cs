using System.Collections;
using System.Reflection;

namespace Holdout.Platform;

/// <summary>
/// A component with callbacks, called by the <see cref="World"/> in this order:
/// <list type="number">
/// <item><c>Awake</c> once, when the component is added to an active object (or, inside a template
/// build, when the build ends — so every component of the template exists before any Awake). For an
/// inactive object it waits until the object first becomes active. Awake runs before
/// Instantiate returns.</item>
/// <item><c>OnEnable</c> right after Awake, and whenever the behaviour becomes enabled and active again;
/// <c>OnDisable</c> when it stops being either.</item>
/// <item><c>Start</c> once, before the first <c>Update</c>. An object created in the middle of a
/// frame gets its Start at the beginning of the next frame, then its Update.</item>
/// <item>Each frame: <c>FixedUpdate</c> for every fixed physics step due (0..n; none while the
/// time scale is 0), trigger and contact callbacks, <c>Update</c>, routines, repeating calls,
/// animation events, <c>LateUpdate</c>, end-of-frame routines, then deferred destroys.</item>
/// <item><c>OnDestroy</c> when the component or its object is removed (end of the step).</item>
/// </list>
/// Application callbacks (<c>OnApplicationPause</c>, <c>OnApplicationQuit</c>) reach every
/// live behaviour of the current world.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool started;
    internal bool enabledFired;
    internal int updateFlags = -1;
    /// <summary>Where the behaviour sits in the world's behaviour and update lists (-1: not in that list),
    /// so a pooled instance taken again moves to their ends in O(1), as a new one would join them.</summary>
    internal int slotAll = -1, slotUpdate = -1, slotLate = -1, slotFixed = -1;
    /// <summary>This behaviour's running routines and scheduled calls (null until it has any).</summary>
    internal List<RoutineHandle>? routines;
    internal List<InvokeScheduler.Entry>? invokes;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Contact contact) { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // ---- routines ---------------------------------------------------------------------

    /// <summary>Starts a timed routine owned by this behaviour. The first step runs at once,
    /// inside this call. It stops when the behaviour's object is destroyed or deactivated.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(RoutineHandle? handle) { if (handle != null) World.Routines.Stop(handle); }

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    // ---- repeating and delayed calls --------------------------------------------------

    /// <summary>Calls the named parameterless method after <paramref name="delay"/> seconds of
    /// scaled time, then every <paramref name="rate"/> seconds. A delay of 0 calls it at once.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        World.Invokes.Add(this, methodName, ResolveMethod(methodName), delay, rate);

    /// <summary>Calls the named parameterless method once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) =>
        World.Invokes.Add(this, methodName, ResolveMethod(methodName), delay, -1f);

    /// <summary>Same as the named form, with an explicit action kept under the name.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float rate) =>
        World.Invokes.Add(this, name, _ => action(), delay, rate);

    public void Invoke(string name, Action action, float delay) => World.Invokes.Add(this, name, _ => action(), delay, -1f);

    public bool IsInvoking(string methodName) => World.Invokes.IsInvoking(this, methodName);

    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    private Action<Behaviour> ResolveMethod(string name) =>
        MethodCache.Invoker(GetType(), name)
            ?? throw new MissingMethodException($"{GetType().Name} has no parameterless method '{name}' to invoke.");

    // ---- scene helpers ------------------------------------------------------------------

    public SceneObject Instantiate(string templatePath) => World.Instantiate(templatePath);

    public SceneObject Instantiate(string templatePath, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null) =>
        World.Instantiate(templatePath, position, rotation, parent);

    public void Destroy(SceneObject? obj, float delay = 0f) { if (obj) World.Destroy(obj!, delay); }
}

/// <summary>Caches method lookups by type and name for invokes and animation events.</summary>
internal static class MethodCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Action<Behaviour>?> invokers = new();

    public static MethodInfo? Find(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        MethodInfo? m = null;
        for (var t = key.Item1; t != null && m == null; t = t.BaseType)
            m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        return m;
    });

    /// <summary>A call of the type's parameterless method on any instance, built once per type and
    /// name (no reflection, no allocation per call): one delegate that casts and calls, with no
    /// closure in between. Null when the type has no such method.</summary>
    public static Action<Behaviour>? Invoker(Type type, string name) => invokers.GetOrAdd((type, name), static key =>
    {
        var m = Find(key.Item1, key.Item2);
        if (m == null) return null;
        if (m.DeclaringType == null || !typeof(Behaviour).IsAssignableFrom(m.DeclaringType) || m.ReturnType != typeof(void))
            return b => m.Invoke(b, null);
        var b = System.Linq.Expressions.Expression.Parameter(typeof(Behaviour), "b");
        var call = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(b, m.DeclaringType), m);
        return System.Linq.Expressions.Expression.Lambda<Action<Behaviour>>(call, b).Compile();
    });
}
