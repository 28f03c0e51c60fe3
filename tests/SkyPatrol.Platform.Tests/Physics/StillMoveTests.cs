using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Platform.Tests.Physics;

/// <summary>
/// A map chunk's still boxes are put where they land at once, and take their places in the engine's
/// broad-phase tree over the next steps: whatever rides along, drops onto or looks at a chunk that just
/// jumped must meet it exactly as if the whole chunk had moved in the tree in the step of the jump.
/// </summary>
public sealed class StillMoveTests
{
    private static readonly Vector3 Jump = new(0f, 0f, 1320.62f);

    [Fact]
    public void BodiesOnAndAboutAJumpingChunkMoveBitForBitAsWhenTheTreeMovesAtOnce()
    {
        var spread = RideAJump(spread: true);
        var atOnce = RideAJump(spread: false);

        Assert.True(spread.WaitingAfterJump > 0, "every box was in the tree in the step of the jump; the test says nothing about spreading");
        Assert.Equal(0, atOnce.WaitingAfterJump);
        Assert.Equal(atOnce.Poses, spread.Poses);
        Assert.Equal(atOnce.Log, spread.Log);

        // What the comparison stands on: the crate kept resting on its kerb, the dropped crate landed on the
        // road where it now is, and the car drove on. (The resting crate and ball, woken by the jump, are
        // reported leaving the volume and coming back a step later, either way alike.)
        var (kerbCrate, droppedCrate, car) = (spread.Poses[^1][0], spread.Poses[^1][2], spread.Poses[^1][3]);
        Assert.InRange(kerbCrate.Y, 0.7f, 0.8f);
        Assert.InRange(droppedCrate.Y, 0.45f, 0.55f);
        Assert.True(car.Z > Jump.Z - 40f + 30f, $"the car only reached z = {car.Z}");
        Assert.False(spread.Log.Any(l => l.Contains(": exit", StringComparison.Ordinal)), string.Join("; ", spread.Log));
        Assert.Contains("Dropped crate: enter Road", spread.Log);
    }

    [Fact]
    public void RaysFindAJumpedChunkWhereItLandsWhileTheTreeCatchesUpAndTheWorkEnds()
    {
        using var scene = new PhysicsScene();
        var (chunk, kerbs) = BuildChunk(scene);

        // Still bodies start out awake in the engine and fall asleep within a second; asleep, the tree no longer
        // looks at them each step, as in a level that has been running a while.
        scene.Step(150);
        chunk.Transform.Position += Jump;
        scene.Step();

        var waiting = scene.Physics.StillMovesWaiting;
        Assert.True(waiting > 0, "every box was in the tree in the step of the jump");

        // A box switched off while it waits leaves the queue and is hit by nothing.
        var gone = kerbs[^1];
        gone.Enabled = false;
        var whileWaiting = LookAtChunk(scene);
        var steps = scene.StepUntil(() => scene.Physics.StillMovesWaiting == 0, (waiting / PhysicsWorld.StillMovesPerStep) + 2, "the tree caught up with the jump");
        var after = LookAtChunk(scene);

        Assert.True(steps > 1, "the tree caught up in one step");
        Assert.Equal(after, whileWaiting);
        Assert.True(after.Count(h => h.Name.StartsWith("Kerb", StringComparison.Ordinal)) > 40, "the rays met too few kerbs where the chunk landed");
        Assert.True(after.Count(h => h.Name == "Road") > 300, "the rays met the road too seldom where the chunk landed");
        Assert.DoesNotContain(after, h => h.Name == gone.GameObject.Name);
        Assert.All(after.Where(h => h.Where == "left"), h => Assert.Equal("nothing", h.Name));
        Assert.All(kerbs.Where(k => k.Enabled), k => Assert.Equal(k.Transform.Position, k.Body!.Position));
    }

