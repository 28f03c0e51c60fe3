/*
 * Checks the timing of the booster button and of the spinner through a complete vehicle rig. Each
 * test presses a control on the drive component, steps game time to just before and just after the
 * expected moment, and reads the button or the spinner on both sides. Both delays are counted from
 * a press, so the sums of the stepped seconds carry the meaning of each test.
 */
namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public class BoosterTests
{
    [Fact]
    public void TheButtonIsUnavailableForTenSecondsOfGameTimeAndTheRaiseStays()
    {
        using var rig = new VehicleRig();
        rig.Drive.BusterStart();
        Assert.True(rig.Drive.Booster);
        Assert.False(rig.Level.booster!.Interactable);
        Assert.Equal(400f, rig.CarControl.MaxSpeed);
        Assert.Equal(5000f, rig.CarControl.EngineTorque);

        rig.StepSeconds(4f);

        // Paused: nothing of the ten seconds passes.
        rig.Game.Time.TimeScale = 0f;
        rig.StepSeconds(30f);
        Assert.False(rig.Level.booster.Interactable);
        rig.Game.Time.TimeScale = 1f;

        // Only unpaused time counts: 4 + 5.95 = 9.95 s is still short of ten, and the next 0.1 s
        // passes it.
        rig.StepSeconds(5.95f);
        Assert.False(rig.Level.booster.Interactable);
        Assert.True(rig.Drive.Booster);
        rig.StepSeconds(0.1f);
        Assert.True(rig.Level.booster.Interactable);
        Assert.False(rig.Drive.Booster);

        // Nothing restores the top speed and the torque.
        Assert.Equal(400f, rig.CarControl.MaxSpeed);
        Assert.Equal(5000f, rig.CarControl.EngineTorque);
    }

    /// <summary>
    /// The first press is at 0 s, the stop at 4 s and the second press at 6 s. At 11 s a surviving
    /// first countdown would already have freed the button, yet it must stay blocked until the
    /// second one ends at 16 s; the last check comes at 16.1 s.
    /// </summary>
    [Fact]
    public void StoppingTheBoosterFreesTheButtonAndItsOldCountdownNoLongerRuns()
    {
        using var rig = new VehicleRig();
        rig.Drive.BusterStart();
        rig.StepSeconds(4f);
        rig.Drive.BusterOff_Crash();
        Assert.True(rig.Level.booster!.Interactable);
        Assert.False(rig.Drive.Booster);

        rig.StepSeconds(2f);
        rig.Drive.BusterStart();

        // The first countdown would have ended 10 s after the first press.
        rig.StepSeconds(5f);
        Assert.False(rig.Level.booster.Interactable);
        rig.StepSeconds(5.1f);
        Assert.True(rig.Level.booster.Interactable);

        // Without a running booster the call does nothing.
        rig.Level.booster.Interactable = false;
        rig.Drive.BusterOff_Crash();
        Assert.False(rig.Level.booster.Interactable);
    }

    /// <summary>
    /// The presses come at 0 and 1 s. The spinner is still off at 2.95 s and on at 3.05 s, whereas
    /// a countdown restarted by the second press would end only at 4 s.
    /// </summary>
    [Fact]
    public void TheSpinnerStartsThreeSecondsAfterTheFirstPressEvenIfPressedAgainAndTurnsTwentyDegreesAFrame()
    {
        using var rig = new VehicleRig();
        var spinner = rig.Drive.FanR!;
        rig.Drive.PlaneTakeClick();
        rig.StepSeconds(1f);
        rig.Drive.PlaneTakeClick();
        Assert.False(spinner.Enabled);
        rig.StepSeconds(1.95f);
        Assert.False(spinner.Enabled);
        rig.StepSeconds(0.1f);
        Assert.True(spinner.Enabled);

        // 20 degrees a frame whatever the frame time.
        foreach (var frameTime in new[] { 1f / 60f, 1f / 20f })
        {
            rig.Host.FrameTime = frameTime;
            var before = spinner.Transform.LocalRotation;
            rig.Step(3);
            // The rotation made since the earlier reading. Its angle is twice the arc cosine of W;
            // the absolute value picks the shorter way round, and the clamp keeps rounding from
            // pushing W past 1, where the arc cosine is not a number. Three frames of 20 degrees
            // give 60.
            var turned = System.Numerics.Quaternion.Concatenate(spinner.Transform.LocalRotation, System.Numerics.Quaternion.Inverse(before));
            var degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI;
            Assert.Equal(60f, degrees, 1);
        }
    }
}
