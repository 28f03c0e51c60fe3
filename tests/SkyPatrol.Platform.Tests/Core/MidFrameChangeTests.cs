/*
 * Makes changes from inside a running stage and checks which calls the affected components still
 * get in that stage, in the rest of the frame and in the next one. An actor or maker component
 * does the change through its OnUpdate or OnStart callback, while the others write
 * label.call@frame into a shared list. Components run in the order they woke, so the actor is
 * added first: its change then lands before the others' turn. LateOnly and StartOnly take part in
 * few stages, which shows how a component without the usual per-frame calls is handled.
 */
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Tests.Core;

/// <summary>
/// The order of calls within a stage and what a component sees of changes made earlier in the same
/// stage: components made, switched off, switched on or destroyed while a stage runs.
/// </summary>
public sealed class MidFrameChangeTests
{
    /// <summary>Only an after-frame call and a first-frame call: it sits in no other stage.</summary>
    private sealed class LateOnly : Behaviour
    {
        public List<string> Calls { get; set; } = [];

        public string Label { get; set; } = "l";

        public Action<LateOnly>? OnStart { get; set; }

        protected internal override void Start()
        {
            // Recorded before the callback runs, so whatever the callback creates is listed after
            // this call.
            Calls.Add($"{Label}.Start@{Game.Time.FrameCount}");
            OnStart?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add($"{Label}.LateUpdate@{Game.Time.FrameCount}");
    }

    /// <summary>Only a first-frame call.</summary>
    private sealed class StartOnly : Behaviour
    {
        public List<string> Calls { get; set; } = [];

        public bool Throw { get; set; }

        protected internal override void Start()
        {
            // Recorded before the throw, so a repeated attempt would show up as a second entry.
            Calls.Add($"s.Start@{Game.Time.FrameCount}");
            if (Throw)
            {
                throw new InvalidOperationException("start failed");
            }
        }
    }

    /// <summary>
    /// The "@" closes the call's name, so only that exact call matches; entries keep the order they
    /// were recorded in.
    /// </summary>
    private static List<string> Of(List<string> calls, string label, string what) =>
        calls.Where(c => c.StartsWith($"{label}.{what}@", StringComparison.Ordinal)).ToList();

    [Fact]
    public void CallsInEachStageFollowTheOrderTheComponentsWokeIn()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        host.Game.CreateObject("1").AddComponent(new Recorder { Calls = calls, Label = "a" });
        host.Game.CreateObject("2").AddComponent(new LateOnly { Calls = calls });
        var asleep = host.Game.CreateObject("3");
        asleep.SetActive(false);
        asleep.AddComponent(new Recorder { Calls = calls, Label = "c" });
        host.Game.CreateObject("4").AddComponent(new Recorder { Calls = calls, Label = "b" });

        // Woken last, so it comes last in every stage though it was made before "b".
        asleep.SetActive(true);
        // Frame 1 takes the first-frame calls, leaving only repeating ones for the comparison. "l"
        // then appears in the after-frame stage alone, between "a" and "b", where its waking order
        // puts it.
        host.Step();
        calls.Clear();
        host.Step();

        Assert.Equal(
            ["a.FixedUpdate@2", "b.FixedUpdate@2", "c.FixedUpdate@2", "a.Update@2", "b.Update@2", "c.Update@2",
             "a.LateUpdate@2", "l.LateUpdate@2", "b.LateUpdate@2", "c.LateUpdate@2", "a.OnGUI@2", "b.OnGUI@2", "c.OnGUI@2"],
            calls);
    }

