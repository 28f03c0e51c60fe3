using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Hosting;

/// <summary>
/// Runs a game instance with no window: the caller steps frames with a fixed frame time, and the
/// frame order is exactly the desktop's, with nothing drawn. Tests and benchmarks use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(GameOptions? options = null, float frameTime = 1f / 60f)
    {
        Game = new GameInstance(options);
        FrameTime = frameTime;
    }

    public GameInstance Game { get; }

    /// <summary>Real seconds each stepped frame counts (before the time scale).</summary>
    public float FrameTime { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Game.Frame(FrameTime);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least the given real seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameTime) - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; throws with the description if it has not after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Game.Frame(FrameTime);
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"Condition not met after {maxFrames} frames: {what ?? "(no description)"}.");
    }

    public void Dispose() => Game.Dispose();
}
