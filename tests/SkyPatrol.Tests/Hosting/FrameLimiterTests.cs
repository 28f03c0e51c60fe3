using SkyPatrol.Desktop.Hosting;

namespace SkyPatrol.Tests.Hosting;

public sealed class FrameLimiterTests
{
    [Fact]
    public void FastFramesAreHeldToTheCapAndTheScheduleDoesNotDrift()
    {
        var now = 0.0;
        var limiter = new FrameLimiter(() => now, s => now += s) { Cap = 60 };

        for (var i = 0; i < 600; i++)
        {
            now += 0.002; // the frame's own work
            limiter.EndFrame();
        }

        // The schedule starts when the first frame ends, after its 2 ms of work.
        Assert.Equal(10.002, now, 6);
    }

    [Fact]
    public void AStallIsNotFollowedByABurstOfUnwaitedFrames()
    {
        var now = 0.0;
        var waits = new List<double>();
        var limiter = new FrameLimiter(() => now, s => { waits.Add(s); now += s; }) { Cap = 60 };
        limiter.EndFrame();
        waits.Clear();

        now += 2.0; // a long stall
        limiter.EndFrame();
        for (var i = 0; i < 5; i++)
        {
            now += 0.001;
            limiter.EndFrame();
        }

        Assert.Equal(5, waits.Count);
        Assert.All(waits, w => Assert.InRange(w, 1.0 / 60 - 0.0011, 1.0 / 60));
    }

    [Theory]
    // when the wait is due after this frame's end (ms; -1: already over): how long the limiter waits (ms)
    // Before the beat: the next frame starts as the wait ends.
    [InlineData(5.0, 5.0)]
    // After the beat, or none: the beat as before.
    [InlineData(30.0, 14.667)]
    [InlineData(double.PositiveInfinity, 14.667)]
    // Over already (it ended during this frame's work): the next frame starts as soon as it may, a quarter
    // of a period after the beat before (16.7 ms in, this frame ending at 18.7 ms).
    [InlineData(-1.0, 2.167)]
    public void AWaitDueBeforeTheBeatStartsTheNextFrameThen(double dueAfterMs, double waitedMs)
    {
        var now = 0.0;
        var limiter = new FrameLimiter(() => now, s => now += s) { Cap = 60 };
        limiter.EndFrame();
        now += 0.002;

        Assert.Equal(waitedMs / 1000.0, limiter.EndFrame(now + (dueAfterMs / 1000.0)), 5);
    }

    [Fact]
    public void ACountOfShortStepsKeepsItsOwnTimeAndTheBeatGoesOnFromEachStep()
    {
        // The loading screen's count: a wait of 0.04 s begun on each frame that ends one, 1 ms of work a frame.
        var now = 0.0;
        var limiter = new FrameLimiter(() => now, s => now += s) { Cap = 60 };
        var due = 0.04;
        var steps = 0;
        var frames = 0;
        while (steps < 98)
        {
            frames++;
            if (now >= due)
            {
                steps++;
                due = now + 0.04;
            }

            now += 0.001;
            limiter.EndFrame(due);
        }

        // 98 steps of 0.04 s (and 1 ms of work each): not the 4.9 s of three whole frames a step.
        Assert.InRange(now, 3.92, 4.03);

        // Two frames on the beat between steps, then the step's own: never above the cap otherwise.
        Assert.InRange(frames, 98 * 3, (98 * 3) + 3);
    }

    [Fact]
    public void WaitsOfAMomentDoNotRunTheFramesAboveFourTimesTheCap()
    {
        var now = 0.0;
        var limiter = new FrameLimiter(() => now, s => now += s) { Cap = 60 };
        var frames = 0;
        while (now < 1.0)
        {
            frames++;
            now += 0.0001;
            limiter.EndFrame(now + 0.001);
        }

        Assert.InRange(frames, 200, 241);
    }

    [Fact]
    public void ACapOfZeroNeverWaits()
    {
        var now = 0.0;
        var limiter = new FrameLimiter(() => now, _ => throw new InvalidOperationException("waited")) { Cap = 0 };

        for (var i = 0; i < 10; i++)
        {
            now += 0.001;
            Assert.Equal(0, limiter.EndFrame());
        }
    }
}