    /// <summary>
    /// A component switched off or destroyed before its turn loses its update in that same stage,
    /// not just from the next frame. Destruction at the end of the frame differs: the victim runs
    /// through the remaining stages and gets OnDisable and OnDestroy last.
    /// </summary>
    public static TheoryData<string, string[], string[]> Changes => new()
    {
        // change made by "actor" in its per-frame call of frame 2 | victim's calls in frame 2 | bystander's calls in frame 2
        { "disable", ["v.OnDisable@2"], ["b.Update@2", "b.LateUpdate@2", "b.OnGUI@2"] },
        { "deactivate", ["v.OnDisable@2"], ["b.Update@2", "b.LateUpdate@2", "b.OnGUI@2"] },
        { "destroy now", ["v.OnDisable@2", "v.OnDestroy@2"], ["b.Update@2", "b.LateUpdate@2", "b.OnGUI@2"] },
        { "destroy the actor now", ["v.Update@2", "v.LateUpdate@2", "v.OnGUI@2"], ["b.Update@2", "b.LateUpdate@2", "b.OnGUI@2"] },
        { "destroy at the end of the frame", ["v.Update@2", "v.LateUpdate@2", "v.OnGUI@2", "v.OnDisable@2", "v.OnDestroy@2"], ["b.Update@2", "b.LateUpdate@2", "b.OnGUI@2"] },
        { "destroy the bystander now", ["v.Update@2", "v.LateUpdate@2", "v.OnGUI@2"], ["b.OnDisable@2", "b.OnDestroy@2"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangeMadeEarlierInAStageIsSeenLaterInTheSameStage(string change, string[] victim, string[] bystander)
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        // Filled in after the actor is added; the callback reads them only in frame 2, when both
        // are set.
        Recorder v = null!;
        Recorder b = null!;
        host.Game.CreateObject("actor").AddComponent(new Recorder
        {
            Label = "a",
            OnUpdate = r =>
            {
                if (r.Game.Time.FrameCount != 2)
                {
                    return;
                }

                switch (change)
                {
                    case "disable":
                        v.Enabled = false;
                        break;
                    case "deactivate":
                        v.GameObject.SetActive(false);
                        break;
                    case "destroy now":
                        r.Game.DestroyNow(v.GameObject);
                        break;
                    case "destroy the actor now":
                        // The actor removes itself while its own update is running; the stage must
                        // carry on without skipping the victim that comes next.
                        r.Game.DestroyNow(r.GameObject);
                        break;
                    case "destroy at the end of the frame":
                        r.Game.Destroy(v.GameObject);
                        break;
                    case "destroy the bystander now":
                        // The bystander comes after the victim, so this removes an entry further
                        // on in the stage while the victim in between still has to run.
                        r.Game.DestroyNow(b.GameObject);
                        break;
                }
            },
        });
        v = host.Game.CreateObject("victim").AddComponent(new Recorder { Calls = calls, Label = "v" });
        b = host.Game.CreateObject("bystander").AddComponent(new Recorder { Calls = calls, Label = "b" });
        host.Step();
        calls.Clear();
        host.Step();

        // Per-step calls come before the update stage, so the change can't affect them in this
        // frame, and they are left out of the comparison.
        Assert.Equal(victim, calls.Where(c => c.StartsWith("v.", StringComparison.Ordinal) && !c.Contains("FixedUpdate", StringComparison.Ordinal)).ToArray());
        Assert.Equal(bystander, calls.Where(c => c.StartsWith("b.", StringComparison.Ordinal) && !c.Contains("FixedUpdate", StringComparison.Ordinal)).ToArray());

        // The frame after runs with whoever is left, in order.
        calls.Clear();
        host.Step();
        // The first four kinds of change leave the victim disabled, inactive or destroyed, so it
        // has no update in frame 3; in the other two it runs on as before.
        Assert.Equal(change is "disable" or "deactivate" or "destroy now" or "destroy at the end of the frame" ? [] : ["v.Update@3"], Of(calls, "v", "Update"));
        Assert.Equal(change == "destroy the bystander now" ? [] : ["b.Update@3"], Of(calls, "b", "Update"));
    }

    /// <summary>
    /// The actor is made first and switches the other component on in frame 3, before that
    /// component's turn in the update stage. The late one therefore gets OnEnable, Start and Update
    /// within that stage, but its first per-step call only in frame 4, since frame 3's per-step
    /// stage has already passed.
    /// </summary>
    [Fact]
    public void ComponentSwitchedOnEarlierInAStageStartsAndRunsInThatStage()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        Recorder late = null!;
        host.Game.CreateObject("actor").AddComponent(new Recorder
        {
            Label = "a",
            OnUpdate = r =>
            {
                if (r.Game.Time.FrameCount == 3)
                {
                    late.Enabled = true;
                }
            },
        });
        late = host.Game.CreateObject("late").AddComponent(new Recorder { Calls = calls, Label = "v" });
        // Switched off before any frame has run: it has woken but not started, so its first-frame
        // call is still owed when it is enabled later.
        late.Enabled = false;
        host.Step(2);
        Assert.Equal(["v.Awake@0", "v.OnEnable@0", "v.OnDisable@0"], calls);

        calls.Clear();
        host.Step(2);
        Assert.Equal(["v.OnEnable@3", "v.Start@3", "v.Update@3", "v.LateUpdate@3", "v.OnGUI@3", "v.FixedUpdate@4", "v.Update@4"], calls.Take(7).ToArray());
        Assert.Single(Of(calls, "v", "Start"));
    }

    [Fact]
    public void ComponentMadeInAFirstFrameCallStartsBeforeItsFirstPerStepCallOfThatFrame()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        // The maker's callback runs in the first-frame stage of frame 1, and the new component's
        // own first-frame call is still handled before the per-step stage begins. It therefore
        // misses nothing in that frame, and follows the maker in the after-frame stage because it
        // woke later.
        host.Game.CreateObject("maker").AddComponent(new LateOnly
        {
            Calls = calls,
            Label = "m",
            OnStart = l => l.Game.CreateObject("made").AddComponent(new Recorder { Calls = calls, Label = "c" }),
        });
        host.Step(2);

        Assert.Equal(
            ["m.Start@1", "c.Awake@1", "c.OnEnable@1", "c.Start@1", "c.FixedUpdate@1", "c.Update@1", "m.LateUpdate@1", "c.LateUpdate@1"],
            calls.Take(8).ToArray());
    }

