/*
 * Journals lifecycle calls, messages and routine progress as "object.moment" lines, so that a test
 * can compare the order of engine calls across several objects.
 */
using System.Collections;

namespace Ironyard.Engine.Tests.Core;

/// <summary>Records every lifecycle moment it receives into a shared journal, tagged with its label.</summary>
public class Probe : Component
{
    /// <summary>
    /// Static, so probes share one sequence. Nothing here empties it, so entries stay until a
    /// caller clears them.
    /// </summary>
    public static readonly List<string> Journal = new();
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnAwake;

    void Note(string what) => Journal.Add($"{gameObject.name}.{what}");

    /// <summary>
    /// The hook runs after the note, so anything it journals follows this object's own Awake entry.
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public IEnumerator Routine(object? wait, string tag)
    {
        Note($"{tag}.begin");
        yield return wait;
        Note($"{tag}.end");
    }

    void Ping() => Note("Ping");
    void Hit(int amount) => Note($"Hit{amount}");
}
