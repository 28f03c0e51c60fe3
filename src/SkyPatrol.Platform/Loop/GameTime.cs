namespace SkyPatrol.Platform.Loop;

/// <summary>
/// The game's clocks. Scaled time stands still while <see cref="TimeScale"/> is 0 (pause, an advert
/// on screen); unscaled time always runs. Seconds throughout.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Physics step, seconds of scaled time.</summary>
    public const float FixedStep = 0.01f;

    /// <summary>Longest real frame time counted, so a stall does not fling bodies across the city.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the game started, as a double to keep long runs exact.</summary>
    public double TimeExact { get; private set; }

    public float Time => (float)TimeExact;

    public double UnscaledTimeExact { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeExact;

    public float FixedDeltaTime => FixedStep;

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled time not yet consumed by physics steps.</summary>
    internal double Accumulator { get; set; }

    /// <summary>True while the physics steps of the frame run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The clocks as they stand between frames, so a recorded run can start again from the same readings.</summary>
    public GameClocks Clocks => new(TimeExact, UnscaledTimeExact, Accumulator, FrameCount, timeScale);

    /// <summary>Sets the clocks to readings taken earlier (between frames); the next frame counts on from them.</summary>
    public void Restore(GameClocks clocks)
    {
        TimeExact = clocks.Time;
        UnscaledTimeExact = clocks.UnscaledTime;
        Accumulator = clocks.Accumulator;
        FrameCount = clocks.FrameCount;
        TimeScale = clocks.TimeScale;
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        UnscaledDeltaTime = Math.Min(realDelta, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        TimeExact += DeltaTime;
        UnscaledTimeExact += UnscaledDeltaTime;
        Accumulator += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The readings of the game's clocks between two frames.</summary>
public readonly record struct GameClocks(double Time, double UnscaledTime, double Accumulator, long FrameCount, float TimeScale);
