using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkyPatrol.Game.Developer;
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Bench;

/// <summary>
/// The sandbox scene with 50 police cars driving circles on its city ground, one physics step per
/// frame: the whole game frame (car controllers, wheel colliders, the vehicle components, lamps,
/// pose sync, events; nothing drawn) against bare Jitter2 stepping copies of the same bodies (the
/// scene's static boxes and each car's compound of shapes) with the same four wheel rays per car and
/// a plain spring-and-grip push, in the same run.
/// </summary>
[MemoryDiagnoser]
public class VehiclePhysicsBench
{
    private const int Cars = 50;
    private const int Columns = 10;
    private const float Spacing = 70f;

    private HeadlessHost host = null!;
    private BareScene bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        // One physics step per frame, so a frame and a bare step cover the same simulated time.
        host = new HeadlessHost(frameTime: 0.01f);
        var game = host.Game;
        VehicleTemplates.Register(game);
        SandboxScene.Build(game, autopilot: null);
        host.Step();

        var sandboxCar = game.Find(VehicleTemplates.CarPrefix + "0(Clone)");
        sandboxCar?.SetActive(false);
        var cars = new List<CarController>();
        for (var i = 0; i < Cars; i++)
        {
            var start = Start(i);
            var car = game.Instantiate(VehicleTemplates.CarPrefix + (i % 3), start, Quaternion.Identity)!.GetComponent<CarController>()!;
            car.ReadInput = false;
            car.Throttle = 0.6f;
            car.MaxSpeed = 30f;
            car.Steer = 0.17f;
            car.IndicatorsOn = 3;
            cars.Add(car);
        }

        // Settle, reach speed and let every buffer grow before measuring.
        host.Step(300);
        bare = new BareScene(game.FindObjectsOfType<Collider>(), cars);
        for (var i = 0; i < 300; i++)
        {
            bare.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var gameCars = host.Game.FindObjectsOfType<CarController>();
        var mean = gameCars.Average(c => c.Speed);
        Console.WriteLine($"// {gameCars.Count} game cars at {mean:F1} km/h on average, first {gameCars[0].GameObject.Name} at {gameCars[0].Transform.Position}; bare cars at {bare.MeanSpeed * 3.6f:F1} km/h; {host.Game.Physics.StepCount} game steps");
        host.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 step + 200 wheel rays")]
    public void BareJitter() => bare.Step();

    [Benchmark(Description = "sandbox frame: 50 police cars driving")]
    public void GameFrame() => host.Step();

    /// <summary>
    /// The same two workloads in alternating blocks of 50 frames, so a load change on a shared machine
    /// hits both sides alike (the benchmark runs measure one side after the other). Prints the fastest
    /// and the median block per frame for each side, their ratios, and the bytes the game frames
    /// allocated. <c>dotnet run -c Release -- vehicle-ratio [frames]</c>.
    /// </summary>
    public static void RunInterleaved(int frames)
    {
        const int Block = 50;
        var bench = new VehiclePhysicsBench();
        bench.Setup();
        var game = new List<double>();
        var bare = new List<double>();
        long allocated = 0;
        for (var block = 0; block < Math.Max(frames / Block, 1); block++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                bench.GameFrame();
            }

            game.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / Block);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                bench.BareJitter();
            }

