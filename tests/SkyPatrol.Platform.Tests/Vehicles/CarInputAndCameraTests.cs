using System.Numerics;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Platform.Tests.Vehicles;

public sealed class CarInputAndCameraTests
{
    // Columns: key or pedal held, expected throttle, brake, steer.
    public static TheoryData<string, float, float, float> Controls => new()
    {
        { "W", 1f, 0f, 0f },
        { "Up", 1f, 0f, 0f },
        { "S", 0f, 1f, 0f },
        { "A", 0f, 0f, -1f },
        { "Right", 0f, 0f, 1f },
        { "PedalGas", 1f, 0f, 0f },
        { "PedalBrake", 0f, 1f, 0f },
        { "SteerLeft", 0f, 0f, -1f },
        { "SteerRight", 0f, 0f, 1f },
        { "RightTrigger", 0.7f, 0f, 0f },
        { "LeftStick", 0f, 0f, 1f },
        { "SmallStick", 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void ControlsAreReadEveryFrame(string control, float throttle, float brake, float steer)
    {
        using var s = new CarScene();
        s.Car.ReadInput = true;
        var input = s.Scene.Game.Input;
        switch (control)
        {
            case "PedalGas":
                s.Car.PedalGas = true;
                break;
            case "PedalBrake":
                s.Car.PedalBrake = true;
                break;
            case "SteerLeft":
                s.Car.SteerLeft = true;
                break;
            case "SteerRight":
                s.Car.SteerRight = true;
                break;
            case "RightTrigger":
                input.GamepadConnected = true;
                input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.7f);
                break;
            case "LeftStick":
                input.GamepadConnected = true;
                input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
                break;
            case "SmallStick":
                // Inside the dead zone.
                input.GamepadConnected = true;
                input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
                break;
            default:
                input.SetKey(Enum.Parse<Key>(control), true);
                break;
        }

        s.Scene.Step();
        Assert.Equal(throttle, s.Car.Throttle, 3);
        Assert.Equal(brake, s.Car.Brake, 3);
        Assert.Equal(steer, s.Car.Steer, 3);

        input.ReleaseAll();
        s.Car.PedalGas = s.Car.PedalBrake = s.Car.SteerLeft = s.Car.SteerRight = false;
        s.Scene.Step();
        Assert.Equal(0f, s.Car.Throttle + s.Car.Brake + MathF.Abs(s.Car.Steer));
    }

    [Fact]
    public void SpaceHoldsTheHandbrakeOnTheRearWheels()
    {
        using var s = new CarScene();
        s.Car.ReadInput = true;
        s.Scene.Game.Input.SetKey(Key.Space, true);
        s.Scene.Step(2);
        Assert.True(s.Car.Handbrake);
        Assert.True(s.Car.RearLeftWheel!.WheelCollider.BrakeTorque >= s.Car.HandbrakeTorque);
        Assert.True(s.Car.FrontLeftWheel!.WheelCollider.BrakeTorque < s.Car.HandbrakeTorque);
    }

    [Fact]
    public void LightBarAlternatesRedAndBlueAndSwitchesOff()
    {
        using var s = new CarScene();
        s.Car.IndicatorsOn = 3;
        var sawRed = false;
        var sawBlue = false;
        for (var i = 0; i < 60; i++)
        {
            s.Scene.Step();
            Assert.NotEqual(s.Car.LightBarRedLit, s.Car.LightBarBlueLit);
            sawRed |= s.Car.LightBarRedLit;
            sawBlue |= s.Car.LightBarBlueLit;
        }

        Assert.True(sawRed && sawBlue);
        s.Car.IndicatorsOn = 0;
        s.Scene.Step();
        Assert.False(s.Car.LightBarRedLit || s.Car.LightBarBlueLit || s.Car.LeftIndicatorLit || s.Car.RightIndicatorLit);
    }

    [Fact]
    public void FollowCameraSettlesBehindAndAboveItsTargetLookingAtIt()
    {
        using var s = new CarScene();
        var cameraObj = s.Scene.Game.CreateObject("Main Camera");
        cameraObj.Transform.Position = new Vector3(30f, 20f, -40f);
        var follow = cameraObj.AddComponent<FollowCamera>();
        s.Scene.Step();
        Assert.Equal(new Vector3(30f, 20f, -40f), cameraObj.Transform.Position);

        follow.Target = s.Root.Transform;
        s.Car.Throttle = 0.5f;
        s.Car.MaxSpeed = 40f;
        s.Scene.StepSeconds(6f);

        var car = s.Root.Transform;
        var offset = cameraObj.Transform.Position - car.Position;
        Assert.True(Vector3.Dot(offset, car.Forward) < -4f, "behind the car");
        Assert.InRange(offset.Y, 1.5f, 3.5f);
        var look = Vector3.Normalize(car.Position - cameraObj.Transform.Position);
        Assert.True(Vector3.Dot(look, cameraObj.Transform.Forward) > 0.95f, "looking at the car");
    }

    [Fact]
    public void FollowCameraKeepsItsDistanceAtBoosterSpeed()
    {
        using var s = new CarScene();
        var cameraObj = s.Scene.Game.CreateObject("Main Camera");
        var follow = cameraObj.AddComponent<FollowCamera>();
        follow.Target = s.Root.Transform;
        follow.SnapToTarget();
        s.Car.MaxSpeed = 400f;
        s.Car.EngineTorque = 5000f;
        s.Car.Throttle = 1f;
        s.Body.Velocity = new Vector3(0f, 0f, 400f / 3.6f);
        s.Scene.StepSeconds(3f);

        var offset = cameraObj.Transform.Position - s.Root.Transform.Position;
        var behind = -Vector3.Dot(offset, s.Root.Transform.Forward);
        Assert.InRange(behind, follow.Distance - 1f, follow.Distance + 1f);
    }
}
