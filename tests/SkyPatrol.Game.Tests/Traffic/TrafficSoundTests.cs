using System.Numerics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Audio;

namespace SkyPatrol.Game.Tests.Traffic;

/// <summary>A traffic car's engine is heard from where the car is, only within earshot and while the sound switch is on.</summary>
[Collection("Statics")]
public sealed class TrafficSoundTests
{
    // Columns: the sound switch, the listener's distance from the car (metres to its right), whether the engine plays.
    [Theory]
    [InlineData(1, 20f, true)]
    [InlineData(1, TrafficSound.HeardWithin + 10f, false)]
    [InlineData(0, 20f, false)]
    public void TheEnginePlaysPlacedBesideTheListenerOnlyWithinEarshotAndWithTheSwitchOn(int soundSwitch, float distance, bool plays)
    {
        using var rig = new TrafficRig(kinematic: true);
        rig.Game.Store.SetInt(BGSound.SoundKey, soundSwitch);
        var ear = rig.Game.CreateObject("Camera");
        ear.Transform.Position = rig.Car.Transform.Position - new Vector3(distance, 0f, 0f);
        ear.AddComponent<AudioListener>();
        rig.Host.Step(3);

        var engine = rig.Car.GetComponent<TrafficSound>()!.Engine!;
        Assert.Equal(plays, engine.IsPlaying);
        if (plays)
        {
            var voice = Assert.Single(rig.Game.Audio.Voices, v => v.Source == engine);
            Assert.True(voice.Pan > 0.9f, $"the car is to the listener's right (pan {voice.Pan})");
            Assert.InRange(voice.Attenuation, 0.05f, 0.5f);
        }

        // Driving away out of earshot stops it.
        ear.Transform.Position = rig.Car.Transform.Position - new Vector3(TrafficSound.HeardWithin + 5f, 0f, 0f);
        rig.Host.Step();
        Assert.False(engine.IsPlaying);
    }

    [Fact]
    public void TurningTheSwitchOffSilencesTheEngineOnTheNextFrame()
    {
        using var rig = new TrafficRig(kinematic: true);
        rig.Game.Store.SetInt(BGSound.SoundKey, 1);
        var ear = rig.Game.CreateObject("Camera");
        ear.Transform.Position = rig.Car.Transform.Position - new Vector3(20f, 0f, 0f);
        ear.AddComponent<AudioListener>();
        rig.Host.Step(3);
        var engine = rig.Car.GetComponent<TrafficSound>()!.Engine!;
        Assert.True(engine.IsPlaying);

        rig.Game.Store.SetInt(BGSound.SoundKey, 0);
        rig.Host.Step();
        Assert.False(engine.IsPlaying);

        rig.Game.Store.SetInt(BGSound.SoundKey, 1);
        rig.Host.Step();
        Assert.True(engine.IsPlaying);
    }
}
