using System.Numerics;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public class FlightTests
{
    // columns: frames flown after the take-off frame, flight speed (golden values of the per-frame ramp)
    public static TheoryData<int, float> Ramp => new()
    {
        { 0, 3f },
        { 1, 3.05f },
        { 20, 4f },
        { 100, 8f },
        { 200, 13f },
        { 300, 18f },
        { 440, 25f },
    };

    [Theory]
    [MemberData(nameof(Ramp))]
    public void FlightSpeedClimbsByAStepPerFrame(int frames, float speed)
    {
        using var rig = Airborne();
        rig.Step(frames);
        Assert.Equal(speed, rig.Drive.moveSkySpeed, 2);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void FlightSpeedStepsPerFrameWhateverTheFrameTime(float frameTime)
    {
        using var rig = Airborne();
        rig.Host.FrameTime = frameTime;
        rig.Step(100);
        Assert.Equal(8f, rig.Drive.moveSkySpeed, 2);
    }

    [Fact]
    public void AtCruisingSpeedTheFlightSpeedStepsUpAndDownEveryFrame()
    {
        using var rig = Airborne();
        rig.Step(445);
        var previous = rig.Drive.moveSkySpeed;
        var lastStep = 0f;
        for (var i = 0; i < 40; i++)
        {
            rig.Step();
            var now = rig.Drive.moveSkySpeed;
            var step = now - previous;
            Assert.Equal(0.05f, MathF.Abs(step), 3);
            Assert.InRange(now, 24.94f, 25.06f);
            Assert.True(lastStep == 0f || MathF.Sign(step) != MathF.Sign(lastStep), "the steps alternate");
            lastStep = step;
            previous = now;
        }
    }

    // columns: flying, height put at, put back to 20
    [Theory]
    [InlineData(false, 35f, true)]
    [InlineData(false, 29f, false)]
    [InlineData(true, 35f, true)]
    [InlineData(true, 29f, false)]
    [InlineData(true, 300f, true)]
    public void AboveThirtyTheCarIsPutBackToTwenty(bool flying, float height, bool reset)
    {
        using var rig = new VehicleRig();
        if (flying)
        {
            rig.Fly();
        }

        var p = rig.Car.Transform.Position;
        rig.Car.Transform.Position = new Vector3(p.X, height, p.Z);
        rig.Step();
        var now = rig.Car.Transform.Position;
        if (reset)
        {
            Assert.Equal(20f, now.Y, 3);
            Assert.Equal(p.X, now.X, 0);
        }
        else
        {
            Assert.InRange(now.Y, height - 0.1f, height + 0.01f);
        }
    }

    // columns: start pitch, start roll (degrees), knob x, knob y, levels
    [Theory]
    [InlineData(20f, 30f, 0f, 0f, true)]
    [InlineData(340f, 330f, 0f, 0f, true)]
    [InlineData(20f, 30f, 0.001f, 0f, false)]
    [InlineData(20f, 30f, 0f, -0.001f, false)]
    public void WithTheKnobExactlyCentredPitchAndRollEaseBackToLevel(float pitch, float roll, float x, float y, bool levels)
    {
        using var rig = new VehicleRig();
        rig.Fly();
        rig.Car.Transform.Position += new Vector3(0f, 12f, 0f);
        rig.Car.Transform.EulerAngles = new Vector3(pitch, 90f, roll);
        rig.Knob.LocalPosition = new Vector3(x, y, 0f);
        rig.Step();
        var after = rig.Car.Transform.EulerAngles;

        if (levels)
        {
            // One frame of easing (1/60 of the way), towards 0 or 360 whichever is nearer.
            Assert.InRange(Distance(after.X), Distance(pitch) * 0.95f, Distance(pitch) * 0.995f);
            Assert.InRange(Distance(after.Z), Distance(roll) * 0.95f, Distance(roll) * 0.995f);
            rig.StepSeconds(6f);
            var level = rig.Car.Transform.EulerAngles;
            Assert.InRange(Distance(level.X), 0f, 1f);
            Assert.InRange(Distance(level.Z), 0f, 1f);
        }
        else
        {
            // Only the stick's tiny turn: no levelling.
            Assert.Equal(pitch, after.X, 1);
            Assert.Equal(roll, after.Z, 1);
        }
    }

    // columns: spin (rad/s about each axis) the body takes off with, stick held back before letting go (s)
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.4f, 1f)]
    [InlineData(0.4f, 0f)]
    public void HandsOffTheCarHoldsItsHeightAndHeadingForTenSeconds(float spin, float climb)
    {
        using var rig = new VehicleRig();
        rig.TakeOff();

        // What the road and the take-off leave in the body: spin on every axis, cleared as the flight is established.
        rig.Body.AngularVelocity = new Vector3(spin, spin, spin);
        rig.StepUntil(() => rig.Drive.IsTriger, 60, "the flight established");
        rig.Knob.LocalPosition = new Vector3(0f, 0.9f, 0f);
        rig.StepSeconds(climb + 0.2f);
        rig.Knob.LocalPosition = Vector3.Zero;
        rig.Step();
        var height = rig.Car.Transform.Position.Y;
        var heading = Heading(rig);
        Assert.True(height > 1f, $"in the air at {height:0.00} m");

        for (var second = 1; second <= 10; second++)
        {
            rig.StepSeconds(1f);
            Assert.True(rig.Drive.IsFlyCar, $"still flying after {second} s");
            Assert.InRange(rig.Car.Transform.Position.Y, height - 0.5f, height + 0.5f);
            Assert.InRange(MathF.Abs(AngleBetween(Heading(rig), heading)), 0f, 1f);
        }

        // Level by then, and the flight went on along the heading.
        Assert.InRange(Distance(rig.Car.Transform.EulerAngles.X), 0f, 1f);
        Assert.InRange(Distance(rig.Car.Transform.EulerAngles.Z), 0f, 1f);
    }

    [Fact]
    public void NoLevellingBeforeTheFlightIsEstablished()
    {
        using var rig = new VehicleRig();
        rig.TakeOff();
        rig.Car.Transform.Position += new Vector3(0f, 12f, 0f);
        rig.Car.Transform.EulerAngles = new Vector3(20f, 0f, 30f);
        rig.Step();
        Assert.False(rig.Drive.IsTriger);
        var after = rig.Car.Transform.EulerAngles;
        Assert.Equal(20f, after.X, 0);
        Assert.Equal(30f, after.Z, 0);
    }

    [Fact]
    public void TheStickTurnsTheCarByDegreesPerFrame()
    {
        using var rig = new VehicleRig();
        rig.Fly();
        rig.Car.Transform.Position += new Vector3(0f, 12f, 0f);
        rig.Car.Transform.EulerAngles = Vector3.Zero;

        // Stick up: the nose rises by y / 3 degrees a frame.
        rig.Knob.LocalPosition = new Vector3(0f, 0.9f, 0f);
        rig.Step(10);
        Assert.Equal(360f - 3f, rig.Car.Transform.EulerAngles.X, 1);
    }

    /// <summary>Airborne, on the frame of the take-off.</summary>
    private static VehicleRig Airborne()
    {
        var rig = new VehicleRig();
        rig.TakeOff();
        return rig;
    }

    /// <summary>The compass heading of the car's nose in degrees.</summary>
    private static float Heading(VehicleRig rig)
    {
        var f = rig.Car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    private static float AngleBetween(float a, float b)
    {
        var d = (a - b) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>How far an angle in degrees is from level (0 or 360).</summary>
    private static float Distance(float degrees) => MathF.Min(degrees, 360f - degrees);

}
