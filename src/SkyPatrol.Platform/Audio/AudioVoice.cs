namespace SkyPatrol.Platform.Audio;

/// <summary>
/// One sound being played: a source's main playback or one of its one-shots. The audio backend mirrors
/// the live voices: a new <see cref="Id"/> is a fresh start, a changed <see cref="SeekVersion"/> a jump.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public long Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool IsOneShot { get; }

    /// <summary>The one-shot's own volume factor (1 for the main playback).</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    /// <summary>Bumped when the time jumps (a seek); the backend repositions its playback.</summary>
    public int SeekVersion { get; internal set; }

    /// <summary>Paused by its own source (the listener's pause is reported separately).</summary>
    public bool Paused { get; internal set; }

    public bool Loop => !IsOneShot && Source.Loop;

    public float Pitch => Source.Pitch;

    /// <summary>Volume to play at before the master volume: the source's volume (0 when muted) times <see cref="VolumeScale"/>.</summary>
    public float Volume => Source.Mute ? 0f : Source.Volume * VolumeScale;
}
