using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Platform.Tests.Physics;

/// <summary>
/// The wheels' short rays go through a flat grid instead of the engine's tree: both must name the same
/// collider at the same distance, whatever the still world did (moved, switched off, added) and
/// wherever the moving bodies are.
/// </summary>
public sealed class ShortRayGridTests
{
    [Fact]
    public void GridAndTreeAgreeOnThousandsOfShortRaysThroughAClutteredWorld()
    {
        using var scene = new PhysicsScene();
        var random = new Random(7);
        scene.Ground(120f);

        // An endless floor far below: too wide for the cells, so every ray must try it.
        scene.StaticBox("Abyss floor", new Vector3(0f, -40f, 0f), new Vector3(50000f, 1f, 50000f));
        var still = new List<BoxCollider>();
        for (var i = 0; i < 150; i++)
        {
            var size = new Vector3(Between(random, 0.1f, 12f), Between(random, 0.05f, 6f), Between(random, 0.1f, 12f));
            var box = scene.StaticBox($"Still {i}", new Vector3(Between(random, -50f, 50f), Between(random, -0.5f, 4f), Between(random, -50f, 50f)), size, trigger: i % 10 == 0);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Between(random, 0f, 6.3f), Between(random, -0.4f, 0.4f), Between(random, -0.4f, 0.4f));
            box.GameObject.Layer = i % 7 == 0 ? 8 : 0;
            still.Add(box);
        }

        var moving = new List<Rigidbody>();
        for (var i = 0; i < 30; i++)
        {
            var crate = scene.Crate($"Crate {i}", new Vector3(Between(random, -45f, 45f), Between(random, 2f, 8f), Between(random, -45f, 45f)), new Vector3(Between(random, 0.3f, 3f), Between(random, 0.3f, 2f), Between(random, 0.3f, 4f)));
            crate.IsKinematic = i % 5 == 0;
            moving.Add(crate);
        }

        scene.Step(60);

        // The still world changes: boxes moved (across cells and within one), switched off, added.
        for (var i = 1; i < 40; i += 3)
        {
            still[i].Transform.Position += new Vector3(Between(random, -20f, 20f), 0f, Between(random, -20f, 20f));
        }

        still[5].Transform.Position += new Vector3(0.01f, 0f, 0f);
        still[2].Enabled = false;
        still[4].GameObject.SetActive(false);
        scene.StaticBox("Late arrival", new Vector3(3f, 0.5f, 3f), new Vector3(2f, 1f, 2f));
        scene.Step(30);

        var physics = scene.Physics;
        var masks = new[] { ~0, 1 << 8, ~(1 << 8) };
        var hits = 0;
        physics.BeginShortRayPass();
        try
        {
            for (var i = 0; i < 6000; i++)
            {
                var origin = new Vector3(Between(random, -55f, 55f), Between(random, -1f, 9f), Between(random, -55f, 55f));
                var ignore = i % 3 == 0 ? moving[random.Next(moving.Count)] : null;
                if (ignore is not null && i % 2 == 0)
                {
                    // Rays from inside a body, as a wheel's are.
                    origin = ignore.Transform.Position;
                }

                var direction = i % 4 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3(Between(random, -1f, 1f), Between(random, -1f, 0.3f), Between(random, -1f, 1f)));
                var length = Between(random, 0.05f, ShortRayGrid.MaxLength);
                var mask = masks[i % masks.Length];
                hits += Compare(physics, origin, direction, length, mask, ignore);
            }

