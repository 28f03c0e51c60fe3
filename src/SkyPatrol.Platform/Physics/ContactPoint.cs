using System.Numerics;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// One contact point as seen from one side: where it is (world space), the normal pointing from the
/// other side towards this one, the separation (negative while overlapping), and the collider of each side.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
