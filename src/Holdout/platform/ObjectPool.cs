namespace Holdout.Platform;

/// <summary>A behaviour of a pooled template resets itself here when its object is taken again.</summary>
public interface IPooled
{
    void OnTakenFromPool();
}

/// <summary>
/// Instances of short-lived templates (damage numbers, shells, effects) kept for reuse, so
/// steady play makes no garbage: <see cref="Return"/> deactivates an instance and keeps it;
/// <see cref="Take"/> places and activates a kept one (its <see cref="IPooled"/> behaviours reset
/// themselves) or instantiates a new one. A returned instance must not be used by its old holder.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Most instances kept per template; more returned ones are destroyed.</summary>
    public const int MaxKept = 256;

    private readonly World world;
    private readonly Dictionary<string, Stack<SceneObject>> kept = new();

    internal ObjectPool(World world) { this.world = world; }

    /// <summary>How many instances of the template wait for reuse.</summary>
    public int Kept(string templatePath) => kept.TryGetValue(templatePath, out var s) ? s.Count : 0;

    public SceneObject Take(string templatePath, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (kept.TryGetValue(templatePath, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (o.IsDestroyed) continue;
                // Creation numbers go on as if the instance were made anew, so what depends on
                // them (search phases, tie breaks) plays out as without the pool.
                world.SkipIds(CountObjects(o));
                o.Transform.Position = position;
                o.Transform.Rotation = rotation;
                o.SetActive(true);
                Reset(o);
                return o;
            }
        }
        var made = world.Instantiate(templatePath, position, rotation);
        made.poolKey = templatePath;
        return made;
    }

    /// <summary>A kept instance under <paramref name="key"/> placed and activated, or null when none
    /// is kept (for pooled objects built in code rather than from a template; the caller makes one
    /// and marks it with <see cref="Mark"/>).</summary>
    public SceneObject? TakeKept(string key, System.Numerics.Vector3 position)
    {
        if (!kept.TryGetValue(key, out var stack)) return null;
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed) continue;
            world.SkipIds(CountObjects(o));
            o.Transform.Position = position;
            o.SetActive(true);
            Reset(o);
            return o;
        }
        return null;
    }

    /// <summary>Marks an object as belonging to the pool under <paramref name="key"/>.</summary>
    public static void Mark(SceneObject o, string key) => o.poolKey = key;

    /// <summary>Made by a pool: it goes back there when done (a timed destroy by its user would
    /// take it from the next user).</summary>
    public static bool IsPooled(SceneObject o) => o.poolKey != null;

    private static void Reset(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPooled p && !comps[i].destroyed) p.OnTakenFromPool();
    }

    private static int CountObjects(SceneObject o)
    {
        int n = 1;
        foreach (var ch in o.children) n += CountObjects(ch);
        return n;
    }

    /// <summary>Deactivates the instance and keeps it for the next <see cref="Take"/> of the template.</summary>
    public void Return(string templatePath, SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (!kept.TryGetValue(templatePath, out var stack)) kept[templatePath] = stack = new Stack<SceneObject>();
        if (stack.Count >= MaxKept || o.Parent != null) { world.Destroy(o); return; }
        o.SetActive(false);
        stack.Push(o);
    }
}
