using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;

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
        using var run = new RecordedLevel(mode: 1, afterFirstFrame: OwnCheckpoints);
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
}
