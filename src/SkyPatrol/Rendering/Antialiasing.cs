using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>How the scene's edges are smoothed: not at all, with 2 or 4 samples a pixel, or as the machine affords.</summary>
public enum AntialiasingMode
{
    Auto,
    Off,
    X2,
    X4,
}

/// <summary>The settings file's names of the antialiasing modes.</summary>
internal static class AntialiasingChoice
{
    /// <summary>Reads "off", "2x", "4x" or "auto" (any case, spaces around allowed); anything else is auto and false.</summary>
    public static bool TryParse(string? text, out AntialiasingMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto":
                mode = AntialiasingMode.Auto;
                return true;
            case "off" or "none" or "0" or "1x":
                mode = AntialiasingMode.Off;
                return true;
            case "2x" or "2":
                mode = AntialiasingMode.X2;
                return true;
            case "4x" or "4":
                mode = AntialiasingMode.X4;
                return true;
            default:
                mode = AntialiasingMode.Auto;
                return false;
        }
    }

    public static string Name(AntialiasingMode mode) => mode switch
    {
        AntialiasingMode.Off => "off",
        AntialiasingMode.X2 => "2x",
        AntialiasingMode.X4 => "4x",
        _ => "auto",
    };

    /// <summary>Samples a pixel the mode asks for (1: none).</summary>
    public static int Samples(AntialiasingMode mode) => mode switch
    {
        AntialiasingMode.Off => 1,
        AntialiasingMode.X2 => 2,
        _ => 4,
    };
}

/// <summary>
/// Chooses the samples a pixel the scene is drawn with. A fixed mode keeps its samples. Auto starts at 4
/// and watches the first seconds of each scene that draws through a camera: after the frames that follow
/// the load settle, it takes the median time the frames spent working; when that misses the frame cap's
/// period it steps down to the next count the graphics driver gives fewer samples for (a driver may give 4
/// for a request of 2) and watches again. A count that holds the cap is still watched for the rest of the
/// scene, a window at a time: a level that held at its start, looking down an empty street, can miss it
/// later among the towers, and is stepped down then. Before a scene's first hold, a frame that plainly
/// misses (its median over the first half second at least <see cref="ClearMiss"/> times the period) is
/// stepped down from at once, so a scene that cannot afford the samples is not played for two seconds at
/// a low rate first. It never steps back up within a run: a count that missed once would likely miss again, and a
/// picture that changes back and forth is worse than either. Each step is logged, and reported to
/// <see cref="SteppedDown"/>, so a later run can start where this one settled (<see cref="StartFrom"/>).
/// Knows nothing of the GPU.
/// </summary>
internal sealed class AntialiasingGovernor
{
    /// <summary>Frames after a scene load or a step that are not judged: loading, uploads and the first draws.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames judged at a time, about a second and a half at 60 frames a second.</summary>
    public const int WindowFrames = 90;

    /// <summary>Frames after which a plain miss is judged without waiting for the whole window.</summary>
    public const int EarlyFrames = 30;

    /// <summary>How far over the period the early median must be to count as a plain miss.</summary>
    public const double ClearMiss = 1.25;

    private readonly AntialiasingMode mode;
    private readonly GameLog log;
    private readonly Func<int, int> granted;
    private readonly double[] window = new double[WindowFrames];
    private int settle = SettleFrames;
    private int count;
    private bool watching;
    private bool held;

    /// <param name="granted">The samples the driver gives for a request (the request itself when it is supported).</param>
    public AntialiasingGovernor(AntialiasingMode mode, GameLog log, Func<int, int>? granted = null)
    {
        this.mode = mode;
        this.log = log;
        this.granted = granted ?? (static n => n);
        Samples = AntialiasingChoice.Samples(mode);
        watching = mode == AntialiasingMode.Auto;
    }

    /// <summary>Samples a pixel to draw the scene with now (1: none).</summary>
    public int Samples { get; private set; }

    /// <summary>Called with the new samples each time auto steps down.</summary>
    public Action<int>? SteppedDown { get; set; }

    /// <summary>
    /// Auto starts from the samples an earlier run settled on for this machine, when fewer than it
    /// would start with; it still watches, and may step further down. Fixed modes ignore it.
    /// </summary>
    public void StartFrom(int samples)
    {
        if (mode != AntialiasingMode.Auto || samples >= Samples)
        {
            return;
        }

        Samples = Math.Max(samples, 1);
        watching = Samples > 1;
        log.Info($"Antialiasing auto: starting at {Describe(Samples)}, where an earlier run on this machine settled.");
    }

