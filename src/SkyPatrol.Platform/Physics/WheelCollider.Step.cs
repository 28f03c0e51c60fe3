using System.Numerics;
using System.Runtime.CompilerServices;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

public sealed partial class WheelCollider
{
    private float brakeTorque;
    // The ground contact of the last step, kept as its parts (see GetGroundHit): writing a whole contact
    // with its collider twice a step for every wheel cost more than the wheel's own arithmetic.
    private bool hasGroundHit;
    private Collider? groundCollider;
    private Vector3 hitPoint;
    private Vector3 hitNormal;
    private float hitForce;
    private float extension;
    private float spinDegrees;
    private float angularSpeed;
    private float forwardSlip;

    // Working state of one step, between the suspension pass and the grip passes.
    private bool gripping;
    private bool wake;
    private PhysicsBody? ground;
    private Vector3 gripPoint;
    private Vector3 forwardDir;
    private Vector3 sideDir;
    private float kLong;
    private float sideSlip;

    // Where this step's grip share waits in the world's queue (see PhysicsWorld.QueueGrip).
    private int gripIndex;

    /// <summary>
    /// First pass of a step, for every wheel before any grip: cast the ray and push with the
    /// suspension. Doing all suspensions first keeps one wheel's push from looking like sliding to
    /// the next wheel.
    /// </summary>
    internal void PrepareStep(PhysicsWorld world, float dt)
    {
        gripping = false;
        var body = Body;
        if (body is null || !IsLive)
        {
            IsGrounded = false;
            Compression = 0f;
            extension = SuspensionDistance;
            hasGroundHit = false;
            groundCollider = null;
            return;
        }

        var rigid = body.Rigid;
        var dynamic = body.IsDynamic;
        wake = MotorTorque != 0f && dynamic;
        if (!rigid.IsActive && !wake)
        {
            // A resting car keeps its last contact; nothing moves until something wakes it.
            return;
        }

        body.BeginWheelStep(world.StepCount, world.WheelGravity);
        var up = body.WheelUp;
        // The mount's pose is not kept: the car's next move would only have to forget it again.
        var top = Transform.TransformPointUncached(Center);
        if (!world.CastRay(top, -up, SuspensionDistance + Radius, LayerMask, rigid, hitTriggers: false, out var ray))
        {
            InTheAir(dt);
            return;
        }

        IsGrounded = true;
        var ext = Math.Clamp(ray.Distance - Radius, 0f, SuspensionDistance);
        var compression = SuspensionDistance - ext;
        var bottomOut = MathF.Max(Radius - ray.Distance, 0f);
        extension = ext;
        Compression = SuspensionDistance > 0f ? compression / SuspensionDistance : 1f;

        var n = ray.Normal.LengthSquared() > 0.5f ? ray.Normal : up;
        var point = ray.Point;
        ground = ray.Collider.Body is { IsMoving: true } g ? g : null;
        var v = RelativeVelocity(body, point);

        // The spring carries its share of the car's weight at the target position, so the car sits
        // there whatever the spring rate; it pushes, never pulls.
        var weight = body.WheelWeight;
        var compressionSpeed = -Vector3.Dot(v, up);
        var load = weight + (Spring * (compression - (TargetPosition * SuspensionDistance))) + (Damper * compressionSpeed) + (Spring * 10f * bottomOut);
        load = MathF.Max(load, 0f);

        var carForward = body.WheelForward;
        // An unsteered wheel rolls along the car: turning by a zero angle would give the same direction.
        var heading = SteerAngle == 0f ? carForward : Vector3.Transform(carForward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad));
        var fwd = heading - (n * Vector3.Dot(heading, n));
        forwardDir = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : carForward;
        sideDir = Vector3.Cross(n, forwardDir);
        gripPoint = point + (up * ForceAppPointDistance);
        var vGrip = RelativeVelocity(body, gripPoint);
        sideSlip = Vector3.Dot(vGrip, sideDir);
        hasGroundHit = true;
        if (!ReferenceEquals(groundCollider, ray.Collider))
        {
            groundCollider = ray.Collider;
        }

        hitPoint = point;
        hitNormal = n;
        hitForce = load;

        if (!dynamic)
        {
            // A kinematic car still reads the ground (landing checks) but is not pushed.
            angularSpeed = Vector3.Dot(vGrip, forwardDir) / Radius;
            Spin(dt);
            return;
        }

        var jn = load * dt;
        body.ApplyImpulse(n * jn, point, wake);
        if (ground is { IsDynamic: true })
        {
            ground.ApplyImpulse(-n * jn, point, wakeUp: true);
        }

        body.InverseEffectiveMasses(gripPoint, forwardDir, sideDir, out kLong, out var kLat);

        // This wheel's share of the grip passes; its body and the moving ground under it are packed once
        // every suspension has pushed.
        gripIndex = world.QueueGrip(
            new GripWheel
            {
                Point = gripPoint,
                Forward = forwardDir,
                Side = sideDir,
                KLong = kLong,
                KLat = kLat,
                Drive = MotorTorque / Radius * dt,
                HoldCap = ((brakeTorque / Radius) + (RollingResistance * load)) * dt,
                LongLimit = MathF.Max(ForwardFriction.Evaluate(forwardSlip) * jn, 1e-9f),
                LatLimit = MathF.Max(SidewaysFriction.Evaluate(sideSlip) * jn, 1e-9f),
                Wake = wake,
            },
            this,
            body,
            ground);
        gripping = true;
    }

    /// <summary>Last pass, after the grip passes: the ground's reaction, the slip and the wheel's spin.</summary>
    internal void FinishStep(PhysicsWorld world, float dt)
    {
        if (!gripping)
        {
            return;
        }

        gripping = false;
        ref readonly var grip = ref world.QueuedGrip(gripIndex);
        var appliedLong = grip.AppliedLong;
        var appliedLat = grip.AppliedLat;
        var wantedLong = grip.WantedLong;
        if (ground is { IsDynamic: true })
        {
            ground.ApplyImpulse(-((forwardDir * appliedLong) + (sideDir * appliedLat)), gripPoint, wakeUp: true);
        }

        forwardSlip = MathF.Abs(wantedLong - appliedLong) * kLong;
        var rolling = Vector3.Dot(RelativeVelocity(Body!, gripPoint), forwardDir);
        angularSpeed = (rolling + (MathF.Sign(wantedLong) * forwardSlip)) / Radius;
        ground = null;
        Spin(dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 RelativeVelocity(PhysicsBody body, Vector3 point)
    {
        var v = body.PointVelocity(point);
        return ground is null ? v : v - ground.PointVelocity(point);
    }

    private void InTheAir(float dt)
    {
        IsGrounded = false;
        Compression = 0f;
        extension = SuspensionDistance;
        hasGroundHit = false;
        groundCollider = null;
        forwardSlip = 0f;
        var inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-3f);
        angularSpeed += MotorTorque / inertia * dt;
        var brake = brakeTorque / inertia * dt;
        angularSpeed = MathF.Abs(angularSpeed) <= brake ? 0f : angularSpeed - (MathF.Sign(angularSpeed) * brake);
        angularSpeed *= 0.995f;
        Spin(dt);
    }

    private void Spin(float dt)
    {
        Rpm = angularSpeed * 60f / (2f * MathF.PI);
        spinDegrees = MathX.Wrap360(spinDegrees + (angularSpeed * dt * MathX.Rad2Deg));
    }
}
