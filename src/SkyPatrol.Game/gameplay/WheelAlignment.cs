using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// Keeps a visible wheel model in line with its wheel collider every frame: the model's world rotation is
/// the collider's world rotation, turned by the steer angle about its vertical axis, turned by the rolling
/// angle about its axle (roll applied to the model first). The rolling angle then grows by the collider's
/// rpm × 6 degrees per second, so a frame shows the angle accumulated up to the previous frame.
/// </summary>
public sealed class WheelAlignment : Behaviour
{
    /// <summary>The physics wheel this model follows; nothing happens while it is missing.</summary>
    public WheelCollider? correspondingCollider;

    /// <summary>The model's rolling angle in degrees, accumulated.</summary>
    public float rotationValue;

    // The steer turn for the angle last seen (held bit for bit): rear wheels and a steady wheel reuse it.
    private int steerBits;
    private bool hasSteer;
    private Quaternion steer;

    protected override void Update()
    {
        var wheel = correspondingCollider;
        if (wheel is null || wheel.IsDestroyed)
        {
            return;
        }

        var bits = BitConverter.SingleToInt32Bits(wheel.SteerAngle);
        if (!hasSteer || bits != steerBits)
        {
            steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheel.SteerAngle * MathX.Deg2Rad);
            steerBits = bits;
            hasSteer = true;
        }

        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotationValue * MathX.Deg2Rad);
        // The mount's rotation is not kept in it, so the car's next move need not walk down to forget it.
        Transform.Rotation = wheel.Transform.RotationUncached * steer * roll;
        rotationValue += wheel.Rpm * 6f * Game.Time.DeltaTime;
    }
}
