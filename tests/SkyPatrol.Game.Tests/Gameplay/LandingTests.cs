using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public class LandingTests
{
    [Fact]
    public void WheelsOnTheCityLandTheCarOnlyOnceTheFlightIsEstablished()
    {
        // Off the road: the car drives and takes off on the city ground itself.
        using var rig = new VehicleRig(start: new Vector3(100f, 0.05f, -800f));
        rig.TakeOff();
        while (!rig.Drive.IsTriger)
        {
            Assert.True(rig.Drive.IsFlyCar, "no landing in the first half second");
            Assert.True(rig.Drive.FLC!.GetGroundHit(out var hit) && hit.Collider!.CompareTag("CITY"), "the wheels are on the city");
            rig.Step();
        }

        rig.Step();
        Assert.False(rig.Drive.IsFlyCar);
        AssertLanded(rig);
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
