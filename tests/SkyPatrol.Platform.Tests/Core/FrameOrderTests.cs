
/*
 * Pins down when a component's calls happen within a frame and across its life, from creation to
 * destruction. Recorder components write each call into a list as label.call@frame, and the tests
 * step a host and compare that list, or parts of it, with the expected order. The number is the
 * game's frame count at the time of the call: 0 before the first step, and still the last frame's
 * number between steps. Clearing the list between phases keeps setup calls out of the comparison.
 */
namespace SkyPatrol.Platform.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsTheStagesInTheDocumentedOrder()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        var obj = host.Game.CreateObject("probe");
        var rec = obj.AddComponent(new Recorder { Calls = calls });

        // Both calls come from inside AddComponent, before any frame has run, hence frame 0.
        Assert.Equal(["r.Awake@0", "r.OnEnable@0"], calls);
        calls.Clear();

        // The first frame uses up the first-frame call, so the list compared below holds only what
        // repeats, plus the two routines.
        host.Step();
        rec.StartRoutine(rec.RoutineProbe());
        rec.StartRoutine(rec.EndOfFrameProbe());
        // Drops whatever the routines recorded while being started as well as the calls of frame
        // 1.
        calls.Clear();
        host.Step();

        Assert.Equal(
            ["r.FixedUpdate@2", "r.Update@2", "r.Routine@2", "r.LateUpdate@2", "r.OnGUI@2", "r.EndOfFrame@2"],
            calls);
    }

    [Fact]
    public void FirstFrameCallComesBeforeTheFirstPerFrameCallAndOnlyOnce()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        host.Game.CreateObject("a").AddComponent(new Recorder { Calls = calls });
        host.Step(3);

        Assert.Equal(1, calls.Count(c => c.StartsWith("r.Start", StringComparison.Ordinal)));
        // IndexOf gives -1 for a missing entry, so the check for 0 or more is needed: without it,
        // a first-frame call that never came would pass as early.
        var start = calls.IndexOf("r.Start@1");
        Assert.True(start >= 0 && start < calls.IndexOf("r.FixedUpdate@1"), string.Join(", ", calls));
    }

    [Fact]
    public void ObjectCreatedDuringAnUpdateStartsBeforeItsFirstPerFrameCall()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        var spawned = false;
        host.Game.CreateObject("spawner").AddComponent(new Recorder
        {
            Calls = calls,
            Label = "s",
            OnUpdate = r =>
            {
                // The spawner's update runs in both frames; without this flag a second child would
                // mix its own "c." calls into frame 2.
                if (!spawned)
                {
                    spawned = true;
                    r.Game.CreateObject("child").AddComponent(new Recorder { Calls = calls, Label = "c" });
                }
            },
        });
        host.Step(2);

        var child = calls.Where(c => c.StartsWith("c.", StringComparison.Ordinal)).ToList();
        // Created in frame 1's per-frame stage: creation calls at once, no per-frame call in that stage,
        // then its first-frame call before the after-frame call of the same frame.
        Assert.Equal(
            ["c.Awake@1", "c.OnEnable@1", "c.Start@1", "c.LateUpdate@1", "c.OnGUI@1", "c.FixedUpdate@2", "c.Update@2"],
            child.Take(7).ToArray());
    }

    [Fact]
    public void PerStepCallsRunOnlyWhileScaledTimeAdvances()
    {
        using var host = new TestGame(frameTime: 0.02f);
        var calls = new List<string>();
        host.Game.CreateObject("a").AddComponent(new Recorder { Calls = calls });

        host.Step();
        // One 0.02 s frame holds two steps of 0.01 s.
        Assert.Equal(2, calls.Count(c => c.StartsWith("r.FixedUpdate", StringComparison.Ordinal)));

        calls.Clear();
        host.Game.Time.TimeScale = 0f;
        host.Step(30);
        Assert.DoesNotContain(calls, c => c.StartsWith("r.FixedUpdate", StringComparison.Ordinal));
        Assert.Equal(30, calls.Count(c => c.StartsWith("r.Update", StringComparison.Ordinal)));

        calls.Clear();
        host.Game.Time.TimeScale = 0.5f;
        // Ten frames of 0.02 s at half speed advance scaled time by 0.1 s, which is ten steps of
        // 0.01 s. Per-frame calls, by contrast, came once a frame even at scale 0 above.
        host.Step(10);
        Assert.Equal(10, calls.Count(c => c.StartsWith("r.FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void DisabledComponentGetsNoPerFrameCallsAndEnableDisableFireOnChange()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var calls = new List<string>();
        var obj = host.Game.CreateObject("a");
        var rec = obj.AddComponent(new Recorder { Calls = calls });
        host.Step();
        calls.Clear();

        rec.Enabled = false;
        host.Step();
        // The switch was made between frames, so it carries frame 1's number; frame 2 added
        // nothing.
        Assert.Equal(["r.OnDisable@1"], calls);

        calls.Clear();
        rec.Enabled = true;
        obj.SetActive(false);
        // The repeated call changes nothing and so must not record a second OnDisable.
        obj.SetActive(false);
        host.Step();
        obj.SetActive(true);
        Assert.Equal(["r.OnEnable@2", "r.OnDisable@2", "r.OnEnable@3"], calls);
    }

    /// <summary>
    /// The child is active itself but sits under an inactive parent, which is enough to hold back
    /// Awake and hide it from Find. Activating the parent runs both creation calls at once, still
    /// numbered 1 as no new frame has begun.
    /// </summary>
    [Fact]
    public void InactiveObjectAwakensOnlyWhenFirstActivated()
    {
        using var host = new TestGame();
        var calls = new List<string>();
        var parent = host.Game.CreateObject("parent");
        parent.SetActive(false);
        var child = host.Game.CreateObject("child", parent.Transform);
        child.AddComponent(new Recorder { Calls = calls });
        host.Step();
        Assert.Empty(calls);
        Assert.Null(host.Game.Find("child"));

        parent.SetActive(true);
        Assert.Equal(["r.Awake@1", "r.OnEnable@1"], calls);
        Assert.Same(child, host.Game.Find("child"));
    }

    [Fact]
    public void ThrowingComponentIsLoggedAndTheOthersStillRun()
    {
        using var host = new TestGame();
        var calls = new List<string>();
        // Made first, so its exception comes before the good component's turn in the same stage.
        host.Game.CreateObject("bad").AddComponent(new Recorder { Label = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") });
        host.Game.CreateObject("good").AddComponent(new Recorder { Calls = calls, Label = "good" });
        host.Step(2);

        Assert.Contains("good.Update@2", calls);
        Assert.True(host.Game.Log.Contains("boom", Log.LogLevel.Error));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndDelayedDestroyCountsScaledTime()
    {
        using var host = new TestGame(frameTime: 0.1f);
        var calls = new List<string>();
        var obj = host.Game.CreateObject("victim");
        obj.AddComponent(new Recorder { Calls = calls });
        host.Game.CreateObject("killer").AddComponent(new Recorder
        {
            Label = "k",
            OnUpdate = r =>
            {
                if (r.Game.Time.FrameCount == 2)
                {
                    r.Game.Destroy(obj);
                }
            },
        });
        host.Step(2);
        // The request came during frame 2's update stage, so a later stage of that frame still
        // reaches the victim, and OnDestroy follows within the same frame.
        Assert.Contains("r.LateUpdate@2", calls);
        Assert.Contains("r.OnDestroy@2", calls);
        Assert.True(obj.IsDestroyed);

        var later = host.Game.CreateObject("later");
        host.Game.Destroy(later, 1f);
        host.Game.Time.TimeScale = 0f;
        // Fifty frames are 5 s of real time, well past the delay, yet at scale 0 none of it
        // counts.
        host.Step(50);
        Assert.False(later.IsDestroyed);
        host.Game.Time.TimeScale = 1f;
        // Nine frames make 0.9 s, short of the 1 s delay; two more make 1.1 s, which keeps the
        // check clear of rounding at exactly 1 s.
        host.Step(9);
        Assert.False(later.IsDestroyed);
        host.Step(2);
        Assert.True(later.IsDestroyed);
    }
}
