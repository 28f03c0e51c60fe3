using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Content;

public static partial class CityBuilder
{
    /// <summary>
    /// Waypoints start and end this far from the crossing at each corner of an outer loop, so cars take the
    /// left turn in a curve; on an inner loop the right turn hugs the block's corner, so the cut is shorter
    /// (with the cars' 4 m arrival radius the chord stays off the kerb).
    /// </summary>
    private const float OuterCornerCut = 9f;

    private const float InnerCornerCut = 4f;

    /// <summary>Height of the chunk's traffic volume: a car flying above it switches the traffic off.</summary>
    private const float TrafficVolumeHeight = 60f;

    /// <summary>
    /// The chunk's traffic: a trigger volume over the whole chunk whose group of cars is on only while the
    /// player is inside (the group is built switched off, so each car's first frame comes when it is first
    /// switched on), and the cars, each with its own looping waypoint group round the middle block: half on
    /// the outer lanes going anticlockwise, half on the inner lanes going clockwise (keeping to the right).
    /// Each group starts at the waypoint its car heads for, so a reset sends the car on the way it faces.
    /// </summary>
    private static void AddTraffic(ChunkBuild b, CityOptions options)
    {
        var cars = Math.Clamp(options.TrafficCarsPerChunk, 0, 8);
        if (cars == 0)
        {
            return;
        }

        var volume = b.Child("Traffic Volume", new Vector3(0f, TrafficVolumeHeight / 2f, 0f));
        volume.AddComponent(new BoxCollider { Size = new Vector3(CityLayout.ChunkX, TrafficVolumeHeight, CityLayout.ChunkZ), IsTrigger = true });
        var group = b.Child("Traffic Group", Vector3.Zero);
        group.SetActive(false);
        volume.AddComponent(new Trigger { AICars = group });

        var outer = Loop(outer: true);
        var inner = Loop(outer: false);
        var onOuter = (cars + 1) / 2;
        for (var i = 0; i < cars; i++)
        {
            var isOuter = i < onOuter;
            var loop = isOuter ? outer : inner;
            var count = isOuter ? onOuter : cars - onOuter;
            var k = isOuter ? i : i - onOuter;

            // Spread the cars evenly round the loop, each between two waypoints and facing the second.
            var from = (k * loop.Length / count) + (isOuter ? 0 : 1);
            AddCar(b, loop, from % loop.Length, CityTemplates.Models[(i + b.Random.Next(5)) % CityTemplates.Models.Length].Name, group);
        }
    }

    /// <summary>The waypoints of a loop round the middle block in chunk space: two per side, at the lane's centre.</summary>
    internal static Vector3[] Loop(bool outer)
    {
        var x = CityLayout.RoadAlongZ + (outer ? CityLayout.LaneOffset : -CityLayout.LaneOffset);
        var z = CityLayout.RoadAlongX + (outer ? CityLayout.LaneOffset : -CityLayout.LaneOffset);
        var y = CityLayout.RoadTop;

        // Corners in driving order: anticlockwise seen from above for the outer lanes, clockwise for the inner.
        Vector2[] corners = outer
            ? [new(x, -z), new(x, z), new(-x, z), new(-x, -z)]
            : [new(x, z), new(x, -z), new(-x, -z), new(-x, z)];
        var points = new Vector3[corners.Length * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % corners.Length];
            var dir = Vector2.Normalize(c - a);
            var cut = outer ? OuterCornerCut : InnerCornerCut;
            var start = a + (dir * cut);
            var end = c - (dir * cut);
            points[i * 2] = new Vector3(start.X, y, start.Y);
            points[(i * 2) + 1] = new Vector3(end.X, y, end.Y);
        }

        return points;
    }

    private static void AddCar(ChunkBuild b, Vector3[] loop, int next, string model, Platform.Core.GameObject group)
    {
        var previous = loop[(next + loop.Length - 1) % loop.Length];
        var target = loop[next];
        var at = Vector3.Lerp(previous, target, 0.5f) + new Vector3(0f, 0.05f, 0f);
        var heading = target - previous;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));

        // The waypoint group, ordered from the waypoint the car heads for; its own position is waypoint 0.
        var path = b.Child("Waypoints", loop[next]);
        for (var i = 1; i < loop.Length; i++)
        {
            b.Child("Waypoint", loop[(next + i) % loop.Length] - loop[next], parent: path.Transform);
        }

        path.AddComponent<DrawGizmo>();
        var pose = b.Child("Car Start", at);
        pose.Transform.LocalRotation = rotation;

        var worldRotation = b.Chunk.Transform.Rotation * rotation;
        var car = b.Game.Instantiate(model, b.Chunk.Transform.TransformPoint(at), worldRotation, group.Transform)!;
        car.Name = model;
        var driver = car.GetComponent<AICarDriving>()!;
        driver.PathGroup = path.Transform;
        driver.myoldPostionRotation = pose.Transform;
        driver.currentObj = 0;
    }
}
