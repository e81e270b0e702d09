namespace Holdout.Platform;

/// <summary>A clip on the animator's timeline: a duration and named events at set times.</summary>
public sealed class AnimClip
{
    public required string Name { get; init; }
    public float Duration { get; init; } = 1f;
    public bool Loop { get; init; }
    /// <summary>State to enter when a non-looping clip ends (null: the default state; the same
    /// name: hold on the last frame, as a death clip does).</summary>
    public string? Next { get; init; }
    public List<(float time, string method)> Events { get; } = new();

    public AnimClip On(float time, string method) { Events.Add((time, method)); return this; }
}

/// <summary>
/// Animator emulation. Game code sets bool/trigger/float/int parameters and layer weights, like
/// it would on a real animation state machine; the template declares clips (duration, events)
/// and which parameter enters which clip. Each frame (scaled time) the current clip advances and
/// every event whose time was crossed calls the named parameterless method on the object's
/// behaviours (and on its parent's, for a model child). Logic depends on these events: a zombie
/// is removed when its death clip's event fires.
///
/// Transition rules, checked when a parameter changes: a trigger bound with <see cref="OnTrigger"/>
/// enters its clip at once (and is consumed); a bool bound with <see cref="WhileBool"/> enters its
/// clip while true and returns to the default clip when false, unless a non-looping clip is playing.
/// An event that enters another clip ends the old clip's events for that frame; the new clip starts
/// from time 0 and fires all of its own events.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimClip> clips = new();
    // Bools by name in two short arrays (an animator has a handful, set every frame by its unit):
    // the names are mostly the same literal, found by reference before any comparison of text.
    private string[] boolNames = new string[4];
    private bool[] boolValues = new bool[4];
    private int boolCount;
    // Parameters most animators never use are made on first use (every new zombie has an animator).
    private Dictionary<string, float>? floats;
    private HashSet<string>? triggers;
    private readonly Dictionary<string, string> triggerStates = new();
    private readonly List<(string param, string state)> boolStates = new();
    private Dictionary<int, float>? layerWeights;

    public string DefaultState
    {
        get => defaultState;
        set { defaultState = value; settled = false; }
    }
    private string defaultState = "Idle";

    public string State
    {
        get => state;
        private set
        {
            state = value;
            settled = false;
            if (sleeper is { } b) { sleeper = null; b.World.SetLateAsleep(b, false); }
        }
    }
    private string state = "Idle";

    /// <summary>True while the bool rules were checked since the last change of what they read (the
    /// state, the bools, the default state, the clips and the rules): checking again would change
    /// nothing, so setting a bool to the value it has is skipped.</summary>
    private bool settled;

    /// <summary>A behaviour whose LateUpdate has nothing to do in the current state sleeps until the
    /// state changes (<see cref="World.SetLateAsleep"/>).</summary>
    private Behaviour? sleeper;

    /// <summary>Puts the behaviour's LateUpdate to sleep until this animator enters a state (any
    /// <see cref="Play"/>, trigger, bool rule or clip end). For a LateUpdate that does nothing
    /// until then.</summary>
    internal void SleepUntilStateChange(Behaviour b)
    {
        if (owner is null || destroyed) return;
        // One sleeper at a time: an earlier one is woken rather than left asleep.
        if (sleeper is { } old && !ReferenceEquals(old, b)) old.World.SetLateAsleep(old, false);
        sleeper = b;
        b.World.SetLateAsleep(b, true);
    }
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Every event fired, newest last (kept short; handy for tests and debugging).</summary>
    public List<string> EventLog { get; } = new(0);
    private const int EventLogLength = 65;

    public Animator AddClip(AnimClip clip) { clips[clip.Name] = clip; clipsVersion++; settled = false; return this; }

    // The clip of the current state, looked up again only when the state or the clips change
    // (every animator asks for it every frame).
    private AnimClip? current;
    private string? currentState;
    private int clipsVersion, currentVersion = -1;

    private bool TryCurrent(out AnimClip clip)
    {
        if (!ReferenceEquals(currentState, State) || currentVersion != clipsVersion)
        {
            current = clips.GetValueOrDefault(State);
            currentState = State;
            currentVersion = clipsVersion;
        }
        clip = current!;
        return current != null;
    }

    public Animator AddClip(string name, float duration, bool loop = false, string? next = null, params (float time, string method)[] events)
    {
        var c = new AnimClip { Name = name, Duration = duration, Loop = loop, Next = next };
        c.Events.AddRange(events);
        return AddClip(c);
    }

    public Animator OnTrigger(string trigger, string state) { triggerStates[trigger] = state; return this; }
    public Animator WhileBool(string param, string state) { boolStates.Add((param, state)); settled = false; return this; }

    public AnimClip? GetClip(string name) => clips.GetValueOrDefault(name);
    public float ClipLength(string name) => clips.TryGetValue(name, out var c) ? c.Duration : 0f;

    public void SetBool(string name, bool value)
    {
        int i = BoolIndex(name);
        if (i >= 0 && boolValues[i] == value && settled) return;
        SetBoolQuietly(name, value);
        EvaluateBools();
    }

    /// <summary>Sets a bool without asking the rules (a pooled animator getting its parameters back).</summary>
    private void SetBoolQuietly(string name, bool value)
    {
        int i = BoolIndex(name);
        if (i < 0)
        {
            if (boolCount == boolNames.Length)
            {
                Array.Resize(ref boolNames, boolCount * 2);
                Array.Resize(ref boolValues, boolCount * 2);
            }
            i = boolCount++;
            boolNames[i] = name;
        }
        boolValues[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = BoolIndex(name);
        return i >= 0 && boolValues[i];
    }

    private int BoolIndex(string name)
    {
        for (int i = 0; i < boolCount; i++) if (ReferenceEquals(boolNames[i], name)) return i;
        for (int i = 0; i < boolCount; i++) if (boolNames[i] == name) return i;
        return -1;
    }

    public void SetTrigger(string name)
    {
        if (triggerStates.TryGetValue(name, out var state)) Play(state);
        else (triggers ??= new HashSet<string>()).Add(name);
    }

    public void ResetTrigger(string name) => triggers?.Remove(name);
    public bool IsTriggerSet(string name) => triggers?.Contains(name) ?? false;

    public void SetFloat(string name, float value) => (floats ??= new Dictionary<string, float>())[name] = value;
    public float GetFloat(string name) => floats?.GetValueOrDefault(name) ?? 0f;
    public void SetInteger(string name, int value) => (floats ??= new Dictionary<string, float>())[name] = value;
    public int GetInteger(string name) => (int)(floats?.GetValueOrDefault(name) ?? 0f);

    public void SetLayerWeight(int layer, float weight) => (layerWeights ??= new Dictionary<int, float>())[layer] = Math.Clamp(weight, 0, 1);
    public float GetLayerWeight(int layer) => layerWeights != null && layerWeights.TryGetValue(layer, out float w) ? w : layer == 0 ? 1f : 0f;

    /// <summary>Enters a clip from its start (events at time 0 fire on the next advance).</summary>
    public void Play(string state)
    {
        State = state;
        StateTime = 0f;
        firedUpTo = -1f;
        playGeneration++;
    }

    private int playGeneration;

    private float firedUpTo = -1f;

    internal override void OnAttachedInternal()
    {
        World.animators.Add(this);
        live = Enabled && owner!.activeInHierarchy;
    }

    /// <summary>Enabled on an active object, kept up to date by the world's activity and enable
    /// calls (and set again on revival), so the frame's walk of animators needs no look at the
    /// object; with <see cref="EngineObject.destroyed"/> it answers IsActiveAndEnabled.</summary>
    private bool live;

    internal override void OnActiveChangedInternal(bool active) => live = active;

    internal bool Live
    {
        get
        {
            System.Diagnostics.Debug.Assert(destroyed || live == IsActiveAndEnabled, "an animator's live flag is out of date");
            return live && !destroyed;
        }
    }

    // ---- pooled instances -------------------------------------------------------------

    private (string defaultState, string state, float speed, string[] boolNames, bool[] boolValues)? made;
    /// <summary>Stands in the list slot of a revived animator that was still listed (dropped with the destroyed).</summary>
    private static readonly Animator Vacant = new() { destroyed = true };

    internal override void OnPooledInternal() =>
        made = (DefaultState, State, Speed, boolNames[..boolCount], boolValues[..boolCount]);

    /// <summary>Taken again: the state, parameters and speed as made, and listed last, as a new animator is.</summary>
    internal override void OnRevivedInternal()
    {
        if (made is { } m)
        {
            Array.Clear(boolNames, 0, boolCount);
            boolCount = 0;
            for (int i = 0; i < m.boolNames.Length; i++) SetBoolQuietly(m.boolNames[i], m.boolValues[i]);
            settled = false;
            triggers?.Clear();
            floats?.Clear();
            layerWeights?.Clear();
            DefaultState = m.defaultState;
            Speed = m.speed;
            Play(m.state);
            EventLog.Clear();
        }
        live = Enabled && owner!.activeInHierarchy;
        var list = World.animators;
        int at = list.IndexOf(this);
        if (at >= 0) list[at] = Vacant;
        list.Add(this);
    }

    private void EvaluateBools()
    {
        // Checking twice in a row gives what the first check gave: so settled at every way out.
        if (TryCurrent(out var cur) && !cur.Loop && !IsBoolState(State)) { settled = true; return; }
        foreach (var (param, state) in boolStates)
            if (GetBool(param)) { if (State != state) Play(state); settled = true; return; }
        if (State != DefaultState && IsBoolState(State)) Play(DefaultState);
        settled = true;
    }

    private bool IsBoolState(string state)
    {
        foreach (var b in boolStates) if (b.state == state) return true;
        return false;
    }

    internal void Advance(float dt)
    {
        if (!TryCurrent(out var clip)) return;
        float from = firedUpTo;
        StateTime += dt * Speed;
        float t = StateTime;
        // An event may switch the clip (Play, SetTrigger, SetBool): the new clip then starts from
        // its beginning and nothing of the old clip's timing is carried over.
        if (clip.Loop && clip.Duration > 0)
        {
            // Fire events of every wrap crossed this frame.
            while (t >= clip.Duration)
            {
                if (!Fire(clip, from, clip.Duration)) return;
                from = -1f;
                t -= clip.Duration;
            }
            StateTime = t;
            if (!Fire(clip, from, t)) return;
            firedUpTo = t;
            return;
        }
        if (!Fire(clip, from, Math.Min(t, clip.Duration))) return;
        firedUpTo = t;
        if (t >= clip.Duration && State == clip.Name)
        {
            if (clip.Next == clip.Name) { StateTime = clip.Duration; return; }
            Play(clip.Next ?? DefaultState);
            EvaluateBools();
        }
    }

    /// <summary>Fires the clip's events in (after, upTo]; false when an event left the clip
    /// (another state entered, the clip restarted, or the animator destroyed).</summary>
    private bool Fire(AnimClip clip, float afterExclusive, float upToInclusive)
    {
        if (clip.Events.Count == 0) return true;
        int generation = playGeneration;
        foreach (var (time, method) in clip.Events)
        {
            if (time > afterExclusive && time <= upToInclusive + 1e-6f)
            {
                // Sized once for its length instead of growing through five arrays.
                if (EventLog.Capacity == 0) EventLog.Capacity = EventLogLength + 1;
                if (EventLog.Count >= EventLogLength) EventLog.RemoveAt(0);
                EventLog.Add(method);
                SendEvent(clip.Name, method);
                if (destroyed || generation != playGeneration) return false;
            }
        }
        return true;
    }

    private void SendEvent(string clip, string method)
    {
        for (var o = owner; o != null; o = o.Parent)
        {
            bool any = false;
            // Index loop over the count at entry: a handler may add components (removals wait
            // for the frame's end); no copy, no reflection per call.
            var comps = o.components;
            int n = comps.Count;
            for (int i = 0; i < n && i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed) continue;
                var call = MethodCache.Invoker(b.GetType(), method);
                if (call == null) continue;
                any = true;
                try { call(b); }
                catch (Exception e) { World.Log.Error($"Animation event '{method}' on '{o.Name}' failed: {(e as System.Reflection.TargetInvocationException)?.InnerException ?? e}"); }
            }
            if (any) return;
        }
        if (World.unheardEvents.Add((Owner.Name, clip, method)))
            World.Log.Warn($"Animation event '{method}' of clip '{clip}' on '{Owner.Name}' has no receiver.");
    }

    /// <summary>True when a behaviour on this object or one of its parents has a parameterless
    /// method of that name, as an event needs.</summary>
    public bool HasReceiver(string method)
    {
        for (var o = owner; o != null; o = o.Parent)
            foreach (var c in o.components)
                if (!c.destroyed && c is Behaviour b && MethodCache.Find(b.GetType(), method) != null) return true;
        return false;
    }

    /// <summary>Every clip event that no behaviour would receive, as (clip, event).</summary>
    public List<(string clip, string method)> EventsWithoutReceiver()
    {
        var missing = new List<(string, string)>();
        foreach (var clip in clips.Values)
            foreach (var (_, method) in clip.Events)
                if (!HasReceiver(method)) missing.Add((clip.Name, method));
        return missing;
    }
}