    /// <summary>True while auto is judging the frames (in auto, until nothing is left to step down to).</summary>
    public bool Watching => watching;

    /// <summary>A scene was loaded: auto judges its first seconds afresh.</summary>
    public void SceneLoaded()
    {
        if (mode != AntialiasingMode.Auto || Samples <= 1)
        {
            return;
        }

        watching = true;
        held = false;
        settle = SettleFrames;
        count = 0;
    }

    /// <summary>The drawing failed at the current samples (the driver refused them): go without.</summary>
    public void Refused(string why)
    {
        if (Samples <= 1)
        {
            return;
        }

        log.Warning($"Antialiasing off: {why}");
        Samples = 1;
        watching = false;
    }

    /// <summary>
    /// One frame drawn through a camera with the current samples, the seconds it worked (game and
    /// drawing, without waiting for the cap), against the frame cap (0: uncapped, judged against 60).
    /// </summary>
    public void FrameDrawn(double workSeconds, int frameCap)
    {
        if (!watching)
        {
            return;
        }

        if (settle > 0)
        {
            settle--;
            return;
        }

        window[count++] = workSeconds;
        var period = Period(frameCap);
        double median;
        if (count == EarlyFrames && count < WindowFrames && !held)
        {
            // Sorted in a copy: the window goes on filling if the miss is not plain.
            Span<double> early = stackalloc double[EarlyFrames];
            window.AsSpan(0, EarlyFrames).CopyTo(early);
            early.Sort();
            median = early[EarlyFrames / 2];
            if (median < period * ClearMiss)
            {
                return;
            }
        }
        else if (count < WindowFrames)
        {
            return;
        }
        else
        {
            Array.Sort(window);
            median = window[WindowFrames / 2];
        }

        count = 0;
        if (median <= period)
        {
            if (!held)
            {
                log.Info($"Antialiasing auto: {Describe(Samples)} holds the cap of {Math.Round(1 / period)} fps (median {median * 1000:0.0} ms a frame).");
                held = true;
            }

            return;
        }

        StepDown($"median {median * 1000:0.0} ms a frame", period);
    }

    /// <summary>
    /// A scene just built, drawn where nobody sees it before its first frame: the quickest of a few such
    /// drawings, in seconds, with the driver made to finish each. Drawing alone is not a frame's whole
    /// work: showing the picture (a software driver copies it out) and the game's own work come on top,
    /// 3-8 ms a frame at 1280 x 720, so a drawing that takes more than <see cref="AheadShare"/> of the
    /// period leaves the scene's frames missing the cap, and auto steps down before the first of them
    /// rather than 60 frames in. True when it stepped down (the caller may judge the lower count the same way).
    /// </summary>
    public bool JudgeAhead(double drawSeconds, int frameCap)
    {
        if (!watching)
        {
            return false;
        }

        if (drawSeconds < AheadBar(frameCap))
        {
            log.Info($"Antialiasing auto: drawing the new scene alone at {Describe(Samples)} took {drawSeconds * 1000:0.0} ms; its frames will tell.");
            return false;
        }

        StepDown($"drawing the new scene alone took {drawSeconds * 1000:0.0} ms, before its first frame", Period(frameCap));
        return true;
    }

    /// <summary>The share of the frame's period a new scene's drawing alone may take and keep its samples.</summary>
    public const double AheadShare = 2.0 / 3.0;

    /// <summary>
    /// The longest drawing of a new scene, in seconds, that keeps its samples: a drawing under it ends the
    /// judging, as the quickest of several can only be quicker.
    /// </summary>
    public static double AheadBar(int frameCap) => Period(frameCap) * AheadShare;

    private static double Period(int frameCap) => 1.0 / (frameCap > 0 ? frameCap : 60);

    private void StepDown(string measured, double period)
    {
        var next = Lower(Samples);
        log.Info($"Antialiasing auto: {Describe(Samples)} misses the cap of {Math.Round(1 / period)} fps ({measured}); stepping down to {Describe(next)}.");
        Samples = next;
        settle = SettleFrames;
        count = 0;
        held = false;
        watching = next > 1;
        SteppedDown?.Invoke(next);
    }

    /// <summary>The next request below this one that the driver gives fewer samples for.</summary>
    private int Lower(int samples)
    {
        var now = granted(samples);
        for (var s = samples / 2; s > 1; s /= 2)
        {
            if (granted(s) < now)
            {
                return s;
            }
        }

        return 1;
    }

    private static string Describe(int samples) => samples <= 1 ? "off" : $"{samples}x";
}
