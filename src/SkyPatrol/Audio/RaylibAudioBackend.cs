using Raylib_cs;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Audio;

/// <summary>
/// Plays the game's voices on the sound device, each through its own sound stream that this class
/// feeds from the clip's samples once a frame. Opens the device itself; when there is none every call
/// does nothing and the game's playing state goes on all the same. Main thread only.
/// </summary>
/// <remarks>
/// Long looping clips count as music and take the music volume; everything else the effects volume.
/// </remarks>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream sub-buffer; two are queued, about 85 ms at 48 kHz, enough for a slow frame.</summary>
    private const int BlockFrames = 2048;

    /// <summary>A looping clip at least this long is music.</summary>
    private const float MusicMinimumSeconds = 5f;

    private readonly AudioSettings volumes;
    private readonly Dictionary<long, Playback> playing = [];
    private readonly HashSet<long> alive = [];
    private readonly List<long> ended = [];
    private float[] block = new float[BlockFrames * 2];

    public RaylibAudioBackend(AudioSettings volumes, GameLog log)
    {
        this.volumes = volumes;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (Ready)
        {
            log.Info("Sound device open.");
        }
        else
        {
            log.Warning("No sound device; the game plays silently.");
        }
    }

    /// <summary>A sound device is open; without one nothing is played.</summary>
    public bool Ready { get; private set; }

    public void Sync(IReadOnlyList<AudioVoice> voices, float masterVolume, bool paused)
    {
        if (!Ready)
        {
            return;
        }

        alive.Clear();
        foreach (var voice in voices)
        {
            alive.Add(voice.Id);
            if (!playing.TryGetValue(voice.Id, out var p))
            {
                p = Start(voice);
                playing.Add(voice.Id, p);
            }

            if (p.SeekVersion != voice.SeekVersion)
            {
                p.SeekVersion = voice.SeekVersion;
                p.Feed.Seek(voice.Time);
            }

            var music = voice.Loop && voice.Clip.Length >= MusicMinimumSeconds;
            var volume = voice.Volume * masterVolume * volumes.MasterVolume * (music ? volumes.MusicVolume : volumes.EffectsVolume);
            Raylib.SetAudioStreamVolume(p.Stream, volume);
            Raylib.SetAudioStreamPitch(p.Stream, Math.Max(voice.Pitch, 0.01f));

            var hold = paused || voice.Paused || voice.Pitch <= 0f;
            if (hold != p.Held)
            {
                p.Held = hold;
                if (hold)
                {
                    Raylib.PauseAudioStream(p.Stream);
                }
                else
                {
                    Raylib.ResumeAudioStream(p.Stream);
                }
            }

            Feed(p, voice.Loop);
        }

        foreach (var (id, p) in playing)
        {
            if (!alive.Contains(id))
            {
                ended.Add(id);
                Raylib.StopAudioStream(p.Stream);
                Raylib.UnloadAudioStream(p.Stream);
            }
        }

        foreach (var id in ended)
        {
            playing.Remove(id);
        }

        ended.Clear();
    }

    private static Playback Start(AudioVoice voice)
    {
        var stream = Raylib.LoadAudioStream((uint)voice.Clip.SampleRate, 32, (uint)voice.Clip.Channels);
        return new Playback(stream, new VoiceFeed(voice.Clip, voice.Time)) { SeekVersion = voice.SeekVersion };
    }

    private unsafe void Feed(Playback p, bool loop)
    {
        var channels = (int)p.Stream.Channels;
        if (block.Length < BlockFrames * channels)
        {
            block = new float[BlockFrames * channels];
        }

        var span = block.AsSpan(0, BlockFrames * channels);

        // Both sub-buffers start empty: the first call queues two blocks, later ones top up what was played.
        while (Raylib.IsAudioStreamProcessed(p.Stream))
        {
            p.Feed.Read(span, loop);
            fixed (float* data = span)
            {
                Raylib.UpdateAudioStream(p.Stream, data, BlockFrames);
            }
        }

        if (!p.Started)
        {
            p.Started = true;
            Raylib.PlayAudioStream(p.Stream);
            if (p.Held)
            {
                Raylib.PauseAudioStream(p.Stream);
            }
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        foreach (var p in playing.Values)
        {
            Raylib.UnloadAudioStream(p.Stream);
        }

        playing.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }

    private sealed class Playback(AudioStream stream, VoiceFeed feed)
    {
        public AudioStream Stream { get; } = stream;

        public VoiceFeed Feed { get; } = feed;

        public int SeekVersion { get; set; }

        public bool Held { get; set; }

        public bool Started { get; set; }
    }
}
