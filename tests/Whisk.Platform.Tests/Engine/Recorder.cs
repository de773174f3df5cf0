/*
 * Turns lifecycle callbacks into "tag.Callback" strings, so that tests can compare call order as a
 * list.
 */
using Whisk.Platform.Engine;

namespace Whisk.Platform.Tests.Engine;

/// <summary>A component that writes each lifecycle callback it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a private list, which catches callbacks that run inside AddComponent before a
    /// shared journal can be assigned.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "?";

    public Action<Recorder>? OnAwake { get; set; }

    protected internal override void Awake()
    {
        Journal.Add(Tag + ".Awake");
        // Runs after the entry is written, so a hook that throws still leaves "Awake" in the
        // journal.
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Tag + ".OnEnable");

    protected internal override void Start() => Journal.Add(Tag + ".Start");

    protected internal override void Update() => Journal.Add(Tag + ".Update");

    protected internal override void LateUpdate() => Journal.Add(Tag + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Tag + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add(Tag + ".Pause(" + paused + ")");
}
