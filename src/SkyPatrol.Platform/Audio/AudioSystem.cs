using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Audio;

/// <summary>
/// The audio state of one game instance: the listener's master volume and pause switch, every sound
/// source, and the voices playing. Once a frame (after the frame's updates) it advances every voice the
/// backend has already been given by the real frame time, ends the finished ones, works out how far each
/// placed sound is from the listener, and hands the rest to the <see cref="Backend"/>. A voice started
/// in a frame reaches the backend in that frame at its start time. Main thread only.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameInstance game;
    private readonly List<AudioSource> sources = [];
    private readonly List<AudioVoice> voices = new(SpareVoices);
    private readonly List<AudioSource> sourceSnapshot = [];
    private readonly List<AudioListener> listeners = [];

    // Voices that left the list this frame, and ones the backend has since seen gone: a sound
    // starting takes a spare instead of a new object, so traffic coming into earshot allocates nothing.
    private readonly List<AudioVoice> retired = new(SpareVoices);
    private readonly Stack<AudioVoice> spare = new(SpareVoices);
    private float masterVolume = 1f;
    private long nextVoiceId = 1;
    private bool backendFailureLogged;

    /// <summary>Voices made with the audio state: more than a level plays at once, so its sounds never make one.</summary>
    public const int SpareVoices = 64;

    internal AudioSystem(GameInstance game)
    {
        this.game = game;
        for (var i = 0; i < SpareVoices; i++)
        {
            spare.Push(new AudioVoice());
        }
    }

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

    internal void AddListener(AudioListener listener) => listeners.Add(listener);

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>Where sound is heard from: the newest listener on an active object, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (var i = listeners.Count - 1; i >= 0; i--)
            {
                var l = listeners[i];
                if (!l.IsDestroyed && l.GameObject.ActiveInHierarchy)
                {
                    return l;
                }
            }

            return null;
        }
    }

    internal AudioVoice Add(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        AudioVoice v;
        if (spare.TryPop(out var reused))
        {
            reused.Start(nextVoiceId++, source, clip, oneShot, volumeScale);
            v = reused;
        }
        else
        {
            v = new AudioVoice(nextVoiceId++, source, clip, oneShot, volumeScale);
        }

        voices.Add(v);
        return v;
    }

    internal void Remove(AudioVoice voice)
    {
        if (voices.Remove(voice))
        {
            retired.Add(voice);
        }
    }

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
                if (v.Paused || !v.Heard)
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
                    v.Finished = true;
                    voices.RemoveAt(i);
                    retired.Add(v);
                    v.Source.Ended(v);
                }
            }
        }

        Place(Listener);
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

        foreach (var v in voices)
        {
            v.Heard = true;
        }

        // The backend has now been handed the list without these: they are free to be used again.
        foreach (var v in retired)
        {
            spare.Push(v);
        }

        retired.Clear();
    }

    /// <summary>Distance fall-off and left-right placement of every voice whose source is placed in the world.</summary>
    private void Place(AudioListener? listener)
    {
        foreach (var v in voices)
        {
            var s = v.Source;
            var blend = s.SpatialBlend;
            if (blend <= 0f || listener is null || s.IsDestroyed)
            {
                v.Attenuation = 1f;
                v.Pan = 0f;
                continue;
            }

            var (attenuation, pan) = Spatial(listener.Transform, s.Transform.Position, s.MinDistance, s.MaxDistance);
            v.Attenuation = 1f + (attenuation - 1f) * blend;
            v.Pan = pan * blend;
        }
    }

    /// <summary>
    /// A placed sound heard from a listener: full volume within <paramref name="min"/> metres, then the
    /// inverse of the distance, tapering to silence at <paramref name="max"/>; the pan is how far to the
    /// listener's right (+1) or left (-1) the sound lies.
    /// </summary>
    internal static (float Attenuation, float Pan) Spatial(Transform listener, Vector3 at, float min, float max)
    {
        var offset = at - listener.Position;
        var distance = offset.Length();
        var falloff = min / MathF.Max(distance, min);
        var taper = Math.Clamp((max - distance) / MathF.Max(max - min, 1e-3f), 0f, 1f);
        var pan = distance < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(offset / distance, listener.Right), -1f, 1f);
        return (falloff * taper, pan);
    }

    public void Dispose()
    {
        voices.Clear();
        retired.Clear();
        spare.Clear();
        Backend?.Dispose();
        Backend = null;
    }
}
