using System.Collections.Concurrent;
using SkyPatrol.Platform.Audio;

namespace SkyPatrol.Desktop.Audio;

/// <summary>
/// Mixes the game's voices into one stereo stream. The main thread tells it what to play once a frame
/// (<see cref="Start"/>, <see cref="Set"/>, <see cref="Seek"/>, <see cref="Stop"/>, <see cref="Release"/>);
/// the sound device's own thread pulls the mix with <see cref="Render"/> whenever it needs more, so the
/// sound goes on while the main thread is busy loading a scene. Device-free, so it can be tested sample
/// by sample.
/// </summary>
/// <remarks>
/// A voice starts at its first sample. A start that is not at a zero crossing fades in over
/// <see cref="FadeMilliseconds"/>, and every stop and pause fades out over the same time, so nothing
/// clicks. Volume and pitch changes glide rather than jump. The sum goes through a limiter that keeps
/// every sample within <see cref="Ceiling"/> (-1 dBFS). Threading: the control calls on one thread,
/// <see cref="Render"/> on another; they meet only at a lock-free queue of commands, so the device's
/// thread never waits for the main thread.
/// </remarks>
internal sealed class SoundMixer
{
    /// <summary>Length of the fade at a start that is not at a zero crossing and at every stop.</summary>
    public const float FadeMilliseconds = 5f;

    /// <summary>A sample this close to 0 counts as a zero crossing: a start there needs no fade.</summary>
    public const float ZeroCrossing = 1f / 256f;

    /// <summary>No output sample goes beyond this: -1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    // Gain and pitch glide towards their targets with this time constant.
    private const float GlideSeconds = 0.012f;

    // The limiter lets go with this time constant once the peak has passed.
    private const float LimiterReleaseSeconds = 0.08f;

    private readonly ConcurrentQueue<Command> pending = new();
    private readonly Dictionary<long, Voice> voices = [];
    private readonly List<Voice> order = [];
    private readonly float fadeStep;
    private readonly float glide;
    private readonly float limiterRelease;
    private float limiterGain = 1f;
    private float lowestLimiterGain = 1f;
    private long framesRendered;
    private long firstVoiceFrame = -1;

