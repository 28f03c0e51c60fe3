using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Vehicles;

/// <summary>One wheel of a <see cref="CarController"/>: its wheel collider and, optionally, the visible wheel it moves.</summary>
public sealed class CarWheel(WheelCollider wheelCollider, bool front, bool left)
{
    /// <summary>The wheel collider that carries and drives the car at this corner.</summary>
    public WheelCollider WheelCollider { get; } = wheelCollider;

    /// <summary>The drawn wheel, placed at the wheel collider's pose after every frame (optional).</summary>
    public Transform? Visual { get; set; }

    public bool IsFront { get; } = front;

    public bool IsLeft { get; } = left;
}
