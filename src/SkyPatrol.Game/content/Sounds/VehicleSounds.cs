using SkyPatrol.Platform.Audio;

namespace SkyPatrol.Game.Content;

/// <summary>The car's synthesised clips, made once on first use and shared by every game (clips never change after creation).</summary>
public sealed record VehicleSounds(
    AudioClip Engine,
    AudioClip Booster,
    AudioClip Flight,
    AudioClip Squeal,
    AudioClip Wings,
    AudioClip TakeOff,
    AudioClip Landing,
    AudioClip Hit,
    AudioClip Explosion)
{
    private static readonly Lazy<VehicleSounds> Made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The clips, synthesised the first time they are asked for.</summary>
    public static VehicleSounds Clips => Made.Value;

    private static VehicleSounds Make()
    {
        static AudioClip Clip(string name, float[] samples) => AudioClip.Create(name, samples, SoundSynth.SampleRate, 1);
        return new VehicleSounds(
            Clip("Engine", VehicleSynth.EngineLoop()),
            Clip("Booster", VehicleSynth.BoosterLoop()),
            Clip("Flight", VehicleSynth.FlightLoop()),
            Clip("Squeal", VehicleSynth.TyreSquealLoop()),
            Clip("Wings", VehicleSynth.Wings()),
            Clip("TakeOff", VehicleSynth.TakeOff()),
            Clip("Landing", VehicleSynth.Landing()),
            Clip("Hit", VehicleSynth.HardHit()),
            Clip("Explosion", VehicleSynth.Explosion()));
    }
}