            bare.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / Block);
        }

        game.Sort();
        bare.Sort();
        var gameMedian = game[game.Count / 2];
        var bareMedian = bare[bare.Count / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"game frame: fastest block {game[0]:F1} us, median {gameMedian:F1} us; bare: fastest {bare[0]:F1} us, median {bareMedian:F1} us"));
        Console.WriteLine(FormattableString.Invariant(
            $"ratio: fastest {game[0] / bare[0]:F2}x, median {gameMedian / bareMedian:F2}x; game frames allocated {allocated} B in {game.Count * Block} frames"));
        bench.Cleanup();
    }

    /// <summary>Where car <paramref name="i"/> starts: on the open city ground east of the road and its buildings.</summary>
    private static Vector3 Start(int i) =>
        new(80f + ((i % Columns) * Spacing), SandboxScene.RoadTop, -500f + ((i / Columns) * Spacing));

    /// <summary>The same bodies straight on the engine, with a minimal ray-cast wheel.</summary>
    private sealed class BareScene : IDisposable
    {
        private const float Dt = 0.01f;
        private const float TargetSpeed = 30f / 3.6f;

        private readonly World world = new();
        private readonly RigidBody[] cars;
        private readonly JVector[] mounts = new JVector[4];
        private readonly float mass;
        private readonly float spring;
        private readonly float damper;
        private readonly float reach;
        private readonly float rest;
        private readonly DynamicTree.RayCastFilterPre pre;
        private RigidBody? ignore;

        public BareScene(List<Collider> colliders, List<CarController> gameCars)
        {
            pre = p => p is not RigidBodyShape s || s.RigidBody != ignore;

            // The scene's static colliders, one static body each, as the game builds them.
            foreach (var c in colliders)
            {
                if (c.AttachedRigidbody is not null || c.IsTrigger || c.Shape is null || !c.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                var body = world.CreateRigidBody();
                body.AddShape(new TransformedShape(c.CreateShape(c.BuiltScale), c.Shape.Translation, c.Shape.Transformation));
                body.MotionType = MotionType.Static;
                var t = c.Transform;
                body.Position = new JVector(t.Position.X, t.Position.Y, t.Position.Z);
                body.Orientation = new JQuaternion(t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W);
            }

            // Each car: a copy of the game car's compound, at its start.
            var template = gameCars[0];
            var templateBody = template.GetComponent<Rigidbody>()!;
            mass = templateBody.Mass;
            var com = templateBody.CenterOfMass;
            var wheel = template.FrontLeftWheel!.WheelCollider;
            spring = wheel.Spring;
            damper = wheel.Damper;
            reach = wheel.SuspensionDistance + wheel.Radius;
            rest = wheel.SuspensionDistance * wheel.TargetPosition;
            var w = 0;
            foreach (var cw in template.Wheels)
            {
                var local = cw.WheelCollider.Transform.LocalPosition - com;
                mounts[w++] = new JVector(local.X, local.Y, local.Z);
            }

            cars = new RigidBody[gameCars.Count];
            for (var i = 0; i < gameCars.Count; i++)
            {
                var gameBody = gameCars[i].GetComponent<Rigidbody>()!;
                var body = world.CreateRigidBody();
                foreach (var c in gameCars[i].GameObject.GetComponentsInChildren<Collider>())
                {
                    if (c.AttachedRigidbody == gameBody && c.Shape is not null)
                    {
                        body.AddShape(new TransformedShape(c.CreateShape(c.BuiltScale), c.Shape.Translation, c.Shape.Transformation));
                    }
                }

                body.SetMassInertia(mass);
                body.Damping = (0f, 0.001f);
                var start = Start(i) + com;
                body.Position = new JVector(start.X, start.Y, start.Z);
                cars[i] = body;
            }
        }

        public float MeanSpeed => cars.Average(c => c.Velocity.Length());

        public void Step()
        {
            var steer = JQuaternion.CreateRotationY(5.1f * MathF.PI / 180f);
            var quarter = mass / 4f;
            foreach (var car in cars)
            {
                var rot = car.Orientation;
                var up = JVector.Transform(JVector.UnitY, rot);
                var forward = JVector.Transform(JVector.UnitZ, rot);
                var speed = JVector.Dot(car.Velocity, forward);
                var drive = speed < TargetSpeed ? 1800f / 0.35f / 4f * Dt : 0f;
                for (var w = 0; w < 4; w++)
                {
                    var top = car.Position + JVector.Transform(mounts[w], rot);
                    ignore = car;
                    if (!world.DynamicTree.RayCast(top, -up, reach, pre, null, out _, out var n, out var d))
                    {
                        continue;
                    }

                    var point = top - (up * d);
                    var r = point - car.Position;
                    var v = car.Velocity + JVector.Cross(car.AngularVelocity, r);
                    var x = reach - d;
                    var load = MathF.Max(0f, (quarter * 9.81f) + (spring * (x - rest)) - (damper * JVector.Dot(v, up)));
                    var fwd = w < 2 ? JVector.Transform(forward, steer) : forward;
                    var side = JVector.Cross(n, fwd);
                    var jLat = -JVector.Dot(v, side) * quarter;
                    var jLong = drive - (JVector.Dot(v, fwd) * quarter * 0.002f);
                    var limit = load * Dt;
                    var scale = MathF.Min(1f, limit / MathF.Max(MathF.Sqrt((jLat * jLat) + (jLong * jLong)), 1e-6f));
                    var impulse = (n * (load * Dt)) + (side * (jLat * scale)) + (fwd * (jLong * scale));
                    car.ApplyImpulse(impulse, point, true);
                }
            }

            ignore = null;
            world.Step(Dt, false);
        }

        public void Dispose() => world.Dispose();
    }
}
