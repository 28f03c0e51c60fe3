namespace SkyPatrol.Platform.Audio;

/// <summary>
/// One sound being played: a source's main playback or one of its one-shots. The audio backend mirrors
/// the live voices: a new <see cref="Id"/> is a fresh start from <see cref="Time"/>, a changed
/// <see cref="SeekVersion"/> a jump. A voice that leaves the list with <see cref="Finished"/> set ran to
/// its end and may ring out; any other was stopped. The audio system reuses a voice object for a
/// later sound (with a new id) once the backend has been handed the list without it, so a backend
/// may keep a voice only until its next sync.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Start(id, source, clip, oneShot, volumeScale);
    }

    /// <summary>A spare made ahead, given its sound by <see cref="Start"/> before it joins the voices.</summary>
    internal AudioVoice()
    {
        Source = null!;
        Clip = null!;
    }

    public long Id { get; private set; }

    public AudioSource Source { get; private set; }

    public AudioClip Clip { get; private set; }

    public bool IsOneShot { get; private set; }

    /// <summary>The one-shot's own volume factor (1 for the main playback).</summary>
    public float VolumeScale { get; private set; }

    /// <summary>
    /// Seconds into the clip. A voice is not moved on before the backend has seen it once, so the
    /// first time the backend meets a voice this is where it was started (0 for a plain play).
    /// </summary>
    public double Time { get; internal set; }

    /// <summary>Bumped when the time jumps (a seek); the backend repositions its playback.</summary>
    public int SeekVersion { get; internal set; }

    /// <summary>Paused by its own source (the listener's pause is reported separately).</summary>
    public bool Paused { get; internal set; }

    /// <summary>The voice reached the end of its clip (rather than being stopped or restarted).</summary>
    public bool Finished { get; internal set; }

    /// <summary>Handed to the backend at least once; only from then on does its time run.</summary>
    internal bool Heard { get; set; }

    public bool Loop => !IsOneShot && Source.Loop;

    public float Pitch => Source.Pitch;

    /// <summary>Volume to play at before the master volume: the source's volume (0 when muted) times <see cref="VolumeScale"/>.</summary>
    public float Volume => Source.Mute ? 0f : Source.Volume * VolumeScale;

    /// <summary>Loudness factor for the distance to the listener, 0 to 1 (1 for a sound heard the same everywhere).</summary>
    public float Attenuation { get; internal set; } = 1f;

    /// <summary>Where the sound sits between the ears, -1 (left) to 1 (right); 0 for a sound heard the same everywhere.</summary>
    public float Pan { get; internal set; }

    /// <summary>Makes this object a fresh voice: a new id, at the clip's start, nothing heard yet.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Source), nameof(Clip))]
    internal void Start(long id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        Time = 0;
        SeekVersion = 0;
        Paused = false;
        Finished = false;
        Heard = false;
        Attenuation = 1f;
        Pan = 0f;
    }
}
