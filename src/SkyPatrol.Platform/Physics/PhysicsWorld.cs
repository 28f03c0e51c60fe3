using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// The physics of one game instance, on the Jitter2 engine. The frame loop calls <see cref="Step"/>
/// at a fixed 1/100 s of scaled time and then <see cref="DispatchEvents"/>, which calls the contact
/// and trigger methods of the behaviours on the main thread. One step: apply pending changes to
/// bodies and colliders, carry moved transforms into the bodies, push the wheels, step the engine,
/// write the dynamic bodies' poses back to their transforms, and work out trigger enters and exits.
/// A steady step (nothing created, no contact beginning or ending) allocates nothing.
/// Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameInstance game;
    private readonly World world;
    private readonly List<PhysicsBody> movingBodies = [];
    private readonly List<PhysicsBody> staticBodies = [];
    private readonly List<WheelCollider> wheels = [];
    private readonly List<HingeJoint> hinges = [];
    private readonly ShortRayGrid rayGrid = new();
    private GripBody[] gripBodies = new GripBody[32];
    private readonly GripRounds gripRounds = new();
    // This step's grip shares as the wheels' suspension pass queued them, with the bodies each pushes.
    private GripWheel[] pendingGrips = new GripWheel[64];
    private PhysicsBody[] pendingBodies = new PhysicsBody[64];
    private PhysicsBody?[] pendingGrounds = new PhysicsBody?[64];
    private WheelCollider[] pendingWheels = new WheelCollider[64];
    // Shares whose wheels finish after every block (see SolveGripBlock).
    private int[] deferred = new int[64];
    private int deferredCount;
    private int pendingCount;
    private int gripCount;
    private bool disposed;

    internal PhysicsWorld(GameInstance game)
    {
        this.game = game;
        world = new World();
        world.DynamicTree.Filter = KeepTreePair;
        sensorFilter = new SensorFilter(this);
        world.NarrowPhaseFilter = sensorFilter;
        world.BroadPhaseFilter = new PairFilter(this);
        rayPre = AcceptRayCandidate;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
    }

    /// <summary>
    /// True while the contact and trigger calls of the last step run. Those calls come after the
    /// solver has resolved the contacts, so readings that should show the moment of impact (a car's
    /// speed) use the values from the start of the step while this is set.
    /// </summary>
    public bool IsDispatching { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>The length of the last step in seconds (1/100 s in the game).</summary>
    public float StepSeconds { get; private set; } = 0.01f;

    /// <summary>Gravity in metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => JitterConvert.ToNumerics(world.Gravity);
        set => world.Gravity = JitterConvert.ToJ(value);
    }

    /// <summary>Whether resting bodies fall asleep (stop being simulated until something touches them).</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Steps the engine on its worker threads (contact and trigger calls still come on the main thread).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Bodies in automatic mode sweep their motion while faster than this (metres per second).</summary>
    public float CcdSpeedThreshold { get; set; } = 10f;

    /// <summary>Bodies in the engine: one per rigid body, one per static collider.</summary>
    public int BodyCount => movingBodies.Count + staticBodies.Count;

    internal World Engine => world;

    internal GameInstance Game => game;

    /// <summary>
    /// Which pairs the broad phase's tree keeps as possible contacts: the engine's own rule (shapes of
    /// different bodies), less pairs of two still bodies. The engine never tests those (neither side moves),
    /// but without this every still box placed or moved would list a pair with each box it overlaps (a
    /// chunk's ground slab overlaps all of the chunk's buildings), and each step would walk them until the
    /// tree's slow pruning let them go.
    /// </summary>
    private static bool KeepTreePair(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b) =>
        a is ColliderShape ca && b is ColliderShape cb
            ? !(ca.IsStill && cb.IsStill) && ca.RigidBody != cb.RigidBody
            : World.DefaultDynamicTreeFilter(a, b);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (disposed)
        {
            return;
        }

        if (MathF.Abs(dt - StepSeconds) > 1e-6f)
        {
            StepSeconds = dt;
            foreach (var b in movingBodies)
            {
                b.ApplySettings();
            }
        }

        FlushStructure();
        PushPoses();
        FlushStructure();

        // Every body is where the step starts from: still boxes waiting for the tree that one comes near go now.
        SettleStillMoves();
        StepWheels(dt);
        var gravityStep = Gravity * dt;
        for (var i = 0; i < movingBodies.Count; i++)
        {
            movingBodies[i].RememberStepVelocity(gravityStep);
        }

        world.Step(dt, MultiThreaded);
        PullPoses();
        UpdateTriggers();
        StepCount++;
    }

    /// <summary>Calls the contact and trigger methods for what began and ended in the last step.</summary>
    internal void DispatchEvents()
    {
        IsDispatching = true;
        try
        {
            DispatchContacts();
            DispatchTriggers();
        }
        finally
        {
            IsDispatching = false;
        }
    }

    /// <summary>The nearest live rigid body on the object or its parents, or null.</summary>
    internal static Rigidbody? FindOwner(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.IsLive)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Grip passes per step over all wheels; more settles the wheels of one car closer together.</summary>
    public int WheelIterations { get; set; } = 3;

    /// <summary>Whether the grip passes go in blocks of cars and rounds of wheels on different bodies (the same result, sooner); off, every share after another over all wheels.</summary>
    internal bool GripInRounds
    {
        get => gripRounds.Enabled;
        set => gripRounds.Enabled = value;
    }

    /// <summary>The length of gravity in the current step, read once for all wheels.</summary>
    internal float WheelGravity { get; private set; }

    private void StepWheels(float dt)
    {
        if (wheels.Count == 0)
        {
            return;
        }

        // A step cut short by an exception may have left its shares: they are not this step's.
        ClearGripQueue();
        WheelGravity = Gravity.Length();
        // The wheel list does not change while the wheels push (nothing registers or leaves in here).
        var all = CollectionsMarshal.AsSpan(wheels);

        // Nothing moves while the wheels cast their rays, so the moving bodies are binned once for all of them.
        BeginShortRayPass();
        for (var i = 0; i < all.Length; i++)
        {
            // The wheel two on, and the mount of the next (its wheel was asked for a turn ago, so it is at hand), are
            // on their way while this one works: one by one, each wheel's first read would wait for memory.
            if (i + 2 < all.Length)
            {
                CacheAhead.Object(all[i + 2], WheelLines);
            }

            if (i + 1 < all.Length)
            {
                CacheAhead.Object(all[i + 1].TransformOrNull, TransformLines);
            }

            all[i].PrepareStep(this, dt);
        }

        EndShortRayPass();

        // The shares the suspension pass queued, in wheel order, go through the grip passes a block of cars at
        // a time: a block's bodies and shares stay in the first-level cache over all its passes, where a pass
        // over every car in turn would fetch each body again for each round of each pass. No body of a block
        // is pushed by any share outside it, so each body still sees its wheels' pushes in the plain order.
        var queued = pendingGrips.AsSpan(0, pendingCount);
        var start = 0;
        deferredCount = 0;
        while (start < queued.Length)
        {
            var end = BlockEnd(start);
            SolveGripBlock(start, end, dt);
            start = end;
        }

        // Wheels on moving ground push it back as they finish: after every block, in wheel order, as the
        // engine's own calls came before.
        for (var i = 0; i < deferredCount; i++)
        {
            pendingWheels[deferred[i]].FinishStep(this, dt);
        }

        ClearGripQueue();
    }

    /// <summary>Cache lines of a wheel object and of a transform that the wheel passes read.</summary>
    private const int WheelLines = 5;
    private const int TransformLines = 3;

    /// <summary>Shares at least in a block of the grip passes: sixteen cars' wheels fit the first-level cache with their bodies.</summary>
    internal int GripBlockShares { get; set; } = 64;

    /// <summary>
    /// Where the block of shares from <paramref name="start"/> ends: at least <see cref="GripBlockShares"/> on,
    /// past the last share of every body (or ground) a share in it pushes. Off the rounds, one block of all.
    /// </summary>
    private int BlockEnd(int start)
    {
        if (!gripRounds.Enabled)
        {
            return pendingCount;
        }

        var reach = -1;
        for (var i = start; i < pendingCount; i++)
        {
            reach = Math.Max(reach, pendingBodies[i].LastGripShare);
            if (pendingGrounds[i] is { } ground)
            {
                reach = Math.Max(reach, ground.LastGripShare);
            }

            if (i == reach && i + 1 - start >= GripBlockShares)
            {
                return i + 1;
            }
        }

        return pendingCount;
    }

    /// <summary>
    /// The grip passes of the shares from <paramref name="start"/> to <paramref name="end"/>: their bodies packed
    /// (as they are now, with every suspension's push), the passes in rounds, the pushes written back to the
    /// queue and the bodies, and the wheels finished, but for wheels of a block with moving ground, which finish
    /// after every block.
    /// </summary>
    private void SolveGripBlock(int start, int end, float dt)
    {
        var queued = pendingGrips.AsSpan(0, pendingCount);
        var hasGround = false;
        for (var i = start; i < end; i++)
        {
            ref var share = ref queued[i];
            share.Body = GripSlotOf(pendingBodies[i]);
            if (pendingGrounds[i] is { } ground)
            {
                share.Ground = GripSlotOf(ground);
                hasGround = true;
            }
            else
            {
                share.Ground = -1;
            }

            gripRounds.Add(share, gripBodies.AsSpan(0, gripCount));
        }

        var packed = gripBodies.AsSpan(0, gripCount);
        for (var pass = 0; pass < WheelIterations; pass++)
        {
            for (var r = 0; r < gripRounds.Count; r++)
            {
                foreach (ref var g in gripRounds.Round(r))
                {
                    g.Solve(packed);
                }
            }
        }

        // What the passes pushed goes back to the queue, where each wheel's last pass finds it.
        for (var r = 0; r < gripRounds.Count; r++)
        {
            foreach (ref readonly var g in gripRounds.Round(r))
            {
                ref var share = ref queued[g.Index];
                share.AppliedLong = g.AppliedLong;
                share.AppliedLat = g.AppliedLat;
                share.WantedLong = g.WantedLong;
            }
        }

        gripRounds.Clear();

        foreach (ref var b in packed)
        {
            b.Store();
            b.Body.GripSlot = -1;
            b.Body = null!;
        }

        gripCount = 0;

        if (hasGround)
        {
            if (deferred.Length < deferredCount + (end - start))
            {
                Array.Resize(ref deferred, Math.Max(deferred.Length * 2, deferredCount + (end - start)));
            }

            for (var i = start; i < end; i++)
            {
                deferred[deferredCount++] = i;
            }

            return;
        }

        for (var i = start; i < end; i++)
        {
            if (i + 2 < end)
            {
                CacheAhead.Object(pendingWheels[i + 2], WheelLines);
            }

            pendingWheels[i].FinishStep(this, dt);
        }
    }

    /// <summary>Empties the queue of grip shares, letting go of the bodies it named.</summary>
    private void ClearGripQueue()
    {
        if (pendingCount == 0)
        {
            return;
        }

        Array.Clear(pendingBodies, 0, pendingCount);
        Array.Clear(pendingGrounds, 0, pendingCount);
        Array.Clear(pendingWheels, 0, pendingCount);
        pendingCount = 0;
    }

    /// <summary>
    /// Queues a grounded wheel's share of this step's grip passes, with the wheel, the body it pushes and the
    /// moving ground under it (packed once every suspension has pushed); the answer is where the share sits, for
    /// <see cref="QueuedGrip"/>.
    /// </summary>
    internal int QueueGrip(in GripWheel share, WheelCollider wheel, PhysicsBody body, PhysicsBody? ground)
    {
        if (pendingCount == pendingGrips.Length)
        {
            Array.Resize(ref pendingGrips, pendingCount * 2);
            Array.Resize(ref pendingBodies, pendingCount * 2);
            Array.Resize(ref pendingGrounds, pendingCount * 2);
            Array.Resize(ref pendingWheels, pendingCount * 2);
        }

        var index = pendingCount++;
        pendingGrips[index] = share;
        pendingGrips[index].Index = index;
        pendingBodies[index] = body;
        pendingGrounds[index] = ground;
        pendingWheels[index] = wheel;
        body.LastGripShare = index;
        if (ground is not null)
        {
            ground.LastGripShare = index;
        }

        return index;
    }

    /// <summary>A queued share of this step, with what the grip passes pushed once they have run.</summary>
    internal ref readonly GripWheel QueuedGrip(int index) => ref pendingGrips[index];

    /// <summary>The packed copy of a body for this step's grip passes, made on first use.</summary>
    internal int GripSlotOf(PhysicsBody body)
    {
        if (body.GripSlot >= 0)
        {
            return body.GripSlot;
        }

        if (gripCount == gripBodies.Length)
        {
            Array.Resize(ref gripBodies, gripCount * 2);
        }

        gripBodies[gripCount].Load(body);
        body.GripSlot = gripCount;
        return gripCount++;
    }

    /// <summary>
    /// Bins the moving bodies where they are, so the short rays cast until <see cref="EndShortRayPass"/>
    /// use the grid. Nothing may move a body in between.
    /// </summary>
    internal void BeginShortRayPass() => rayGrid.BinMoving(movingBodies);

    internal void EndShortRayPass() => rayGrid.ReleaseMoving();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        world.Dispose();
    }
}
