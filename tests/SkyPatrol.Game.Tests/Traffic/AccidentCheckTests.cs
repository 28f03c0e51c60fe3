using System.Numerics;

namespace SkyPatrol.Game.Tests.Traffic;

/// <summary>
/// The single check ten seconds after a car's first frame: a car whose x and z read as at its first frame,
/// rounded to hundredths, is put back to its reset pose. The car is kinematic here, so only the test moves it.
/// </summary>
[Collection("Statics")]
public sealed class AccidentCheckTests
{
    private static readonly Vector3 Start = new(10.004f, 0.05f, 20.001f);

    // Columns: x offset at the check, z offset at the check, reset expected.
    // 10.004 and 10.0049 both read 10.00; 10.0061 reads 10.01.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.0009f, 0.0035f, true)]
    [InlineData(0.0021f, 0f, false)]
    [InlineData(0f, 0.0055f, false)]
    [InlineData(5f, 0f, false)]
    public void TheCarIsResetWhenItsXAndZReadTheSameToHundredthsAtTenSeconds(float dx, float dz, bool reset)
    {
        using var rig = new TrafficRig(start: Start, kinematic: true);
        rig.Host.Step();
        Assert.Equal(Start, rig.Driver.MyLastPosition);
        rig.Driver.currentObj = 2;

        rig.Host.StepSeconds(9.9f);
        rig.Car.Transform.Position = Start + new Vector3(dx, 0.7f, dz);
        Assert.Equal(2, rig.Driver.currentObj);
        rig.Host.StepSeconds(0.2f);

        if (reset)
        {
            Assert.Equal(rig.Pose.Position, rig.Car.Transform.Position);
            Assert.Equal(0, rig.Driver.currentObj);
            Assert.True(rig.Driver.IsRunnable);
        }
        else
        {
            Assert.Equal(Start + new Vector3(dx, 0.7f, dz), rig.Car.Transform.Position);
        }

        // The check happens once: standing still from now on changes nothing.
        var now = rig.Car.Transform.Position;
        rig.Host.StepSeconds(12f);
        Assert.Equal(now, rig.Car.Transform.Position);
    }

    [Fact]
    public void WithResetOffACarAtItsStartStaysAndKeepsItsState()
    {
        using var rig = new TrafficRig(start: Start, kinematic: true);
        rig.Driver.Reset = false;
        rig.Host.Step();
        rig.Driver.currentObj = 2;
        rig.Host.StepSeconds(10.5f);
        Assert.Equal(Start, rig.Car.Transform.Position);
        Assert.Equal(2, rig.Driver.currentObj);
    }

    [Fact]
    public void ACarHeldByThePlayerForItsFirstTenSecondsIsResetAndSetRunning()
    {
        using var rig = new TrafficRig(start: Start);
        rig.Host.Step();
        var player = rig.Mover("Player", rig.Car.Transform.TransformPoint(new Vector3(0f, 1f, 6f)));
        rig.Host.Step(3);
        Assert.False(rig.Driver.IsRunnable);
        Assert.All(rig.Driver.WC, w => Assert.Equal(90000f, w.BrakeTorque));

        rig.Host.StepSeconds(10.2f);
        Assert.True(rig.Driver.IsRunnable);
        Assert.True(Vector3.Distance(rig.Pose.Position, rig.Car.Transform.Position) < 0.5f);
        Assert.False(player.IsDestroyed);
    }

    [Fact]
    public void ACarWhoseGroupIsSwitchedOffBeforeTenSecondsNeverGetsItsCheck()
    {
        using var rig = new TrafficRig(start: Start, kinematic: true);
        var group = rig.Game.CreateObject("Traffic Group");
        rig.Car.Transform.SetParent(group.Transform);
        rig.Host.Step();
        rig.Host.StepSeconds(5f);
        group.SetActive(false);
        rig.Host.StepSeconds(2f);
        group.SetActive(true);
        rig.Host.StepSeconds(30f);
        Assert.Equal(Start, rig.Car.Transform.Position);
    }
}
