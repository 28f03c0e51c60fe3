using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkyPatrol.Game;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Bench;

/// <summary>
/// A steady frame of the gameplay scene "Main" headless: the whole city (16 chunks), every traffic group
/// switched on, the player's car driving down the avenue at 40 km/h; components plus one physics step per
/// frame (a frame time of 1/100 s). Against it, bare Jitter2 stepping the same bodies (every solid collider
/// of the scene as a static box, every rigid body as a box of its collider's size) with one ray per wheel
/// collider per step and a plain spring push, built from the game scene in the same run.
/// </summary>
[MemoryDiagnoser]
public class CityFrameBench
{
    private HeadlessHost host = null!;
    private PlayArea level = null!;
    private BareWorld bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost(frameTime: 0.01f);
        GameContent.Register(host.Game);
        host.Game.Scenes.LoadNow(LevelScene.Name);
        host.Step(2);
        level = host.Game.FindObjectOfType<PlayArea>()!;
        var car = level.CarControl!;
        car.ReadInput = false;
        car.MaxSpeed = 40f;
        car.Throttle = 1f;
        host.Step(2);
        host.Step();
        SwitchAllTrafficOn();
        host.Step(600);

        bare = new BareWorld(host.Game);
        for (var i = 0; i < 300; i++)
        {
            bare.Step();
        }
    }

    /// <summary>The game after <see cref="Setup"/>.</summary>
    internal HeadlessHost Host => host;

    /// <summary>The bare engine world after <see cref="Setup"/>.</summary>
    internal World BareEngine => bare.Engine;

    private void SwitchAllTrafficOn()
    {
        foreach (var t in host.Game.FindObjectsOfType<Trigger>())
        {
            t.AICars?.SetActive(true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var cars = host.Game.FindObjectsOfType<SkyPatrol.Game.Traffic.AICarDriving>().Count;
        Console.WriteLine($"// game: {cars} traffic cars active, player at {level.Car!.Transform.Position}, {host.Game.Physics.StepCount} steps; bare: {bare.Statics} static boxes, {bare.Moving} bodies, {bare.Rays} rays a step");
        host.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2: same bodies and wheel rays")]
    public void Bare() => bare.Step();

    [Benchmark(Description = "game frame: Main, all chunks and traffic")]
    public void GameFrame() => host.Step();

    /// <summary>The game scene's bodies straight on the engine.</summary>
    private sealed class BareWorld : IDisposable
    {
        private const float Dt = 0.01f;
        private readonly World world = new();
        private readonly List<(RigidBody Body, JVector[] Mounts, float Reach, float Mass)> moving = [];
        private readonly DynamicTree.RayCastFilterPre pre;
        private RigidBody? ignore;

        public BareWorld(GameInstance game)
        {
            pre = p => p is not RigidBodyShape s || s.RigidBody != ignore;
            foreach (var collider in game.FindObjectsOfType<BoxCollider>())
            {
                if (collider.IsTrigger || !collider.Enabled || collider.AttachedRigidbody is not null)
                {
                    continue;
                }

                var t = collider.Transform;
                var size = collider.Size * t.LossyScale;
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(MathF.Max(size.X, 0.1f), MathF.Max(size.Y, 0.1f), MathF.Max(size.Z, 0.1f)));
                body.MotionType = MotionType.Static;
                body.Position = J(t.TransformPoint(collider.Center));
                body.Orientation = Q(t.Rotation);
                Statics++;
            }

            foreach (var rb in game.FindObjectsOfType<Rigidbody>())
            {
                if (rb.IsKinematic)
                {
                    continue;
                }

                var t = rb.Transform;
                var box = rb.GameObject.GetComponent<BoxCollider>();
                var size = box?.Size ?? new Vector3(1f, 1f, 1f);
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(size.X, size.Y, size.Z));
                body.Position = J(t.TransformPoint(box?.Center ?? Vector3.Zero));
                body.Orientation = Q(t.Rotation);
                body.SetMassInertia(rb.Mass);
                body.Damping = (0f, 0.001f);
                var wheels = rb.GameObject.GetComponentsInChildren<WheelCollider>();
                var mounts = wheels.Select(w => J(t.InverseTransformPoint(w.Transform.Position) - (box?.Center ?? Vector3.Zero))).ToArray();
                var reach = wheels.Count > 0 ? wheels[0].SuspensionDistance + wheels[0].Radius : 0f;
                moving.Add((body, mounts, reach, rb.Mass));
                Rays += mounts.Length;
                Moving++;
            }
        }

        public World Engine => world;

        public int Statics { get; }

        public int Moving { get; }

        public int Rays { get; }

        public void Step()
        {
            foreach (var (car, mounts, reach, mass) in moving)
            {
                if (mounts.Length == 0)
                {
                    continue;
                }

                var rot = car.Orientation;
                var up = JVector.Transform(JVector.UnitY, rot);
                var forward = JVector.Transform(JVector.UnitZ, rot);
                var speed = JVector.Dot(car.Velocity, forward);
                for (var w = 0; w < mounts.Length; w++)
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
                    var load = MathF.Max(0f, (mass * 9.81f / mounts.Length) + (30000f * (reach - d - 0.1f)) - (3500f * JVector.Dot(v, up)));
                    var push = speed < 8f ? mass * 0.5f / mounts.Length * Dt : 0f;
                    var side = JVector.Cross(n, forward);
                    var grip = -JVector.Dot(v, side) * mass / mounts.Length * 0.5f;
                    car.ApplyImpulse((n * (load * Dt)) + (side * grip) + (forward * push), point, true);
                }
            }

            ignore = null;
            world.Step(Dt, false);
        }

        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        private static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

        public void Dispose() => world.Dispose();
    }
}
