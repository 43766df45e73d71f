/*
 * Turns the lifecycle calls it receives into "Label.Call" strings appended to Journal, so a test
 * can compare their exact order; probes given the same list and different labels record one
 * interleaved sequence.
 */
using Garnish.Engine.Objects;

namespace Garnish.Engine.Tests.Core;

/// <summary>A component that writes each lifecycle call into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    public Action? OnUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// The entry is noted before the hook runs, so whatever OnUpdate logs or throws comes after it.
    /// </summary>
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Note("Quit");
}
