/*
 * Logs lifecycle calls and coroutine resumptions as text lines, so a test can compare their order
 * and frames. Each override passes its name to Add, which appends to Calls; Update then also runs
 * a hook set by the test.
 */
using System.Collections;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;

namespace SkyPatrol.TestKit;

/// <summary>Writes every lifecycle call it receives, tagged with its label and the frame, into a shared list.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Give several recorders the same list to get their calls interleaved in one sequence; Label
    /// then tells them apart.
    /// </summary>
    public List<string> Calls { get; set; } = [];

    public string Label { get; set; } = "r";

    public Action<Recorder>? OnUpdate { get; set; }

    /// <summary>
    /// An entry reads like "r.Update@3", with the frame count taken at the moment of the call.
    /// </summary>
    private void Add(string what) => Calls.Add($"{Label}.{what}@{(GameObject.Game.Time.FrameCount)}");

    protected override void Awake() => Add("Awake");

    protected override void OnEnable() => Add("OnEnable");

    protected override void Start() => Add("Start");

    protected override void FixedUpdate() => Add("FixedUpdate");

    protected override void Update()
    {
        Add("Update");
        // Runs after the entry is added, so anything the hook records comes after this Update.
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Add("LateUpdate");

    protected override void OnGUI() => Add("OnGUI");

    protected override void OnDisable() => Add("OnDisable");

    protected override void OnDestroy() => Add("OnDestroy");

    public IEnumerator EndOfFrameProbe()
    {
        // Nothing is logged until the coroutine is resumed after this yield.
        yield return WaitForEndOfFrame.Instance;
        Add("EndOfFrame");
    }

    public IEnumerator RoutineProbe()
    {
        yield return null;
        Add("Routine");
    }
}
