using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// A ray-cast wheel on its car's rigid body (the nearest rigid body on this object or a parent).
/// Each physics step, before the engine steps, it casts a ray down the car's up axis from its
/// mount point (the object's position plus <see cref="Center"/>), and where it touches ground it
/// pushes the body with a spring and damper and with tyre grip along and across its rolling
/// direction. The grip cancels the contact point's sliding up to what the friction curves allow for
/// the load, so a car at rest holds still and a fast car tracks straight. Torques are in
/// newton-metres, distances in metres, the steer angle in degrees (positive steers right).
/// Main thread only.
/// </summary>
public sealed partial class WheelCollider : Component
{
    private bool attached;
    private float poseSteerAngle;
    private Quaternion poseSteer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);

    /// <summary>Tyre radius in metres.</summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>Suspension travel in metres, from fully extended to fully compressed.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in newtons per metre.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damping in newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Where along its travel (0 extended, 1 compressed) the suspension rests under the car's weight.</summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Mount point offset in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Wheel mass in kilograms (only for the wheel's spin in the air).</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>
    /// How far above the contact point, along the suspension, the tyre's grip acts. Raising it
    /// towards the centre of mass lessens body roll in turns.
    /// </summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public float RollingResistance { get; set; } = 0.012f;

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Layers the wheel rolls on.</summary>
    public int LayerMask { get; set; } = ~0;

    /// <summary>Driving torque on the wheel (negative drives backwards).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Braking torque (never negative).</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = Math.Max(value, 0f);
    }

    /// <summary>Steer angle in degrees about the car's up axis; positive turns towards the car's right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Wheel speed in revolutions per minute (positive rolling forwards).</summary>
    public float Rpm { get; private set; }

    /// <summary>Touching ground in the last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>How far the suspension is compressed, 0 (extended) to 1 (fully compressed).</summary>
    public float Compression { get; private set; }

    internal PhysicsBody? Body { get; set; }

    internal bool IsLive => !IsDestroyed && HierarchyActive;

    /// <summary>The ground contact of the last step; false (and an empty hit) while in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = hasGroundHit ? new WheelHit(groundCollider, hitPoint, hitNormal, forwardDir, sideDir, hitForce, forwardSlip, sideSlip) : default;
        return IsGrounded;
    }

    /// <summary>Where the visible wheel should be drawn: its centre and rotation (car turn, steer, then spin).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var carRot = Body is { } b ? b.Orientation : t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, carRot);
        position = t.TransformPoint(Center) - (up * extension);
        if (SteerAngle != poseSteerAngle)
        {
            // The steer turn changes only when the steering moves: most frames reuse it.
            poseSteerAngle = SteerAngle;
            poseSteer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad);
        }

        var steer = poseSteer;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinDegrees * MathX.Deg2Rad);
        rotation = Quaternion.Concatenate(Quaternion.Concatenate(spin, steer), carRot);
    }

    internal override void OnAttached()
    {
        attached = true;
        extension = SuspensionDistance;
        Game.Physics.Register(this);
    }

    internal override void OnDetached()
    {
        if (attached)
        {
            Game.Physics.Unregister(this);
        }
    }

    internal override void OnHierarchyActiveChanged(bool active) => Game.Physics.MarkStructureDirty();
}
