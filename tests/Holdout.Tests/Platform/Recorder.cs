/*
 * Turns the callbacks overridden here into text lines, so that tests can check which came and in
 * what order.
 */
using Holdout.Platform;

namespace Holdout.Tests.Platform;

/// <summary>Writes every callback it gets as "name:Callback" into a shared list.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// The caller's own list, not a copy: recorders given the same one interleave their lines in
    /// call order.
    /// </summary>
    private readonly List<string> log;
    private readonly string name;
    public Recorder(List<string> log, string name) { this.log = log; this.name = name; }
    /// <summary>
    /// Gets a fresh list, so its lines mix with no other recorder's.
    /// </summary>
    public Recorder() : this(new List<string>(), "?") { }

    protected void Note(string what) => log.Add($"{name}:{what}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void OnDisable() => Note("OnDisable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// Stay, collision and LateUpdate callbacks are not overridden and leave no line.
    /// </summary>
    public override void OnTriggerEnter(Collider other) => Note("Enter " + other.Owner.Name);
    public override void OnTriggerExit(Collider other) => Note("Exit " + other.Owner.Name);
    public override void OnApplicationPause(bool paused) => Note("Pause " + paused);
    public override void OnApplicationQuit() => Note("Quit");
}
