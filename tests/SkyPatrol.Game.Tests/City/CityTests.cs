/*
 * Builds the whole city in a headless game and checks it through its objects, its physics and its
 * running traffic. Rays cast straight down tell by tag what lies at a point, which is how ground,
 * roads, waypoints and cars are checked. The chunks form a grid that repeats, and some tests move
 * chunks by one repeat to see that roads and scenery still fit. Other tests count what a chunk
 * holds, compare cities built from different seeds, and let traffic drive for 40 seconds near a
 * player.
 */
using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Tests.City;

/// <summary>The endless city as built: its chunks, how they tile, what each holds, and its traffic on the roads.</summary>
[Collection("Statics")]
public sealed class CityTests : IDisposable
{
    private readonly TestGame host = new();
    private readonly CityMap city;

    /// <summary>
    /// Runs for each test, so a test may move chunks without disturbing another. The vehicle
    /// templates are registered before the city is built, as in the seed test below.
    /// </summary>
    public CityTests()
    {
        VehicleTemplates.Register(Game);
        city = CityBuilder.Build(Game, new CityOptions());
    }

    private GameInstance Game => host.Game;

    /// <summary>The tag of the first solid thing a ray straight down from 50 m above the point meets, passing through <paramref name="ignore"/>.</summary>
    private string? TagBelow(Vector3 at, Rigidbody? ignore = null) =>
        Game.Physics.Raycast(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit, 80f, ignore: ignore) ? hit.Collider.GameObject.Tag : null;

    [Fact]
    public void SixteenChunksTileOneRepeatOfTheMapExactly()
    {
        Assert.Equal(16, city.Chunks.Count);
        Assert.Equal(CityLayout.RepeatX, 4 * CityLayout.ChunkX, 3);
        Assert.Equal(CityLayout.RepeatZ, 4 * CityLayout.ChunkZ, 3);
        // Distinct compares floats exactly, so chunks in one row or column must share the very
        // same coordinate. Sixteen centres then give four values on each axis.
        var xs = city.Chunks.Select(c => c.Transform.Position.X).Distinct().Order().ToArray();
        var zs = city.Chunks.Select(c => c.Transform.Position.Z).Distinct().Order().ToArray();
        Assert.Equal(4, xs.Length);
        Assert.Equal(4, zs.Length);
        for (var i = 1; i < 4; i++)
        {
            Assert.Equal(CityLayout.ChunkX, xs[i] - xs[i - 1], 2);
            Assert.Equal(CityLayout.ChunkZ, zs[i] - zs[i - 1], 2);
        }

        // The map joins itself: ground under every point of a line through it, one repeat and a bit long.
        for (var z = zs[0] - (CityLayout.ChunkZ / 2f) + 0.5f; z < zs[3] + (CityLayout.ChunkZ / 2f); z += 7.3f)
        {
            // Null means the ray met nothing at all. It starts 50 m above the point and is 80 m
            // long, so it looks down to 30 m below it.
            Assert.NotNull(TagBelow(new Vector3(37f, 0f, z)));
        }
    }

    [Fact]
    public void TheRoadsRunOnAcrossEveryChunkEdgeEvenAfterAChunkJumps()
    {
        // A chunk jumped by one repeat along z and another along x still meet their new neighbours' roads.
        city.Chunks[0].Transform.Position += new Vector3(0f, 0f, CityLayout.RepeatZ);
        city.Chunks[5].Transform.Position += new Vector3(CityLayout.RepeatX, 0f, 0f);
        host.Step();

        // The bounds take in the two jumped chunks, so the box also spans ground that no chunk
        // covers. Covered filters those points out in the loops below.
        var minX = city.Chunks.Min(c => c.Transform.Position.X) - CityLayout.HalfX;
        var maxX = city.Chunks.Max(c => c.Transform.Position.X) + CityLayout.HalfX;
        var minZ = city.Chunks.Min(c => c.Transform.Position.Z) - CityLayout.HalfZ;
        var maxZ = city.Chunks.Max(c => c.Transform.Position.Z) + CityLayout.HalfZ;
        // Candidate centre lines lie half a chunk apart, for k from -8 to 8, which is four chunk
        // widths to each side of zero. Lines less than a metre inside the outer edge, or beyond
        // it, are dropped.
        var roadXs = Enumerable.Range(-8, 17).Select(k => k * CityLayout.ChunkX / 2f).Where(x => x > minX + 1f && x < maxX - 1f).ToList();
        // The same for roads along x, with k from -10 to 10 and the whole set shifted by
        // RoadAlongX.
        var roadZs = Enumerable.Range(-10, 21).Select(k => (k * CityLayout.ChunkZ / 2f) + CityLayout.RoadAlongX).Where(z => z > minZ + 1f && z < maxZ - 1f).ToList();
        // Guards against a range or filter that leaves out the line at zero, since an empty list
        // would let the loop below pass without a single ray.
        Assert.Contains(0f, roadXs);
        // Misses are collected and not asserted one by one, so a failure can show where the gap
        // runs. The message lists the first ten.
        var misses = new List<string>();
        foreach (var x in roadXs)
        {
            for (var z = minZ + 0.3f; z < maxZ; z += 1.9f)
            {
                // The ray falls 4 m to the side of the centre line, so the road must have width
                // there and not just a middle. Samples are 1.9 m apart.
                if (Covered(x, z) && TagBelow(new Vector3(x + 4f, 0f, z)) != "Road")
                {
                    misses.Add($"({x + 4f:0.0}, {z:0.0})");
                }
            }
        }

        foreach (var z in roadZs)
        {
            for (var x = minX + 0.3f; x < maxX; x += 1.9f)
            {
                if (Covered(x, z) && TagBelow(new Vector3(x, 0f, z - 4f)) != "Road")
                {
                    misses.Add($"({x:0.0}, {z - 4f:0.0})");
                }
            }
        }

        Assert.True(misses.Count == 0, "no road under " + string.Join(", ", misses.Take(10)));
    }