    /// <summary>A chunk under one parent: a road, rows of turned kerbs on it, and a traffic volume over it all.</summary>
    private static (GameObject Chunk, List<BoxCollider> Kerbs) BuildChunk(PhysicsScene scene)
    {
        var chunk = scene.Game.CreateObject("Chunk");
        scene.StaticBox("Road", new Vector3(0f, -0.5f, 100f), new Vector3(300f, 1f, 300f)).Transform.SetParent(chunk.Transform);
        scene.StaticBox("Volume", new Vector3(0f, 10f, 100f), new Vector3(300f, 20f, 300f), trigger: true).Transform.SetParent(chunk.Transform);
        var kerbs = new List<BoxCollider>();
        for (var i = 0; i < 120; i++)
        {
            var kerb = scene.StaticBox($"Kerb {i}", new Vector3(((i % 12) - 6) * 20f + 10f, 0f, 10f + ((i / 12) * 22f)), new Vector3(6f, 0.5f, 14f));
            kerb.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.21f, 0f, 0f);
            kerb.Transform.SetParent(chunk.Transform);
            kerbs.Add(kerb);
        }

        return (chunk, kerbs);
    }

    /// <summary>
    /// A car driving on the chunk, a crate resting on a kerb and a ball in the volume ride a jump; a crate
    /// appears over where the road lands in the step of the jump. The poses of all four at a few steps after
    /// the jump, and every contact and trigger call they got.
    /// </summary>
    private static (Vector3[][] Poses, List<string> Log, int WaitingAfterJump) RideAJump(bool spread)
    {
        using var scene = new PhysicsScene(1f / 60f);
        scene.Physics.SpreadStillMoves = spread;
        var (chunk, kerbs) = BuildChunk(scene);
        var onKerb = scene.Crate("Kerb crate", kerbs[30].Transform.Position + new Vector3(0f, 0.75f, 0f), new Vector3(1f, 1f, 1f), mass: 20f);
        onKerb.Transform.SetParent(chunk.Transform);
        var ball = scene.Ball("Ball", new Vector3(-40f, 0.5f, 153f), mass: 2f);
        ball.Transform.SetParent(chunk.Transform);
        var car = CarBuilder.Build(scene.Game, "Car", new Vector3(-135f, 0.05f, -40f));
        var controller = car.GetComponent<CarController>()!;
        controller.ReadInput = false;
        controller.Throttle = 1f;
        controller.MaxSpeed = 60f;
        car.Transform.SetParent(chunk.Transform);
        var log = new List<string>();
        foreach (var o in new[] { onKerb.GameObject, ball.GameObject })
        {
            scene.Add<PhysicsRecorder>(o);
        }

        // Long enough for the still bodies to fall asleep in the engine, as in a level that has run a while.
        scene.Step(90);
        chunk.Transform.Position += Jump;
        var dropped = scene.Crate("Dropped crate", Jump + new Vector3(-100f, 3f, 230f), new Vector3(1f, 1f, 1f), mass: 20f);
        scene.Add<PhysicsRecorder>(dropped.GameObject);
        scene.Step();
        var waiting = scene.Physics.StillMovesWaiting;
        var bodies = new[] { onKerb, ball, dropped, car.GetComponent<Rigidbody>()! };
        var poses = new List<Vector3[]>();
        foreach (var steps in new[] { 0, 2, 7, 50, 120 })
        {
            scene.Step(steps);
            poses.Add([.. bodies.Select(b => b.Transform.Position), .. bodies.Select(b => b.Velocity)]);
        }

        foreach (var b in bodies.Take(3))
        {
            log.AddRange(b.GetComponent<PhysicsRecorder>()!.Log.Select(l => $"{b.Name}: {l}"));
        }

        return ([.. poses], log, waiting);
    }

    /// <summary>Long rays (past the short-ray grid) down onto the chunk where it landed and where it left: what each met.</summary>
    private static List<(string Where, string Name, float Distance)> LookAtChunk(PhysicsScene scene)
    {
        var random = new Random(5);
        var seen = new List<(string, string, float)>();
        for (var i = 0; i < 600; i++)
        {
            var local = new Vector3(((float)random.NextDouble() * 280f) - 140f, 40f, ((float)random.NextDouble() * 280f) - 40f);
            var where = i % 4 == 0 ? "left" : "landed";
            var origin = where == "left" ? local : local + Jump;
            var hit = scene.Physics.Raycast(origin, -Vector3.UnitY, out var h, maxDistance: 60f);
            seen.Add((where, hit ? h.Collider.GameObject.Name : "nothing", hit ? h.Distance : 0f));
        }

        return seen;
    }
}
