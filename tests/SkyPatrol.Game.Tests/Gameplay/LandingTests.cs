using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public class LandingTests
{
    // columns: flight established when the wheels are put on the city ground, lands
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void WheelsOnTheCityLandTheCarOnlyOnceTheFlightIsEstablished(bool established, bool lands)
    {
        // Off the road: the car drives and takes off over the city ground itself.
        using var rig = new VehicleRig(start: new Vector3(100f, 0.05f, -800f));
        rig.TakeOff();
        if (established)
        {
            rig.StepUntil(() => rig.Drive.IsTriger, 60, "the flight established");
            rig.StepSeconds(0.2f);
        }

        // Put down so that the wheels reach the ground, hands off.
        var p = rig.Car.Transform.Position;
        rig.Car.Transform.Position = p with { Y = 0.05f };
        rig.Step();
        Assert.True(rig.Drive.FLC!.GetGroundHit(out var hit) && hit.Collider!.CompareTag("CITY"), "the wheels are on the city");
        rig.Step();
        Assert.Equal(!lands, rig.Drive.IsFlyCar);
        if (lands)
        {
            AssertLanded(rig);
        }
    }

    // columns: tag of the obstacle flown into, lands
    [Theory]
    [InlineData("CITY", true)]
    [InlineData("Road", true)]
    [InlineData("Untagged", false)]
    public void AContactWithTheCityOrTheRoadLandsAnEstablishedFlight(string tag, bool lands)
    {
        using var rig = new VehicleRig();

        // A running start: the car takes off at once, so the contact comes long before the
        // propellers turn breakable (3 s after the wings came out) and cannot be what lands it.
        rig.Body.Velocity = new Vector3(0f, 0f, 44f / 3.6f);
        rig.Fly();
        var wall = WallAhead(rig, tag, 0.3f);
        var hits = wall.AddComponent<ContactCounter>();
        rig.StepUntil(() => hits.Count > 0, 30, "the car flies into the wall");
        Assert.False(rig.Drive.DestroyFan && lands, "the propellers are not breakable yet");
        rig.Step(10);

        Assert.Equal(!lands, rig.Drive.IsFlyCar);
        Assert.Equal(0, rig.Drive.collisionCount);
        if (lands)
        {
            AssertLanded(rig);
        }
        else
        {
            Assert.True(rig.Drive.IsFan && rig.Drive.IsTriger, "still flying");
            Assert.Equal(1, rig.Plane);
        }
    }

    [Fact]
    public void AHardHitInTheFirstHalfSecondCountsButDoesNotLand()
    {
        using var rig = new VehicleRig();
        rig.TakeOff();
        WallAhead(rig, "CITY", 1f);
        rig.StepUntil(() => rig.Drive.collisionCount > 0, 20, "the hit");
        Assert.False(rig.Drive.IsTriger);
        Assert.True(rig.Drive.IsFlyCar);
        Assert.True(rig.Drive.IsFan);
        Assert.Equal(1, rig.Drive.collisionCount);
        Assert.True(rig.Car.ActiveSelf);
    }

    [Fact]
    public void ThePlaneButtonInFlightFoldsTheWingsAndStartsTheEngine()
    {
        using var rig = new VehicleRig();
        rig.Fly();
        rig.Drive.PlaneTakeClick();
        Assert.False(rig.Drive.IsFlyCar);
        Assert.False(rig.Drive.IsFan);
        AssertLanded(rig);
    }

    [Fact]
    public void FoldingTheWingsOnTheGroundLeavesTheEngineRunning()
    {
        using var rig = new VehicleRig();
        for (var press = 1; press <= 4; press++)
        {
            rig.Drive.PlaneTakeClick();
            Assert.Equal(press % 2 == 1, rig.Drive.IsFan);
            Assert.True(rig.CarControl.EngineRunning, $"the engine after press {press}");
            Assert.Equal(rig.Drive.IsFan ? 1 : 0, rig.Plane);
            Assert.Equal(rig.Drive.IsFan ? DriveMe.PlaneOnColour : DriveMe.PlaneOffColour, rig.PlaneImage.Color);
            Assert.All(rig.Drive.booster, jet => Assert.Equal(rig.Drive.IsFan, jet.IsPlaying));
        }

        // Wings in again: the car pulls away as before the presses.
        rig.DriveTo(40f, maxFrames: 600);
    }

    // columns: how the flight ends
    [Theory]
    [InlineData("button")]
    [InlineData("road")]
    public void ALandingAtFlightSpeedKeepsMostOfIt(string how)
    {
        using var rig = new VehicleRig();
        rig.Fly();
        rig.CarControl.Throttle = 0f;
        rig.StepUntil(() => rig.Drive.moveSkySpeed >= rig.Drive.moveMaxSpeed, 600, "cruising speed");
        var flight = rig.Drive.moveSkySpeed;
        if (how == "button")
        {
            rig.Drive.PlaneTakeClick();
        }
        else
        {
            // Hands off a little above the road, put down onto it.
            var p = rig.Car.Transform.Position;
            rig.Car.Transform.Position = p with { Y = VehicleRig.RoadTop + 0.05f };
            rig.StepUntil(() => !rig.Drive.IsFlyCar, 30, "the road ends the flight");
        }

        rig.StepUntil(() => rig.CarControl.Wheels.All(w => w.WheelCollider.IsGrounded), 300, "all four wheels down");
        rig.StepSeconds(0.5f);
        var forward = Vector3.Dot(rig.Body.Velocity, rig.Car.Transform.Forward);
        Assert.True(forward >= flight * 0.8f, $"rolling on at {forward * 3.6f:0} km/h after flying at {flight * 3.6f:0} km/h");
        AssertLanded(rig);
    }

    /// <summary>A static wall across the car's path, <paramref name="gap"/> metres ahead of the nose propeller.</summary>
    internal static GameObject WallAhead(VehicleRig rig, string tag, float gap)
    {
        var t = rig.Car.Transform;
        var nose = t.Position + (t.Forward * 2.95f);
        return rig.Static("Wall", tag, nose + (t.Forward * (gap + 0.25f)) + new Vector3(0f, 2f, 0f), new Vector3(12f, 4f, 0.5f));
    }

    /// <summary>The landing sequence ran: driving again with the engine on and plane mode off.</summary>
    internal static void AssertLanded(VehicleRig rig)
    {
        var d = rig.Drive;
        Assert.False(d.IsFan || d.IsFlyCar || d.IsTriger || d.DestroyFan);
        Assert.Equal(0, rig.Plane);
        Assert.Equal(DriveMe.PlaneOffColour, rig.PlaneImage.Color);
        Assert.True(rig.Body.UseGravity);
        Assert.False(rig.Body.IsKinematic);
        Assert.True(rig.CarControl.EngineRunning);
        Assert.False(rig.Joystick.ActiveSelf);
        Assert.True(rig.BoosterImage.GameObject.ActiveSelf);
        Assert.Equal(3f, d.moveSkySpeed);
        Assert.All(d.booster, jet => Assert.False(jet.IsPlaying));
        var wings = rig.Car.GetComponent<Platform.Animation.Animation>()![DriveMe.WingClip]!;
        Assert.True(wings.Speed < 0f, "the wings fold");
    }

    /// <summary>Counts the contacts that begin on its object.</summary>
    internal sealed class ContactCounter : Behaviour
    {
        public int Count { get; private set; }

        protected internal override void OnCollisionEnter(Platform.Physics.Collision collision) => Count++;
    }

}
