using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// "Watch replay" from an end panel: the run so far plays again from its start in the same game,
/// against a saved state in memory (so nothing it pays or beats is kept), with the replay strip and its
/// cameras. Back, the rest of the run is played unseen to where it stood, which leaves the level exactly
/// as it was (the panel up, the same bodies, the same continues), and the recorder goes on with the same
/// run. Between frames only: the window, or a test, calls <see cref="Back"/>.
/// </summary>
public sealed class ReplayRewatch
{
    private readonly GameInstance game;
    private readonly ReplayRecorder recorder;
    private readonly SavedState kept;
    private readonly SavedState memory;

    private ReplayRewatch(GameInstance game, ReplayRecorder recorder, Replay run)
    {
        this.game = game;
        this.recorder = recorder;
        kept = game.Store;
        memory = SavedState.InMemory(game.Log);
        memory.SetInt(SavedKeys.Mode, run.Mode);
        memory.SetInt(SavedKeys.UserCar, run.Car);
        ReplayStart.Write(run.Saved, memory);
        Player = new ReplayPlayer(game, run) { AfterFirstFrame = recorder.AfterFirstFrame };
        Player.Started += level => Watch = ReplayWatch.Attach(game, Player);
    }

    public ReplayPlayer Player { get; }

    /// <summary>The strip and cameras, once the level has started again.</summary>
    public ReplayWatch? Watch { get; private set; }

    /// <summary>True once the watcher pressed Escape: the window then calls <see cref="Back"/>.</summary>
    public bool BackRequested => Player.WatcherEscape;

    /// <summary>The watch going on in the game, or null.</summary>
    public static ReplayRewatch? Of(GameInstance game) => game?.Services.Get<ReplayRewatch>();

    /// <summary>Starts watching the level's run so far from its start (next frame); null when there is no run to watch.</summary>
    public static ReplayRewatch? Begin(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (Of(game) is not null || game.Services.Get<ReplayRecorder>() is not { Recording: true } recorder || recorder.Snapshot() is not { } run)
        {
            return null;
        }

        var watch = new ReplayRewatch(game, recorder, run);
        recorder.Suspend();
        game.Store = watch.memory;
        game.Feed = watch.Player;
        game.Services.Set<ILevelReplay>(watch.Player);
        game.Services.Set(watch);
        game.Scenes.Load(LevelScene.Name);
        game.Log.Info($"Watching the replay of the run: {run.Frames} frames.");
        return watch;
    }

    /// <summary>Back to where the run stood: its remaining frames played unseen, then the player's saved state and the recorder back.</summary>
    public void Back()
    {
        var renderer = game.Renderer;
        game.Renderer = null;
        try
        {
            // At least the frame that loads the level again, then the rest of the run.
            do
            {
                game.Frame(0f);
            }
            while (!Player.Finished);
        }
        finally
        {
            game.Renderer = renderer;
        }

        game.Store = kept;
        memory.Dispose();
        game.Feed = recorder;
        game.Services.Set<ILevelReplay>(recorder);
        game.Services.Remove<ReplayRewatch>();
        if (Watch is { } w)
        {
            w.Remove();
        }

        if (Player.Level is { } level)
        {
            recorder.Resume(level);
        }

        game.Log.Info("Back from the replay to the run.");
    }
}
