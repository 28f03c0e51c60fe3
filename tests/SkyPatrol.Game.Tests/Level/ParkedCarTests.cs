using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The parked car of the level: hinged doors that a hard impact frees, and a bumper that breaks off.</summary>
[Collection("Statics")]
public sealed class ParkedCarTests
{
    private static HeadParent ParkedCar(LevelFixture f) => f.Game.FindObjectOfType<HeadParent>()!;

    private static HingeJoint Hinge(GameObject? door) => door!.GetComponent<HingeJoint>()!;

    private static GameObject? Bumper(HeadParent car) => car.Transform.Find("Bumper")?.GameObject;

    public static TheoryData<float, string?, bool> Impacts => new()
    {
        // relative speed (m/s), the parked car's collider in the first contact point (null: no contact point), impact breaks
        { 10f, "Bumper", false },
        { 9f, null, false },
        { 10.01f, "Bumper", true },
        { 25f, "Door Left", true },
        { 12f, null, true },
    };

    [Theory]
    [MemberData(nameof(Impacts))]
    public void OnlyAnImpactFasterThanTenFreesTheDoorsAndBreaksTheStruckPart(float speed, string? struck, bool breaks)
    {
        using var f = new LevelFixture(mode: 1);
        var car = ParkedCar(f);
        var bumper = Bumper(car)!;
        Assert.True(Hinge(car.DoorLeft).IsLocked && Hinge(car.DoorRight).IsLocked, "the doors start locked");

        var other = f.Level.Car!.GetComponentInChildren<Collider>()!;
        ContactPoint[] points = struck is null
            ? []
            : [new ContactPoint(car.Transform.Position, Vector3.UnitZ, 0f, car.Transform.Find(struck)!.GameObject.GetComponent<Collider>()!, other)];
        ((Behaviour)car).OnCollisionEnter(new Collision(other, new Vector3(0f, 0f, -speed), points));
        f.Host.Step();

        Assert.Equal(breaks, car.IsMotionFree);
        Assert.Equal(!breaks, Hinge(car.DoorLeft).IsLocked);
        Assert.Equal(!breaks, Hinge(car.DoorRight).IsLocked);

        // Only a hit on the bumper itself finds the breakable part; a door or a missing contact point frees the doors alone.
        var bumperBreaks = breaks && struck == "Bumper";
        Assert.Equal(bumperBreaks, bumper.IsDestroyed);
        Assert.Equal(bumperBreaks, f.Game.Find("Broken_Bumper(Clone)") is not null);
    }

    [Theory]
    // Columns: the player's speed into the back of the parked car (m/s), doors freed.
    [InlineData(4f, false)]
    [InlineData(22f, true)]
    public void DrivingIntoTheParkedCar(float speed, bool freed)
    {
        using var f = new LevelFixture(mode: 1);
        var car = ParkedCar(f);
        var target = car.Transform.Position;
        f.Teleport(new Vector3(target.X, 1f, target.Z - 9f));
        f.Level.Car!.Transform.Rotation = Quaternion.Identity;
        f.Body.Velocity = new Vector3(0f, 0f, speed);

        f.Host.StepSeconds(3f);

        Assert.True(Vector3.Distance(target, car.Transform.Position) > 0.05f, "the player's car reached the parked car and pushed it");
        Assert.Equal(freed, car.IsMotionFree);
        Assert.Equal(!freed, Hinge(car.DoorLeft).IsLocked);
        Assert.Equal(0, f.Vehicle.collisionCount); // a parked car is no part of the city: no hard hit counts
    }
}
