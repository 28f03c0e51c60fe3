using SkyPatrol.Desktop.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class WarmPacingTests
{
    private const double Frame = 1d / 60d;
    private const double Infinity = double.PositiveInfinity;

    [Theory]
    // seconds until the next wait is due, its whole length, the step before (-1: none yet): whether a step goes now
    // Nothing pending: nothing to make late.
    [InlineData(Infinity, 0d, -1d, true)]
    // A boot count just begun has room for a first-run step of 0.3 s...
    [InlineData(0.5, 0.5, 0.3, true)]
    // ...but not 0.2 s before it ends: the step waits for the next count.
    [InlineData(0.2, 0.5, 0.3, false)]
    // The first step asks for the first guess.
    [InlineData(0.2, 0.5, -1d, false)]
    [InlineData(0.4, 0.5, -1d, true)]
    // A quick driver's steps fit almost anywhere.
    [InlineData(0.05, 0.5, 0.01, true)]
    // The loading screen's 0.04 s steps can never hold a slow step: waiting would not help.
    [InlineData(0.02, 0.04, 0.3, true)]
    // A download may end any frame: a slow step waits for it.
    [InlineData(0d, Infinity, 0.3, false)]
    public void AStepGoesWhereItLeavesTheNextWaitOnTime(double until, double length, double before, bool goes)
    {
        var pacing = new WarmPacing();
        if (before >= 0d)
        {
            pacing.Took(before);
        }

        Assert.Equal(goes, pacing.Fits((until, length), Frame));
    }

    [Fact]
    public void AStepHeldBackGoesOnceItHasWaitedASecond()
    {
        var pacing = new WarmPacing();
        pacing.Took(0.3);
        var download = (0d, Infinity);
        var frames = 0;
        while (!pacing.Fits(download, Frame))
        {
            frames++;
            Assert.True(frames <= 61, "the step never went");
        }

        Assert.InRange(frames, 59, 61);
        Assert.Equal(frames, pacing.HeldFrames);

        // The hold starts again for the next step.
        Assert.False(pacing.Fits(download, Frame));
    }
}
