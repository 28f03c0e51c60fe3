using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Game.Replays;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Replays;

/// <summary>A run recorded through the input, played again in a game of its own, ends where it ended.</summary>
[Collection("Statics")]
public sealed class ReplayRoundTripTests
{
    /// <summary>Two checkpoints of the test's own up the avenue; the city's are switched off.</summary>
    private static void OwnCheckpoints(GameInstance game)
    {
        foreach (var city in game.FindObjectsOfType<CheckPointScript>())
        {
            city.GameObject.SetActive(false);
        }

        var car = game.FindObjectOfType<PlayArea>()!.Car!.Transform.Position;
        LevelWorld.Checkpoint(game, null!, new Vector3(car.X, 0f, car.Z + 40f));
        LevelWorld.Checkpoint(game, null!, new Vector3(car.X, 0f, car.Z + 110f));
    }

    [Fact]
    public void ADriveThroughCheckpointsEndsInTheSameFingerprint()
    {
        // Recorded with the physics on several threads, as the desktop steps it; played on one.
        using var run = new RecordedLevel(mode: 1, afterFirstFrame: OwnCheckpoints, multithreaded: true);
        run.Hold(Key.W);
        run.Host.StepSeconds(6f);
        run.Hold(Key.D);
        run.Host.StepSeconds(0.5f);
        run.Let(Key.D);
        run.Host.StepSeconds(2f);
        run.Let(Key.W);
        run.Host.StepSeconds(1f);
        Assert.Equal(2, run.Level.Run.Checkpoints);

        var (replay, recorded, played) = run.Replay();
        Assert.Equal(recorded, played);
        Assert.Equal(2, played.Figures.Checkpoints);
        Assert.True(replay.Changes.Count < 20, $"{replay.Changes.Count} changes for a few key presses");
    }

    [Fact]
    public void AFlightWithALandingEndsInTheSameFingerprint()
    {
        using var run = new RecordedLevel(mode: 2);
        run.Hold(Key.W);
        run.Host.StepSeconds(3f);
        run.Let(Key.W);
        run.Host.Tap(Key.F);
        run.Hold(Key.W, Key.Up);
        run.Host.StepSeconds(3f);
        Assert.True(run.Level.DM!.IsFlyCar, "flying");
        run.Let(Key.Up);
        run.Host.StepSeconds(1f);

        // The wings fold: the car comes down and lands on its wheels.
        run.Host.Tap(Key.F);
        run.Host.StepUntil(() => !run.Level.DM!.IsFlyCar, 1200, "landed");
        run.Let(Key.W);
        run.Host.StepSeconds(1f);

        var (_, recorded, played) = run.Replay();
        Assert.Equal(recorded, played);
        Assert.True(played.Figures.AirSeconds >= 3, $"flew {played.Figures.AirSeconds} s");
    }

    [Fact]
    public void ACrashAndAContinueThroughARewardedVideoEndInTheSameFingerprint()
    {
        // Adverts that take long to load: the level starts with both loaded long before, from the menu.
        using var run = new RecordedLevel(mode: 1, afterFirstFrame: RecordedLevel.WallAhead, history: true, ads: o => o.LoadDelaySeconds = 10f);
        run.CrashIntoTheWall();

        // The interstitial that follows the panel, then the video for the continue, both through the input.
        run.Host.StepUntil(() => run.Network.Overlay is not null, 300, "the interstitial");
        run.CloseTheAdvert();
        run.Host.StepUntil(run.Network.IsRewardedVideoAvailable, 600, "a rewarded video loaded");
        var button = run.Level.VideoButton[0]!;
        run.Game.Input.MousePosition = button.Widget.WindowRect.Center;
        run.Game.Input.SetMouseButton(MouseButton.Left, true);
        run.Host.Step();
        run.Game.Input.SetMouseButton(MouseButton.Left, false);
        run.Host.Step(2);
        Assert.Equal(AdOverlayKind.RewardedVideo, run.Network.Overlay?.Kind);
        run.Host.StepUntil(() => run.Network.Overlay?.ReachedEnd == true, 900, "the video played to its end");
        run.CloseTheAdvert();
        Assert.False(run.Level.GameOver, "the continue was granted");

        run.Hold(Key.W, Key.A);
        run.Host.StepSeconds(2f);

        var (replay, recorded, played) = run.Replay();
        Assert.Equal("crash", recorded.Result);
        Assert.True(replay.Clocks!.Value.FrameCount > 50, "the level began after other frames");
        Assert.Equal(recorded, played);
        Assert.Contains(replay.Changes, c => c.Kind == ReplayChangeKind.Pointer);
    }

    [Fact]
    public void ARunWithAPauseAndALostFocusEndsInTheSameFingerprint()
    {
        using var run = new RecordedLevel(mode: 1);
        run.Hold(Key.W);
        run.Host.StepSeconds(2f);
        run.Host.Tap(Key.Escape);
        Assert.Equal(0f, run.Game.Time.TimeScale);
        run.Host.StepSeconds(1.5f);
        run.Host.Tap(Key.Escape);
        Assert.Equal(1f, run.Game.Time.TimeScale);
        run.Host.StepSeconds(1f);

        // The window loses the focus: the level pauses itself; back in the window, Escape resumes.
        run.Game.Input.WindowFocused = false;
        run.Host.StepSeconds(1f);
        run.Game.Input.WindowFocused = true;
        run.Host.Step();
        Assert.Equal(0f, run.Game.Time.TimeScale);
        run.Host.Tap(Key.Escape);
        run.Host.StepSeconds(1f);

        // An uneven frame rate on the way: the recorder writes the frame times it used.
        run.Host.FrameTime = 1f / 47f;
        run.Host.StepSeconds(1f);
        run.Let(Key.W);

        var (replay, recorded, played) = run.Replay();
        Assert.Equal(recorded, played);
        Assert.Contains(replay.Changes, c => c.Kind == ReplayChangeKind.Focus);
        Assert.Contains(replay.Changes, c => c.Kind == ReplayChangeKind.FrameTime && c.Code != 20);
    }
}
