using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyPatrol.Platform.Physics;

/// <summary>A sphere collider; the radius grows with the largest of the object's scale factors.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new SphereShape(MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f));
    }
}
