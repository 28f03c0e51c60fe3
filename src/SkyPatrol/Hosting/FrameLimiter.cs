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
    public double EndFrame()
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
