using System.Numerics;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// A wheel's contact with the ground in the last physics step: the collider touched, the contact
/// point and surface normal (world space), the tyre's rolling and sideways directions, the
/// suspension force in newtons, and the slip speeds in metres per second.
/// </summary>
public readonly record struct WheelHit(
    Collider? Collider,
    Vector3 Point,
    Vector3 Normal,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float Force,
    float ForwardSlip,
    float SidewaysSlip);
