/*
 * Checks which impacts count as hard hits, and that the fifth one replaces the car with an
 * explosion and a wreck. Wall puts up an obstacle that counts its contacts, and Hit throws the car
 * at it from the same start each time. Wall has to be called before the first Hit, while the car
 * still stands at its start, because the wall is placed relative to the car. Some tests preset the
 * hit counter to 4 to reach the wreck with a single hit.
 */
using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public class WreckTests
{
    /// <summary>
    /// Must match the rig's default start, since the wall is measured from there while Hit puts the
    /// car back here.
    /// </summary>
    private static readonly Vector3 Start = new(0f, VehicleRig.RoadTop + 0.05f, -800f);

    /// <summary>A wall 1 m ahead of the car's nose at its start, and the counter of its contacts.</summary>
    private static LandingTests.ContactCounter Wall(VehicleRig rig, string tag)
    {
        // The nose is 2.95 m ahead of the car's position, so the near face of the wall stands 3.95
        // m ahead of it.
        var wall = LandingTests.WallAhead(rig, tag, 1f);
        return wall.AddComponent<LandingTests.ContactCounter>();
    }

    /// <summary>
    /// Puts the car back at its start and throws it into the wall at <paramref name="kmh"/>, by default once
    /// the last impact is over (a new impact, not the same one again).
    /// </summary>
    private static void Hit(VehicleRig rig, LandingTests.ContactCounter wall, float kmh, int framesAfter = 3, bool sameImpact = false)
    {
        // Both velocities are cleared before the wait, otherwise what is left of the last impact
        // would carry the car away from its start.
        rig.Body.Velocity = Vector3.Zero;
        rig.Body.AngularVelocity = Vector3.Zero;
        rig.Car.Transform.SetPositionAndRotation(Start, Quaternion.Identity);
        if (sameImpact)
        {
            // Two frames are far shorter than the same-impact window, so the next contact still
            // belongs to the last hard hit.
            rig.Step(2);
        }
        else
        {
            rig.StepSeconds(DriveMe.SameImpactSeconds);
        }

        // Read after the reset and the wait, so only a contact from this throw ends the loop
        // below.
        var before = wall.Count;
        // At 40 km/h this is 11.1 m/s, which covers the 1 m gap in about 0.09 s, or some six
        // frames.
        rig.Body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        rig.StepUntil(() => wall.Count > before, 60, $"a hit at {kmh} km/h");
        rig.Step(framesAfter);
    }

    // columns: tag of the wall, speed in km/h, counts as a hard hit
    [Theory]
    [InlineData("CITY", 40f, true)]
    [InlineData("CITY", 34f, true)]
    [InlineData("CITY", 25f, false)]
    [InlineData("Road", 60f, false)]
    [InlineData("Untagged", 60f, false)]
    public void OnlyHitsAgainstTheCityAtThirtyOrMoreCount(string tag, float kmh, bool counts)
    {
        // The Road and Untagged rows run at 60 km/h, twice the threshold, so only the tag can
        // explain their zero.
        using var rig = new VehicleRig();
        var wall = Wall(rig, tag);
        Hit(rig, wall, kmh);
        Assert.Equal(counts ? 1 : 0, rig.Drive.collisionCount);
    }

    [Fact]
    public void ContactsWithinASecondOfAHardHitAreTheSameImpactAndCountOnce()
    {
        using var rig = new VehicleRig();
        var wall = Wall(rig, "CITY");
        Hit(rig, wall, 60f);
        // Each repeat takes about nine frames: two of waiting, four to cross 1 m at 16.7 m/s and
        // three afterwards. Both repeats therefore end within about a third of a second of the
        // first hit.
        Hit(rig, wall, 60f, sameImpact: true);
        Hit(rig, wall, 60f, sameImpact: true);
        Assert.True(wall.Count >= 3, "the wall was struck three times");
        Assert.Equal(1, rig.Drive.collisionCount);

        // Without sameImpact the throw waits out the window first, so this contact is a new
        // impact.
        Hit(rig, wall, 60f);
        Assert.Equal(2, rig.Drive.collisionCount);
    }

    // columns: car saved in "UserCar", its wreck
    [Theory]
    [InlineData(0, "Police_1")]
    [InlineData(1, "Police_2")]
    [InlineData(2, "Police_3")]
    public void TheFifthHardHitWrecksTheCarWhereItIs(int car, string wreckName)
    {
        using var rig = new VehicleRig(car);
        var crash = rig.Game.CreateObject("CrashPanel");
        rig.Level.Crash = crash;
        // Hidden first, so that finding it active later proves the delayed call opened it.
        crash.SetActive(false);
        var wall = Wall(rig, "CITY");

        // Hits under 30 km/h in between never count.
        for (var i = 0; i < 4; i++)
        {
            Hit(rig, wall, 40f);
            // This hit also waits out the same-impact window, so its low speed alone keeps it from
            // counting.
            Hit(rig, wall, 20f);
        }

        Assert.Equal(4, rig.Drive.collisionCount);
        Assert.True(rig.Car.ActiveSelf, "four hits are survived");
        Assert.Empty(rig.Game.FindObjectsOfType<DestroyBom>());

        // The stick is normally hidden on the ground; showing it lets the check below see that the
        // wreck hides it.
        rig.Joystick.SetActive(true);
        // No frames after the contact, so the positions below are compared before the wreck, which
        // Blast throws upwards, can move far.
        Hit(rig, wall, 40f, framesAfter: 0);
        Assert.False(rig.Car.ActiveSelf);
        Assert.False(rig.Joystick.ActiveSelf);
        Assert.False(rig.Drive.Crashed, "disarmed until the crash continue");
        var at = rig.Car.Transform;

        var wreck = rig.Drive.Blast!;
        Assert.Equal(wreckName + "(Clone)", wreck.Name);
        Assert.NotNull(wreck.GetComponent<Rigidbody>());
        Assert.NotNull(wreck.GetComponent<Blast>());
        var explosion = Assert.Single(rig.Game.FindObjectsOfType<DestroyBom>()).GameObject;
        Assert.Equal(VehicleTemplates.Explosion + "(Clone)", explosion.Name);
        Assert.True(Vector3.Distance(at.Position, explosion.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(at.Position, wreck.Transform.Position) < 0.5f, "the wreck starts where the car was");

        // The crash panel 2 s after the hit, once; the explosion is gone by then (2 s after its first frame).
        Assert.True(rig.Level.IsInvoking(nameof(PlayArea.Crashed)));
        // 1.95 s and then 0.1 s more put one check on each side of the 2 s mark.
        rig.StepSeconds(1.95f);
        Assert.False(crash.ActiveSelf);
        Assert.False(explosion.IsDestroyed);
        rig.StepSeconds(0.1f);
        Assert.True(crash.ActiveSelf);
        Assert.True(explosion.IsDestroyed);
        Assert.False(rig.Level.IsInvoking(nameof(PlayArea.Crashed)));
        Assert.Single(rig.Game.FindObjectsOfType<Blast>());
    }

    [Fact]
    public void ACarWithAnotherNameBlowsUpWithoutAWreck()
    {
        using var rig = new VehicleRig();
        // The wreck is chosen by the name of the car object, and this name matches none. The
        // explosion and the crash panel do not depend on it.
        rig.Car.Name = "Police_Car_7(Clone)";
        var wall = Wall(rig, "CITY");
        rig.Drive.collisionCount = 4;
        Hit(rig, wall, 40f);

        Assert.False(rig.Car.ActiveSelf);
        Assert.Null(rig.Drive.Blast);
        Assert.Empty(rig.Game.FindObjectsOfType<Blast>());
        Assert.Single(rig.Game.FindObjectsOfType<DestroyBom>());
        Assert.True(rig.Level.IsInvoking(nameof(PlayArea.Crashed)));
    }

    [Fact]
    public void WhileDisarmedFurtherHardHitsCountButWreckNothing()
    {
        using var rig = new VehicleRig();
        var wall = Wall(rig, "CITY");
        rig.Drive.collisionCount = 4;
        // False means disarmed: hits are still counted, but reaching the fifth has no effect.
        rig.Drive.Crashed = false;
        Hit(rig, wall, 40f);
        Hit(rig, wall, 40f);

        // 4 preset plus 2 hits; the first of them already reaches the count that would wreck an
        // armed car.
        Assert.Equal(6, rig.Drive.collisionCount);
        Assert.True(rig.Car.ActiveSelf);
        Assert.Empty(rig.Game.FindObjectsOfType<DestroyBom>());
        Assert.False(rig.Level.IsInvoking(nameof(PlayArea.Crashed)));
    }

    [Fact]
    public void BlastThrowsItsBodyStraightUpOnItsFirstFrame()
    {
        using var rig = new VehicleRig();
        var obj = rig.Game.CreateObject("Thrown");
        // Beside the 16 m wide road and 5 m above the city ground, the body touches nothing during
        // the one frame measured.
        obj.Transform.Position = new Vector3(30f, 5f, 0f);
        obj.AddComponent<BoxCollider>();
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0f;
        obj.AddComponent<Blast>();
        rig.Step();

        var v = body.Velocity;
        Assert.InRange(v.Y, 4.5f, 5f);
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
    }
}
