/*
 * Leaves strings such as "r.Update@3" behind, so a test can check order and frame by comparing
 * text. The overridden callbacks and both coroutine probes go through Add; recorders given the
 * same Calls list interleave there in call order.
 */
using System.Collections;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;

namespace SkyPatrol.Platform.Tests.Support;

/// <summary>Writes every lifecycle call it receives, tagged with its label and the frame, into a shared list.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Calls { get; set; } = [];

    public string Label { get; set; } = "r";

    public Action<Recorder>? OnUpdate { get; set; }

    private void Add(string what) => Calls.Add($"{Label}.{what}@{(GameObject.Game.Time.FrameCount)}");

    protected internal override void Awake() => Add("Awake");

    protected internal override void OnEnable() => Add("OnEnable");

    protected internal override void Start() => Add("Start");

    protected internal override void FixedUpdate() => Add("FixedUpdate");

    protected internal override void Update()
    {
        Add("Update");
        // Runs after the entry is added, so whatever the callback logs comes after this Update.
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Add("LateUpdate");

    protected internal override void OnGUI() => Add("OnGUI");

    protected internal override void OnDisable() => Add("OnDisable");

    protected internal override void OnDestroy() => Add("OnDestroy");

    public IEnumerator EndOfFrameProbe()
    {
        yield return WaitForEndOfFrame.Instance;
        Add("EndOfFrame");
    }

    /// <summary>
    /// Logs only when the enumerator is advanced a second time, past the yield.
    /// </summary>
    public IEnumerator RoutineProbe()
    {
        yield return null;
        Add("Routine");
    }
}
