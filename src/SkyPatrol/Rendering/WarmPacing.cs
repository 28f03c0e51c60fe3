namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Picks the frames the driver's warm-up steps go in. On a machine's first run a step can hold its frame
/// up for a third of a second while the driver compiles; where that frame runs past the moment a wait
/// ends (one of the boot's counts, or its download of the promotions), the wait ends late by as much, and
/// the boot with it. A step therefore waits for a frame that leaves room for it before the next wait is
/// due: one soon after a timed wait has begun, none while a download may end any frame. The steps go from
/// the heaviest to the lightest, so the room a step asks for is the time of the step before it (a first
/// guess for the first). A step runs at once where waiting cannot help (no wait, or a timed one too short
/// ever to hold it) and, so the warm-up always finishes, once it has waited a second.
/// </summary>
internal sealed class WarmPacing
{
    /// <summary>The room asked for before any step has been timed: a slow first-run step (0.3 s) needs most of it.</summary>
    public const double FirstGuess = 0.25;

    /// <summary>The rest of the frame after the step (the interface, the swap).</summary>
    public const double Margin = 1d / 60d;

    /// <summary>The longest a step waits for room.</summary>
    public const double LongestHold = 1d;

    private double last = -1d;
    private double held;

    /// <summary>Frames a step was held back for room, over the whole warm-up.</summary>
    public int HeldFrames { get; private set; }

    /// <summary>The room a step asks for: the time of the step before it, or the first guess.</summary>
    public double Needed => (last < 0d ? FirstGuess : last) + Margin;

    /// <summary>
    /// Whether a step goes in this frame, given the timed wait due soonest (seconds until it is due, and its
    /// whole length) and this frame's real duration (counted towards the hold).
    /// </summary>
    public bool Fits((double Until, double Length) next, double frameSeconds)
    {
        var needed = Needed;
        if (next.Until >= needed || next.Length < needed || held >= LongestHold)
        {
            held = 0d;
            return true;
        }

        held += Math.Max(0d, frameSeconds);
        HeldFrames++;
        return false;
    }

    /// <summary>A step's time (the driver made to finish it): the room the next one asks for.</summary>
    public void Took(double seconds) => last = Math.Max(0d, seconds);
}
