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
/// collider per step and a plain spring push, built from the game scene in the same run. The bare side
/// also senses the scene's trigger volumes as the game must (every chunk's traffic volume, the
/// checkpoints, each traffic car's sensor ahead of it): overlapping pairs recorded each step with the
/// engine's own overlap test and compared with the step before. Its cars drive at the traffic's speed,
/// turning back every few seconds, so they stay on the city's ground as the game's cars do.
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
        Console.WriteLine($"// game: {cars} traffic cars active, player at {level.Car!.Transform.Position}, {host.Game.Physics.StepCount} steps; bare: {bare.Statics} static boxes, {bare.Triggers} trigger boxes, {bare.Moving} bodies, {bare.Rays} rays a step, {bare.TriggerChanges} trigger enters and exits");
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

        /// <summary>Speed the bare cars hold (the traffic's, in metres per second) and the steps between turning back.</summary>
        private const float CruiseSpeed = 8.9f;
        private const int LegSteps = 1000;

        private readonly World world = new();
        private readonly List<(RigidBody Body, JVector[] Mounts, float Reach, float Mass)> moving = [];
        private readonly DynamicTree.RayCastFilterPre pre;
        private HashSet<(ulong, ulong)> sensedNow = [];
        private HashSet<(ulong, ulong)> sensedBefore = [];
        private RigidBody? ignore;
        private int steps;

        public BareWorld(GameInstance game)
        {
            pre = p => p is RigidBodyShape s && s.RigidBody != ignore && !IsTrigger(p);
            world.BroadPhaseFilter = new SensorFilter(this);
            foreach (var collider in game.FindObjectsOfType<BoxCollider>())
            {
                if (!collider.Enabled || !collider.GameObject.ActiveInHierarchy || collider.AttachedRigidbody is not null)
                {
                    continue;
                }

                var t = collider.Transform;
                var size = collider.Size * t.LossyScale;
                var (x, y, z) = (MathF.Max(size.X, 0.1f), MathF.Max(size.Y, 0.1f), MathF.Max(size.Z, 0.1f));
                var body = world.CreateRigidBody();
                body.AddShape(collider.IsTrigger ? new TriggerBox(x, y, z) : new BoxShape(x, y, z));
                body.MotionType = MotionType.Static;
                body.Position = J(t.TransformPoint(collider.Center));
                body.Orientation = Q(t.Rotation);
                if (collider.IsTrigger)
                {
                    Triggers++;
                }
                else
                {
                    Statics++;
                }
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
                var center = box?.Center ?? Vector3.Zero;
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(size.X, size.Y, size.Z));
                body.Position = J(t.TransformPoint(center));
                body.Orientation = Q(t.Rotation);
                body.SetMassInertia(rb.Mass);
                body.Damping = (0f, 0.001f);

                // Trigger colliders riding on the body (a traffic car's sensor), weightless as in the game.
                foreach (var sensor in rb.GameObject.GetComponentsInChildren<BoxCollider>())
                {
                    if (sensor.IsTrigger && sensor.Enabled)
                    {
                        var offset = t.InverseTransformPoint(sensor.Transform.TransformPoint(sensor.Center)) - center;
                        var s = sensor.Size;
                        body.AddShape(new TransformedShape(new TriggerBox(s.X, s.Y, s.Z), J(offset)), MassInertiaUpdateMode.Preserve);
                        Triggers++;
                    }
                }

                var wheels = rb.GameObject.GetComponentsInChildren<WheelCollider>();
                var mounts = wheels.Select(w => J(t.InverseTransformPoint(w.Transform.Position) - center)).ToArray();
                var reach = wheels.Count > 0 ? wheels[0].SuspensionDistance + wheels[0].Radius : 0f;
                moving.Add((body, mounts, reach, rb.Mass));
                Rays += mounts.Length;
                Moving++;
            }
        }

        public World Engine => world;

        public int Statics { get; }

        public int Triggers { get; }

        public int Moving { get; }

        public int Rays { get; }

        /// <summary>Trigger pairs that began or ended overlapping, over all steps.</summary>
        public long TriggerChanges { get; private set; }

        public void Step()
        {
            var cruise = (steps / LegSteps) % 2 == 0 ? CruiseSpeed : -CruiseSpeed;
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
                var accel = Math.Clamp((cruise - speed) * 2f, -8f, 8f);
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
                    var push = mass * accel / mounts.Length * Dt;
                    var side = JVector.Cross(n, forward);
                    var grip = -JVector.Dot(v, side) * mass / mounts.Length * 0.5f;
                    car.ApplyImpulse((n * (load * Dt)) + (side * grip) + (forward * push), point, true);
                }
            }

            ignore = null;
            world.Step(Dt, false);
            CompareSensed();
            steps++;
        }

        /// <summary>What a game must do with the overlaps each step: which pairs began and which ended.</summary>
        private void CompareSensed()
        {
            foreach (var key in sensedBefore)
            {
                TriggerChanges += sensedNow.Contains(key) ? 0 : 1;
            }

            foreach (var key in sensedNow)
            {
                TriggerChanges += sensedBefore.Contains(key) ? 0 : 1;
            }

            (sensedBefore, sensedNow) = (sensedNow, sensedBefore);
            sensedNow.Clear();
        }

        private static bool IsTrigger(IDynamicTreeProxy p) => p is TriggerBox or TransformedShape { OriginalShape: TriggerBox };

        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        private static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

        public void Dispose() => world.Dispose();

        /// <summary>A box that only senses: the engine's contact search never sees it.</summary>
        private sealed class TriggerBox(float x, float y, float z) : BoxShape(x, y, z);

        /// <summary>
        /// Trigger pairs settled before the contact search with the engine's own overlap test (the pairs
        /// the engine would look at: at least one body awake and one dynamic); every other pair goes on.
        /// </summary>
        private sealed class SensorFilter(BareWorld owner) : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            {
                if (!IsTrigger(proxyA) && !IsTrigger(proxyB))
                {
                    return true;
                }

                var a = (RigidBodyShape)proxyA;
                var b = (RigidBodyShape)proxyB;
                var ra = a.RigidBody;
                var rb = b.RigidBody;
                if ((!ra.IsActive && !rb.IsActive) || (ra.MotionType != MotionType.Dynamic && rb.MotionType != MotionType.Dynamic))
                {
                    return false;
                }

                if (NarrowPhase.Overlap(a, b, ra.Orientation, rb.Orientation, ra.Position, rb.Position))
                {
                    owner.sensedNow.Add(a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId));
                }

                return false;
            }
        }
    }
}
