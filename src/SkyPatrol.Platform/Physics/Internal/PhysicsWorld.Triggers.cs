using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Action<Behaviour, Collider> CallTriggerEnter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> CallTriggerExit = static (b, c) => b.OnTriggerExit(c);

    private readonly SensorFilter sensorFilter;
    private readonly List<(Collider Self, Collider Other, bool Enter)> triggerQueue = [];
    // The overlapping trigger pairs as the engine's narrow phase met them this step and the last, and the
    // pairs still counted as overlapping because both sides rest (the engine no longer tests those).
    private List<(ulong, ulong)> recorded = [];
    private List<(ulong, ulong)> lastRecorded = [];
    private List<(ulong, ulong)> resting = [];
    private List<(ulong, ulong)> stillResting = [];

    // Scratch sets for a step in which something began or ended.
    private readonly HashSet<(ulong, ulong)> sensedNow = new(ShapePairComparer.Instance);
    private readonly HashSet<(ulong, ulong)> sensedBefore = new(ShapePairComparer.Instance);

    /// <summary>Called by the engine's narrow phase, possibly on worker threads.</summary>
    private void RecordSensorPair(ulong a, ulong b)
    {
        var key = a < b ? (a, b) : (b, a);
        if (!MultiThreaded)
        {
            recorded.Add(key);
            return;
        }

        lock (recorded)
        {
            recorded.Add(key);
        }
    }

    /// <summary>
    /// Compares the overlapping trigger pairs of this step with the last one. The engine does not
    /// test pairs whose bodies are both asleep (or static), so such a pair is kept as it was: a body
    /// that falls asleep inside a trigger stays inside.
    /// </summary>
    /// <remarks>
    /// Nearly every step the engine meets the same pairs in the same order as the step before and the
    /// resting pairs still rest: then nothing began or ended, and the sets need not be made at all.
    /// </remarks>
    private void UpdateTriggers()
    {
        if (SameAsLastStep())
        {
            (lastRecorded, recorded) = (recorded, lastRecorded);
            recorded.Clear();
            return;
        }

        // The pairs of the last step: those met then, and those kept for resting.
        sensedBefore.Clear();
        foreach (var key in lastRecorded)
        {
            sensedBefore.Add(key);
        }

        foreach (var key in resting)
        {
            sensedBefore.Add(key);
        }

        sensedNow.Clear();
        foreach (var key in recorded)
        {
            sensedNow.Add(key);
        }

        stillResting.Clear();
        foreach (var key in sensedBefore)
        {
            if (sensedNow.Contains(key))
            {
                continue;
            }

            if (!shapeColliders.TryGetValue(key.Item1, out var c1) || !shapeColliders.TryGetValue(key.Item2, out var c2))
            {
                // A collider that left the engine leaves its triggers without an exit.
                continue;
            }

            if (IsResting(c1) && IsResting(c2))
            {
                sensedNow.Add(key);
                stillResting.Add(key);
                continue;
            }

            triggerQueue.Add((c1, c2, false));
        }

        foreach (var key in sensedNow)
        {
            if (sensedBefore.Contains(key))
            {
                continue;
            }

            if (shapeColliders.TryGetValue(key.Item1, out var c1) && shapeColliders.TryGetValue(key.Item2, out var c2))
            {
                triggerQueue.Add((c1, c2, true));
            }
        }

        (resting, stillResting) = (stillResting, resting);
        (lastRecorded, recorded) = (recorded, lastRecorded);
        recorded.Clear();
    }

    /// <summary>
    /// The engine met the same pairs in the same order as in the last step, and every pair kept for
    /// resting still has both sides in the engine and resting: the step changes nothing.
    /// </summary>
    private bool SameAsLastStep()
    {
        if (recorded.Count != lastRecorded.Count)
        {
            return false;
        }

        var now = CollectionsMarshal.AsSpan(recorded);
        var before = CollectionsMarshal.AsSpan(lastRecorded);
        for (var i = 0; i < now.Length; i++)
        {
            if (now[i] != before[i])
            {
                return false;
            }
        }

        foreach (var key in resting)
        {
            if (!shapeColliders.TryGetValue(key.Item1, out var c1) || !shapeColliders.TryGetValue(key.Item2, out var c2) || !IsResting(c1) || !IsResting(c2))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsResting(Collider c) =>
        c.Body is not { } b || b.Rigid.MotionType == MotionType.Static || !b.Rigid.IsActive;

    private void DispatchTriggers()
    {
        for (var i = 0; i < triggerQueue.Count; i++)
        {
            var (c1, c2, enter) = triggerQueue[i];
            var call = enter ? CallTriggerEnter : CallTriggerExit;
            var what = enter ? "OnTriggerEnter" : "OnTriggerExit";
            Dispatch(c1, call, c2, what);
            Dispatch(c2, call, c1, what);
        }

        triggerQueue.Clear();
    }

    /// <summary>
    /// Works out a pair with a trigger shape before the engine's contact search: records the pair if
    /// the shapes overlap and tells the engine to skip it. The engine would otherwise measure how deep
    /// the shapes overlap (costly for a car deep inside a chunk-sized volume) only for the sensor filter
    /// to throw the contact away. Pairs with a swept (fast) body still go the engine's way, so a body
    /// crossing a thin trigger within one step is still seen. Skips the same pairs the engine would:
    /// both bodies asleep, or neither dynamic. Thread-safe.
    /// </summary>
    private bool SenseTriggerPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb || (!sa.IsTrigger && !sb.IsTrigger))
        {
            return true;
        }

        var ra = sa.RigidBody;
        var rb = sb.RigidBody;
        if (ra.EnableCcd || rb.EnableCcd)
        {
            return true;
        }

        ref var da = ref ra.Data;
        ref var db = ref rb.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        bool overlap;
        if (MultiThreaded)
        {
            overlap = BoxOverlap.TryPlace(sa, da.Orientation, da.Position, out var ba) && BoxOverlap.TryPlace(sb, db.Orientation, db.Position, out var bb)
                ? BoxOverlap.Overlaps(ba, bb)
                : NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position);
        }
        else
        {
            overlap = Place(sa, da.Orientation, da.Position) && Place(sb, db.Orientation, db.Position)
                ? BoxOverlap.Overlaps(sa.PlacedBox, sb.PlacedBox)
                : NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position);
        }

        if (overlap)
        {
            RecordSensorPair(sa.ShapeId, sb.ShapeId);
        }

        return false;
    }

    /// <summary>
    /// Makes sure a box shape's world box for a trigger test (<see cref="ColliderShape.PlacedBox"/>) is for its
    /// body's pose, placing it again only when the body moved (stepping on one thread); false for other shapes.
    /// </summary>
    private static bool Place(ColliderShape shape, in JQuaternion orientation, in JVector position)
    {
        if (shape.HasPlacedBox && shape.PlacedPosition.Equals(position) && shape.PlacedOrientation.Equals(orientation))
        {
            return true;
        }

        if (!BoxOverlap.TryPlace(shape, orientation, position, out shape.PlacedBox))
        {
            return false;
        }

        shape.PlacedPosition = position;
        shape.PlacedOrientation = orientation;
        shape.HasPlacedBox = true;
        return true;
    }

    /// <summary>
    /// Turns contacts with a trigger shape into recorded overlaps (no push), and hands every other
    /// contact to the engine's default filter. Thread-safe: the engine may call it from workers.
    /// </summary>
    private sealed class SensorFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter inner = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var ta = shapeA is ColliderShape a && a.IsTrigger;
            var tb = shapeB is ColliderShape b && b.IsTrigger;
            if (ta || tb)
            {
                if (penetration >= 0f)
                {
                    owner.RecordSensorPair(shapeA.ShapeId, shapeB.ShapeId);
                }

                return false;
            }

            return inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    /// <summary>
    /// Pairs of shape numbers (the lower first), hashed by one multiply each: every trigger pair is
    /// looked up a few times a step, and the general tuple hash costs more than the look-up itself.
    /// </summary>
    private sealed class ShapePairComparer : IEqualityComparer<(ulong, ulong)>
    {
        public static readonly ShapePairComparer Instance = new();

        public bool Equals((ulong, ulong) x, (ulong, ulong) y) => x.Item1 == y.Item1 && x.Item2 == y.Item2;

        public int GetHashCode((ulong, ulong) pair) =>
            (int)(((pair.Item1 * 0x9E3779B97F4A7C15UL) ^ (pair.Item2 * 0xC2B2AE3D27D4EB4FUL)) >> 32);
    }
}