            // Straight down onto every crate from just above: rays that must find moving bodies.
            foreach (var crate in moving)
            {
                hits += Compare(physics, crate.Transform.Position + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 4f, ~0, null);
            }
        }
        finally
        {
            physics.EndShortRayPass();
        }

        Assert.True(hits > 1500, $"only {hits} rays hit anything: the comparison says too little");
    }

    [Fact]
    public void TriggersAreNeverHitWithoutAskingAndLongRaysStillWork()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var sensor = scene.StaticBox("Sensor", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var far = scene.StaticBox("Far wall", new Vector3(0f, 5f, 60f), new Vector3(10f, 10f, 1f));
        scene.Step();

        scene.Physics.BeginShortRayPass();
        try
        {
            Assert.True(scene.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var solid, maxDistance: 4f));
            Assert.Same(ground, solid.Collider);
            Assert.True(scene.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var sensed, maxDistance: 4f, hitTriggers: true));
            Assert.Same(sensor, sensed.Collider);
            Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitZ, out var wall));
            Assert.Same(far, wall.Collider);
            Assert.Equal(59.5f, wall.Distance, 3);
        }
        finally
        {
            scene.Physics.EndShortRayPass();
        }
    }

    [Fact]
    public void CarsDriveExactlyTheSameWithTheGridAsWithTheTree()
    {
        var withGrid = DriveOverBumps(useGrid: true);
        var withTree = DriveOverBumps(useGrid: false);
        Assert.Equal(withTree, withGrid);
        Assert.True(withGrid[0].Z > 20f, $"the car only reached z = {withGrid[0].Z}");
    }

    [Fact]
    public void ASceneLoadedInTheBackgroundHasItsGroundBinnedBeforeItsFirstFrame()
    {
        // Built at the end of a frame behind the loading screen, its map chunks placed as they start (their
        // slabs switched off, moved and on again, as in a jump): the slabs are in the grid by the first frame
        // of play, not a step's share at a time over its first second.
        using var host = new TestGame();
        host.Game.Scenes.Register("Ground", g =>
        {
            var ground = g.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 1000f);
            var slab = ground.AddComponent<BoxCollider>();
            slab.Size = new Vector3(300f, 1f, 300f);
            g.Physics.Raycast(Vector3.UnitY, -Vector3.UnitY, out _, 2f);
            slab.Enabled = false;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            slab.Enabled = true;
        }, backgroundFrames: 3);
        host.Game.Scenes.LoadInBackground("Ground");
        host.StepUntil(() => host.Game.Scenes.Active.Name == "Ground", 60, "the scene loaded");

        Assert.Equal(0, host.Game.Physics.ShortRayGridPending);
        host.Game.Physics.BeginShortRayPass();
        try
        {
            Assert.True(host.Game.Physics.CastRay(new Vector3(150f, 1f, -150f), -Vector3.UnitY, 2f, ~0, null, false, out var hit));
            Assert.Equal("Ground", hit.Collider.GameObject.Name);
        }
        finally
        {
            host.Game.Physics.EndShortRayPass();
        }
    }

    [Fact]
    public void AChunkThatJumpsIsFoundWhereItLandsWhileTheGridCatchesUpAndAfter()
    {
        using var scene = new PhysicsScene();
        var (chunk, _) = BuildChunk(scene);
        scene.Step(5);
        var jump = new Vector3(0f, 0f, 1320.62f);
        chunk.Transform.Position += jump;
        scene.Step();

        // Far too many cells to bin again in one step: the first rays after the jump come while the grid catches up.
        HitsWhileAndAfterCatchingUp(scene, jump, "the jump");
    }

    [Fact]
    public void AGroundSwitchedOffAndOnForItsJumpIsFoundWhereItLandsAndNowhereElse()
    {
        // The chunks' own jump: the ground slab off, the chunk moved, the slab on again, so the slab is made
        // anew where it lands; the grid takes it out of its old cells and into its new ones over the next steps.
        using var scene = new PhysicsScene();
        var (chunk, road) = BuildChunk(scene);
        scene.Step(5);
        var jump = new Vector3(0f, 0f, 1320.62f);
        road.Enabled = false;
        chunk.Transform.Position += jump;
        road.Enabled = true;
        scene.Step();

        var hitsAfter = HitsWhileAndAfterCatchingUp(scene, jump, "the slab");

        // Switched off for good: its cells still list it until the grid's next steps, and no ray finds it there.
        road.Enabled = false;
        scene.Physics.FlushStructure();
        Assert.True(scene.Physics.ShortRayGridPending > 0, "the slab left its cells at once; the test says nothing about leaving them later");
        var hitsWithoutSlab = RaysOverBothPlaces(scene, jump);
        Assert.InRange(hitsWithoutSlab, 1, hitsAfter - 300);
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.3, false)]
    [InlineData(1.7, false)]
    [InlineData(0.5, true)]
    [InlineData(1.7, true)]
    public void AChunkJumpingAgainWhileTheGridBinsItOverStepsIsFoundOnlyWhereItIs(double slabsIntoTheWork, bool switchOff)
    {
        // The slab's fourteen hundred cells take the grid several steps to leave and as many to fill: moved
        // again, or switched off, while it leaves its old cells (under one slab's worth of cells into the work)
        // or fills its new ones (over one), the grid and the tree must still agree on every ray at every step.
        using var scene = new PhysicsScene();
        var (chunk, road) = BuildChunk(scene);
        scene.Step(5);
        var jump = new Vector3(0f, 0f, 1320.62f);
        chunk.Transform.Position += jump;
        var stepsBeforeJumpingBack = (int)(slabsIntoTheWork * 1444 / ShortRayGrid.MoveCellsPerStep) + 1;
        var steps = 0;
        for (; steps < stepsBeforeJumpingBack; steps++)
        {
            scene.Step();
            RaysOverChunk(scene, jump);
        }

        Assert.True(scene.Physics.ShortRayGridPending > 0, "the grid had caught up before the second jump");
        chunk.Transform.Position -= jump;
        for (; scene.Physics.ShortRayGridPending > 0 && steps < 200; steps++)
        {
            scene.Step();
            RaysOverChunk(scene, Vector3.Zero);
            RaysOverChunk(scene, jump);
            if (switchOff && steps == stepsBeforeJumpingBack + 3)
            {
                road.Enabled = false;
            }
        }

        Assert.Equal(0, scene.Physics.ShortRayGridPending);
        var hits = RaysOverChunk(scene, Vector3.Zero) + RaysOverChunk(scene, jump);
        if (!switchOff)
        {
            Assert.True(hits > 350, $"only {hits} rays met the chunk where it is");
            return;
        }

        road.Enabled = true;
        scene.Step();
        scene.StepUntil(() => scene.Physics.ShortRayGridPending == 0, 200, "the grid binned the slab switched on again");
        Assert.True(RaysOverChunk(scene, Vector3.Zero) + RaysOverChunk(scene, jump) > hits + 100, "switched on again, the slab was not found");
    }

    [Fact]
    public void CarsRidingAChunkThatJumpsDriveExactlyTheSameWithTheGridAsWithTheTree()
    {
        var withGrid = DriveOnJumpingChunk(useGrid: true);
        var withTree = DriveOnJumpingChunk(useGrid: false);
        Assert.Equal(withTree, withGrid);
        Assert.True(withGrid.Z > 1320f + 15f, $"the car only reached z = {withGrid.Z}");
    }

    /// <summary>A chunk of the city under one parent: a wide road and rows of kerbs and bumps on it.</summary>
    private static (GameObject Chunk, BoxCollider Road) BuildChunk(PhysicsScene scene)
    {
        var chunk = scene.Game.CreateObject("Chunk");
        var road = scene.StaticBox("Road", new Vector3(0f, -0.5f, 100f), new Vector3(300f, 1f, 300f));
        road.Transform.SetParent(chunk.Transform);
        for (var i = 0; i < 120; i++)
        {
            var kerb = scene.StaticBox($"Kerb {i}", new Vector3(((i % 12) - 6) * 20f + 10f, -0.3f, 10f + ((i / 12) * 22f)), new Vector3(6f, 0.5f, 14f));
            kerb.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.21f, 0f, 0f);
            kerb.Transform.SetParent(chunk.Transform);
        }

        return (chunk, road);
    }

    /// <summary>
    /// Rays over where a chunk that just jumped by <paramref name="jump"/> was and is, while the grid is still
    /// binning it again and after it has caught up: the same hits both times, most of them where it landed.
    /// Returns the hits after.
    /// </summary>
    private static int HitsWhileAndAfterCatchingUp(PhysicsScene scene, Vector3 jump, string what)
    {
        Assert.True(scene.Physics.ShortRayGridPending > 0, $"{what} was binned again in one step; the test says nothing about catching up");
        var hitsWhileCatchingUp = RaysOverBothPlaces(scene, jump);
        scene.StepUntil(() => scene.Physics.ShortRayGridPending == 0, 200, $"the grid caught up with {what}");
        var hitsAfter = RaysOverBothPlaces(scene, jump);

        Assert.True(hitsWhileCatchingUp > 300, $"only {hitsWhileCatchingUp} rays hit the chunk where it landed");
        Assert.Equal(hitsWhileCatchingUp, hitsAfter);
        return hitsAfter;
    }

    private static int RaysOverBothPlaces(PhysicsScene scene, Vector3 jump) => RaysOverChunk(scene, jump) + RaysOverChunk(scene, Vector3.Zero);

    /// <summary>Short rays down over the chunk moved by <paramref name="offset"/>, each checked against the tree; returns how many hit.</summary>
    private static int RaysOverChunk(PhysicsScene scene, Vector3 offset)
    {
        var random = new Random(3);
        var hits = 0;
        scene.Physics.BeginShortRayPass();
        try
        {
            for (var i = 0; i < 400; i++)
            {
                var origin = offset + new Vector3(Between(random, -140f, 140f), Between(random, 0.2f, 3f), Between(random, -40f, 240f));
                hits += Compare(scene.Physics, origin, -Vector3.UnitY, Between(random, 0.5f, ShortRayGrid.MaxLength), ~0, null);
            }
        }
        finally
        {
            scene.Physics.EndShortRayPass();
        }

        return hits;
    }

    /// <summary>A car on a chunk's road, jumping with the chunk a repeat length ahead mid-drive; where it ends up, bit for bit.</summary>
    private static Vector3 DriveOnJumpingChunk(bool useGrid)
    {
        using var scene = new PhysicsScene(1f / 60f);
        scene.Physics.UseShortRayGrid = useGrid;
        var (chunk, _) = BuildChunk(scene);
        var car = CarBuilder.Build(scene.Game, "Car", new Vector3(-5f, 0.05f, 0f));
        var controller = car.GetComponent<CarController>()!;
        controller.ReadInput = false;
        controller.Throttle = 1f;
        controller.MaxSpeed = 60f;
        car.Transform.SetParent(chunk.Transform);
        scene.Step(60);
        chunk.Transform.Position += new Vector3(0f, 0f, 1320.62f);
        scene.Step(120);
        return car.Transform.Position;
    }

    /// <summary>Two cars over a field of bumps and past a crate; where each ends up, bit for bit.</summary>
    private static Vector3[] DriveOverBumps(bool useGrid)
    {
        using var scene = new PhysicsScene(1f / 60f);
        scene.Physics.UseShortRayGrid = useGrid;
        scene.StaticBox("Road", new Vector3(0f, -0.5f, 100f), new Vector3(40f, 1f, 300f));
        for (var i = 0; i < 40; i++)
        {
            var bump = scene.StaticBox($"Bump {i}", new Vector3(((i % 5) - 2) * 1.7f, -0.42f, 6f + (i * 1.3f)), new Vector3(1.2f, 0.5f, 0.4f));
            bump.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, 0f, 0f);
        }

        scene.Crate("Crate", new Vector3(4f, 0.5f, 15f), new Vector3(1f, 1f, 1f), mass: 30f);
        var cars = new[] { CarBuilder.Build(scene.Game, "Car A", new Vector3(0f, 0.05f, 0f)), CarBuilder.Build(scene.Game, "Car B", new Vector3(4f, 0.05f, 0f)) };
        foreach (var car in cars)
        {
            var controller = car.GetComponent<CarController>()!;
            controller.ReadInput = false;
            controller.Throttle = 1f;
            controller.MaxSpeed = 60f;
        }

        cars[1].GetComponent<CarController>()!.Steer = 0.3f;
        scene.Step(300);
        return cars.Select(c => c.Transform.Position).ToArray();
    }

    /// <returns>1 when the ray hit something.</returns>
    private static int Compare(PhysicsWorld physics, Vector3 origin, Vector3 direction, float length, int mask, Rigidbody? ignore)
    {
        physics.UseShortRayGrid = true;
        var gridHit = physics.CastRay(origin, direction, length, mask, ignore?.Body?.Rigid, hitTriggers: false, out var g);
        physics.UseShortRayGrid = false;
        var treeHit = physics.CastRay(origin, direction, length, mask, ignore?.Body?.Rigid, hitTriggers: false, out var t);
        physics.UseShortRayGrid = true;
        var what = $"ray from {origin} along {direction} for {length} m, mask {mask:X}, ignoring {ignore?.Name ?? "nothing"}";
        Assert.True(gridHit == treeHit, $"{what}: grid {(gridHit ? g.Collider.Name : "missed")}, tree {(treeHit ? t.Collider.Name : "missed")}");
        if (!gridHit)
        {
            return 0;
        }

        // Two faces at the same distance may come in either order; otherwise it is the same collider,
        // tested by the same exact ray test, so the same numbers.
        Assert.True(MathF.Abs(g.Distance - t.Distance) < 1e-4f, $"{what}: grid {g.Collider.Name} at {g.Distance}, tree {t.Collider.Name} at {t.Distance}");
        if (ReferenceEquals(g.Collider, t.Collider))
        {
            Assert.Equal(t.Distance, g.Distance);
            Assert.Equal(t.Normal, g.Normal);
        }

        return 1;
    }

    private static float Between(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
