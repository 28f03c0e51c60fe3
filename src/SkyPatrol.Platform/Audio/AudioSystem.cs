using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Audio;

/// <summary>
/// The audio state of one game instance: the listener's master volume and pause switch, every sound
/// source, and the voices playing. Once a frame (after the frame's updates) it advances every voice by
/// the real frame time, ends the finished ones and hands the rest to the <see cref="Backend"/>.
/// Main thread only.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameInstance game;
    private readonly List<AudioSource> sources = [];
    private readonly List<AudioVoice> voices = [];
    private readonly List<AudioSource> sourceSnapshot = [];
    private float masterVolume = 1f;
    private long nextVoiceId = 1;
    private bool backendFailureLogged;

    internal AudioSystem(GameInstance game) => this.game = game;

    /// <summary>The listener's volume, 0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener's pause switch: every voice holds still while it is on.</summary>
    public bool Paused { get; set; }

    /// <summary>The sound device, set by the desktop program; null plays nothing but keeps the state.</summary>
    public IAudioBackend? Backend { get; set; }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The voices playing now, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    internal void Register(AudioSource source) => sources.Add(source);

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal AudioVoice Add(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = new AudioVoice(nextVoiceId++, source, clip, oneShot, volumeScale);
        voices.Add(v);
        return v;
    }

    internal void Remove(AudioVoice voice) => voices.Remove(voice);

    internal void Update(float realDelta)
    {
        // Sources made active this frame start now that their settings are in place.
        sourceSnapshot.Clear();
        sourceSnapshot.AddRange(sources);
        foreach (var s in sourceSnapshot)
        {
            s.ResolveAwake();
        }

        sourceSnapshot.Clear();

        if (!Paused && realDelta > 0f)
        {
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (v.Paused)
                {
                    continue;
                }

                var length = (double)v.Clip.Length;
                v.Time += realDelta * v.Pitch;
                if (v.Time < length)
                {
                    continue;
                }

                if (v.Loop && length > 0)
                {
                    v.Time %= length;
                }
                else
                {
                    voices.RemoveAt(i);
                    v.Source.Ended(v);
                }
            }
        }

        try
        {
            Backend?.Sync(voices, masterVolume, Paused);
        }
        catch (Exception ex)
        {
            // Logged once: a broken device must not flood the log every frame, and the game plays on silently.
            if (!backendFailureLogged)
            {
                backendFailureLogged = true;
                game.Log.Error($"Audio backend failed: {ex}");
            }
        }
    }

    public void Dispose()
    {
        voices.Clear();
        Backend?.Dispose();
        Backend = null;
    }
}
