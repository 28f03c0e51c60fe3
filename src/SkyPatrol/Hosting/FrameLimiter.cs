namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// Holds the frame rate at a cap by waiting out the rest of each frame. Our own, because the
/// display's vertical sync does not throttle everywhere (a virtual X server, some drivers). A frame
/// that runs late does not make the next ones hurry to catch up.
/// </summary>
/// <param name="clock">Seconds from any fixed origin.</param>
/// <param name="wait">Blocks for the given seconds.</param>
internal sealed class FrameLimiter(Func<double> clock, Action<double> wait)
{
    private double nextFrameAt = double.NaN;

    /// <summary>Frames per second at most; 0 or less runs uncapped.</summary>
    public int Cap { get; set; } = 60;

    /// <summary>Call once at the end of each frame; returns the seconds it waited.</summary>
    /// <param name="dueAt">
    /// When one of the game's timed waits is due, on the same clock (infinity for none): where that comes before
    /// the cap's beat, the next frame starts then instead (at most three quarters of a period early), and the
    /// beat counts on from it. A count of short steps (the loading screen's 0.04 s) would otherwise round each
    /// step up to a whole number of frames.
    /// </param>
    public double EndFrame(double dueAt = double.PositiveInfinity)
    {
        var now = clock();
        if (Cap <= 0)
        {
            nextFrameAt = double.NaN;
            return 0;
        }

        var period = 1.0 / Cap;
        nextFrameAt = double.IsNaN(nextFrameAt) ? now + period : nextFrameAt + period;

        // More than a frame behind (a stall, a breakpoint): start counting afresh from now.
        if (now - nextFrameAt > period)
        {
            nextFrameAt = now;
            return 0;
        }

        if (dueAt < nextFrameAt)
        {
            // Never sooner than a quarter of a period after the beat before: a routine that waits a
            // millisecond at a time does not run the frames at a thousand a second.
            nextFrameAt = Math.Max(Math.Max(dueAt, nextFrameAt - (period * 0.75)), now);
        }

        var remaining = nextFrameAt - now;
        if (remaining <= 0)
        {
            return 0;
        }

        wait(remaining);
        return remaining;
    }

    /// <summary>Forgets the schedule (after a pause), so the next frame is not rushed.</summary>
    public void Reset() => nextFrameAt = double.NaN;
}
