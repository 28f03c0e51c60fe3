using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Action<Behaviour, Collision> CallCollisionEnter = static (b, c) => b.OnCollisionEnter(c);
    private static readonly Action<Behaviour, Collision> CallCollisionExit = static (b, c) => b.OnCollisionExit(c);

    private readonly Dictionary<ulong, Collider> shapeColliders = [];
    private readonly Dictionary<ArbiterKey, BodyPair> liveArbiters = [];
    private readonly Dictionary<BodyPair, int> livePairs = [];
    private readonly List<ContactEvent> contactQueue = [];
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;

    /// <summary>The collider an engine shape stands for, or null.</summary>
    internal Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape cs => cs.Collider,
        RigidBodyShape s => shapeColliders.GetValueOrDefault(s.ShapeId),
        _ => null,
    };

    // Raised on the stepping thread for each pair of shapes that starts touching; both bodies raise
    // it for the same arbiter, so the first call wins. Contacts between two bodies count as one
    // contact of those bodies: enter on the first shape pair, exit when the last one ends.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var d = ref arbiter.Handle.Data;
        var key = d.Key;
        if (liveArbiters.ContainsKey(key))
        {
            return;
        }

        var pair = new BodyPair(arbiter.Body1.RigidBodyId, arbiter.Body2.RigidBodyId);
        liveArbiters[key] = pair;
        livePairs.TryGetValue(pair, out var count);
        livePairs[pair] = count + 1;
        if (count > 0)
        {
            return;
        }

        var c1 = shapeColliders.GetValueOrDefault(key.Key1);
        var c2 = shapeColliders.GetValueOrDefault(key.Key2);
        if (c1 is null || c2 is null)
        {
            return;
        }

        var e = new ContactEvent { Enter = true, Collider1 = c1, Collider2 = c2 };
        var p1 = JitterConvert.ToNumerics(arbiter.Body1.Position);
        var p2 = JitterConvert.ToNumerics(arbiter.Body2.Position);
        // The engine may already have pushed the bodies apart in this step (swept contacts are solved
        // as they are found): use the velocities the bodies brought into the step.
        var (v1, w1) = StepVelocityOf(arbiter.Body1);
        var (v2, w2) = StepVelocityOf(arbiter.Body2);
        var first = true;
        for (var i = 0; i < 4; i++)
        {
            if ((d.UsageMask & (1u << i)) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref d, i);
            var r1 = JitterConvert.ToNumerics(c.RelativePosition1);
            var r2 = JitterConvert.ToNumerics(c.RelativePosition2);
            var normal = JitterConvert.ToNumerics(c.Normal);
            var a = p1 + r1;
            var b = p2 + r2;
            e.SetPoint(e.Count++, (a + b) * 0.5f, normal, Vector3.Dot(b - a, normal));
            if (first)
            {
                first = false;
                e.RelativeVelocity = v2 + Vector3.Cross(w2, r2) - (v1 + Vector3.Cross(w1, r1));
            }
        }

        if (first)
        {
            e.RelativeVelocity = v2 - v1;
        }

        contactQueue.Add(e);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!liveArbiters.Remove(key, out var pair))
        {
            return;
        }

        var count = livePairs[pair] - 1;
        if (count > 0)
        {
            livePairs[pair] = count;
            return;
        }

        livePairs.Remove(pair);
        var c1 = shapeColliders.GetValueOrDefault(key.Key1);
        var c2 = shapeColliders.GetValueOrDefault(key.Key2);
        if (c1 is null || c2 is null)
        {
            return;
        }

        var v1 = JitterConvert.ToNumerics(arbiter.Body1.Velocity);
        var v2 = JitterConvert.ToNumerics(arbiter.Body2.Velocity);
        contactQueue.Add(new ContactEvent { Enter = false, Collider1 = c1, Collider2 = c2, RelativeVelocity = v2 - v1 });
    }

    private static (Vector3 Linear, Vector3 Angular) StepVelocityOf(RigidBody body) =>
        body.Tag is PhysicsBody { IsMoving: true } b ? (b.StepVelocity, b.StepAngularVelocity) : (Vector3.Zero, Vector3.Zero);

    private static ref ContactData.Contact ContactAt(ref ContactData d, int i)
    {
        switch (i)
        {
            case 0:
                return ref d.Contact0;
            case 1:
                return ref d.Contact1;
            case 2:
                return ref d.Contact2;
            default:
                return ref d.Contact3;
        }
    }

    /// <summary>
    /// Forgets the contacts of a shape that leaves the engine: the engine drops its arbiters without
    /// an end event. No exit is reported for a collider that was deactivated or destroyed.
    /// </summary>
    private void DropContactsOfShape(ulong shapeId)
    {
        if (liveArbiters.Count == 0)
        {
            return;
        }

        foreach (var (key, pair) in liveArbiters)
        {
            if (key.Key1 != shapeId && key.Key2 != shapeId)
            {
                continue;
            }

            liveArbiters.Remove(key);
            var count = livePairs[pair] - 1;
            if (count > 0)
            {
                livePairs[pair] = count;
            }
            else
            {
                livePairs.Remove(pair);
            }
        }
    }

    private void DispatchContacts()
    {
        // Handlers may change bodies (a part breaking off) but those changes wait for the next
        // flush, and no engine call runs from here, so the queue cannot grow while it is read.
        for (var i = 0; i < contactQueue.Count; i++)
        {
            var e = contactQueue[i];
            var c1 = e.Collider1;
            var c2 = e.Collider2;
            var points1 = e.Points(c1, c2, flip: true);
            var points2 = e.Points(c2, c1, flip: false);
            var seen1 = new Collision(c2, e.RelativeVelocity, points1);
            var seen2 = new Collision(c1, -e.RelativeVelocity, points2);
            var call = e.Enter ? CallCollisionEnter : CallCollisionExit;
            var what = e.Enter ? "OnCollisionEnter" : "OnCollisionExit";
            Dispatch(c1, call, seen1, what);
            Dispatch(c2, call, seen2, what);
        }

        contactQueue.Clear();
    }

    /// <summary>Calls the collider's object and, if different, its rigid body's object.</summary>
    private void Dispatch<TArg>(Collider side, Action<Behaviour, TArg> call, TArg arg, string what)
    {
        var obj = side.GameObject;
        var kind = typeof(TArg) == typeof(Collision) ? BehaviourCallbacks.Contacts : BehaviourCallbacks.Triggers;
        game.DispatchToObject(obj, kind, call, arg, what);
        var owner = side.Body?.Owner ?? FindOwner(obj);
        if (owner is not null && owner.GameObject != obj)
        {
            game.DispatchToObject(owner.GameObject, kind, call, arg, what);
        }
    }

    /// <summary>The two bodies of a contact, by engine id, lower first.</summary>
    private readonly record struct BodyPair
    {
        public BodyPair(ulong a, ulong b)
        {
            A = Math.Min(a, b);
            B = Math.Max(a, b);
        }

        public ulong A { get; }

        public ulong B { get; }
    }

    /// <summary>A contact that began or ended in the step, copied out of the engine's recycled arbiter.</summary>
    private struct ContactEvent
    {
        public bool Enter;
        public Collider Collider1;
        public Collider Collider2;
        public Vector3 RelativeVelocity;
        public int Count;
        private Vector3 point0;
        private Vector3 point1;
        private Vector3 point2;
        private Vector3 point3;
        private Vector3 normal0;
        private Vector3 normal1;
        private Vector3 normal2;
        private Vector3 normal3;
        private float separation0;
        private float separation1;
        private float separation2;
        private float separation3;

        public void SetPoint(int i, Vector3 point, Vector3 normal, float separation)
        {
            switch (i)
            {
                case 0:
                    (point0, normal0, separation0) = (point, normal, separation);
                    break;
                case 1:
                    (point1, normal1, separation1) = (point, normal, separation);
                    break;
                case 2:
                    (point2, normal2, separation2) = (point, normal, separation);
                    break;
                default:
                    (point3, normal3, separation3) = (point, normal, separation);
                    break;
            }
        }

        /// <summary>The points as seen from one side; the stored normal points from body 1 to body 2.</summary>
        public readonly ContactPoint[] Points(Collider self, Collider other, bool flip)
        {
            if (Count == 0)
            {
                return [];
            }

            var result = new ContactPoint[Count];
            for (var i = 0; i < Count; i++)
            {
                var (p, n, s) = i switch
                {
                    0 => (point0, normal0, separation0),
                    1 => (point1, normal1, separation1),
                    2 => (point2, normal2, separation2),
                    _ => (point3, normal3, separation3),
                };
                result[i] = new ContactPoint(p, flip ? -n : n, s, self, other);
            }

            return result;
        }
    }
}
