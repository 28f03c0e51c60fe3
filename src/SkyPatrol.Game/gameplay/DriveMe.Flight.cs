using System.Collections;
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;

namespace SkyPatrol.Game.Gameplay;

public sealed partial class DriveMe
{
    /// <summary>Flight speed step, per frame (not per second).</summary>
    public const float SkySpeedStep = 0.05f;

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
        Transform.Translate(Vector3.UnitZ * (moveSkySpeed * dt), Space.Self);

        var knob = JoyObject is null ? Vector3.Zero : JoyObject.LocalPosition;
        var x = knob.X;
        var y = knob.Y;

        // Degrees per frame on the raw knob position: pitch, yaw and roll in the car's own frame.
        Transform.Rotate(new Vector3(y / -3f, x * 0.5f, x * -0.5f), Space.Self);

        if (x == 0f && y == 0f && IsTriger)
        {
            var angles = Transform.EulerAngles;
            var level = new Vector3(angles.X > 180f ? 360f : 0f, angles.Y, angles.Z > 180f ? 360f : 0f);
            Transform.EulerAngles = MathX.Slerp(angles, level, Math.Clamp(dt, 0f, 1f));
        }
    }

    private void TakeOff()
    {
        if (Rigid is not null)
        {
            Rigid.UseGravity = false;
        }

        StartRoutine(nameof(StartSkyFly), StartSkyFly());
        IsFlyCar = true;
        CarControl?.ToggleEngine();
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
            Rigid.IsKinematic = false;
            Rigid.UseGravity = false;
        }
    }

    /// <summary>Wheel-contact landing test: a wheel on ground tagged "CITY" lands the car.</summary>
    public void GetHited()
    {
        if (FLC is not null && FLC.GetGroundHit(out FL) && FL.Collider?.CompareTag("CITY") == true)
        {
            FlyOff();
        }

        if (FRC is not null && FRC.GetGroundHit(out FR) && FR.Collider?.CompareTag("CITY") == true)
        {
            FlyOff();
        }

        if (RLC is not null && RLC.GetGroundHit(out RL) && RL.Collider?.CompareTag("CITY") == true)
        {
            FlyOff();
        }

        if (RRC is not null && RRC.GetGroundHit(out RR) && RR.Collider?.CompareTag("CITY") == true)
        {
            FlyOff();
        }
    }

    /// <summary>Landing sequence; only with the wings out, airborne and the flight established.</summary>
    public void FlyOff()
    {
        if (!IsFan || !IsFlyCar || !IsTriger)
        {
            return;
        }

        SetPlaneColour(PlaneOffColour);
        Game.Store.SetInt(PlaneKey, 0);
        PlayWings(-1f);
        SetFalling();
        moveSkySpeed = 3f;
        StopJets();
        IsFlyCar = false;
        IsFan = false;
        IsTriger = false;
        DestroyFan = false;
        StopRoutine(nameof(StartSkyFly));
        StopRoutine(nameof(FanFlag));
        CarControl?.ToggleEngine();
        joystick?.SetActive(false);
        if (FanR is not null)
        {
            FanR.Enabled = false;
        }

        BoosterImg?.GameObject.SetActive(true);
        flyUp = false;
    }
}
