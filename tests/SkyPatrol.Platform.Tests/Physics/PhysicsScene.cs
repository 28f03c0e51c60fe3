/*
 * Gives the physics tests a small world to build in and a way to observe it. PhysicsScene owns a
 * TestGame and passes stepping and disposal on to it, so a test places its bodies, steps the scene
 * and then reads transforms or casts rays; disposing the scene ends the game with it.
 * PhysicsRecorder is a behaviour attached through Add, and it fills its lists while the scene
 * steps.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Tests.Physics;

/// <summary>A headless game stepped one physics step per frame, with helpers to place bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(float frameTime = 0.01f) => Host = new TestGame(frameTime: frameTime);

    public TestGame Host { get; }

    public GameInstance Game => Host.Game;

    public PhysicsWorld Physics => Game.Physics;

    /// <summary>A static ground slab whose top is at y = 0.</summary>
    public BoxCollider Ground(float size = 100f, string name = "Ground")
    {
        // The slab is 1 thick and centred at y = -0.5, so it spans -1 to 0; change the thickness
        // and the centre must move too.
        var obj = Game.CreateObject(name);
        obj.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>
    /// The position is the box's centre: a 1-high box at y = -0.5 has its top at 0. No Rigidbody is
    /// added, which is what keeps it static.
    /// </summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = Game.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Drag is zeroed so that air resistance does not slow the motion a test measures.
    /// </summary>
    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var obj = Game.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0f;
        return rb;
    }

    public Rigidbody Crate(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var obj = Game.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0f;
        return rb;
    }

    public T Add<T>(GameObject obj) where T : Behaviour, new() => obj.AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public int StepUntil(Func<bool> condition, int maxFrames, string what) => Host.StepUntil(condition, maxFrames, what);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the contact and trigger calls an object receives, in order.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    /// <summary>
    /// Contacts and triggers share this one list, so their relative order survives, which the
    /// separate lists cannot show. Each entry names the other object, as in "enter Road".
    /// </summary>
    public List<string> Log { get; } = [];

    public List<Collision> Enters { get; } = [];

    public List<Collision> Exits { get; } = [];

    public List<Collider> TriggerEnters { get; } = [];

    public List<Collider> TriggerExits { get; } = [];

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Enters.Add(collision);
        Log.Add($"enter {collision.GameObject.Name}");
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        Exits.Add(collision);
        Log.Add($"exit {collision.GameObject.Name}");
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnters.Add(other);
        Log.Add($"trigger enter {other.GameObject.Name}");
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        TriggerExits.Add(other);
        Log.Add($"trigger exit {other.GameObject.Name}");
    }
}
