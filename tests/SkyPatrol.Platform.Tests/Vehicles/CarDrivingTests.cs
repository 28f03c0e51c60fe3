/*
 * Drives a built car through the physics engine and checks speed, grip, steering, gears, wheel
 * contact and repair. CarScene lays the road, builds the car and lets it settle, and the tests
 * then set the controls on the controller directly. Many also set the body's velocity to skip the
 * run-up, step a fixed number of frames and compare within a range. SpeedAtContact samples the
 * speed inside collision calls. The controller's Speed is in km/h and the body's velocity in m/s,
 * hence the factor 3.6.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Tests.Physics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Platform.Tests.Vehicles;

/// <summary>A car on a long, wide road, stepped at the game's 60 frames per second.</summary>
internal sealed class CarScene : IDisposable
{
    public CarScene(bool sleeping = true)
    {
        Scene = new PhysicsScene(1f / 60f);
        // A box 1 m thick centred at y = -0.5 puts the road surface at y = 0. Centred at z = 900
        // and 2000 m long, it runs from z = -100 to 1900, enough for the test that covers more
        // than 1100 m.
        Road = Scene.StaticBox("Road", new Vector3(0f, -0.5f, 900f), new Vector3(60f, 1f, 2000f));
        Road.GameObject.Tag = "Road";
        Scene.Physics.AllowSleeping = sleeping;
        Root = CarBuilder.Build(Scene.Game, "Car", new Vector3(0f, 0.05f, 0f));
        Car = Root.GetComponent<CarController>()!;
        Body = Root.GetComponent<Rigidbody>()!;
        // With ReadInput on, idle keys would set throttle, brake and steer back to zero on the
        // next step and undo what a test has set.
        Car.ReadInput = false;
        // The car is built 5 cm above the road; this second lets it drop and settle, so tests
        // start from rest.
        Scene.StepSeconds(1f);
    }

    public PhysicsScene Scene { get; }

    public BoxCollider Road { get; }

    public GameObject Root { get; }

    public CarController Car { get; }

    public Rigidbody Body { get; }

    public Vector3 Position => Root.Transform.Position;

    public void Dispose() => Scene.Dispose();
}

public sealed class CarDrivingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CarAtRestCreepsLessThanOneCentimetreInTenSeconds(bool sleeping)
    {
        // With sleeping off, the body cannot pass by being put to sleep: the wheels themselves
        // must hold the car still.
        using var s = new CarScene(sleeping);
        var start = s.Position;
        s.Scene.StepSeconds(10f);
        var moved = s.Position - start;
        // Only sliding along the road counts as creep, so a change of height is dropped.
        moved.Y = 0f;
        Assert.True(moved.Length() < 0.01f, $"crept {moved.Length() * 100f:F2} cm");
        Assert.True(s.Car.FrontLeftWheel!.WheelCollider.IsGrounded);
    }

    [Fact]
    public void FullThrottleReachesHundredInAboutFiveSeconds()
    {
        using var s = new CarScene();
        s.Car.Throttle = 1f;
        // StepUntil gives the number of frames it took, 60 to the second; the limit of 600 allows
        // 10 s.
        var frames = s.Scene.StepUntil(() => s.Car.Speed >= 100f, 600, "100 km/h");
        var seconds = frames / 60f;
        Assert.InRange(seconds, 4f, 6f);
        Assert.InRange(s.Position.X, -0.5f, 0.5f);
        Assert.Equal(s.Body.Velocity.Length() * 3.6f, s.Car.Speed, 3);
    }

    [Fact]
    public void At400KmhTheCarStaysOnAStraightRoadForTenSeconds()
    {
        using var s = new CarScene();
        s.Car.MaxSpeed = 400f;
        s.Car.EngineTorque = 5000f;
        s.Car.Throttle = 1f;
        // 400 km/h is 111.1 m/s, or 1111 m in 10 s. The check for z above 1100 therefore needs the
        // speed held nearly throughout: at 390 km/h the car would cover only 1083 m.
        s.Body.Velocity = new Vector3(0f, 0f, 400f / 3.6f);
        s.Scene.StepSeconds(10f);

        Assert.InRange(s.Car.Speed, 390f, 401f);
        Assert.InRange(s.Position.X, -3f, 3f);
        Assert.InRange(s.Position.Y, -0.2f, 0.5f);
        Assert.True(s.Root.Transform.Up.Y > 0.99f, "still upright");
        Assert.True(s.Position.Z > 1100f);
    }

    [Fact]
    public void InsideAContactCallTheSpeedIsTheSpeedTheCarStruckWith()
    {
        using var s = new CarScene();
        var wall = s.Scene.StaticBox("Wall", new Vector3(0f, 1f, 8f), new Vector3(6f, 2f, 0.5f));
        // The meter sits on the car's own root so that it receives the car's collision calls.
        var meter = s.Scene.Add<SpeedAtContact>(s.Root);
        meter.Car = s.Car;
        s.Body.Velocity = new Vector3(0f, 0f, 50f / 3.6f);
        s.Scene.StepUntil(() => meter.Readings.Count > 0, 120, "the car hits the wall");

        // The first reading is the impact itself; later ones could come from a car that has
        // already been slowed.
        var (reading, live) = meter.Readings[0];
        Assert.Same(wall.GameObject, meter.Struck);
        Assert.InRange(reading, 47f, 50.5f);
        Assert.True(live < reading - 10f, $"the solver stopped the car ({live} km/h) before the call");

        // Outside the contact calls the speed is the body's own again.
        Assert.Equal(s.Body.Velocity.Length() * 3.6f, s.Car.Speed, 3);
    }

    [Fact]
    public void CarAt400KmhIsStoppedByAThinWall()
    {
        using var s = new CarScene();
        // At 400 km/h the car moves 1.85 m per frame, over nine times the wall's 0.2 m, so a check
        // of end positions alone could miss the wall. The car needs about 33 frames to get there,
        // and the 60 stepped leave time for it to show up on the far side.
        s.Scene.StaticBox("Wall", new Vector3(0f, 1.5f, 60f), new Vector3(8f, 3f, 0.2f));
        var log = s.Scene.Add<PhysicsRecorder>(s.Root);
        s.Car.MaxSpeed = 400f;
        s.Car.EngineTorque = 5000f;
        s.Car.Throttle = 1f;
        s.Body.Velocity = new Vector3(0f, 0f, 400f / 3.6f);
        s.Scene.Step(60);

        Assert.NotEmpty(log.Enters);
        Assert.True(s.Position.Z < 60f, $"passed the wall: z = {s.Position.Z}");
    }

    [Fact]
    public void OrdinaryTurnAtSpeedDoesNotFlipTheCarAndTurnsRightForPositiveSteer()
    {
        using var s = new CarScene();
        s.Body.Velocity = new Vector3(0f, 0f, 80f / 3.6f);
        s.Car.Throttle = 0.4f;
        s.Car.MaxSpeed = 80f;
        s.Car.Steer = 1f;
        var lowestUp = 1f;
        for (var i = 0; i < 240; i++)
        {
            s.Scene.Step();
            // The lowest value over all 240 frames (4 s) is kept, because a car that tipped and
            // fell back would look fine at the end.
            lowestUp = MathF.Min(lowestUp, s.Root.Transform.Up.Y);
        }

        Assert.True(lowestUp > 0.9f, $"tipped to up.y = {lowestUp}");
        Assert.True(s.Position.X > 5f, "turned towards +x (right)");
        var heading = s.Root.Transform.EulerAngles.Y;
        // Rules out a car still pointing within 30 degrees of straight ahead on either side; the
        // check on X above is what proves the turn went right.
        Assert.True(heading is > 30f and < 330f, $"heading {heading}");
    }

    [Fact]
    public void SteeringNarrowsWithSpeed()
    {
        using var s = new CarScene();
        s.Car.Steer = 1f;
        s.Scene.StepSeconds(1f);
        var standing = s.Car.FrontLeftWheel!.WheelCollider.SteerAngle;
        s.Body.Velocity = new Vector3(0f, 0f, 150f / 3.6f);
        // Two frames are enough to update the steer angle and too few for the car to lose much
        // speed.
        s.Scene.Step(2);
        var fast = s.Car.FrontRightWheel!.WheelCollider.SteerAngle;
        Assert.Equal(s.Car.MaxSteerAngle, standing, 1);
        Assert.True(fast < standing / 2f, $"{fast} at speed vs {standing} standing");
    }

    [Fact]
    public void StoppedEngineDrivesNoWheelAndTogglingStartsItAgain()
    {
        using var s = new CarScene();
        s.Car.ToggleEngine();
        Assert.False(s.Car.EngineRunning);
        // Throttle stays at full through both halves, so only the second toggle can account for
        // the car moving off.
        s.Car.Throttle = 1f;
        s.Scene.StepSeconds(2f);
        Assert.True(s.Car.Speed < 1f);
        Assert.All(s.Car.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));

        s.Car.ToggleEngine();
        s.Scene.StepSeconds(2f);
        Assert.True(s.Car.Speed > 20f);
    }

    [Fact]
    public void BrakingAtAStandstillReversesAndThrottleGoesForwardAgain()
    {
        using var s = new CarScene();
        s.Car.Brake = 1f;
        s.Scene.StepSeconds(2f);
        Assert.Equal(-1, s.Car.Gear);
        // ForwardSpeed is signed and in m/s, so backing up is negative; Speed is in km/h and is
        // compared with the reverse limit.
        Assert.True(s.Car.ForwardSpeed < -3f, $"backing at {s.Car.ForwardSpeed} m/s");
        Assert.True(s.Car.Speed <= s.Car.MaxReverseSpeed + 1f);

        s.Car.Brake = 0f;
        s.Car.Throttle = 1f;
        // The car is still rolling backwards when the throttle goes down, so the test allows up to
        // 300 frames (5 s) for reverse to be left before it expects forward motion.
        s.Scene.StepUntil(() => s.Car.Gear >= 0, 300, "first gear again at a standstill");
        s.Scene.StepSeconds(1f);
        Assert.True(s.Car.ForwardSpeed > 1f);

        s.Car.ChangeGear(-1);
        Assert.Equal(-1, s.Car.Gear);
    }

    [Fact]
    public void TopSpeedSettingCapsTheCar()
    {
        using var s = new CarScene();
        s.Car.MaxSpeed = 60f;
        s.Car.Throttle = 1f;
        s.Scene.StepSeconds(8f);
        // The lower bound catches a car that never gets near its cap; the upper one allows 1 km/h
        // of overshoot.
        Assert.InRange(s.Car.Speed, 50f, 61f);
    }

    [Fact]
    public void WheelsReportTheRoadTheyStandOnAndAVisualPose()
    {
        using var s = new CarScene();
        var wc = s.Car.RearRightWheel!.WheelCollider;
        Assert.True(wc.GetGroundHit(out var hit));
        Assert.Same(s.Road, hit.Collider);
        Assert.Equal("Road", hit.Collider!.GameObject.Tag);
        Assert.True(hit.Force > 2000f, $"carries {hit.Force} N");
        Assert.Equal(0f, hit.Point.Y, 2);

        wc.GetWorldPose(out var pos, out _);
        // The road surface is at y = 0, so the centre of a wheel standing on it is one radius up,
        // give or take 3 cm.
        Assert.InRange(pos.Y, CarBuilder.WheelRadius - 0.03f, CarBuilder.WheelRadius + 0.03f);

        // A kinematic body is not pulled down by gravity, so the car stays at 5 m with its wheels
        // out of reach of the road while one step refreshes the hit.
        s.Body.IsKinematic = true;
        s.Root.Transform.Position = new Vector3(0f, 5f, 0f);
        s.Scene.Step();
        Assert.False(wc.GetGroundHit(out var none));
        Assert.Null(none.Collider);
    }

    [Fact]
    public void RepairPutsAToppledCarBackOnItsWheels()
    {
        using var s = new CarScene();
        // Rolled by 170 degrees, the car's up vector has y = cos 170 = -0.98, nearly upside down;
        // the heading of 90 is there to be checked after the repair.
        s.Root.Transform.Rotation = MathX.Euler(0f, 90f, 170f);
        s.Root.Transform.Position = new Vector3(0f, 1.5f, 0f);
        s.Scene.StepSeconds(2f);
        // Makes sure the car really came to rest toppled; otherwise the checks after Repair would
        // prove nothing.
        Assert.True(s.Root.Transform.Up.Y < 0f);

        s.Car.Repair();
        s.Scene.StepSeconds(2f);
        Assert.True(s.Root.Transform.Up.Y > 0.99f);
        Assert.Equal(1, s.Car.RepairCount);
        // Repair rights the car but must keep its heading, which began at 90 degrees.
        Assert.InRange(s.Root.Transform.EulerAngles.Y, 80f, 100f);
    }
    /// <summary>
    /// A wheel whose object (or the car) is switched off stops carrying its corner, and carries it again
    /// once switched back on: the wheel follows its object's state as it changes, both ways.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWheelSwitchedOffCarriesNothingAndCarriesAgainOnceBackOn(bool wholeCar)
    {
        using var s = new CarScene();
        var wheel = s.Car.FrontLeftWheel!.WheelCollider;
        // One row switches off the wheel's own object and the other the car's root, so the wheel
        // must follow a state set above it as well as its own.
        var switched = wholeCar ? s.Root : wheel.GameObject;
        var restingHeight = wheel.Transform.Position.Y;

        switched.SetActive(false);
        s.Scene.StepSeconds(1f);
        Assert.False(wheel.IsGrounded);
        if (!wholeCar)
        {
            // The corner sank with nothing under it but the car's own box on the road.
            Assert.True(wheel.Transform.Position.Y < restingHeight - 0.05f, $"the corner stayed at {wheel.Transform.Position.Y:F3} m (rests at {restingHeight:F3} m)");
        }

        switched.SetActive(true);
        s.Scene.StepSeconds(1f);
        Assert.True(wheel.IsGrounded);
        // Being grounded is not enough: the wheel must lift the corner back to within 1 cm of its
        // height before the switch.
        Assert.InRange(wheel.Transform.Position.Y, restingHeight - 0.01f, restingHeight + 0.01f);
    }
}

/// <summary>Reads a car's speed in the contact calls on its object, with the body's live speed beside it.</summary>
internal sealed class SpeedAtContact : Behaviour
{
    /// <summary>
    /// Must be set before the first contact, since OnCollisionEnter reads it without a null check.
    /// </summary>
    public CarController? Car { get; set; }

    public List<(float Reported, float Live)> Readings { get; } = [];

    public GameObject? Struck { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // Keeps the first object struck; later contacts only add readings.
        Struck ??= collision.GameObject;
        Readings.Add((Car!.Speed, Car.LiveSpeed));
    }
}
