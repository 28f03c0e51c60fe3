using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Vehicles;

public sealed partial class CarController
{
    private const float StandstillKmh = 1.5f;

    /// <summary>The gear: -1 reverse, 0 first forward, up to <see cref="GearCount"/> - 1.</summary>
    public int Gear { get; private set; }

    /// <summary>Forward gears; the box shifts up and down by itself with the speed.</summary>
    public int GearCount { get; set; } = 5;

    /// <summary>How many times the car was repaired.</summary>
    public int RepairCount { get; private set; }

    /// <summary>Wear from hard contacts, 0 (new) to 1.</summary>
    public float Damage { get; private set; }

    /// <summary>Puts the car in a gear: -1 reverse, 0 first forward (higher values are later forward gears).</summary>
    public void ChangeGear(int gear) => Gear = Math.Clamp(gear, -1, Math.Max(GearCount - 1, 0));

    /// <summary>
    /// Repairs the car: no damage, standing upright on its heading with no speed. The game calls this
    /// when a wrecked car is put back into play.
    /// </summary>
    public void Repair()
    {
        Damage = 0f;
        RepairCount++;
        var heading = Transform.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f)
        {
            heading = System.Numerics.Vector3.UnitZ;
        }

        Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        if (body is not null)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }

        if (Gear < 0)
        {
            Gear = 0;
        }
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var speed = collision.RelativeVelocity.Length();
        if (speed > 5f)
        {
            Damage = Math.Min(1f, Damage + ((speed - 5f) / 100f));
        }
    }

    /// <summary>Braking at a standstill selects reverse; the throttle at a standstill in reverse selects first.</summary>
    private void SelectDirection(float forwardMs)
    {
        var still = MathF.Abs(forwardMs) * 3.6f < StandstillKmh;
        if (Gear >= 0)
        {
            if (still && Brake > 0.1f && Throttle <= 0.1f)
            {
                Gear = -1;
            }
            else if (forwardMs > 0f && GearCount > 1)
            {
                // Cosmetic automatic box: the gear follows the share of the top speed.
                var share = forwardMs * 3.6f / Math.Max(MaxSpeed, 1f);
                Gear = Math.Clamp((int)(share * GearCount), 0, GearCount - 1);
            }
        }
        else if (still && Throttle > 0.1f && Brake <= 0.1f)
        {
            Gear = 0;
        }
    }

    private void DriveAndBrake(float forwardMs)
    {
        var reverse = Gear < 0;
        var pedal = Math.Clamp(reverse ? Brake : Throttle, 0f, 1f);
        var brakePedal = Math.Clamp(reverse ? Throttle : Brake, 0f, 1f);
        var kmh = MathF.Abs(forwardMs) * 3.6f;

        var torque = 0f;
        if (EngineRunning && pedal > 0f)
        {
            var limit = reverse ? MaxReverseSpeed : MaxSpeed;
            // Full torque up to 90 % of the top speed, none at it.
            var taper = Math.Clamp((limit - kmh) / Math.Max(limit * 0.1f, 1f), 0f, 1f);
            var movingWrongWay = reverse ? forwardMs > 0.5f : forwardMs < -0.5f;
            torque = movingWrongWay ? 0f : EngineTorque * pedal * taper * (reverse ? -0.6f : 1f);
            if (movingWrongWay)
            {
                brakePedal = Math.Max(brakePedal, pedal);
            }
        }

        var driven = Drive == DriveWheels.All ? 4 : 2;
        var hold = pedal <= 0f && brakePedal <= 0f && kmh < StandstillKmh ? BrakeTorque * 0.2f : 0f;
        for (var i = 0; i < 4; i++)
        {
            if (WheelAt(i) is not { } w)
            {
                continue;
            }

            var wc = w.WheelCollider;
            var isDriven = Drive == DriveWheels.All || (Drive == DriveWheels.Front) == w.IsFront;
            wc.MotorTorque = isDriven ? torque / driven : 0f;
            var brake = Math.Max(brakePedal * BrakeTorque, hold);
            if (Handbrake && !w.IsFront)
            {
                brake += HandbrakeTorque;
            }

            wc.BrakeTorque = brake;
        }
    }
}
