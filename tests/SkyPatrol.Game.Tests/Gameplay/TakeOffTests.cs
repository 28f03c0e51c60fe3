/*
 * Checks when the car leaves the ground and how it moves once it flies. A flight goes through
 * stages that the tests follow in order: wings out, speed up to 45 km/h, airborne with the engine
 * off, and half a second later established. VehicleRig supplies the car on a straight road and
 * steps the frames.
 */
using System.Numerics;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public class TakeOffTests
{
    [Fact]
    public void TakesOffOnTheFirstFrameTheCarReportsFortyFiveKmhAndNotBefore()
    {
        using var rig = new VehicleRig();
        rig.Drive.PlaneTakeClick();
        rig.CarControl.Throttle = 1f;
        var frames = 0;
        // The speed is checked before each step, so a frame that ends at 45 km/h or more without a
        // take-off fails on the next pass. The frame limit stops the loop after about 20 s if the
        // car never flies.
        while (!rig.Drive.IsFlyCar)
        {
            Assert.True(rig.CarControl.Speed < 45f, $"still on the ground at {rig.CarControl.Speed} km/h");
            rig.Step();
            Assert.True(++frames < 1200, "no take-off");
        }

        Assert.True(rig.CarControl.Speed >= 45f);
        Assert.False(rig.Body.UseGravity);
        Assert.False(rig.CarControl.EngineRunning);
        Assert.True(rig.Joystick.ActiveSelf);
        Assert.False(rig.Drive.IsTriger);
        Assert.Equal(3f, rig.Drive.moveSkySpeed);

        // Half a second later the flight is established (kinematic for 0.1 s, then a free body without gravity).
        rig.StepSeconds(0.5f);
        Assert.True(rig.Drive.IsTriger);
        Assert.True(rig.Body.IsKinematic);
        rig.StepSeconds(0.12f);
        Assert.False(rig.Body.IsKinematic);
        Assert.False(rig.Body.UseGravity);
    }

    // columns: wings out, main propeller lost, takes off
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void TakeOffNeedsTheWingsOutAndTheMainPropeller(bool wingsOut, bool mainLost, bool takesOff)
    {
        using var rig = new VehicleRig();
        if (wingsOut)
        {
            rig.Drive.PlaneTakeClick();
        }

        // True stands for a lost main propeller here, despite the name. Setting the flag directly
        // spares the test a real collision.
        rig.Drive.IsMainFan = mainLost;
        rig.CarControl.Throttle = 1f;
        // Stopping at 60 km/h leaves 15 km/h beyond the take-off speed, so a car still on the
        // ground by then was held back by the wings or the propeller.
        rig.StepUntil(() => rig.Drive.IsFlyCar || rig.CarControl.Speed >= 60f, 1200, "take-off or 60 km/h");
        Assert.Equal(takesOff, rig.Drive.IsFlyCar);
        Assert.Equal(!takesOff, rig.CarControl.EngineRunning);
    }

    [Fact]
    public void FlightMovesTheCarAlongItsNoseAtTheFlightSpeed()
    {
        using var rig = new VehicleRig();
        rig.Fly();
        // Ten metres up, the car can turn and fly without touching the ground.
        rig.Car.Transform.Position += new Vector3(0f, 10f, 0f);
        rig.Car.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        rig.Step(30);
        var before = rig.Car.Transform.Position;
        rig.Step();
        var moved = rig.Car.Transform.Position - before;

        // Heading east (+x): the step is the flight speed times the frame time, plus the body's small drift.
        Assert.Equal(rig.Drive.moveSkySpeed / 60f, moved.X, 2);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.01f);
    }
}
