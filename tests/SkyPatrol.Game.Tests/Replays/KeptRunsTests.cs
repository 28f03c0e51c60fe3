using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Replays;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Replays;

/// <summary>The runs kept in the replays folder: the last of each mode, and the best, replaced only by a better one.</summary>
[Collection("Statics")]
public sealed class KeptRunsTests
{
    /// <summary>A wall <paramref name="metres"/> ahead, with checkpoints on the way at the distances given; the next hit wrecks the car.</summary>
    internal static Action<GameInstance> Course(float metres, params float[] checkpoints) => game =>
    {
        foreach (var city in game.FindObjectsOfType<CheckPointScript>())
        {
            city.GameObject.SetActive(false);
        }

        var level = game.FindObjectOfType<PlayArea>()!;
        level.DM!.collisionCount = 4;
        var car = level.Car!.Transform.Position;
        foreach (var at in checkpoints)
        {
            LevelWorld.Checkpoint(game, null!, new Vector3(car.X, 0f, car.Z + at));
        }

        var wall = game.CreateObject("Test Wall");
        wall.Tag = "CITY";
        wall.Transform.Position = new Vector3(car.X, 2f, car.Z + metres);
        wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 4f, 1f) });
    };

    private static void DriveIntoTheWall(string folder, int mode, Action<GameInstance> course)
    {
        using var run = new RecordedLevel(mode, afterFirstFrame: course, folder: folder);
        run.Hold(Key.W);
        run.Host.StepUntil(() => run.Level.Crash!.ActiveSelf, 1200, "the crash panel");
    }

    [Fact]
    public void EachEndKeepsTheLastRunAndOnlyABetterOneReplacesTheBest()
    {
        using var temp = new TempFolder();
        var folder = temp.File("replays");
        var last = ReplayRecorder.FileOf(folder, 1, best: false);
        var best = ReplayRecorder.FileOf(folder, 1, best: true);

        DriveIntoTheWall(folder, 1, Course(60f, 30f));
        Assert.Equal(File.ReadAllText(last), File.ReadAllText(best));
        Assert.Contains("reason=crash checkpoints=1", ReplayText.ReadFile(best).Result, StringComparison.Ordinal);

        // No checkpoint this time: the last run is this one, the best stays the first.
        DriveIntoTheWall(folder, 1, Course(25f));
        Assert.Contains("checkpoints=0", ReplayText.ReadFile(last).Result, StringComparison.Ordinal);
        Assert.Contains("checkpoints=1", ReplayText.ReadFile(best).Result, StringComparison.Ordinal);

        // Two checkpoints beat one; the other mode's files are its own.
        DriveIntoTheWall(folder, 1, Course(90f, 30f, 60f));
        Assert.Contains("checkpoints=2", ReplayText.ReadFile(best).Result, StringComparison.Ordinal);
        Assert.False(File.Exists(ReplayRecorder.FileOf(folder, 2, best: false)));
        Assert.Equal(["best-mode1.ghost", "best-mode1.replay", "last-mode1.replay"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The kept file plays again to the same end.
        var played = ReplayRun.Headless(ReplayText.ReadFile(best), afterFirstFrame: Course(90f, 30f, 60f));
        Assert.Equal("crash", played.Result);
        Assert.Equal(2, played.Figures.Checkpoints);
    }

    [Fact]
    public void ALevelLeftWithoutAnEndIsKeptAsTheLastRunAndAMinuteOfDrivingTakesAFewKilobytes()
    {
        using var temp = new TempFolder();
        var folder = temp.File("replays");
        using (var run = new RecordedLevel(mode: 2, folder: folder))
        {
            // A minute at the wheel of a car that stands (no wall to end it), a key down and up every second.
            var keys = new[] { Key.A, Key.D, Key.Space, Key.H, Key.S };
            for (var i = 0; i < 60; i++)
            {
                var k = keys[i % keys.Length];
                run.Hold(k);
                run.Host.StepSeconds(0.25f);
                run.Let(k);
                run.Host.StepSeconds(0.75f);
            }

            run.Game.Scenes.Load("Splash");
            run.Host.Step(3);
            Assert.False(run.Recorder.Recording);
        }

        var path = ReplayRecorder.FileOf(folder, 2, best: false);
        var kept = ReplayText.ReadFile(path);
        Assert.StartsWith("reason=left", kept.Result, StringComparison.Ordinal);
        Assert.InRange(kept.Frames, 3600, 3620);
        var size = new FileInfo(path).Length;
        Assert.True(size < 4 * 1024, $"{size} bytes for a minute");
    }
}
