using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// Plays a recorded run into a game: before each frame it puts the file's input and frame time in
/// place of the real ones, and at the level's start it seeds the random numbers, the advert network
/// and the saved values as the run had them. Main thread only.
/// </summary>
public sealed class ReplayPlayer : IFrameFeed, ILevelReplay
{
    private readonly GameInstance game;
    private readonly InputTrack track = new();
    private int next;

    public ReplayPlayer(GameInstance game, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(replay);
        this.game = game;
        Replay = replay;
    }

    public Replay Replay { get; }

    /// <summary>
    /// True while a replay plays in the game (watched from a panel, or from a file). Its adverts are
    /// the run's, played again only so the run goes as it went: the window draws none of them.
    /// </summary>
    public static bool IsPlaying(GameInstance game) => game?.Services.Get<ILevelReplay>() is ReplayPlayer;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= Replay.Frames;

    /// <summary>Whether Escape was really held before the replay's input took its place (the watcher's key).</summary>
    public bool WatcherEscape { get; private set; }

    /// <summary>Runs between the replay's first and second frames: what a test built there from outside for the recording.</summary>
    public Action<GameInstance>? AfterFirstFrame { get; init; }

    /// <summary>Raised at the level's start, once seeded, with the level.</summary>
    public event Action<PlayArea>? Started;

    /// <summary>The level the run plays in, once it has started.</summary>
    public PlayArea? Level { get; private set; }

    /// <summary>How the last end of play in the replay went ("crash", "time_up", "fuel_over"), or null.</summary>
    public string? Result { get; private set; }

    public float BeforeFrame(GameInstance game, float realDeltaSeconds)
    {
        if (Finished)
        {
            // The run is over: the picture stands where it ended (in the window, until it is closed).
            game.Input.ReleaseAll();
            return 0f;
        }

        if (Frame == 1)
        {
            AfterFirstFrame?.Invoke(game);
        }

        if (Frame == 0 && Replay.Clocks is { } clocks)
        {
            game.Time.Restore(clocks);
        }

        var changes = Replay.Changes;
        while (next < changes.Count && changes[next].Frame <= Frame)
        {
            track.Apply(changes[next]);
            next++;
        }

        WatcherEscape = game.Input.IsKeyDown(Platform.Input.Key.Escape);
        track.WriteTo(game.Input);
        Frame++;
        return track.FrameTime.Seconds;
    }

    public void LevelStarting(PlayArea level)
    {
        Level = level;
        game.Random = new Random(Replay.Seed);
        ReplayStart.Write(Replay.Saved, game.Store);
        if (game.Services.Get<AdNetwork>() is { } network)
        {
            if (Replay.AdvertState is { } state)
            {
                network.Restore(state, Replay.AdvertSeed);
            }
            else
            {
                network.Reseed(Replay.AdvertSeed);
            }
        }

        Started?.Invoke(level);
    }

    public void RunEnded(PlayArea level, string reason, RunFigures figures) => Result = reason;
}
