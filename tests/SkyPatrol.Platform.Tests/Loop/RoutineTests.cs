/*
 * Checks the scheduler that runs routines and delayed calls on game time. Each test attaches a
 * Waiter to a game object, starts routines or calls on it, steps the host by whole frames and
 * reads what the Waiter logged. A fixed frame time turns step counts into seconds, and TimeScale
 * slows or stops the scaled clock. The tests cover when waits end, how pending work is reported,
 * stopped and cancelled, what happens when the owner goes away, and that steady running allocates
 * nothing.
 */
using System.Collections;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;

namespace SkyPatrol.Platform.Tests.Loop;

public sealed class RoutineTests
{
    /// <summary>
    /// One instance serves each tick, so a routine that yields it creates no object of its own; the
    /// allocation test depends on that.
    /// </summary>
    private static readonly WaitForSeconds OneSecond = new(1f);

    private sealed class Waiter : Behaviour
    {
        public List<string> Log { get; } = [];

        /// <summary>
        /// Scaled time at which WaitTen went on; -1 means it is still waiting, which no real time
        /// can be mistaken for.
        /// </summary>
        public double ResumedAt { get; private set; } = -1;

        public IEnumerator WaitTen()
        {
            Log.Add("begin");
            yield return new WaitForSeconds(10f);
            ResumedAt = Game.Time.TimeExact;
            Log.Add("after");
        }

        /// <summary>
        /// Logs once per resume, so the count of entries tells whether the routine is still being
        /// run.
        /// </summary>
        public IEnumerator Steps()
        {
            while (true)
            {
                Log.Add("step");
                yield return null;
            }
        }

