using System.Numerics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class AllocationTests
{
    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        // Steady: cars drive, a ball rests, everything stays inside one trigger volume, and no new
        // pair of bodies comes near each other (a new pair makes the engine grow its tables).
        using var scene = new PhysicsScene(0.01f);
        scene.StaticBox("Road", new Vector3(0f, -0.5f, 200f), new Vector3(200f, 1f, 600f));
        scene.StaticBox("Zone", new Vector3(0f, 2f, 200f), new Vector3(200f, 6f, 600f), trigger: true);
        for (var i = 0; i < 5; i++)
        {
            scene.StaticBox($"Block{i}", new Vector3(80f, 1f, i * 10f), new Vector3(2f, 2f, 2f));
            var car = CarBuilder.Build(scene.Game, $"Car{i}", new Vector3((i * 6f) - 12f, 0.05f, 0f)).GetComponent<CarController>()!;
            car.ReadInput = false;
            car.Throttle = 0.5f;
            car.MaxSpeed = 40f;
        }

        scene.Ball("Resting", new Vector3(-60f, 0.5f, 0f));
        scene.Add<PhysicsRecorder>(scene.Game.CreateObject("Listener"));
        // Long enough for the cars to reach their top speed, where swept contacts switch on (the
        // engine sets up its sweep tables once, on the first swept body).
        scene.Step(600);

        var allocated = Allocations.Fewest(() => scene.Step(100));

        Assert.Equal(0, allocated);
        Assert.Equal(900, scene.Physics.StepCount);
    }
}