    [Fact]
    public void ComponentWithOnlyAFirstFrameCallMadeDuringAFrameStartsAtTheNextFrame()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        host.Game.CreateObject("maker").AddComponent(new Recorder
        {
            Calls = calls,
            OnUpdate = r =>
            {
                // The update runs in all three frames; without this check more components would be
                // made and the single-start assertion would fail.
                if (r.Game.Time.FrameCount == 1)
                {
                    r.Game.CreateObject("made").AddComponent(new StartOnly { Calls = calls });
                }
            },
        });
        host.Step(3);

        Assert.Single(Of(calls, "s", "Start"));
        var start = calls.IndexOf("s.Start@2");
        // The start must fall between the end of frame 1 and the first per-step call of frame 2.
        // With no per-frame call of its own, nothing pulls it forward into frame 1. A missing
        // start gives -1 and fails the first comparison.
        Assert.True(start > calls.IndexOf("r.OnGUI@1") && start < calls.IndexOf("r.FixedUpdate@2"), string.Join(", ", calls));
    }

    /// <summary>
    /// The failing component is made first, so the good one's start and update in frame 1 show that
    /// the exception cut short neither the first-frame stage nor the stages after it. Three frames
    /// leave room for a second attempt, which must not come.
    /// </summary>
    [Fact]
    public void FirstFrameCallThatThrowsIsLoggedNotRepeatedAndTheFrameGoesOn()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        host.Game.CreateObject("bad").AddComponent(new StartOnly { Calls = calls, Throw = true });
        host.Game.CreateObject("good").AddComponent(new Recorder { Calls = calls });
        host.Step(3);

        Assert.Equal(["s.Start@1"], Of(calls, "s", "Start"));
        Assert.Equal(["r.Start@1"], Of(calls, "r", "Start"));
        Assert.Equal(["r.Update@1", "r.Update@2", "r.Update@3"], Of(calls, "r", "Update"));
        Assert.True(host.Game.Log.Contains("start failed", Log.LogLevel.Error));
    }
}
