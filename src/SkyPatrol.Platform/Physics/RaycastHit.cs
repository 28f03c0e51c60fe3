using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>What a ray hit: the collider, the point and surface normal (world space) and the distance along the ray in metres.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