    public SoundMixer(int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        OutputRate = outputRate;
        fadeStep = 1f / MathF.Max(1f, FadeMilliseconds / 1000f * outputRate);
        glide = 1f - MathF.Exp(-1f / (GlideSeconds * outputRate));
        limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * outputRate));
    }

    /// <summary>Frames per second of the mix.</summary>
    public int OutputRate { get; }

    /// <summary>Frames mixed so far: where the device's stream has got to, whatever the main thread is doing. Any thread.</summary>
    public long FramesRendered => Interlocked.Read(ref framesRendered);

    /// <summary>The frame at which the first voice came in, or -1 before any has (any thread).</summary>
    public long FirstVoiceFrame => Interlocked.Read(ref firstVoiceFrame);

    /// <summary>Voices being mixed (including ones fading out); read on the rendering thread or between renders.</summary>
    public int VoiceCount => order.Count;

    /// <summary>The lowest limiter gain since the last call (1 = the limiter did nothing).</summary>
    public float TakeLowestLimiterGain()
    {
        var g = lowestLimiterGain;
        lowestLimiterGain = 1f;
        return g;
    }

    /// <summary>Starts a voice at <paramref name="startSeconds"/> into its clip, with left and right gains and a pitch (playback speed).</summary>
    public void Start(long id, AudioClip clip, double startSeconds, bool loop, float left, float right, float pitch, bool held)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Queue(new Command(CommandKind.Start, id, clip, startSeconds, loop, left, right, pitch, held));
    }

    /// <summary>New gains, pitch, hold and looping for a voice that plays; the gains and the pitch glide there.</summary>
    public void Set(long id, float left, float right, float pitch, bool held, bool loop) =>
        Queue(new Command(CommandKind.Set, id, null, 0, loop, left, right, pitch, held));

    /// <summary>Moves a voice to a time in its clip (a short fade covers the jump).</summary>
    public void Seek(long id, double seconds) => Queue(new Command(CommandKind.Seek, id, null, seconds, false, 0, 0, 0, false));

    /// <summary>Stops a voice with a short fade.</summary>
    public void Stop(long id) => Queue(new Command(CommandKind.Stop, id, null, 0, false, 0, 0, 0, false));

    /// <summary>The game is done with a voice that reached its end: it plays out what is left of its clip, then goes.</summary>
    public void Release(long id) => Queue(new Command(CommandKind.Release, id, null, 0, false, 0, 0, 0, false));

    /// <summary>Stops every voice with a short fade.</summary>
    public void StopAll() => Queue(new Command(CommandKind.StopAll, 0, null, 0, false, 0, 0, 0, false));

    private void Queue(in Command command) => pending.Enqueue(command);

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next stretch of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        while (pending.TryDequeue(out var c))
        {
            Apply(c);
        }

        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (!Mix(order[i], stereo, frames))
            {
                voices.Remove(order[i].Id);
                order.RemoveAt(i);
            }
        }

        Limit(stereo, frames);
        Interlocked.Add(ref framesRendered, frames);
    }

    private void Apply(in Command c)
    {
        switch (c.Kind)
        {
            case CommandKind.Start:
                {
                    if (voices.TryGetValue(c.Id, out var old))
                    {
                        order.Remove(old);
                    }

                    var v = new Voice(c.Id, c.Clip!, c.Loop) { TargetLeft = c.Left, TargetRight = c.Right, Left = c.Left, Right = c.Right };
                    v.TargetPitch = v.Pitch = c.Pitch;
                    v.Held = c.Held;
                    v.MoveTo(c.Seconds);
                    v.Envelope = c.Held || !v.AtZeroCrossing() ? 0f : 1f;
                    voices[c.Id] = v;
                    order.Add(v);
                    if (firstVoiceFrame < 0)
                    {
                        Interlocked.Exchange(ref firstVoiceFrame, framesRendered);
                    }

                    break;
                }

            case CommandKind.Set:
                if (voices.TryGetValue(c.Id, out var set) && !set.Stopping)
                {
                    set.TargetLeft = c.Left;
                    set.TargetRight = c.Right;
                    set.TargetPitch = c.Pitch;
                    set.Held = c.Held;
                    set.Loop = c.Loop;
                }

                break;
            case CommandKind.Seek:
                if (voices.TryGetValue(c.Id, out var seek) && !seek.Stopping)
                {
                    // Fade out where it is, then come in at the new place.
                    seek.SeekTo = c.Seconds;
                }

                break;
            case CommandKind.Stop:
                if (voices.TryGetValue(c.Id, out var stop))
                {
                    stop.Stopping = true;
                }

                break;
            case CommandKind.Release:
                if (voices.TryGetValue(c.Id, out var release))
                {
                    // A looping voice never ends by itself: released, it stops like any other.
                    release.Released = true;
                    release.Stopping |= release.Loop || release.Held;
                }

                break;
            case CommandKind.StopAll:
                foreach (var v in order)
                {
                    v.Stopping = true;
                }

                break;
        }
    }

    /// <summary>Adds one voice into the block; false once it has nothing more to play.</summary>
    private bool Mix(Voice v, Span<float> stereo, int frames)
    {
        var clip = v.Clip;
        var samples = clip.Samples;
        var channels = clip.Channels;
        var length = clip.Frames;
        if (length == 0)
        {
            return false;
        }

        var rateRatio = (double)clip.SampleRate / OutputRate;
        for (var f = 0; f < frames; f++)
        {
            var fadeOut = v.Stopping || v.Held || v.SeekTo.HasValue;
            if (fadeOut)
            {
                v.Envelope -= fadeStep;
                if (v.Envelope <= 0f)
                {
                    v.Envelope = 0f;
                    if (v.Stopping)
                    {
                        return false;
                    }

                    if (v.SeekTo is { } to)
                    {
                        v.SeekTo = null;
                        v.MoveTo(to);
                        continue;
                    }

                    // Held at silence: the place in the clip stays where it is.
                    v.Left = v.TargetLeft;
                    v.Right = v.TargetRight;
                    v.Pitch = v.TargetPitch;
                    return true;
                }
            }
            else if (v.Envelope < 1f)
            {
                v.Envelope = MathF.Min(1f, v.Envelope + fadeStep);
            }

            v.Left += (v.TargetLeft - v.Left) * glide;
            v.Right += (v.TargetRight - v.Right) * glide;
            v.Pitch += (v.TargetPitch - v.Pitch) * glide;

            var whole = (long)v.Position;
            var frac = (float)(v.Position - whole);
            var next = whole + 1;
            if (next >= length)
            {
                next = v.Loop ? next - length : -1;
            }

            float l, r;
            var a = (int)whole * channels;
            if (channels == 1)
            {
                var s0 = samples[a];
                var s1 = next < 0 ? 0f : samples[next];
                l = r = s0 + (s1 - s0) * frac;
            }
            else
            {
                var b = (int)next * channels;
                var l0 = samples[a];
                var r0 = samples[a + 1];
                var l1 = next < 0 ? 0f : samples[b];
                var r1 = next < 0 ? 0f : samples[b + 1];
                l = l0 + (l1 - l0) * frac;
                r = r0 + (r1 - r0) * frac;
            }

            var env = v.Envelope;
            stereo[2 * f] += l * v.Left * env;
            stereo[2 * f + 1] += r * v.Right * env;

            v.Position += MathF.Max(v.Pitch, 0f) * rateRatio;
            if (v.Position >= length)
            {
                if (!v.Loop || v.Released)
                {
                    return false;
                }

                v.Position %= length;
            }
        }

        return true;
    }

    private void Limit(Span<float> stereo, int frames)
    {
        var gain = limiterGain;
        for (var f = 0; f < frames; f++)
        {
            var l = stereo[2 * f];
            var r = stereo[2 * f + 1];
            if (float.IsNaN(l) || float.IsNaN(r))
            {
                l = r = 0f;
            }

            // Instant attack, so no sample passes the ceiling; a smooth release after the peak.
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var need = peak > Ceiling ? Ceiling / peak : 1f;
            gain += (1f - gain) * limiterRelease;
            if (need < gain)
            {
                gain = need;
            }

            if (gain < lowestLimiterGain)
            {
                lowestLimiterGain = gain;
            }

            stereo[2 * f] = Math.Clamp(l * gain, -Ceiling, Ceiling);
            stereo[2 * f + 1] = Math.Clamp(r * gain, -Ceiling, Ceiling);
        }

        limiterGain = gain;
    }

    private enum CommandKind
    {
        Start,
        Set,
        Seek,
        Stop,
        Release,
        StopAll,
    }

    private readonly record struct Command(CommandKind Kind, long Id, AudioClip? Clip, double Seconds, bool Loop, float Left, float Right, float Pitch, bool Held);

    private sealed class Voice(long id, AudioClip clip, bool loop)
    {
        public long Id { get; } = id;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; set; } = loop;

        /// <summary>Frames into the clip, with a fraction (pitch moves it by other steps than one).</summary>
        public double Position { get; set; }

        public float Envelope { get; set; }

        public float Left { get; set; }

        public float Right { get; set; }

        public float Pitch { get; set; } = 1f;

        public float TargetLeft { get; set; }

        public float TargetRight { get; set; }

        public float TargetPitch { get; set; } = 1f;

        public bool Held { get; set; }

        public bool Stopping { get; set; }

        public bool Released { get; set; }

        public double? SeekTo { get; set; }

        public void MoveTo(double seconds)
        {
            var frames = Clip.Frames;
            Position = frames == 0 || double.IsNaN(seconds) ? 0 : Math.Clamp(Math.Round(seconds * Clip.SampleRate), 0, frames - 1);
        }

        public bool AtZeroCrossing()
        {
            var i = (int)Position * Clip.Channels;
            for (var c = 0; c < Clip.Channels; c++)
            {
                if (MathF.Abs(Clip.Samples[i + c]) > ZeroCrossing)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
