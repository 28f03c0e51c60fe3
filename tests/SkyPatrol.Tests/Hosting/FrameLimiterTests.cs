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
