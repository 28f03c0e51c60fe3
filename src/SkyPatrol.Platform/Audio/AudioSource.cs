using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Audio;

/// <summary>
/// Plays a clip. The playing state is kept by the platform whether or not a sound device exists: time
/// advances in real time (times <see cref="Pitch"/>) while playing, a non-looping source stops at the clip's
/// end, a looping one wraps. The listener's pause switch (<see cref="AudioSystem.Paused"/>) holds every time
/// still but leaves <see cref="IsPlaying"/> true. A sound's time starts running once the backend has
/// been handed it, so what is heard starts at its first sample. Deactivating the object stops it; with
/// <see cref="PlayOnAwake"/> it starts (again) whenever its object becomes active. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool awakePending;
    private double pausedTime;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }

            // A new clip ends the old playback, as on any sound source.
            StopVoices();
            clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor, 0 to 3 (1 = normal).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Mute { get; set; }

    /// <summary>0 = heard the same everywhere (music, the interface), 1 = placed in the world and quieter with distance from the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Metres within which a placed sound is at full volume; beyond it the volume falls as the inverse of the distance.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsNaN(value) ? 1f : Math.Max(value, 0.01f);
    }

    /// <summary>Metres at which a placed sound has faded out completely.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsNaN(value) ? 500f : Math.Max(value, 0.02f);
    }

    /// <summary>Start playing when the object becomes active (checked once the frame's creation calls are done). Off by default.</summary>
    public bool PlayOnAwake { get; set; }

    internal AudioVoice? Main { get; private set; }

    internal List<AudioVoice> OneShots { get; } = [];

    /// <summary>The clip is playing (or paused only by the listener's pause switch).</summary>
    public bool IsPlaying
    {
        get
        {
            ResolveAwake();
            return Main is { Paused: false };
        }
    }

    /// <summary>Paused by <see cref="Pause"/>; <see cref="UnPause"/> goes on from the same time.</summary>
    public bool IsPaused => Main is { Paused: true };

    /// <summary>Seconds into the clip (0 when stopped); setting it seeks, clamped to the clip.</summary>
    public float Time
    {
        get
        {
            ResolveAwake();
            return Main is null ? (float)pausedTime : (float)Main.Time;
        }
        set
        {
            var t = clip is null || float.IsNaN(value) ? 0.0 : Math.Clamp(value, 0.0, clip.Length);
            if (Main is not null)
            {
                Main.Time = t;
                Main.SeekVersion++;
            }
            else
            {
                pausedTime = t;
            }
        }
    }

    /// <summary>Plays the clip from its start (or from a time set while stopped), restarting it when it already plays. Does nothing without a clip or while the object is inactive.</summary>
    public void Play()
    {
        awakePending = false;
        if (clip is null || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        var start = Main is null ? pausedTime : 0.0;
        if (Main is not null)
        {
            Game.Audio.Remove(Main);
        }

        pausedTime = 0;
        Main = Game.Audio.Add(this, clip, oneShot: false, 1f);
        Main.Time = Math.Clamp(start, 0.0, clip.Length);
    }

    /// <summary>Stops the clip and every one-shot; the time goes back to 0.</summary>
    public void Stop()
    {
        awakePending = false;
        StopVoices();
    }

    private void StopVoices()
    {
        pausedTime = 0;
        if (Main is not null)
        {
            Game.Audio.Remove(Main);
            Main = null;
        }

        foreach (var v in OneShots)
        {
            Game.Audio.Remove(v);
        }

        OneShots.Clear();
    }

    public void Pause()
    {
        ResolveAwake();
        if (Main is not null)
        {
            Main.Paused = true;
        }
    }

    public void UnPause()
    {
        if (Main is not null)
        {
            Main.Paused = false;
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at this source's volume times <paramref name="volumeScale"/>. It does not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        OneShots.Add(Game.Audio.Add(this, shot, oneShot: true, Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>A voice reached its end (called by the audio system).</summary>
    internal void Ended(AudioVoice voice)
    {
        if (voice == Main)
        {
            Main = null;
            pausedTime = 0;
        }
        else
        {
            OneShots.Remove(voice);
        }
    }

    internal void ResolveAwake()
    {
        if (!awakePending)
        {
            return;
        }

        awakePending = false;
        if (PlayOnAwake && Main is null)
        {
            Play();
        }
    }

    internal override void OnAttached()
    {
        Game.Audio.Register(this);
        awakePending = GameObject.ActiveInHierarchy;
    }

    internal override void OnDetached()
    {
        Stop();
        Game.Audio.Unregister(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active)
        {
            awakePending = true;
        }
        else
        {
            Stop();
        }
    }
}
