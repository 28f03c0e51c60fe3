using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Replays;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Tests.Replays;

/// <summary>The ghost of time mode's best run: it drives the best run again beside the player, touches nothing, and gives the gap at checkpoints.</summary>
[Collection("Statics")]
public sealed class GhostTests
{
    [Fact]
    public void TheBestRunDrivesAgainAsAGhostThatTouchesNothingAndGivesTheGapAtEachCheckpoint()
    {
        using var temp = new TempFolder();
        var folder = temp.File("replays");
        var course = KeptRunsTests.Course(90f, 30f, 60f);
        using (var first = new RecordedLevel(mode: 1, afterFirstFrame: course, folder: folder))
        {
            Assert.Null(first.Recorder.Ghost);
            first.Hold(Key.W);
            first.Host.StepUntil(() => first.Level.Crash!.ActiveSelf, 1200, "the first run's crash panel");
        }

        Assert.True(File.Exists(Path.Combine(folder, "best-mode1.ghost")));

        // The same drive again, starting half a second later: the ghost is ahead by that much at each checkpoint.
        using var second = new RecordedLevel(mode: 1, afterFirstFrame: course, folder: folder);
        var ghost = second.Recorder.Ghost;
        Assert.NotNull(ghost);
        Assert.Empty(ghost.GameObject.GetComponentsInChildren<Collider>());
        Assert.Empty(ghost.GameObject.GetComponentsInChildren<Rigidbody>());

        // Drawn as the player's car, every part in the one see-through glass, with no script of the car's running.
        var parts = ghost.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Contains(parts, p => p.GameObject.Name == "Body");
        Assert.Contains(parts, p => p.GameObject.Name.StartsWith("Visual", StringComparison.Ordinal));
        Assert.All(parts, p => Assert.True(p.Material is { Color.A: < 255 } && ReferenceEquals(p.Material, parts[0].Material), $"{p.GameObject.Name} is drawn in glass"));
        Assert.Equal([ghost], ghost.GameObject.GetComponentsInChildren<Behaviour>(includeInactive: true));
        Assert.Single(second.Game.FindObjectsOfType<DriveMe>());
        second.Host.StepSeconds(0.5f);
        second.Hold(Key.W);
        second.Host.StepSeconds(1f);
        var car = second.Level.Car!.Transform.Position;
        Assert.True(ghost.Transform.Position.Z > car.Z + 2f, $"the ghost at {ghost.Transform.Position} is ahead of the car at {car}");
        Assert.True(MathF.Abs(ghost.Transform.Position.X - car.X) < 1f, "on the same line up the avenue");
        second.Host.StepUntil(() => second.Level.Run.Checkpoints == 1, 600, "the first checkpoint");
        second.Host.Step();
        Assert.InRange(ghost.LastGap!.Value, 0.4f, 0.6f);
        Assert.StartsWith("+0.", GhostCar.GapText(ghost.LastGap.Value), StringComparison.Ordinal);
        Assert.Equal("1.2 s ahead of the best", GhostCar.GapText(-1.2f));

        // Recorded with the ghost beside it, the run plays again without one to the same end.
        second.Host.StepUntil(() => second.Level.Crash!.ActiveSelf, 1200, "the second run's crash panel");
        var (_, recorded, played) = second.Replay();
        Assert.Equal(recorded, played);
    }

    [Fact]
    public void TheGhostKeepsPaceWithTheSameDriveWhenTheLevelsFirstFramesAreSlow()
    {
        using var temp = new TempFolder();
        var folder = temp.File("replays");
        var course = KeptRunsTests.Course(90f, 30f, 60f);
        static void Throttle(GameInstance game) => game.Input.SetKey(Key.W, true);
        using (var first = new RecordedLevel(mode: 1, setup: Throttle, afterFirstFrame: course, folder: folder))
        {
            first.Host.StepUntil(() => first.Level.Crash!.ActiveSelf, 1200, "the first run's crash panel");
        }

        // The same drive, the throttle held from the start, but the load and the first frames take a quarter second each.
        using var second = new RecordedLevel(mode: 1, setup: Throttle, afterFirstFrame: course, folder: folder, slowStart: 0.25f);
        var ghost = second.Recorder.Ghost;
        Assert.NotNull(ghost);
        for (var i = 0; i < 3; i++)
        {
            second.Host.StepSeconds(0.5f);
            var car = second.Level.Car!.Transform.Position;
            Assert.True(MathF.Abs(ghost.Transform.Position.Z - car.Z) < 0.6f, $"the ghost at {ghost.Transform.Position} beside the car at {car}");
        }
    }
}
