using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Options;
using SkyPatrol.Game.Replays;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Tests.Replays;

/// <summary>"Watch replay" on an end panel: the run again from its start, then back to the panel as it was.</summary>
[Collection("Statics")]
public sealed class WatchFromThePanelTests
{
    [Fact]
    public void TheRunPlaysAgainOnASavedStateInMemoryAndBackThePanelAndTheRunAreAsTheyWere()
    {
        using var run = new RecordedLevel(mode: 1, afterFirstFrame: RecordedLevel.WallAhead);
        run.CrashIntoTheWall();
        run.CloseTheAdvert();
        run.Host.Step(10);
        var store = run.Game.Store;
        var bests = LevelBests.Read(store, 1);
        Assert.False(ReplayPlayer.IsPlaying(run.Game), "the live run's adverts are drawn");

        // The panel's button starts it: the level again from its start, on a store of its own.
        var button = run.Level.Crash!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Watch Replay");
        run.Game.Input.MousePosition = button.Widget.WindowRect.Center;
        Assert.True(run.Game.Interface.HitTest(button.Widget.WindowRect.Center) == button, $"over {run.Game.Interface.RaycastWidget(button.Widget.WindowRect.Center)?.GameObject.Name} at {button.Widget.WindowRect}");
        run.Game.Input.SetMouseButton(MouseButton.Left, true);
        run.Host.Step();
        run.Game.Input.SetMouseButton(MouseButton.Left, false);
        run.Host.Step();
        var watch = ReplayRewatch.Of(run.Game);
        Assert.NotNull(watch);
        Assert.True(ReplayPlayer.IsPlaying(run.Game), "the watched run's adverts are not drawn");

        // The run up to the frame of the click, where it stands now.
        var before = ReplayOutcome.Of(run.Game, run.Level, watch.Player.Replay.Frames, run.Recorder.LastReason);
        run.Host.Step(90);
        Assert.NotSame(store, run.Game.Store);
        Assert.NotSame(run.Level, watch.Player.Level);
        Assert.False(watch.Player.Level!.GameOver, "the run plays from its start");
        Assert.NotNull(watch.Watch);
        watch.Watch.Camera = ReplayCamera.Orbit;

        // Escape, as the watcher's key, asks to go back; back, the level is where it stood.
        run.Game.Input.SetKey(Key.Escape, true);
        run.Host.Step();
        run.Game.Input.SetKey(Key.Escape, false);
        Assert.True(watch.BackRequested);
        watch.Back();
        Assert.Null(ReplayRewatch.Of(run.Game));
        Assert.False(ReplayPlayer.IsPlaying(run.Game), "back in the run, its adverts are drawn again");
        Assert.Same(store, run.Game.Store);
        Assert.Equal(bests, LevelBests.Read(store, 1));
        var level = watch.Player.Level;
        Assert.True(level.Crash!.ActiveSelf, "the crash panel is up again");
        Assert.Equal(before, ReplayOutcome.Of(run.Game, level, run.Recorder.Frames, run.Recorder.LastReason));

        // The recorder goes on with the same run: a continue afterwards, and the whole run replays to where it got.
        run.Host.StepUntil(run.Network.IsRewardedVideoAvailable, 600, "a rewarded video loaded");
        run.Game.Input.MousePosition = level.VideoButton[0]!.Widget.WindowRect.Center;
        run.Game.Input.SetMouseButton(MouseButton.Left, true);
        run.Host.Step();
        run.Game.Input.SetMouseButton(MouseButton.Left, false);
        run.Host.Step(2);
        run.Host.StepUntil(() => run.Network.Overlay?.ReachedEnd == true, 900, "the video played to its end");
        run.Host.StepUntil(() => run.Network.Overlay is { CanClose: true }, 300, "the video may close");
        run.Host.Tap(Key.Escape);
        Assert.False(level.GameOver);
        run.Hold(Key.W, Key.D);
        run.Host.StepSeconds(1.5f);
        var replay = run.Recorder.Snapshot()!;
        var live = ReplayOutcome.Of(run.Game, level, run.Recorder.Frames, run.Recorder.LastReason);
        run.Dispose();
        Assert.Equal(live, ReplayRun.Headless(replay, afterFirstFrame: RecordedLevel.WallAhead));
    }

    [Fact]
    public void TheButtonAnswersItsKeyAndTabReachesIt()
    {
        using var run = new RecordedLevel(mode: 1, afterFirstFrame: RecordedLevel.WallAhead);
        run.CrashIntoTheWall();
        run.CloseTheAdvert();
        run.Host.Step(10);
        var button = run.Level.Crash!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Watch Replay");

        // Tab walks the panel's buttons and comes to it, without clicking anything on the way.
        var seen = new List<string>();
        for (var i = 0; i < 8 && run.Game.Interface.Focused != button; i++)
        {
            run.Host.Tap(Key.Tab);
            seen.Add(run.Game.Interface.Focused?.GameObject.Name ?? "nothing");
        }

        Assert.True(run.Game.Interface.Focused == button, $"Tab went through {string.Join(", ", seen)}");
        Assert.Null(ReplayRewatch.Of(run.Game));

        // Its key, shown under the caption and in the help, starts the watch.
        Assert.Contains(button.GameObject.GetComponentsInChildren<Text>(), t => t.Value == KeyNames.Of(LevelScene.WatchReplayKey));
        Assert.Contains(HelpLines.Keyboard(run.Game.Input.Bindings), line => line.Keys == KeyNames.Of(LevelScene.WatchReplayKey));
        Assert.DoesNotContain(GameControls.DefaultKeys().Values, keys => keys.Contains(LevelScene.WatchReplayKey));
        run.Host.Tap(LevelScene.WatchReplayKey);
        Assert.NotNull(ReplayRewatch.Of(run.Game));
    }
}