        /// <summary>
        /// Never ends by itself, so its finally block can run just when the suspended enumerator is
        /// disposed.
        /// </summary>
        public IEnumerator Guarded()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                Log.Add("cleaned up");
            }
        }

        /// <summary>Waits on another routine, then says so.</summary>
        public IEnumerator AfterOther(Routine other)
        {
            yield return other;
            Log.Add("other done");
        }

        /// <summary>A routine of the kind a game keeps running: a check once a second, for ever, on a shared wait.</summary>
        public IEnumerator EverySecond()
        {
            while (true)
            {
                Log.Add("tick");
                yield return OneSecond;
            }
        }

        /// <summary>Yields one wait, then says so.</summary>
        public IEnumerator Once(object wait)
        {
            yield return wait;
            Log.Add("resumed");
        }

        public void Ping() => Log.Add("ping");

        public void Pong() => Log.Add("pong");
    }

    [Theory]
    // frame time, time scale: the wait must end on the first frame at or after 10 s of scaled time
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    public void TenSecondWaitResumesOnTheFirstFrameAtOrAfterTenScaledSeconds(float frameTime, float scale)
    {
        using var host = new TestGame(frameTime: frameTime);
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        host.Game.Time.TimeScale = scale;
        w.StartRoutine(nameof(Waiter.WaitTen), w.WaitTen());
        // Starting a routine runs it up to its first yield at once, before any frame is stepped.
        Assert.Equal(["begin"], w.Log);
        var started = host.Game.Time.TimeExact;

        host.StepUntil(() => w.ResumedAt >= 0, 10_000, "routine resumed");

        var waited = w.ResumedAt - started;
        // The wait may overshoot by at most one scaled frame. With 0.3 s frames, 33 frames make
        // 9.9 s, so it ends on the 34th at 10.2 s. The small margin is for rounding in the summed
        // frame times.
        Assert.InRange(waited, 10.0 - 1e-6, 10.0 + (frameTime * scale) + 1e-6);
    }

    [Theory]
    // what is pending, the time scale: seconds until it is due, a quarter of a second after it began, and its whole length
    [InlineData("nothing", 1f, double.PositiveInfinity, 0d)]
    [InlineData("seconds", 1f, 0.25, 0.5)]
    // Half speed: a quarter of a real second counted an eighth, and the rest takes twice as long.
    [InlineData("seconds", 0.5f, 0.75, 0.5)]
    [InlineData("seconds", 0f, double.PositiveInfinity, 0d)]
    [InlineData("real seconds", 0f, 0.25, 0.5)]
    [InlineData("condition", 1f, 0d, double.PositiveInfinity)]
    // Asked for timed waits only (the frame pacing of a scene without a camera), a condition is left out.
    [InlineData("condition and seconds, timed only", 1f, 0.25, 0.5)]
    [InlineData("call", 1f, 0.25, 0.5)]
    // Called at 0.1 s, then every 0.4 s: next at 0.5 s.
    [InlineData("repeating call", 1f, 0.25, 0.4)]
    // The sooner of two waits is the one told.
    [InlineData("seconds and a sooner call", 1f, 0.05, 0.3)]
    public void NextWaitTellsHowSoonItIsDueAndHowLongItIs(string pending, float scale, double until, double length)
    {
        using var host = new TestGame(frameTime: 0.05f);
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        host.Game.Time.TimeScale = scale;
        // The case "nothing" matches no label and leaves the scheduler empty, which is reported as
        // an infinite time until due and a length of 0.
        switch (pending)
        {
            case "seconds":
                w.StartRoutine(w.Once(new WaitForSeconds(0.5f)));
                break;
            case "real seconds":
                w.StartRoutine(w.Once(new WaitForSecondsRealtime(0.5f)));
                break;
            case "condition":
                // A condition could come true on the next frame, so it counts as due in 0 s, with
                // no known length.
                w.StartRoutine(w.Once(new WaitUntil(() => false)));
                break;
            case "condition and seconds, timed only":
                w.StartRoutine(w.Once(new WaitUntil(() => false)));
                w.StartRoutine(w.Once(new WaitForSeconds(0.5f)));
                break;
            case "call":
                w.Invoke(w.Ping, 0.5f);
                break;
            case "repeating call":
                w.InvokeRepeating(w.Ping, 0.1f, 0.4f);
                break;
            case "seconds and a sooner call":
                w.StartRoutine(w.Once(new WaitForSeconds(0.5f)));
                w.Invoke(w.Ping, 0.3f);
                break;
        }

        // Five frames of 0.05 s bring the real clock to 0.25 s. At half speed that is 0.125 scaled
        // seconds, and the remaining 0.375 take 0.75 real seconds, while Length stays at the 0.5
        // that was asked for.
        host.Step(5);

        var next = host.Game.Routines.NextWait(conditions: !pending.EndsWith("timed only", StringComparison.Ordinal));
        Assert.Equal(until, next.Until, 3);
        Assert.Equal(length, next.Length, 3);
        // The waits last longer than the 0.25 s stepped, so an entry here would mean the figures
        // above describe a wait that had already ended.
        Assert.DoesNotContain("resumed", w.Log);
    }

    [Fact]
    public void WaitNeverEndsWhileTheTimeScaleIsZero()
    {
        using var host = new TestGame();
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.WaitTen());
        host.StepSeconds(5f);
        // Five of the ten seconds have passed. The minute at scale zero must add nothing, and the
        // 5.1 s afterwards must be enough, so the first half is kept and not started over.
        host.Game.Time.TimeScale = 0f;
        host.StepSeconds(60f);
        Assert.Equal(-1, w.ResumedAt);
        host.Game.Time.TimeScale = 1f;
        host.StepSeconds(5.1f);
        Assert.NotEqual(-1, w.ResumedAt);
    }

    [Fact]
    public void RoutineStoppedByNameEndsAndOthersGoOn()
    {
        using var host = new TestGame();
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        w.StartRoutine(nameof(Waiter.Steps), w.Steps());
        w.StartRoutine(nameof(Waiter.WaitTen), w.WaitTen());
        host.Step(3);
        Assert.True(w.IsRoutineRunning(nameof(Waiter.Steps)));

        // The name is the one given to StartRoutine, and stopping goes by it: WaitTen on the same
        // owner is left running.
        w.StopRoutine(nameof(Waiter.Steps));
        var steps = w.Log.Count(l => l == "step");
        host.Step(3);
        Assert.Equal(steps, w.Log.Count(l => l == "step"));
        Assert.False(w.IsRoutineRunning(nameof(Waiter.Steps)));
        Assert.True(w.IsRoutineRunning(nameof(Waiter.WaitTen)));
    }

    [Fact]
    public void RoutineEndsWithItsOwnerDestroyedOrDeactivated()
    {
        using var host = new TestGame();
        var a = host.Game.CreateObject("a").AddComponent<Waiter>();
        var b = host.Game.CreateObject("b").AddComponent<Waiter>();
        a.StartRoutine(a.Steps());
        b.StartRoutine(b.Steps());
        host.Step();
        host.Game.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        host.Step(2);
        var countA = a.Log.Count;
        var countB = b.Log.Count;
        // Deactivation ends a routine instead of pausing it, so bringing the object back must not
        // continue it. The final count of 0 shows that the scheduler has let go of both routines.
        b.GameObject.SetActive(true);
        host.Step(5);
        Assert.Equal(countA, a.Log.Count);
        Assert.Equal(countB, b.Log.Count);
        Assert.Equal(0, host.Game.Routines.RoutineCount);
    }

    [Fact]
    public void DelayedCallRunsAfterItsDelayAndCanBeCancelledByName()
    {
        using var host = new TestGame(frameTime: 0.1f);
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        w.Invoke(w.Ping, 1f);
        w.Invoke(w.Pong, 1f);
        // No name was passed to Invoke; the call is found under the name of the method it was
        // given.
        Assert.True(w.IsInvoking(nameof(Waiter.Ping)));
        w.CancelInvoke(nameof(Waiter.Pong));
        // Nine frames make 0.9 s, short of the delay, and two more make 1.1 s. Checking on either
        // side of 1 s keeps rounding of the 0.1 s steps from deciding the result.
        host.Step(9);
        Assert.Empty(w.Log);
        host.Step(2);
        Assert.Equal(["ping"], w.Log);
        Assert.False(w.IsInvoking(nameof(Waiter.Ping)));
    }

    [Fact]
    public void DelayedCallStandsStillWhilePausedAndDiesWithItsOwner()
    {
        using var host = new TestGame(frameTime: 0.1f);
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        var gone = host.Game.CreateObject("gone").AddComponent<Waiter>();
        w.Invoke(w.Ping, 0.5f);
        gone.Invoke(gone.Ping, 0.5f);
        host.Game.Time.TimeScale = 0f;
        // Ten real seconds pass at scale zero against a delay of 0.5 s, so a call timed by the
        // real clock would have run here.
        host.Step(100);
        Assert.Empty(w.Log);
        // Destroyed while its call is still pending; the six frames below pass the due time, so an
        // empty log means the call was dropped.
        host.Game.Destroy(gone.GameObject);
        host.Game.Time.TimeScale = 1f;
        host.Step(6);
        Assert.Equal(["ping"], w.Log);
        Assert.Empty(gone.Log);
    }

    [Fact]
    public void RepeatingCallRepeatsAtItsRate()
    {
        using var host = new TestGame(frameTime: 0.1f);
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        w.InvokeRepeating(w.Ping, 0.1f, 0.5f);
        host.Step(21);
        // 21 frames make 2.1 s, with calls at 0.1, 0.6, 1.1, 1.6 and 2.1 s. The first delay is
        // separate from the rate.
        Assert.Equal(5, w.Log.Count);
    }

    [Fact]
    public void StoppedRoutineRunsItsFinallyBlock()
    {
        using var host = new TestGame();
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        w.StartRoutine(nameof(Waiter.Guarded), w.Guarded());
        host.Step(2);
        // The routine is suspended inside its try block, where disposing the enumerator runs the
        // finally block; merely forgetting the enumerator would leave the log empty.
        w.StopRoutine(nameof(Waiter.Guarded));
        host.Step();
        Assert.Equal(["cleaned up"], w.Log);
    }

    [Fact]
    public void RoutineWaitingOnAnotherResumesInTheFrameTheOtherEnds()
    {
        using var host = new TestGame(frameTime: 0.1f);
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        var other = w.StartRoutine(w.WaitTen());
        w.StartRoutine(w.AfterOther(other));

        // Stepping stops after the frame in which WaitTen logs its last entry, so finding "other
        // done" below without another step shows that the waiting routine went on in that same
        // frame.
        host.StepUntil(() => w.Log.Contains("after"), 200, "the waited-on routine ended");
        Assert.True(other.IsDone);
        Assert.Equal(["begin", "after", "other done"], w.Log);
    }

    [Fact]
    public void SteadyFramesOfRunningRoutinesAllocateNothing()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var w = host.Game.CreateObject("w").AddComponent<Waiter>();
        w.StartRoutine(nameof(Waiter.EverySecond), w.EverySecond());
        w.StartRoutine(nameof(Waiter.Steps), w.Steps());
        // Room for the whole test in advance, about 1,800 steps and a few ticks, so that growth of
        // the list is not counted as an allocation by the scheduler.
        w.Log.Capacity = 10_000;
        // Three seconds of running before the measurement let one-time allocations happen outside
        // it.
        host.Step(300);
        var ticks = w.Log.Count(l => l == "tick");

        // Each run is 500 frames of 0.01 s, or 5 s and five ticks; the 15 extra ticks expected
        // below therefore stand for three runs.
        var allocated = Allocations.Fewest(() => host.Step(500));

        // Five more once-a-second resumes happened in each run, each passing through the scheduler's wait handling.
        Assert.Equal(ticks + 15, w.Log.Count(l => l == "tick"));
        Assert.Equal(0, allocated);
    }
}
