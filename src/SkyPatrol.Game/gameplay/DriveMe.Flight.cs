using System.Collections;
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

public sealed partial class DriveMe
{
    /// <summary>Flight speed step, per frame (not per second).</summary>
    public const float SkySpeedStep = 0.05f;

    /// <summary>Metres a second the car rises while taking off, so that it leaves the road clear of it.</summary>
    public const float TakeOffClimb = 3f;

    /// <summary>
    /// Every frame: the wheel landing test, then flight (speed ramp, forward movement, stick turn,
    /// self-levelling) or the take-off test on the ground; then the ceiling, in every state.
    /// </summary>
    protected override void Update()
    {
        if (IsFlyCar && flyUp)
        {
            GetHited();
        }

        var dt = Game.Time.DeltaTime;
        if (IsFlyCar)
        {
            Fly(dt);
        }
        else if (IsFan && !IsMainFan && CarControl is not null && CarControl.Speed >= TakeOffSpeed)
        {
            TakeOff();
        }

        var position = Transform.Position;
        if (position.Y > Ceiling)
        {
            Transform.Position = new Vector3(position.X, CeilingResetHeight, position.Z);
            holdHeight = float.NaN;
        }

        if (Transform.Position.Y > -50f)
        {
            flyUp = true;
        }
    }

    private void Fly(float dt)
    {
        // The ramp is per frame: 3 to 25 in about 440 frames, then one step either side of 25.
        moveSkySpeed += moveSkySpeed <= moveMaxSpeed ? SkySpeedStep : -SkySpeedStep;

        var knob = JoyObject is null ? Vector3.Zero : JoyObject.LocalPosition;
        var x = knob.X;
        var y = knob.Y;
        var handsOff = x == 0f && y == 0f && IsTriger;
        if (Rigid is { IsKinematic: false })
        {
            // Only the stick turns a flying car: a knock against something leaves no spin behind.
            Rigid.AngularVelocity = Vector3.Zero;
        }

        if (!handsOff)
        {
            holdHeight = float.NaN;
            Transform.Translate(Vector3.UnitZ * (moveSkySpeed * dt), Space.Self);
            if (!IsTriger)
            {
                Transform.Position += Vector3.UnitY * (TakeOffClimb * dt);
            }

            // Degrees per frame on the raw knob position: pitch, yaw and roll in the car's own frame.
            Transform.Rotate(new Vector3(y / -3f, x * 0.5f, x * -0.5f), Space.Self);
            return;
        }

        // Hands off: the car flies on level at the height where the stick was let go, on the heading
        // it had, while pitch and roll ease back to level.
        // A car put somewhere else (by the ceiling, say) holds its new height.
        if (float.IsNaN(holdHeight) || MathF.Abs(Transform.Position.Y - holdHeight) > 2f)
        {
            holdHeight = Transform.Position.Y;
        }

        var angles = Transform.EulerAngles;
        var ease = Math.Clamp(dt, 0f, 1f);
        Transform.EulerAngles = new Vector3(EaseToLevel(angles.X, ease), angles.Y, EaseToLevel(angles.Z, ease));
        var flat = Transform.Forward with { Y = 0f };
        if (flat.LengthSquared() > 1e-6f)
        {
            Transform.Position += Vector3.Normalize(flat) * (moveSkySpeed * dt);
        }

        var p = Transform.Position;
        Transform.Position = p with { Y = holdHeight };
    }

    /// <summary>An angle in degrees (0 to 360) a fraction <paramref name="t"/> of the way back to level (0 or 360), whichever is nearer.</summary>
    private static float EaseToLevel(float degrees, float t)
    {
        var signed = degrees > 180f ? degrees - 360f : degrees;
        var eased = signed * (1f - t);
        return eased < 0f ? eased + 360f : eased;
    }

    /// <summary>Height kept while the stick is let go in flight; NaN while it is held or on the ground.</summary>
    private float holdHeight = float.NaN;

    private void TakeOff()
    {
        if (Rigid is not null)
        {
            Rigid.UseGravity = false;
        }

        StartRoutine(nameof(StartSkyFly), StartSkyFly());
        IsFlyCar = true;
        holdHeight = float.NaN;
        if (CarControl is not null)
        {
            CarControl.EngineRunning = false;
        }

        joystick?.SetActive(true);
    }

    private IEnumerator StartSkyFly()
    {
        yield return new WaitForSeconds(0.5f);
        if (IsMainFan)
        {
            yield break;
        }

        if (Rigid is not null)
        {
            Rigid.IsKinematic = true;
        }

        IsTriger = true;
        yield return new WaitForSeconds(0.1f);
        if (Rigid is not null)
        {
            // The flight moves and turns the car itself: whatever spin and drift the body took from
            // the road and the take-off are cleared, or they would turn and sink the car for seconds.
            Rigid.IsKinematic = false;
            Rigid.UseGravity = false;
            Rigid.Velocity = Vector3.Zero;
            Rigid.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Wheel-contact landing test: a wheel on the city or the road lands the car.</summary>
    public void GetHited()
    {
        if ((FLC is not null && FLC.GetGroundHit(out FL) && IsGround(FL))
            | (FRC is not null && FRC.GetGroundHit(out FR) && IsGround(FR))
            | (RLC is not null && RLC.GetGroundHit(out RL) && IsGround(RL))
            | (RRC is not null && RRC.GetGroundHit(out RR) && IsGround(RR)))
        {
            FlyOff();
        }
    }

    private static bool IsGround(WheelHit hit) => hit.Collider is { } c && (c.CompareTag("CITY") || c.CompareTag("Road"));

    /// <summary>Landing sequence; only with the wings out, airborne and the flight established.</summary>
    public void FlyOff()
    {
        if (IsFan && IsFlyCar && IsTriger)
        {
            FoldWings();
        }
    }
}
