/*
 * Holds W through a short warm-up, then calls the recorder's BeforeFrame directly, outside the
 * host's stepping, so that only its own allocations on this thread are counted.
 */
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Tests.Replays;

/// <summary>What the recorder costs a steady frame: nothing allocated, nothing written.</summary>
[Collection("Statics")]
public sealed class RecordingCostTests
{
    [Fact]
    public void ASteadyFrameOfARecordedRunAllocatesAndWritesNothing()
    {
        using var run = new RecordedLevel(mode: 1);
        run.Hold(Key.W);
        run.Host.Step(30);
        var changes = run.Recorder.Snapshot()!.Changes.Count;

        // The lowest of three rounds counts, so a one-off allocation in one round is forgiven,
        // while one repeated in each round fails.
        long fewest = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < 200; f++)
            {
                run.Recorder.BeforeFrame(run.Game, 1f / 60f);
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.Equal(changes, run.Recorder.Snapshot()!.Changes.Count);
    }
}
