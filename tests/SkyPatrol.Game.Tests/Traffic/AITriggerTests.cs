/*
 * Puts a tagged kinematic box ahead of a moving traffic car, then takes it away, and reads the
 * driver's running flag, wheel torques and waypoint index to see the car stop and carry on.
 */
using System.Numerics;

namespace SkyPatrol.Game.Tests.Traffic;

/// <summary>The sensor volume ahead of a traffic car: the player inside holds the car, leaving lets it go.</summary>
[Collection("Statics")]
public sealed class AITriggerTests
{
    [Fact]
    public void ThePlayerInTheSensorHoldsTheCarAndLeavingLetsItGoOnToTheSameWaypoint()
    {
        using var rig = new TrafficRig();
        rig.Driver.distance = 6f;
        rig.Host.StepSeconds(2f);
        Assert.True(rig.Driver.Speed > 5f, "the car is under way");
        var heading = rig.Driver.currentObj;

        // The offset is in the car's own space, because after two seconds the car has moved and
        // may have turned.
        var player = rig.Mover("Player", rig.Car.Transform.TransformPoint(new Vector3(0f, 1f, 6.5f)));
        rig.Host.Step(2);
        Assert.False(rig.Driver.IsRunnable);
        Assert.All(rig.Driver.WC, w => Assert.Equal(90000f, w.BrakeTorque));
        Assert.All(rig.Driver.WC, w => Assert.Equal(0f, w.MotorTorque));
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Body.Velocity.Length() < 0.5f, "held still");

        // Lifting the box away instead of destroying it tests a real exit from the volume by an
        // object that still exists.
        player.Transform.Position += new Vector3(0f, 40f, 0f);
        rig.Host.Step(2);
        Assert.True(rig.Driver.IsRunnable);
        Assert.Equal(heading, rig.Driver.currentObj);
        Assert.All(rig.Driver.WC, w => Assert.Equal(rig.Driver.maxTorque, w.MotorTorque));

        // Something else in the sensor does nothing.
        rig.Mover("Untagged", rig.Car.Transform.TransformPoint(new Vector3(0f, 1f, 6.5f)));
        rig.Host.Step(2);
        Assert.True(rig.Driver.IsRunnable);
    }
}
