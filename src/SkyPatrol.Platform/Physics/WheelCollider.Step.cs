using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

public sealed partial class WheelCollider
{
    private float brakeTorque;
    private WheelHit groundHit;
    private float extension;
    private float spinDegrees;
    private float angularSpeed;
    private float forwardSlip;

    /// <summary>One physics step of the wheel, before the engine steps: cast, push the body, update the spin.</summary>
    internal void Step(PhysicsWorld world, float dt)
    {
        var body = Body;
        if (body is null || !IsLive)
        {
            IsGrounded = false;
            Compression = 0f;
            extension = SuspensionDistance;
            groundHit = default;
            return;
        }

        var rigid = body.Rigid;
        var wake = MotorTorque != 0f && body.IsDynamic;
        if (!rigid.IsActive && !wake)
        {
            // A resting car keeps its last contact; nothing moves until something wakes it.
            return;
        }

        var rot = body.Orientation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var top = Transform.TransformPoint(Center);
        var reach = SuspensionDistance + Radius;
        if (!world.CastRay(top, -up, reach, LayerMask, rigid, hitTriggers: false, out var ray))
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
        var ground = ray.Collider.Body is { IsMoving: true } g ? g : null;
        var v = body.PointVelocity(point);
        if (ground is not null)
        {
            v -= ground.PointVelocity(point);
        }

        // The spring carries its share of the car's weight at the target position, so the car sits
        // there whatever the spring rate; it pushes, never pulls.
        var weight = body.Owner!.UseGravity && body.WheelCount > 0 ? rigid.Mass * world.Gravity.Length() / body.WheelCount : 0f;
        var compressionSpeed = -Vector3.Dot(v, up);
        var load = weight + (Spring * (compression - (TargetPosition * SuspensionDistance))) + (Damper * compressionSpeed) + (Spring * 10f * bottomOut);
        load = MathF.Max(load, 0f);

        var carForward = Vector3.Transform(Vector3.UnitZ, rot);
        var heading = Vector3.Transform(carForward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad));
        var fwd = heading - (n * Vector3.Dot(heading, n));
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : carForward;
        var side = Vector3.Cross(n, fwd);
        var vLong = Vector3.Dot(v, fwd);
        var vLat = Vector3.Dot(v, side);

        if (!body.IsDynamic)
        {
            // A kinematic car still reads the ground (landing checks) but is not pushed.
            angularSpeed = vLong / Radius;
            groundHit = new WheelHit(ray.Collider, point, n, fwd, side, load, 0f, vLat);
            Spin(dt);
            return;
        }

        var jn = load * dt;
        var gripPoint = point + (up * ForceAppPointDistance);
        var kLong = body.InverseEffectiveMass(gripPoint, fwd);
        var kLat = body.InverseEffectiveMass(gripPoint, side);

        // Across: cancel the sliding. Along: the drive, then brakes and rolling resistance up to
        // what stops the contact point. The tyre's grip bounds both together.
        var jLat = -vLat / kLat;
        var jDrive = MotorTorque / Radius * dt;
        var holdCap = ((brakeTorque / Radius) + (RollingResistance * load)) * dt;
        var jLong = jDrive + Math.Clamp((-vLong / kLong) - jDrive, -holdCap, holdCap);
        var wanted = jLong;
        var longLimit = MathF.Max(ForwardFriction.Evaluate(forwardSlip) * jn, 1e-9f);
        var latLimit = MathF.Max(SidewaysFriction.Evaluate(vLat) * jn, 1e-9f);
        var ellipse = ((jLong / longLimit) * (jLong / longLimit)) + ((jLat / latLimit) * (jLat / latLimit));
        if (ellipse > 1f)
        {
            var s = 1f / MathF.Sqrt(ellipse);
            jLong *= s;
            jLat *= s;
        }

        forwardSlip = MathF.Abs(wanted - jLong) * kLong;
        var grip = (fwd * jLong) + (side * jLat);
        body.ApplyImpulse(n * jn, point, wake);
        body.ApplyImpulse(grip, gripPoint, wake);
        if (ground is { IsDynamic: true })
        {
            ground.ApplyImpulse(-((n * jn) + grip), point, wakeUp: true);
        }

        angularSpeed = (vLong + (MathF.Sign(wanted) * forwardSlip)) / Radius;
        groundHit = new WheelHit(ray.Collider, point, n, fwd, side, load, forwardSlip, vLat);
        Spin(dt);
    }

    private void InTheAir(float dt)
    {
        IsGrounded = false;
        Compression = 0f;
        extension = SuspensionDistance;
        groundHit = default;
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
