using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Bench;

/// <summary>
/// Fifty cars driving circles on a ground slab among 200 static boxes, one physics step per frame:
/// the whole game frame (car controllers, wheel colliders, pose sync, events) against bare Jitter2
/// stepping the same bodies with the same four wheel rays per car and a plain spring-and-grip push.
/// </summary>
[MemoryDiagnoser]
public class VehiclePhysicsBench
{
    private const int Cars = 50;
    private const int Columns = 10;
    private const float Spacing = 100f;
    private const float CircleRadius = 30f;
    private const float Speed = 30f / 3.6f;

    private HeadlessHost host = null!;
    private BareScene bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameTime: 0.01f);
        var game = host.Game;
        var ground = game.CreateObject("Ground");
        ground.Transform.Position = new Vector3(Spacing * Columns / 2f, -0.5f, Spacing * Cars / Columns / 2f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Spacing * (Columns + 1), 1f, Spacing * ((Cars / Columns) + 1));
        foreach (var (p, s) in Boxes())
        {
            var box = game.CreateObject("Box");
            box.Transform.Position = p;
            box.AddComponent<BoxCollider>().Size = s;
        }

        for (var i = 0; i < Cars; i++)
        {
            var (start, heading) = Start(i);
            var car = CarBuilder.Build(game, $"Car{i}", start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading)).GetComponent<CarController>()!;
            car.ReadInput = false;
            car.Throttle = 0.6f;
            car.MaxSpeed = 30f;
            car.Steer = 0.17f;
        }

        host.Step(300);

        bare = new BareScene();
        for (var i = 0; i < 300; i++)
        {
            bare.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// game car 0 at {host.Game.Find("Car0")!.Transform.Position}, bare car 0 at {bare.FirstCar}, {host.Game.Physics.StepCount} game steps");
        host.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 step + 200 wheel rays")]
    public void BareJitter() => bare.Step();

    [Benchmark(Description = "game frame: 50 cars on wheel colliders")]
    public void GameFrame() => host.Step();

    /// <summary>Where car <paramref name="i"/> starts: on its own circle, facing along it.</summary>
    private static (Vector3 Position, float Heading) Start(int i)
    {
        var centre = new Vector3((i % Columns) * Spacing + (Spacing / 2f), 0f, (i / Columns) * Spacing + (Spacing / 2f));
        return (centre + new Vector3(-CircleRadius, 0.05f, 0f), 0f);
    }

    /// <summary>A box at each circle's centre and at each grid corner, 200 in all.</summary>
    private static IEnumerable<(Vector3 Position, Vector3 Size)> Boxes()
    {
        for (var i = 0; i < Cars; i++)
        {
            var centre = new Vector3((i % Columns) * Spacing + (Spacing / 2f), 2f, (i / Columns) * Spacing + (Spacing / 2f));
            yield return (centre, new Vector3(6f, 4f, 6f));
            yield return (centre + new Vector3(-Spacing / 2f, 0f, -Spacing / 2f), new Vector3(4f, 4f, 4f));
            yield return (centre + new Vector3(0f, 0f, -Spacing / 2f), new Vector3(3f, 8f, 3f));
            yield return (centre + new Vector3(-Spacing / 2f, 0f, 0f), new Vector3(3f, 8f, 3f));
        }
    }

    /// <summary>The same bodies straight on the engine, with a minimal ray-cast wheel.</summary>
    private sealed class BareScene : IDisposable
    {
        private const float Dt = 0.01f;
        private const float Mass = 1500f;
        private const float Radius = 0.35f;
        private const float Travel = 0.3f;
        private const float Spring = 35000f;
        private const float Damper = 4500f;
        private static readonly JVector Com = new(0f, 0.45f, 0f);

        private readonly World world = new();
        private readonly RigidBody[] cars = new RigidBody[Cars];
        private readonly JVector[] mounts = new JVector[4];
        private readonly DynamicTree.RayCastFilterPre pre;
        private RigidBody? ignore;

        public BareScene()
        {
            pre = p => p is not RigidBodyShape s || s.RigidBody != ignore;
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(Spacing * (Columns + 1), 1f, Spacing * ((Cars / Columns) + 1)));
            ground.MotionType = MotionType.Static;
            ground.Position = new JVector(Spacing * Columns / 2f, -0.5f, Spacing * Cars / Columns / 2f);
            foreach (var (p, s) in Boxes())
            {
                var box = world.CreateRigidBody();
                box.AddShape(new BoxShape(s.X, s.Y, s.Z));
                box.MotionType = MotionType.Static;
                box.Position = new JVector(p.X, p.Y, p.Z);
            }

            for (var w = 0; w < 4; w++)
            {
                var left = w % 2 == 0;
                var front = w < 2;
                mounts[w] = new JVector(left ? -0.8f : 0.8f, 0.5f, front ? 1.35f : -1.35f) - Com;
            }

            for (var i = 0; i < Cars; i++)
            {
                var (start, _) = Start(i);
                var body = world.CreateRigidBody();
                body.AddShape(new TransformedShape(new BoxShape(1.8f, 0.8f, 4.3f), new JVector(0f, 0.95f, 0f) - Com));
                body.SetMassInertia(Mass);
                body.Damping = (0f, 0.001f);
                body.Position = new JVector(start.X, start.Y, start.Z) + Com;
                cars[i] = body;
            }
        }

        public void Step()
        {
            var steer = JQuaternion.CreateRotationY(5.1f * MathF.PI / 180f);
            foreach (var car in cars)
            {
                var rot = car.Orientation;
                var up = JVector.Transform(JVector.UnitY, rot);
                var forward = JVector.Transform(JVector.UnitZ, rot);
                var speed = JVector.Dot(car.Velocity, forward);
                var drive = speed < Speed ? 1800f / Radius / 4f * Dt : 0f;
                for (var w = 0; w < 4; w++)
                {
                    var top = car.Position + JVector.Transform(mounts[w], rot);
                    ignore = car;
                    if (!world.DynamicTree.RayCast(top, -up, Travel + Radius, pre, null, out _, out var n, out var d))
                    {
                        continue;
                    }

                    var point = top - (up * d);
                    var r = point - car.Position;
                    var v = car.Velocity + JVector.Cross(car.AngularVelocity, r);
                    var x = Travel + Radius - d;
                    var load = MathF.Max(0f, (Mass * 9.81f / 4f) + (Spring * (x - 0.15f)) - (Damper * JVector.Dot(v, up)));
                    var fwd = w < 2 ? JVector.Transform(forward, steer) : forward;
                    var side = JVector.Cross(n, fwd);
                    var jLat = -JVector.Dot(v, side) * Mass / 4f;
                    var jLong = drive - (JVector.Dot(v, fwd) * Mass / 40f);
                    var limit = load * Dt;
                    var scale = MathF.Min(1f, limit / MathF.Max(MathF.Sqrt((jLat * jLat) + (jLong * jLong)), 1e-6f));
                    var impulse = (n * (load * Dt)) + (side * (jLat * scale)) + (fwd * (jLong * scale));
                    car.ApplyImpulse(impulse, point, true);
                }
            }

            ignore = null;
            world.Step(Dt, false);
        }

        public JVector FirstCar => cars[0].Position;

        public void Dispose() => world.Dispose();
    }
}
