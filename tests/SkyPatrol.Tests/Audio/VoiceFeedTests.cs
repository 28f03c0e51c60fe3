/*
 * Checks how a voice's feed reads its clip into blocks: where it starts, what follows the last
 * frame and when it counts as finished. The clip's samples are their own frame numbers, so the
 * values read show the cursor's path. Each read carries on where the one before stopped.
 */
using SkyPatrol.Desktop.Audio;
using SkyPatrol.Platform.Audio;

namespace SkyPatrol.Tests.Audio;

public sealed class VoiceFeedTests
{
    // A stereo clip of 5 frames at 10 Hz whose samples count up: frame f is (f, -f).
    private static readonly AudioClip Clip = AudioClip.Create("count", [0, 0, 1, -1, 2, -2, 3, -3, 4, -4], 10, 2);

    // Columns: start seconds, loop, block frames, expected samples (left channel) of two blocks read in turn.
    [Theory]
    [InlineData(0.0, false, 3, new float[] { 0, 1, 2, 3, 4, 0 })]
    [InlineData(0.0, true, 3, new float[] { 0, 1, 2, 3, 4, 0 })]
    [InlineData(0.0, true, 4, new float[] { 0, 1, 2, 3, 4, 0, 1, 2 })]
    [InlineData(0.3, false, 2, new float[] { 3, 4, 0, 0 })]
    [InlineData(0.3, true, 2, new float[] { 3, 4, 0, 1 })]
    [InlineData(9.0, false, 2, new float[] { 0, 0, 0, 0 })]
    public void BlocksFollowTheClipFromTheStartWrappingOnlyWhenLooping(double start, bool loop, int frames, float[] expectedLeft)
    {
        var feed = new VoiceFeed(Clip, start);
        var read = new List<float>();
        var block = new float[frames * 2];

        // The block is reused, so frames past the clip's end must be written as zeros or values of
        // the first read would show.
        for (var i = 0; i < 2; i++)
        {
            feed.Read(block, loop);
            for (var f = 0; f < frames; f++)
            {
                read.Add(block[f * 2]);
                Assert.Equal(-block[f * 2], block[(f * 2) + 1]);
            }
        }

        Assert.Equal(expectedLeft, read);
        // Finished once more frames were asked for than the clip holds: from 0.3 s, 3 + 2 × 2 = 7
        // > 5. A loop does not finish.
        Assert.Equal(!loop && start * 10 + (2 * frames) > 5, feed.Finished);
    }

    [Fact]
    public void ASeekMovesTheCursorAndRestartsAFinishedFeed()
    {
        var feed = new VoiceFeed(Clip, 0);
        // Room for ten frames, twice the clip, so one read finishes the feed.
        var block = new float[20];
        feed.Read(block, loop: false);
        Assert.True(feed.Finished);

        feed.Seek(0.2);
        Assert.False(feed.Finished);
        // 0.2 s at 10 Hz is frame 2.
        Assert.Equal(2, feed.Cursor);
        feed.Read(block.AsSpan(0, 2), loop: false);
        Assert.Equal(2f, block[0]);
    }
}
