/*
 * Starts a child process that writes to a store, kills it while it is busy, and opens the same
 * file here to compare it with what the child had acknowledged. The acknowledged number is a lower
 * bound: the file must hold that much and may hold more. One test checks every acknowledged value,
 * the other that coins and cars always change together.
 */
using System.Globalization;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Tests.Storage;

/// <summary>A game killed mid-write loses nothing it was told had been saved, and never half a purchase.</summary>
public sealed class KilledWriterTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1, false)] // killed before its first log checkpoint
    [InlineData(2500, false)] // killed after several checkpoints folded the log into the file
    [InlineData(1, true)] // the game's store: synced beside the writer, each write acknowledged at its frame's end
    [InlineData(2500, true)]
    public void AStoreKilledInTheMiddleOfWritingHoldsEveryAcknowledgedWrite(int killAfter, bool syncedBeside)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the kill below is SIGKILL; Windows has no such signal
        }

        var path = folder.File("savedstate.db");
        using var child = syncedBeside
            ? StoreWriter.Start(asPlayer: false, "write", path, "1000000", "beside")
            : StoreWriter.Start(asPlayer: false, "write", path, "1000000");
        var acknowledged = StoreWriter.Kill(child, StoreWriter.ReadUntil(child, killAfter));
        // The writer was asked for 1,000,000 writes; had it reached them, the kill would not have
        // fallen in the middle of writing.
        Assert.True(acknowledged < 1_000_000, "the writer was killed before it finished");

        var log = new GameLog();
        using var store = SavedState.Open(path, log);
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Entries);
        // Odd writes are integers and even ones texts, so w3 must hold 3 and w4 must hold "v4".
        for (var n = 1; n <= acknowledged; n++)
        {
            var key = "w" + n.ToString(CultureInfo.InvariantCulture);
            if (n % 2 == 1)
            {
                Assert.True(store.GetInt(key) == n, $"acknowledged write {n} of {acknowledged} is missing");
            }
            else
            {
                Assert.True(store.GetString(key) == "v" + n.ToString(CultureInfo.InvariantCulture), $"acknowledged write {n} of {acknowledged} is missing");
            }
        }
    }

    [Fact]
    public void AHundredKillsDuringCarPurchasesNeverLeaveCoinsWithoutTheCarOrTheCarWithoutItsCoins()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const int cars = 1_000_000;
        const int price = 500;
        // All trials share this file, so purchases add up from one child to the next and each
        // trial opens what the last kill left.
        var path = folder.File("savedstate.db");
        var random = new Random(15);
        var acknowledgedSoFar = 0;
        for (var trial = 0; trial < 100; trial++)
        {
            using (var child = StoreWriter.Start(asPlayer: false, "unlock", path, cars.ToString(CultureInfo.InvariantCulture)))
            {
                StoreWriter.ReadUntil(child, 0);

                // Somewhere in the next few purchases, at no particular point of the write.
                var wait = System.Diagnostics.Stopwatch.StartNew();
                var delay = TimeSpan.FromMilliseconds(random.NextDouble() * 15);
                // Thread.Sleep would cut the delay to whole milliseconds; spinning lets the kill
                // fall anywhere within the 15.
                while (wait.Elapsed < delay)
                {
                    Thread.SpinWait(100);
                }

                // The higher number is kept, so a child killed before it acknowledged anything
                // does not lower what earlier trials established.
                acknowledgedSoFar = Math.Max(acknowledgedSoFar, StoreWriter.Kill(child, acknowledgedSoFar));
            }

            var log = new GameLog();
            using var store = SavedState.Open(path, log);
            Assert.Null(store.SetAsidePath);
            var total = store.GetInt("PoliceTotal_Money");
            Assert.True(total % price == 0 && total <= price * cars, $"trial {trial}: the total {total} is not a whole number of purchases");
            // The total starts at 500 * 1,000,000 and falls by 500 for each car. A total of
            // 499,998,500 is 999,997 prices, so 3 cars were bought: PoliceLock3 must be 1 and
            // PoliceLock4 must be 0.
            var bought = cars - (total / price);
            // With nothing bought there is no last car to look up, so the check is taken as met.
            var lastBought = bought == 0 ? 1 : store.GetInt("PoliceLock" + bought.ToString(CultureInfo.InvariantCulture));
            var nextBought = store.GetInt("PoliceLock" + (bought + 1).ToString(CultureInfo.InvariantCulture));
            Assert.True(lastBought == 1, $"trial {trial}: the coins of car {bought} were spent but the car is locked");
            Assert.True(nextBought == 0, $"trial {trial}: car {bought + 1} is owned but its coins were never spent");
            Assert.True(bought >= acknowledgedSoFar, $"trial {trial}: car {acknowledgedSoFar} was acknowledged but only {bought} are owned");
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
    }
}
