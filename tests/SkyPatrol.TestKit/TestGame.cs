using System.Diagnostics;
using SkyPatrol.Game;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.TestKit;

/// <summary>
/// A game with no window for a test: the headless host, with the game's class-wide fields (single
/// instances, continue flags, the analytics gate) reset when it is made and again when it is disposed,
/// so no test sees what an earlier one left behind. Its keys and pad buttons start as the game's
/// default controls, as in every game the program wires. The resets reach the whole test process, so the
/// test classes that make one share the "Statics" collection and never run beside each other.
/// </summary>
public sealed class TestGame : IDisposable
{
    public TestGame(GameOptions? options = null, float frameTime = 1f / 60f)
    {
        ResetClassWide();
        Host = new HeadlessHost(options, frameTime);
        GameControls.Install(Host.Game);
    }

    public HeadlessHost Host { get; }

    public GameInstance Game => Host.Game;

    /// <summary>Real seconds each stepped frame counts (before the time scale).</summary>
    public float FrameTime
    {
        get => Host.FrameTime;
        set => Host.FrameTime = value;
    }

    /// <summary>Runs frames, one by default.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until at least the given real seconds have passed.</summary>
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Holds a key down for one frame, then lets it go for one.</summary>
    public void Tap(Key key)
    {
        Game.Input.SetKey(key, true);
        Step();
        Game.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Holds a pad button down for one frame, then lets it go for one.</summary>
    public void Tap(GamepadButton button)
    {
        Game.Input.SetGamepadButton(button, true);
        Step();
        Game.Input.SetGamepadButton(button, false);
        Step();
    }

    /// <inheritdoc cref="StepUntil(GameInstance, float, Func{bool}, StepLimit, string, Func{bool}?, Action?)"/>
    public int StepUntil(Func<bool> condition, StepLimit limit, string what, Func<bool>? hold = null, Action? eachFrame = null) =>
        StepUntil(Game, FrameTime, condition, limit, what, hold, eachFrame);

    /// <summary>
    /// Steps <paramref name="game"/> until the condition holds and returns how many frames were
    /// stepped. The limit is in frames, in seconds of game time, or in real time; with real time a
    /// millisecond passes between frames, for requests and worker threads. While
    /// <paramref name="hold"/> holds, frames take no game time (the game clock waits for the network).
    /// Past the limit it throws a <see cref="TimeoutException"/> naming <paramref name="what"/>, the
    /// frames stepped and the errors the game logged.
    /// </summary>
    public static int StepUntil(
        GameInstance game,
        float frameTime,
        Func<bool> condition,
        StepLimit limit,
        string what,
        Func<bool>? hold = null,
        Action? eachFrame = null)
    {
        if (limit.Frames is null && limit.GameSeconds is null && limit.RealTime is null)
        {
            throw new ArgumentException("Give a limit in frames, game seconds or real time.", nameof(limit));
        }

        var maxFrames = limit.Frames ?? (limit.GameSeconds is { } seconds ? (int)MathF.Ceiling(seconds / frameTime) : null);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (frames >= maxFrames)
            {
                throw NotReached(game, $"after {frames} frames ({frames * frameTime:0.##} s of game time)", what);
            }

            if (clock.Elapsed > limit.RealTime)
            {
                throw NotReached(game, $"in {limit.RealTime.Value.TotalSeconds:0.##} s of real time ({frames} frames)", what);
            }

            game.Frame(hold?.Invoke() == true ? 0f : frameTime);
            eachFrame?.Invoke();
            frames++;
            if (limit.RealTime is not null)
            {
                Thread.Sleep(1);
            }
        }

        return frames;
    }

    /// <summary>Resets every class-wide field of the platform and the game.</summary>
    public static void ResetClassWide() => GameStatics.ResetAll();

    public void Dispose()
    {
        Host.Dispose();
        ResetClassWide();
    }

    private static TimeoutException NotReached(GameInstance game, string when, string what)
    {
        var errors = game.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        var logged = errors.Count == 0 ? "no errors logged" : "errors logged: " + string.Join(" | ", errors);
        return new TimeoutException($"Not reached {when}: {what}; {logged}.");
    }
}
