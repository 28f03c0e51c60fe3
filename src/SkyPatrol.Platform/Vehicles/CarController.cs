using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Vehicles;

/// <summary>
/// Drives a car on four wheel colliders from throttle, brake, steering and handbrake inputs, set
/// by code or read every frame from the keyboard (W/S or the arrows, A/D, Space), a gamepad
/// (triggers, left stick) and the on-screen pedals. A stopped engine drives no wheel. Braking at a
/// standstill selects reverse; the throttle at a standstill in reverse selects first gear again.
/// Steering narrows as the speed grows; anti-roll bars, a low centre of mass and a little
/// downforce keep the car on its wheels. Speeds are in km/h, torques in newton-metres.
/// Main thread only.
/// </summary>
public sealed partial class CarController : Behaviour
{
    private Rigidbody? body;
    private float steerSmoothed;

    /// <summary>Front-left wheel (set by the car's template before the first frame).</summary>
    public CarWheel? FrontLeftWheel { get; set; }

    public CarWheel? FrontRightWheel { get; set; }

    public CarWheel? RearLeftWheel { get; set; }

    public CarWheel? RearRightWheel { get; set; }

    /// <summary>Top speed in km/h: the engine gives no more torque beyond it.</summary>
    public float MaxSpeed { get; set; } = 180f;

    /// <summary>Top speed backwards in km/h.</summary>
    public float MaxReverseSpeed { get; set; } = 40f;

    /// <summary>The engine's torque at the driven wheels, shared among them, in newton-metres.</summary>
    public float EngineTorque { get; set; } = 3000f;

    /// <summary>Brake torque on each wheel at full brake.</summary>
    public float BrakeTorque { get; set; } = 3500f;

    /// <summary>Extra brake torque on the rear wheels with the handbrake.</summary>
    public float HandbrakeTorque { get; set; } = 6000f;

    /// <summary>Steer angle in degrees at a standstill, narrowing to <see cref="HighSpeedSteerAngle"/> at <see cref="HighSpeedSteerAt"/> km/h.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    public float HighSpeedSteerAngle { get; set; } = 6f;

    public float HighSpeedSteerAt { get; set; } = 180f;

    /// <summary>How fast the wheels follow the steering input, in full locks per second.</summary>
    public float SteerRate { get; set; } = 3f;

    /// <summary>Anti-roll bar stiffness in newtons per metre of difference between the two sides of an axle.</summary>
    public float AntiRoll { get; set; } = 9000f;

    /// <summary>Downforce in newtons per (m/s)².</summary>
    public float Downforce { get; set; } = 0.35f;

    public DriveWheels Drive { get; set; } = DriveWheels.All;

    /// <summary>Whether the engine runs. A stopped engine drives no wheel.</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>
    /// Speed in km/h: the rigid body's speed × 3.6. Inside contact and trigger calls it is the speed
    /// the car had as that physics step began: those calls run after the solver has stopped a car
    /// that hit a wall, and a hit is judged by the speed the car struck with.
    /// </summary>
    public float Speed => body is null ? 0f : Game.Physics.IsDispatching ? stepStartSpeed : LiveSpeed;

    /// <summary>The body's speed right now, in km/h.</summary>
    public float LiveSpeed => body is null ? 0f : body.Velocity.Length() * 3.6f;

    /// <summary>Speed along the car's own forward axis in m/s (negative when rolling backwards).</summary>
    public float ForwardSpeed => body is null ? 0f : Vector3.Dot(body.Velocity, Transform.Forward);

    /// <summary>The wheels in the order front-left, front-right, rear-left, rear-right (missing ones left out).</summary>
    public IEnumerable<CarWheel> Wheels
    {
        get
        {
            if (FrontLeftWheel is not null)
            {
                yield return FrontLeftWheel;
            }

            if (FrontRightWheel is not null)
            {
                yield return FrontRightWheel;
            }

            if (RearLeftWheel is not null)
            {
                yield return RearLeftWheel;
            }

            if (RearRightWheel is not null)
            {
                yield return RearRightWheel;
            }
        }
    }

    /// <summary>Starts the engine when it is stopped, stops it when it runs.</summary>
    public void ToggleEngine() => EngineRunning = !EngineRunning;

    /// <summary>The body's speed in km/h as the latest physics step began (read in <see cref="FixedUpdate"/>).</summary>
    private float stepStartSpeed;

    protected internal override void Awake() => body = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        body ??= GetComponent<Rigidbody>();
        if (body is null)
        {
            return;
        }

        var dt = Game.Physics.StepSeconds;
        // Pushes only add forces for the coming step: the velocity and pose read here hold for the whole call.
        var velocity = body.Velocity;
        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        stepStartSpeed = velocity.Length() * 3.6f;
        var kmh = stepStartSpeed;
        var forward = Vector3.Dot(velocity, Vector3.Transform(Vector3.UnitZ, rotation));
        SelectDirection(forward);
        ApplySteering(kmh, dt);
        DriveAndBrake(forward);
        ApplyAntiRoll(FrontLeftWheel, FrontRightWheel, up);
        ApplyAntiRoll(RearLeftWheel, RearRightWheel, up);
        if (Downforce > 0f && AnyGrounded())
        {
            body.AddForce(-up * (Downforce * velocity.LengthSquared()));
        }
    }

    protected internal override void Update()
    {
        if (ReadInput)
        {
            ReadDevices();
        }

        UpdateLamps();
    }

    protected internal override void LateUpdate()
    {
        for (var i = 0; i < 4; i++)
        {
            if (WheelAt(i) is { Visual: { } visual } wheel)
            {
                wheel.WheelCollider.GetWorldPose(out var p, out var r);
                visual.SetPositionAndRotation(p, r);
            }
        }
    }

    private void ApplySteering(float kmh, float dt)
    {
        var target = Math.Clamp(Steer, -1f, 1f);
        var step = SteerRate * dt;
        steerSmoothed += Math.Clamp(target - steerSmoothed, -step, step);
        var t = HighSpeedSteerAt > 0f ? Math.Clamp(kmh / HighSpeedSteerAt, 0f, 1f) : 1f;
        var limit = MaxSteerAngle + ((HighSpeedSteerAngle - MaxSteerAngle) * t);
        var angle = steerSmoothed * limit;
        if (FrontLeftWheel is not null)
        {
            FrontLeftWheel.WheelCollider.SteerAngle = angle;
        }

        if (FrontRightWheel is not null)
        {
            FrontRightWheel.WheelCollider.SteerAngle = angle;
        }
    }

    private void ApplyAntiRoll(CarWheel? left, CarWheel? right, Vector3 up)
    {
        if (left is null || right is null || AntiRoll <= 0f || body is null)
        {
            return;
        }

        var l = left.WheelCollider;
        var r = right.WheelCollider;
        var force = ((l.Compression * l.SuspensionDistance) - (r.Compression * r.SuspensionDistance)) * AntiRoll;
        if (l.IsGrounded)
        {
            body.AddForceAtPosition(up * force, l.Transform.Position);
        }

        if (r.IsGrounded)
        {
            body.AddForceAtPosition(-up * force, r.Transform.Position);
        }
    }

    private bool AnyGrounded()
    {
        for (var i = 0; i < 4; i++)
        {
            if (WheelAt(i)?.WheelCollider.IsGrounded == true)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>0 front-left, 1 front-right, 2 rear-left, 3 rear-right.</summary>
    private CarWheel? WheelAt(int index) => index switch
    {
        0 => FrontLeftWheel,
        1 => FrontRightWheel,
        2 => RearLeftWheel,
        _ => RearRightWheel,
    };
}
