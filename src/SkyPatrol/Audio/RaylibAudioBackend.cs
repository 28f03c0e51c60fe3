using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Audio;

/// <summary>
/// Plays the game's voices on the sound device through one stereo stream that the device's own thread
/// fills from a <see cref="SoundMixer"/>, so the sound goes on through scene loads and slow frames. The
/// main thread only tells the mixer what changed, once a frame. Opens the device itself; when there is
/// none every call does nothing and the game's playing state goes on all the same.
/// </summary>
/// <remarks>
/// Long looping clips count as music and take the music volume; everything else the effects volume.
/// The sound device is one per process, and the device calls back without any context of ours, so the
/// mixer it pulls from is held in a class-wide field while the device is open.
/// </remarks>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per second of the mix; the clips are made at this rate, the device converts if it runs at another.</summary>
    public const int MixRate = 44100;

    /// <summary>A looping clip at least this long is music.</summary>
    private const float MusicMinimumSeconds = 5f;

    /// <summary>How far a sound at the side leans into that ear: 1 would leave the other ear silent.</summary>
    private const float PanWidth = 0.8f;

    private static SoundMixer? deviceMixer;
    private static int failedBlocks;
    private static string? firstFailure;

    private readonly AudioSettings volumes;
    private readonly GameLog log;
    private readonly Dictionary<long, AudioVoice> playing = [];
    private readonly HashSet<long> alive = [];
    private readonly List<long> ended = [];
    private readonly Dictionary<long, int> seeks = [];
    private AudioStream stream;

    /// <param name="device">The sound device opening on a worker since the program started (<see cref="OpenDeviceAhead"/>); opened here when null.</param>
    public RaylibAudioBackend(AudioSettings volumes, GameLog log, Task<bool>? device = null)
        : this(volumes, log, new SoundMixer(MixRate), openDevice: true, device)
    {
    }

    /// <summary>A backend on a mixer of the caller's, without a device when <paramref name="openDevice"/> is false (for tests).</summary>
    internal RaylibAudioBackend(AudioSettings volumes, GameLog log, SoundMixer mixer, bool openDevice, Task<bool>? device = null)
    {
        this.volumes = volumes;
        this.log = log;
        Mixer = mixer;
        if (!openDevice)
        {
            Ready = true;
            return;
        }

        if (!(device ?? Task.FromResult(OpenDevice())).GetAwaiter().GetResult())
        {
            log.Warning("No sound device; the game plays silently.");
            return;
        }

        // The device's thread runs our mixer, so a blocking full collection would starve it: ask the
        // collector to do its full collections in the background while the game runs.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        OpenStream();
        Ready = true;
        log.Info("Sound device open.");
    }

    /// <summary>
    /// Opens the sound device on a worker: it needs nothing of the window or the settings, and looking for the
    /// system's sound servers (reading their libraries from the disk after a reboot) took 7-25 ms of the start
    /// on the main thread. Whether a device opened; the backend made later takes it on.
    /// </summary>
    public static Task<bool> OpenDeviceAhead() => Task.Run(OpenDevice);

    private static bool OpenDevice()
    {
        // The library's own lines stay at warnings here too, as the window sets them.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>A sound device is open (or the backend runs on a test's mixer); without one nothing is played.</summary>
    public bool Ready { get; private set; }

    internal SoundMixer Mixer { get; }

    private unsafe void OpenStream()
    {
        stream = Raylib.LoadAudioStream(MixRate, 32, 2);
        deviceMixer = Mixer;
        Raylib.SetAudioStreamCallback(stream, &FillFromMixer);
        Raylib.PlayAudioStream(stream);
    }

    // Called on the sound device's thread with room for a number of stereo float frames.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void FillFromMixer(void* buffer, uint frames)
    {
        var out2 = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (deviceMixer is { } mixer)
            {
                mixer.Render(out2);
            }
            else
            {
                out2.Clear();
            }
        }
        catch (Exception e)
        {
            // Nothing may escape into the device's thread: a failed block is silence, counted and
            // reported when the device closes (the log belongs to the main thread).
            out2.Clear();
            if (Interlocked.Increment(ref failedBlocks) == 1)
            {
                firstFailure = e.ToString();
            }
        }
    }

    public void Sync(IReadOnlyList<AudioVoice> voices, float masterVolume, bool paused)
    {
        if (!Ready)
        {
            return;
        }

        alive.Clear();
        // An index loop: a foreach over the interface would box the list's enumerator every frame.
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            alive.Add(voice.Id);
            var music = voice.Loop && voice.Clip.Length >= MusicMinimumSeconds;
            var volume = voice.Volume * voice.Attenuation * masterVolume * volumes.MasterVolume * (music ? volumes.MusicVolume : volumes.EffectsVolume);
            var (left, right) = Gains(volume, voice.Pan);
            var hold = paused || voice.Paused || voice.Pitch <= 0f;
            if (playing.TryAdd(voice.Id, voice))
            {
                seeks[voice.Id] = voice.SeekVersion;
                Mixer.Start(voice.Id, voice.Clip, voice.Time, voice.Loop, left, right, voice.Pitch, hold);
                continue;
            }

            if (seeks[voice.Id] != voice.SeekVersion)
            {
                seeks[voice.Id] = voice.SeekVersion;
                Mixer.Seek(voice.Id, voice.Time);
            }

            Mixer.Set(voice.Id, left, right, voice.Pitch, hold, voice.Loop);
        }

        foreach (var (id, voice) in playing)
        {
            if (!alive.Contains(id))
            {
                ended.Add(id);

                // A sound that reached its end in the game's time plays out on the device; one stopped is faded.
                if (voice.Finished)
                {
                    Mixer.Release(id);
                }
                else
                {
                    Mixer.Stop(id);
                }
            }
        }

        foreach (var id in ended)
        {
            playing.Remove(id);
            seeks.Remove(id);
        }

        ended.Clear();
    }

    /// <summary>Left and right gains for a volume placed at <paramref name="pan"/> (-1 left, 0 centre, 1 right); the centre keeps the full volume on both sides.</summary>
    internal static (float Left, float Right) Gains(float volume, float pan)
    {
        var p = Math.Clamp(pan, -1f, 1f) * PanWidth;
        return (volume * MathF.Sqrt(1f - MathF.Max(p, 0f)), volume * MathF.Sqrt(1f + MathF.Min(p, 0f)));
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        Ready = false;
        playing.Clear();
        if (deviceMixer == Mixer)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            deviceMixer = null;
            log.Info("Sound device closed.");
            if (Interlocked.Exchange(ref failedBlocks, 0) is var failed and > 0)
            {
                log.Error($"The sound mixer failed {failed} times, each a block of silence; the first: {firstFailure}");
            }

        }
    }
}
