/*
 * Checks how keys, pedals and gamepad become car controls, how the light bar flashes, and how
 * FollowCamera trails the car. The tests run on CarScene, which starts with ReadInput off: the
 * input tests turn it on, while the camera tests leave it off and set throttle and velocity
 * themselves. Most camera tests call SnapToTarget after setting the target, so they start from the
 * camera's place behind the car instead of measuring its approach. Positions are then projected on
 * the car's forward vector, which keeps the checks independent of its heading.
 */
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
                // The trigger is analogue: 0.7 must arrive as a throttle of 0.7, not be rounded up
                // to full.
                input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.7f);
                break;
            case "LeftStick":
                input.GamepadConnected = true;
                input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
                break;
            case "SmallStick":
                // Inside the dead zone.
                input.GamepadConnected = true;
                // A deflection of 0.1 must give no steering at all, not a slight one.
                input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
                break;
            default:
                // Any row name without a case above is parsed as a Key, so it must match a member
                // of that enum exactly or Enum.Parse throws.
                input.SetKey(Enum.Parse<Key>(control), true);
                break;
        }

        s.Scene.Step();
        Assert.Equal(throttle, s.Car.Throttle, 3);
        Assert.Equal(brake, s.Car.Brake, 3);
        Assert.Equal(steer, s.Car.Steer, 3);

        input.ReleaseAll();
        // ReleaseAll clears the input object only; these four flags live on the car and have to be
        // reset by hand.
        s.Car.PedalGas = s.Car.PedalBrake = s.Car.SteerLeft = s.Car.SteerRight = false;
        s.Scene.Step();
        // Steer is taken as an absolute value so that a left steer of -1 cannot cancel a throttle
        // or brake of 1 and make the sum zero.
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
        // The rear wheel must carry at least the full handbrake torque and the front one less,
        // which tells the handbrake from a brake acting equally on all wheels.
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
            // Unequal flags mean exactly one colour is lit in each frame, never both and never
            // neither.
            Assert.NotEqual(s.Car.LightBarRedLit, s.Car.LightBarBlueLit);
            sawRed |= s.Car.LightBarRedLit;
            sawBlue |= s.Car.LightBarBlueLit;
        }

        // A bar stuck on one colour would pass the check in every frame, so both must have been
        // seen within the 60 frames.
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
        // Without a target the camera must stay exactly where it was put.
        Assert.Equal(new Vector3(30f, 20f, -40f), cameraObj.Transform.Position);

        follow.Target = s.Root.Transform;
        s.Car.Throttle = 0.5f;
        s.Car.MaxSpeed = 40f;
        // There is no SnapToTarget here, so the camera has to travel from its far starting point
        // to its place behind the car within these 6 s.
        s.Scene.StepSeconds(6f);

        var car = s.Root.Transform;
        var offset = cameraObj.Transform.Position - car.Position;
        // The projection on the car's forward vector is negative behind it, so this asks for more
        // than 4 m behind.
        Assert.True(Vector3.Dot(offset, car.Forward) < -4f, "behind the car");
        Assert.InRange(offset.Y, 1.5f, 3.5f);
        var look = Vector3.Normalize(car.Position - cameraObj.Transform.Position);
        // 0.95 allows about 18 degrees between the view and the car's origin, which leaves room
        // for a look point ahead of the car.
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
        // At 400 km/h the car covers 1.85 m per frame, so a camera trailing by even one extra
        // frame would fall outside this 1 m margin.
        Assert.InRange(behind, follow.Distance - 1f, follow.Distance + 1f);
    }

    [Fact]
    public void TheViewWidensWithSpeedWithinItsLimitsAndNarrowsAgainWhenSlowing()
    {
        using var s = new CarScene();
        var cameraObj = s.Scene.Game.CreateObject("Main Camera");
        var camera = cameraObj.AddComponent<SkyPatrol.Platform.Rendering.Camera>();
        var follow = cameraObj.AddComponent<FollowCamera>();
        follow.Target = s.Root.Transform;
        follow.SnapToTarget();
        s.Scene.StepSeconds(1f);
        Assert.Equal(follow.Settings.FieldOfView, camera.FieldOfView, 1);

        // 180 km/h: wider, never past the limit; then to a stop and back to the resting view.
        s.Car.MaxSpeed = 400f;
        s.Car.Throttle = 1f;
        s.Body.Velocity = new Vector3(0f, 0f, 180f / 3.6f);
        s.Scene.StepSeconds(2f);
        var fast = camera.FieldOfView;
        Assert.InRange(fast, follow.Settings.FieldOfView + 5f, follow.Settings.MaxFieldOfView);
        // 1000 km/h is far beyond the car's MaxSpeed and pushes the view against its limit: it may
        // not drop below the earlier reading nor pass the maximum.
        s.Body.Velocity = new Vector3(0f, 0f, 1000f / 3.6f);
        s.Scene.StepSeconds(1f);
        Assert.InRange(camera.FieldOfView, fast, follow.Settings.MaxFieldOfView + 0.01f);

        s.Car.Throttle = 0f;
        s.Body.Velocity = Vector3.Zero;
        s.Car.Brake = 1f;
        s.Scene.StepSeconds(4f);
        // Compared to the nearest whole number, as the view eases back over these 4 s and need not
        // land exactly on its resting value.
        Assert.Equal(follow.Settings.FieldOfView, camera.FieldOfView, 0);
    }

    [Fact]
    public void TheCameraLooksAheadOfAMovingTarget()
    {
        using var s = new CarScene();
        var cameraObj = s.Scene.Game.CreateObject("Main Camera");
        var follow = cameraObj.AddComponent<FollowCamera>();
        follow.Target = s.Root.Transform;
        follow.SnapToTarget();
        s.Car.MaxSpeed = 400f;
        s.Car.Throttle = 1f;
        s.Body.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        s.Scene.StepSeconds(1f);
        // How far the look point lies in front of the car, measured along its heading; a camera
        // aimed at the car itself would give about 0 and fail.
        var lead = Vector3.Dot(follow.LookPoint - s.Root.Transform.Position, s.Root.Transform.Forward);
        Assert.InRange(lead, 4f, follow.Settings.MaxLookAhead + 0.01f);
    }

    // columns: where the wall stands behind the car (metres), flying
    [Theory]
    [InlineData(3f, false)]
    [InlineData(5f, true)]
    [InlineData(30f, false)]
    [InlineData(30f, true)]
    public void AWallBehindTheCarNeverComesBetweenItAndTheCamera(float behind, bool flying)
    {
        using var s = new CarScene();
        // The wall is 2 m thick and its centre is 1 m further back than asked, so its near face
        // stands exactly that far behind the car: for 3, the centre is 4 m back and the face 3 m.
        // Subtracting -5 raises the centre by 5 m, so the 10 m high wall starts level with the
        // car's position.
        var wall = s.Scene.StaticBox("Wall", s.Position - new Vector3(0f, -5f, behind + 1f), new Vector3(30f, 10f, 2f));
        var cameraObj = s.Scene.Game.CreateObject("Main Camera");
        var follow = cameraObj.AddComponent<FollowCamera>();
        // Only the wall counts as an obstacle, so neither the road nor the car can pull the camera
        // in.
        follow.Blocks = c => c == wall;
        follow.Flying = flying;
        follow.Target = s.Root.Transform;
        follow.SnapToTarget();
        s.Scene.StepSeconds(2f);

        var eye = cameraObj.Transform.Position;
        var wallNear = wall.Transform.Position.Z + 1f;
        // The limit of 20 separates the rows: walls at 3 and 5 m must pull the camera in, while
        // one at 30 m is beyond its normal distance and must not.
        Assert.Equal(behind < 20f, follow.PulledIn);
        Assert.True(eye.Z > wallNear, $"the camera at {eye} is in front of the wall (face at z {wallNear})");
        // An independent check with the physics engine: a ray from the pivot to the eye must hit
        // nothing. The car's own body is ignored, as it could otherwise be hit at the start of the
        // ray.
        Assert.False(s.Scene.Physics.Raycast(follow.Pivot, eye - follow.Pivot, out _, (eye - follow.Pivot).Length(), ignore: s.Body), "nothing between");
        var offset = eye - s.Position;
        if (behind >= 20f)
        {
            // The full height is expected only where no wall has pulled the camera in.
            Assert.Equal(flying ? follow.Settings.FlightHeight : follow.Settings.Height, offset.Y, 0);
        }
    }
}
