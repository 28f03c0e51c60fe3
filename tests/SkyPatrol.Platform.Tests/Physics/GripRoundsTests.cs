using System.Numerics;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class GripRoundsTests
{
    /// <summary>
    /// Blocks of one share cut wherever no body reaches past: the carried pair in one block (the car on top's
    /// wheels first or last), the third car in its own, which finishes before the pair pushes back on the
    /// car under it; blocks of 64 hold all three cars.
    /// </summary>
    [Theory]
    [InlineData(64, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void CarsDriveExactlyTheSameWithTheGripInRoundsEvenWithACarOnAnother(int blockShares, bool topFirst)
    {
        var (inRounds, carriedInRounds) = Drive(inRounds: true, topFirst, blockShares);
        var (inOrder, carriedInOrder) = Drive(inRounds: false, topFirst);
        Assert.Equal(inOrder, inRounds);
        Assert.True(carriedInRounds > 10 && carriedInOrder > 10,
            $"the top car stood on the bottom one for only {carriedInRounds} steps: the comparison says little about wheels on a car whose own wheels grip");
    }

    /// <summary>
    /// A car dropped onto another's roof beside a third on the road: the top car's wheels stand on a body
    /// that its own wheels push in the same passes, so the order of their pushes matters to the last bit.
    /// Where everything ends up, and how many steps the top car stood on the other.
    /// </summary>
    private static (Vector3[] Poses, int Carried) Drive(bool inRounds, bool topFirst, int blockShares = 64)
    {
        using var scene = new PhysicsScene(1f / 60f);
        scene.Physics.GripInRounds = inRounds;
        scene.Physics.GripBlockShares = blockShares;
        scene.StaticBox("Road", new Vector3(0f, -0.5f, 100f), new Vector3(40f, 1f, 300f));
        var top = topFirst ? CarBuilder.Build(scene.Game, "Top", new Vector3(0f, 2.2f, 0f)) : null;
        var cars = new[]
        {
            CarBuilder.Build(scene.Game, "Bottom", new Vector3(0f, 0.05f, 0f)),
            top ?? CarBuilder.Build(scene.Game, "Top", new Vector3(0f, 2.2f, 0f)),
            CarBuilder.Build(scene.Game, "Beside", new Vector3(5f, 0.05f, 0f)),
        };
        foreach (var car in cars)
        {
            var controller = car.GetComponent<CarController>()!;
            controller.ReadInput = false;
            controller.Throttle = 0.4f;
            controller.MaxSpeed = 20f;
        }

        cars[2].GetComponent<CarController>()!.Steer = 0.2f;
        var bottom = cars[0].GetComponent<Rigidbody>();
        var topWheels = cars[1].GetComponentsInChildren<WheelCollider>();
        var carried = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            scene.Step(1);
            carried += topWheels.Any(w => w.GetGroundHit(out var hit) && hit.Collider?.AttachedRigidbody == bottom) ? 1 : 0;
        }

        return ([.. cars.Select(c => c.Transform.Position)], carried);
    }
}