    /// <summary>Whether a chunk covers the ground point (the jumped chunks leave holes in the original square).</summary>
    private bool Covered(float x, float z) => city.Chunks.Any(c =>
        MathF.Abs(c.Transform.Position.X - x) < CityLayout.HalfX - 0.5f && MathF.Abs(c.Transform.Position.Z - z) < CityLayout.HalfZ - 0.5f);

    [Fact]
    public void EachChunkHoldsItsGroundBuildingsCheckpointsTrafficParkedCarAndPooling()
    {
        foreach (var chunk in city.Chunks)
        {
            Assert.Equal("CITY", chunk.Tag);
            var ground = chunk.GetComponentInChildren<BoxCollider>()!;
            // The search covers the children too, so this proves that the ground collider sits on
            // the chunk itself.
            Assert.Same(chunk, ground.GameObject);
            Assert.NotNull(chunk.GetComponent<MapPooling>());

            var buildings = chunk.Transform.Children.Where(t => t.Name == "Building").ToList();
            Assert.True(buildings.Count >= 20, $"{chunk.Name}: {buildings.Count} buildings");
            Assert.All(buildings, b => Assert.Equal("CITY", b.GameObject.Tag));
            // Heights are rounded to whole metres first, so buildings that differ by centimetres
            // do not pass as variety.
            var heights = buildings.Select(b => MathF.Round(b.GameObject.GetComponent<BoxCollider>()!.Size.Y)).Distinct().Count();
            Assert.True(heights >= 10, $"{chunk.Name}: only {heights} building heights");
            Assert.True(buildings.Any(b => b.GameObject.GetComponent<BoxCollider>()!.Size.Y > 40f), $"{chunk.Name} has a tall building");

            Assert.Equal(4, chunk.Transform.Children.Count(t => t.Name == "Road" && t.GameObject.Tag == "Road"));
            Assert.Equal(2, chunk.GetComponentsInChildren<CheckPointScript>().Count);

            // Single fails on none as well as on two, so each chunk has exactly one trigger
            // volume.
            var volume = chunk.GetComponentsInChildren<Trigger>().Single();
            Assert.True(volume.GetComponent<BoxCollider>()!.IsTrigger);
            // Inactive cars must be included, because traffic is switched off until a player is
            // near, as the driving test below shows.
            var cars = volume.AICars!.GetComponentsInChildren<AICarDriving>(includeInactive: true);
            Assert.Equal(6, cars.Count);
            Assert.All(cars, c => Assert.Matches("^car_[1-5]$", c.Name));
            // The waypoint test finds the loops by this component, so a path group without it
            // would go unchecked there.
            Assert.All(cars, c => Assert.NotNull(c.PathGroup!.GameObject.GetComponent<DrawGizmo>()));

            var parked = chunk.GetComponentsInChildren<HeadParent>().Single();
            Assert.NotNull(parked.DoorLeft!.GetComponent<HingeJoint>());
            Assert.NotNull(parked.DoorRight!.GetComponent<HingeJoint>());
            Assert.NotNull(parked.GetComponentInChildren<ChildDestroy>()!.MyTemplate);
        }

        // A single chunk need not show each kind of car, but the city as a whole must use all five
        // names.
        Assert.Equal(5, city.Chunks.SelectMany(c => c.GetComponentsInChildren<AICarDriving>(includeInactive: true)).Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void TheSameSeedBuildsTheSameCityAndAnotherSeedAnotherOne()
    {
        // Builds a second city in its own game. ToList copies the sizes out before that game is
        // disposed. Traffic is left out, so the comparison also shows that the number of cars does
        // not influence the buildings.
        static List<Vector3> Buildings(int seed)
        {
            using var other = new TestGame();
            VehicleTemplates.Register(other.Game);
            var map = CityBuilder.Build(other.Game, new CityOptions { Seed = seed, TrafficCarsPerChunk = 0 });
            return map.Chunks.SelectMany(c => c.Transform.Children).Where(t => t.Name == "Building").Select(t => t.GameObject.GetComponent<BoxCollider>()!.Size).ToList();
        }

        var here = city.Chunks.SelectMany(c => c.Transform.Children).Where(t => t.Name == "Building").Select(t => t.GameObject.GetComponent<BoxCollider>()!.Size).ToList();
        // Compares the sizes in order, so the buildings must come out in the same sequence and not
        // merely as the same set.
        Assert.Equal(here, Buildings(new CityOptions().Seed));
        Assert.NotEqual(here, Buildings(42));
    }

    [Fact]
    public void EachChunksSceneryIsMergedIntoAFewStaticMeshesWithinTheVertexLimitThatMoveWithIt()
    {
        foreach (var chunk in city.Chunks)
        {
            // Children without a renderer yield null, which OfType drops. The static ones left are
            // the merged scenery.
            var merged = chunk.Transform.Children.Select(t => t.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().Where(r => r.IsStatic).ToList();
            Assert.InRange(merged.Count, 2, 10);
            Assert.All(merged, r => Assert.InRange(r.Mesh!.VertexCount, 1, Mesh.MaxVertices));
        }

        var first = city.Chunks[0];
        var renderer = first.Transform.Children.Select(t => t.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().First(r => r.IsStatic);
        var before = renderer.WorldBounds.Center;
        first.Transform.Position += new Vector3(0f, 0f, CityLayout.RepeatZ);
        // The bounds must follow the chunk when it moves. Scenery merged at fixed world positions
        // would stay behind and fail here.
        Assert.Equal(before.Z + CityLayout.RepeatZ, renderer.WorldBounds.Center.Z, 1);
    }

    [Fact]
    public void EveryWaypointOfEveryTrafficLoopIsOnARoad()
    {
        var groups = city.Chunks.SelectMany(c => c.GetComponentsInChildren<DrawGizmo>()).ToList();
        // 16 chunks with 6 cars each, and one loop for each car, make 96.
        Assert.Equal(96, groups.Count);
        foreach (var group in groups)
        {
            // The group's own transform is the first waypoint and its seven children are the
            // others, which makes eight.
            var points = new[] { group.Transform }.Concat(group.Transform.Children).ToList();
            Assert.Equal(8, points.Count);
            Assert.All(points, p => Assert.Equal("Road", TagBelow(p.Position)));
        }
    }

    [Fact]
    public void TrafficRoundThePlayersChunkDrivesItsLoopsAndStaysOnTheRoad()
    {
        var chunk = city.Chunks[6];
        var player = Game.CreateObject("Player Box");
        // The box is made to look like a player to the chunk's trigger volume: tag, collider and
        // body. Without gravity it stays 30 m up, clear of the traffic.
        player.Tag = "Player";
        player.Transform.Position = chunk.Transform.Position + new Vector3(0f, 30f, 0f);
        player.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.4f) });
        player.AddComponent(new Rigidbody { UseGravity = false });
        var cars = chunk.GetComponentsInChildren<AICarDriving>(includeInactive: true);
        var others = city.Chunks[0].GetComponentsInChildren<AICarDriving>(includeInactive: true);

        // One second is enough for the volume to wake its cars. Those of chunk 0 must stay off, so
        // the waking is local to the player's chunk.
        host.StepSeconds(1f);
        Assert.All(cars, c => Assert.True(c.GameObject.ActiveInHierarchy));
        Assert.All(others, c => Assert.False(c.GameObject.ActiveInHierarchy));
        var passed = cars.ToDictionary(c => c, _ => 0);
        var last = cars.ToDictionary(c => c, c => c.currentObj);
        for (var s = 0; s < 40; s++)
        {
            host.StepSeconds(1f);
            foreach (var car in cars)
            {
                var local = chunk.Transform.InverseTransformPoint(car.Transform.Position);
                // The car's own body is ignored, otherwise the ray would meet its roof and not the
                // road. The position in chunk space is only for the message.
                Assert.True(TagBelow(car.Transform.Position, car.myCarRB) == "Road", $"{car.Name} off the road at {local} (chunk space) after {s + 1} s, heading for {car.currentObj}");
                // An up vector with Y above 0.9 means a tilt of less than about 26 degrees.
                Assert.True(car.Transform.Up.Y > 0.9f, $"{car.Name} stays on its wheels");
                // The target is looked at once a second, so several changes within one second
                // count as one. The total is a lower bound of the waypoints passed.
                if (car.currentObj != last[car])
                {
                    passed[car]++;
                    last[car] = car.currentObj;
                }
            }
        }

        Assert.All(cars, c => Assert.True(passed[c] >= 3, $"{c.Name} passed {passed[c]} waypoints in 40 s"));
        // Read once, after the run. The speed may exceed the car's own top speed by up to 6.
        Assert.All(cars, c => Assert.InRange(c.Speed, 0f, c.TopSpeed + 6f));
    }

    public void Dispose() => host.Dispose();
}
