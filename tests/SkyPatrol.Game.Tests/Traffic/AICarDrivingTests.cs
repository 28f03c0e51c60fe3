using System.Numerics;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Traffic;

/// <summary>The traffic car on real physics: torques at the speed limit, waypoints, contacts with the player and the ten-second check.</summary>
[Collection("Statics")]
public sealed class AICarDrivingTests
{
    // Columns: how the measured speed compares with TopSpeed, motor torque expected, brake torque expected.
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ASpeedEqualToTopSpeedStillDrivesOnlyAboveItBrakes(int compare, bool drives)
    {
        using var rig = new TrafficRig();
        rig.Host.Step();
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        var measured = rig.Body.Velocity.Length() * 3.6f;
        rig.Driver.TopSpeed = compare switch
        {
            < 0 => measured + 1f,
            0 => measured,
            _ => MathF.BitDecrement(measured),
        };

        rig.Driver.RunCar();

        Assert.Equal(measured, rig.Driver.Speed);
        foreach (var wheel in rig.Driver.WC)
        {
            Assert.Equal(drives ? rig.Driver.maxTorque : 0f, wheel.MotorTorque);
            Assert.Equal(drives ? 0f : rig.Driver.deaccelarationSpeed, wheel.BrakeTorque);
        }
    }

    [Fact]
    public void ACarStandingStillWithTopSpeedZeroStillPushes()
    {
        using var rig = new TrafficRig(kinematic: true);
        rig.Driver.TopSpeed = 0f;
        rig.Host.Step(2);
        Assert.All(rig.Driver.WC, w => Assert.Equal(rig.Driver.maxTorque, w.MotorTorque));
    }

    [Fact]
    public void TheBodysCentreOfMassFollowsTheMarkerWhenTheMarkerMovesWithinTheCar()
    {
        using var rig = new TrafficRig();
        rig.Host.Step(10);
        var marker = rig.Driver.COM!;
        Assert.Equal(marker.LocalPosition.Y, rig.Body.CenterOfMass.Y, 3);

        // The car drives on and turns: the marker stays where it was in it, and so does the centre.
        rig.Host.Step(60);
        Assert.Equal(marker.LocalPosition.Y, rig.Body.CenterOfMass.Y, 3);

        // The marker is lowered within the car: the body takes the new place on the next frame.
        marker.LocalPosition -= new Vector3(0f, 0.3f, 0f);
        rig.Host.Step();
        Assert.Equal(marker.LocalPosition.Y, rig.Body.CenterOfMass.Y, 3);
    }

    [Fact]
    public void ThePathStartsWithTheGroupItselfAndLoopsBackToItAfterTheLast()
    {
        using var rig = new TrafficRig();
        rig.Host.Step();
        Assert.Equal(["Waypoints", "A", "B"], rig.Driver.Path.Select(t => t.Name));

        // Heading for the last waypoint and arriving there: the next one is waypoint 0, the group's own position.
        rig.Driver.currentObj = 2;
        rig.Driver.distance = 6f;
        rig.Car.Transform.Position = new Vector3(0f, 0.05f, 116f);
        rig.Driver.GetSteer();
        Assert.Equal(0, rig.Driver.currentObj);
        Assert.Same(rig.Group.Transform, rig.Driver.Path[rig.Driver.currentObj]);
    }

    [Fact]
    public void TheFrontWheelsSteerByTheSineOfTheBearingToTheWaypoint()
    {
        using var rig = new TrafficRig();
        rig.Host.Step();
        rig.Car.Transform.Position = new Vector3(0f, 0.05f, 0f);
        rig.Driver.currentObj = 1;

        // Waypoint A lies at (30, 80) from the car: to the right, sine 30 / |(30, 80)|.
        rig.Driver.GetSteer();
        var expected = rig.Driver.maxSteer * 30f / new Vector2(30f, 80f).Length();
        Assert.Equal(expected, rig.Driver.WC[0].SteerAngle, 3);
        Assert.Equal(expected, rig.Driver.WC[1].SteerAngle, 3);
        Assert.Equal(0f, rig.Driver.WC[2].SteerAngle);
        Assert.Equal(1, rig.Driver.currentObj);
    }

    [Fact]
    public void ACarDrivesRoundItsLoopOnItsOwn()
    {
        using var rig = new TrafficRig();
        rig.Driver.distance = 6f;
        var visited = new HashSet<int>();
        rig.Host.StepUntil(
            () =>
            {
                visited.Add(rig.Driver.currentObj);
                return visited.Count == 3 && rig.Driver.currentObj == 1;
            },
            60 * 90,
            "the car went round its three waypoints and back");
        Assert.InRange(rig.Driver.Speed, 5f, rig.Driver.TopSpeed + 5f);
    }

    // Columns: object name of the car, wreck template expected (null: none).
    [Theory]
    [InlineData("car_1", "car_1Blast(Clone)")]
    [InlineData("car_5", "car_5Blast(Clone)")]
    [InlineData("car_7", null)]
    public void TheThirdContactWithThePlayerBlowsTheCarUpAndTwoDoNot(string name, string? wreck)
    {
        var template = name == "car_7" ? "car_2" : name;
        using var rig = new TrafficRig(template, name);
        rig.Host.Step();

        // A box not tagged "Player" bumps it first: no count.
        Bump(rig, "Untagged");
        Assert.Equal(0, rig.Driver.collisionCount);

        Bump(rig, "Player");
        Bump(rig, "Player");
        Assert.Equal(2, rig.Driver.collisionCount);
        Assert.False(rig.Car.IsDestroyed);
        Assert.Empty(rig.Named("Bomb_Blast(Clone)"));

        Bump(rig, "Player");
        rig.Host.Step();
        Assert.True(rig.Car.IsDestroyed);
        Assert.Single(rig.Named("Bomb_Blast(Clone)"));
        var wrecks = rig.Game.AllObjects.Where(o => !o.IsDestroyed && o.Name.StartsWith("car_", StringComparison.Ordinal) && o.Name.EndsWith("Blast(Clone)", StringComparison.Ordinal)).Select(o => o.Name).ToList();
        Assert.Equal(wreck is null ? [] : [wreck], wrecks);
    }

    /// <summary>Pushes a kinematic box into the car's tail until a contact has been reported, then takes it away.</summary>
    private static void Bump(TrafficRig rig, string tag)
    {
        var before = rig.Driver.collisionCount;
        var box = rig.Mover(tag, rig.Car.Transform.TransformPoint(new Vector3(0f, 0.9f, -4.1f)));
        box.Transform.Rotation = rig.Car.Transform.Rotation;
        var body = box.GetComponent<Rigidbody>()!;
        body.Velocity = rig.Car.Transform.Forward * 3f;
        for (var i = 0; i < 30 && rig.Driver.collisionCount == before && !rig.Car.IsDestroyed; i++)
        {
            box.Transform.Position += rig.Car.Transform.Forward * 0.05f;
            rig.Host.Step();
        }

        rig.Game.Destroy(box);
        rig.Host.Step(5);
    }
}
