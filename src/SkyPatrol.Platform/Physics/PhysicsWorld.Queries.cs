using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace SkyPatrol.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly uint[] ignoredLayers = new uint[32];
    private bool anyLayersIgnored;
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre rayPre;
    private int rayMask;
    private RigidBody? rayIgnore;
    private bool rayTriggers;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (need not be unit
    /// length) and reports the nearest collider hit within <paramref name="maxDistance"/> metres whose
    /// object's layer is in <paramref name="layerMask"/>. The colliders of <paramref name="ignore"/>
    /// (the caster's own body) are passed through; trigger volumes only with <paramref name="hitTriggers"/>.
    /// A ray starting inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, Rigidbody? ignore = null, bool hitTriggers = false)
    {
        FlushStructure();
        return CastRay(origin, direction, maxDistance, layerMask, ignore?.Body?.Rigid, hitTriggers, out hit);
    }

    /// <summary>Whether the wheels' short rays use the flat grid (the engine's tree answers the same, slower).</summary>
    internal bool UseShortRayGrid { get; set; } = true;

    /// <summary>Still shapes that moved and wait for the short-ray grid to bin them where they now are.</summary>
    internal int ShortRayGridPending => rayGrid.PendingMoves;

    /// <summary>Sets whether objects on two layers (0-31) pass through each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layerA, 31);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layerB, 31);
        if (ignore)
        {
            ignoredLayers[layerA] |= 1u << layerB;
            ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1u << layerB);
            ignoredLayers[layerB] &= ~(1u << layerA);
        }

        var any = false;
        foreach (var row in ignoredLayers)
        {
            any |= row != 0;
        }

        anyLayersIgnored = any;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (ignoredLayers[layerA & 31] & (1u << (layerB & 31))) != 0;

    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = direction / length;
        if (UseShortRayGrid && rayGrid.Usable && !hitTriggers && maxDistance <= ShortRayGrid.MaxLength &&
            rayGrid.UsableFor(JitterConvert.ToJ(origin), JitterConvert.ToJ(origin + (dir * maxDistance))))
        {
            var o = JitterConvert.ToJ(origin);
            var d = JitterConvert.ToJ(dir);
            if (!rayGrid.CastRay(o, d, maxDistance, layerMask, ignore, out var shape, out var n, out var distance))
            {
                return false;
            }

            hit = new RaycastHit(shape!.Collider, origin + (dir * distance), JitterConvert.ToNumerics(n), distance);
            return true;
        }

        rayMask = layerMask;
        rayIgnore = ignore;
        rayTriggers = hitTriggers;
        var jOrigin = JitterConvert.ToJ(origin);
        var jDir = JitterConvert.ToJ(dir);
        var reach = MathF.Min(maxDistance, 1e7f);
        var found = world.DynamicTree.RayCast(jOrigin, jDir, reach, rayPre, null, out var proxy, out var normal, out var lambda);
        if (stillMovesWaiting > 0)
        {
            found = CastAtStillMoves(jOrigin, jDir, reach, ref proxy, ref normal, ref lambda, found);
        }

        rayIgnore = null;
        if (!found || ColliderOf(proxy) is not { } collider)
        {
            return false;
        }

        hit = new RaycastHit(collider, origin + (dir * lambda), JitterConvert.ToNumerics(normal), lambda);
        return true;
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
    {
        // The caster's own shapes come first: a wheel's ray starts inside its car.
        if (proxy is not RigidBodyShape shape || shape.RigidBody == rayIgnore || ColliderOf(shape) is not { } c)
        {
            return false;
        }

        if (!rayTriggers && c.IsTrigger)
        {
            return false;
        }

        return ((rayMask >> c.GameObject.Layer) & 1) != 0;
    }

    private bool LayersCollide(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape ca || b is not ColliderShape cb)
        {
            return true;
        }

        return (ignoredLayers[ca.Collider.GameObject.Layer & 31] & (1u << (cb.Collider.GameObject.Layer & 31))) == 0;
    }

    /// <summary>
    /// Keeps objects on ignored layer pairs apart, then settles pairs with a trigger (see
    /// <see cref="SenseTriggerPair"/>). Safe on the engine's workers.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            (!owner.anyLayersIgnored || owner.LayersCollide(proxyA, proxyB)) && owner.SenseTriggerPair(proxyA, proxyB);
    }
}
