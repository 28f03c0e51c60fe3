namespace SkyPatrol.TestKit;

/// <summary>
/// How long <see cref="TestGame.StepUntil(Func{bool}, StepLimit, string, Func{bool}?, Action?)"/>
/// may go on: a number of frames (a bare number), seconds of game time, or real time (a bare
/// <see cref="TimeSpan"/>), for waits on requests and worker threads.
/// </summary>
public readonly record struct StepLimit
{
    private StepLimit(int? frames, float? gameSeconds, TimeSpan? realTime)
    {
        Frames = frames;
        GameSeconds = gameSeconds;
        RealTime = realTime;
    }

    public int? Frames { get; }

    public float? GameSeconds { get; }

    public TimeSpan? RealTime { get; }

    public static StepLimit InFrames(int frames) => new(frames, null, null);

    public static StepLimit InGameSeconds(float seconds) => new(null, seconds, null);

    public static StepLimit InRealTime(TimeSpan time) => new(null, null, time);

    public static StepLimit InRealSeconds(double seconds) => InRealTime(TimeSpan.FromSeconds(seconds));

    public static implicit operator StepLimit(int frames) => InFrames(frames);

    public static implicit operator StepLimit(TimeSpan time) => InRealTime(time);
}
