using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkyPatrol.Platform.Physics;

/// <summary>An engine shape placed inside its body, knowing the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, Collider collider)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    /// <summary>Fixed when the shape is made: changing a collider's trigger flag makes a new shape.</summary>
    public bool IsTrigger { get; }
}
