using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The level's chase camera in the real city: nothing of the city hides the car from it.</summary>
[Collection("Statics")]
public sealed class ChaseCameraTests
{
    [Fact]
    public void TreesBetweenTheCameraAndTheCarAreFadedWhileTheyBlockIt()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepSeconds(0.5f);
        var car = f.Level.Car!.Transform;

        // A street tree by the car's road; the car on the lane beside it, facing across the road, so that
        // its camera looks over the sidewalk, through the tree.
        var (_, treeFoot) = Props(f).Where(p => p.Prop.Radius > 1.5f).OrderBy(p => Vector3.Distance(p.Foot, car.Position + new Vector3(0f, 0f, 40f))).First();
        // The lane on the tree's side of the road: of the four headings, the one whose lane is nearest the tree.
        var (lane, along) = new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX }
            .Select(h => RoadLanes.TryFind(f.Game, treeFoot, h, f.Body, out var p, out var r) ? (p, r) : (new Vector3(1e6f), Quaternion.Identity))
            .OrderBy(l => Vector3.Distance(l.Item1 with { Y = 0f }, treeFoot with { Y = 0f }))
            .First();
        var d = Vector3.Transform(Vector3.UnitZ, along);
        var spot = lane + (d * Vector3.Dot(treeFoot - lane, d));
        var towardTree = Vector3.Normalize((treeFoot - spot) with { Y = 0f });
        f.Teleport(spot);
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-towardTree.X, -towardTree.Z));
        f.Game.FindObjectOfType<FollowCamera>()!.SnapToTarget();
        f.Host.StepSeconds(1f);

        var view = f.Game.FindObjectOfType<ChaseView>()!;
        var blocking = ProbeLine(f);
        Assert.Contains(blocking, p => p.Foot == treeFoot);
        foreach (var (_, foot) in blocking)
        {
            Assert.Contains(view.FadedProps, x => Vector3.Distance(x.Foot, foot) < 0.01f && x.Amount == 1f);
        }

        Assert.Equal(view.FadedProps.Count, f.Game.Scenes.Active.Render.Fades.Count);
        AssertNoSolidBetween(f);

        // Facing along the road again: the camera moves off the sidewalk and the tree comes back.
        car.Rotation = along;
        f.Host.StepSeconds(2f);
        Assert.Empty(ProbeLine(f));
        Assert.DoesNotContain(view.FadedProps, x => Vector3.Distance(x.Foot, treeFoot) < 0.01f);
    }

    [Fact]
    public void InFlightBesideABuildingTheCameraStaysOutOfItWithTheCarInView()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepSeconds(0.5f);
        var car = f.Level.Car!.Transform;
        f.Vehicle.PlaneTakeClick();
        f.Game.Input.SetKey(Key.W, true);
        f.Host.StepUntil(() => f.Vehicle.IsTriger, 900, "the flight established");
        f.Game.Input.SetKey(Key.W, false);
        f.Host.StepSeconds(0.5f);
        var follow = f.Game.FindObjectOfType<FollowCamera>()!;

        // Out in the street the camera sits at its flight place: higher and further back than on the ground.
        var offset = follow.Transform.Position - car.Position;
        Assert.InRange(offset.Y, follow.Settings.Height + 1f, follow.Settings.FlightHeight + 0.5f);
        Assert.True(-Vector3.Dot(offset, car.Forward) > follow.Settings.Distance + 3f, $"{offset} behind the car");

        // Flying at 10 m two metres off the street face of a tall building west of the car's road, nose
        // towards the road: the camera's flight place is inside the building.
        var building = Buildings(f)
            .Where(b => b.Size.Y > 20f && b.Transform.Position.X < car.Position.X - 10f)
            .OrderBy(b => Vector3.Distance(b.Transform.Position with { Y = 0f }, car.Position + new Vector3(-20f, 0f, 60f)))
            .First();
        var face = building.Transform.Position + new Vector3((building.Size.X / 2f) + 2f + 2.5f, 0f, 0f);
        // (The jump there is the test's, not a flight: the propellers are kept from breaking on the way.)
        f.Vehicle.DestroyFan = false;
        f.Teleport(face with { Y = 10f });
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        f.Host.StepSeconds(0.25f);
        Assert.True(f.Vehicle.IsFlyCar, "still flying");

        var eye = follow.Transform.Position;
        Assert.True(follow.PulledIn, "the building pulled the camera in");
        foreach (var b in Buildings(f))
        {
            var local = b.Transform.InverseTransformPoint(eye) - b.Center;
            var half = b.Size / 2f;
            Assert.False(MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z, $"the camera at {eye} is inside {b.GameObject.Name} at {b.Transform.Position}");
        }

        AssertNoSolidBetween(f);
        var faded = f.Game.FindObjectOfType<ChaseView>()!.FadedProps;
        Assert.DoesNotContain(ProbeLine(f), p => !faded.Any(x => Vector3.Distance(x.Foot, p.Foot) < 0.01f));
    }

    [Fact]
    public void AFlightHoldingClimbKeepsTheCarInThePicture()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepSeconds(0.5f);
        var car = f.Level.Car!.Transform;
        var follow = f.Game.FindObjectOfType<FollowCamera>()!;
        var camera = follow.GetComponent<Camera>()!;

        // As a player coming from the road does: wings out, W held from the take-off on (climb, in the air),
        // through the ceiling's push back and whatever the car does under it.
        f.Vehicle.PlaneTakeClick();
        f.Game.Input.SetKey(Key.W, true);
        f.Host.StepUntil(() => f.Vehicle.IsTriger, 900, "the flight established");
        var worst = 0f;
        var worstAt = string.Empty;
        for (var frame = 0; frame < 8 * 60 && f.Vehicle.IsFlyCar; frame++)
        {
            f.Host.Step();
            var (up, side) = PlaceInPicture(follow.Transform, camera.FieldOfView, 16f / 9f, car.Position);
            var off = MathF.Max(MathF.Abs(up), MathF.Abs(side));
            if (off > worst)
            {
                (worst, worstAt) = (off, $"frame {frame}: the car at {up:0.00} up, {side:0.00} across, {car.Position.Y:0.0} m high, {follow.TargetSpeed:0} km/h, the camera {(follow.PulledIn ? "pulled in" : "at its place")}");
            }
        }

        // The middle of the car no further out than three quarters of the way to the picture's edge.
        Assert.True(worst < 0.75f, worstAt);
    }

    /// <summary>
    /// Where a point falls in the camera's picture: from the middle (0) to the edge (1 or -1) upwards and
    /// across; beyond 1 it is out of the picture, and behind the camera it counts as far out.
    /// </summary>
    private static (float Up, float Across) PlaceInPicture(Transform eye, float verticalDegrees, float aspect, Vector3 point)
    {
        var d = point - eye.Position;
        var ahead = Vector3.Dot(d, eye.Forward);
        if (ahead <= 0.01f)
        {
            return (float.PositiveInfinity, float.PositiveInfinity);
        }

        var tan = MathF.Tan(verticalDegrees * MathF.PI / 360f);
        return (Vector3.Dot(d, eye.Up) / ahead / tan, Vector3.Dot(d, eye.Right) / ahead / (tan * aspect));
    }

    /// <summary>The props that a probe along the camera's line to the car passes through, every 0.2 m.</summary>
    private static List<(SceneryProp Prop, Vector3 Foot)> ProbeLine(LevelFixture f)
    {
        var follow = f.Game.FindObjectOfType<FollowCamera>()!;
        var eye = follow.Transform.Position;
        var found = new List<(SceneryProp, Vector3)>();
        foreach (var to in new[] { follow.Pivot, f.Level.Car!.Transform.Position + new Vector3(0f, 0.6f, 0f) })
        {
            var steps = (int)(Vector3.Distance(eye, to) / 0.2f);
            for (var i = 0; i <= steps; i++)
            {
                var p = Vector3.Lerp(eye, to, i / (float)Math.Max(steps, 1));
                foreach (var (prop, foot) in Props(f))
                {
                    var d = p - foot;
                    if (d.Y >= 0f && d.Y <= prop.Height && ((d.X * d.X) + (d.Z * d.Z)) <= prop.Radius * prop.Radius && !found.Contains((prop, foot)))
                    {
                        found.Add((prop, foot));
                    }
                }
            }
        }

        return found;
    }

    /// <summary>No wall or building of the city between the camera and the point above the car it looks from.</summary>
    private static void AssertNoSolidBetween(LevelFixture f)
    {
        var follow = f.Game.FindObjectOfType<FollowCamera>()!;
        var line = follow.Transform.Position - follow.Pivot;
        if (f.Game.Physics.Raycast(follow.Pivot, line, out var hit, line.Length(), ignore: f.Body))
        {
            Assert.False(ChaseView.IsSolidScenery(hit.Collider), $"{hit.Collider.GameObject.Name} between the camera and the car");
        }
    }

    private static IEnumerable<(SceneryProp Prop, Vector3 Foot)> Props(LevelFixture f) =>
        f.Game.FindObjectsOfType<SceneryProps>().SelectMany(c => c.Props.Select(p => (p, c.Transform.TransformPoint(p.Foot))));

    private static IEnumerable<BoxCollider> Buildings(LevelFixture f) =>
        f.Game.FindObjectsOfType<BoxCollider>().Where(ChaseView.IsSolidScenery);
}
