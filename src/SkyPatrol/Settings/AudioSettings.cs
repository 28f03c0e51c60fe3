namespace SkyPatrol.Desktop.Settings;

/// <summary>Volumes from 0 (silent) to 1 (full). Music and effects multiply the master volume.</summary>
public sealed class AudioSettings
{
    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 0.8f;

    public float EffectsVolume { get; set; } = 1f;
}
