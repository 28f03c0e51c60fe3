using System.Numerics;
using SkyPatrol.Game.Content;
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
        var broken = bumper.GetComponent<ChildDestroy>()!.MyTemplate!.Name + "(Clone)";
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
        Assert.Equal(bumperBreaks, f.Game.Find(broken) is not null);
    }

    [Theory]
    // Columns: the player's speed into the back of a parked car (m/s), doors freed.
    [InlineData(4f, false)]
    [InlineData(22f, true)]
    public void DrivingIntoAParkedCar(float speed, bool freed)
    {
        using var f = new LevelFixture(mode: 1);

        // A parked car of our own, on the road straight ahead of the player's start.
        var start = f.Level.Car!.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, f.Level.Car.Transform.Rotation) with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var parked = LevelWorld.ParkedCar(f.Game, f.Game.CreateObject("Test Street").Transform, start + (forward * 12f) + new Vector3(0f, 0.3f, 0f));
        parked.Transform.Rotation = f.Level.Car.Transform.Rotation;
        f.Host.Step(30);
        var car = parked.GetComponent<HeadParent>()!;
        var target = parked.Transform.Position;
        f.Body.Velocity = forward * speed;

        f.Host.StepSeconds(3f);

        Assert.True(Vector3.Distance(target, parked.Transform.Position) > 0.05f, "the player's car reached the parked car and pushed it");
        Assert.Equal(freed, car.IsMotionFree);
        Assert.Equal(!freed, Hinge(car.DoorLeft).IsLocked);
        Assert.Equal(0, f.Vehicle.collisionCount); // a parked car is no part of the city: no hard hit counts
    }
}
