using SkyPatrol.Platform.Audio;

namespace SkyPatrol.Desktop.Audio;

/// <summary>
/// Reads a voice's clip out in blocks for a sound stream: from a start time, wrapping when the voice
/// loops, silence after the end when it does not. Device-free, so the arithmetic is testable.
/// </summary>
internal sealed class VoiceFeed
{
    private readonly AudioClip clip;
    private long cursor;

    public VoiceFeed(AudioClip clip, double startSeconds)
    {
        this.clip = clip;
        Seek(startSeconds);
    }

    /// <summary>The next frame (sample per channel) to be read.</summary>
    public long Cursor => cursor;

    /// <summary>True once a non-looping clip has been read to its end.</summary>
    public bool Finished { get; private set; }

    public void Seek(double seconds)
    {
        var frames = clip.Frames;
        cursor = frames == 0 ? 0 : Math.Clamp((long)Math.Round(seconds * clip.SampleRate), 0, frames);
        Finished = false;
    }

    /// <summary>Fills <paramref name="block"/> (interleaved, a whole number of frames) and moves on.</summary>
    public void Read(Span<float> block, bool loop)
    {
        var channels = clip.Channels;
        var frames = clip.Frames;
        var samples = clip.Samples.AsSpan();
        var written = 0;
        while (written < block.Length)
        {
            if (cursor >= frames)
            {
                if (loop && frames > 0)
                {
                    cursor = 0;
                }
                else
                {
                    Finished = true;
                    block[written..].Clear();
                    return;
                }
            }

            var take = (int)Math.Min((block.Length - written) / channels, frames - cursor);
            samples.Slice((int)(cursor * channels), take * channels).CopyTo(block[written..]);
            written += take * channels;
            cursor += take;
        }
    }
}
