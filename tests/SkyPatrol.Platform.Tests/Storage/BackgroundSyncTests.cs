using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Tests.Storage;

/// <summary>
/// A game's writes return at their commit and are synced beside the frame, which waits for the
/// sync at its end: a checkpoint's coin costs the frame no disk wait, and is still on disk when
/// the frame that counted it ends.
/// </summary>
public sealed class BackgroundSyncTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TempFolder folder = new();
    private readonly GameLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AWriteReturnsAtItsCommitAndTheWaitReturnsOnlyOnceAPoolThreadHasSyncedIt()
    {
        var path = folder.File("savedstate.db");
        using var store = SavedState.Open(path, log);
        store.SyncInBackground();
        Assert.True(store.SyncsInBackground);
        Assert.Equal(("wal", 1L), store.DurabilitySettings); // 1 = NORMAL: the commit leaves the log's sync to the store

        var disk = new HeldDisk();
        store.SyncFile = disk.Sync;
        store.SetInt("PoliceTotal_Money", 7);

        Assert.True(disk.Entered.Wait(Patience), "no sync was started");
        Assert.NotEqual(Environment.CurrentManagedThreadId, disk.Thread);
        Assert.True(disk.SawTheLog, "the sync was not given the store's write-ahead log");
        using (var other = SavedState.Open(path, new GameLog()))
        {
            Assert.Equal(7, other.GetInt("PoliceTotal_Money")); // committed while its sync is held
        }

        Assert.Equal(0, store.SyncsDone);
        ReleaseLater(disk);
        store.WaitUntilSynced();
        Assert.True(disk.Finished);
        Assert.Equal(1, store.SyncsDone);
        Assert.Equal(SaveHealth.Safe, store.Health);
    }

    [Fact]
    public void CommitsDuringAHeldSyncAreSyncedByTheNextAndTheRealDiskSyncWorks()
    {
        using var store = SavedState.Open(folder.File("savedstate.db"), log);
        store.SyncInBackground();
        var disk = new HeldDisk();
        store.SyncFile = disk.Sync;
        store.SetInt("a", 1);
        Assert.True(disk.Entered.Wait(Patience));

        store.SetInt("b", 2); // the held sync started before this commit: it cannot count for it
        store.SetInt("c", 3);
        ReleaseLater(disk);
        store.WaitUntilSynced();
        Assert.Equal(3, store.SyncsDone);
        Assert.Equal(2, disk.Calls);
    }

    // Columns: what gives the failed sync its next chance; what the failed sync threw (on a pool thread,
    // where anything that escaped would end the program).
    public static TheoryData<string, string> SyncRecoveries => new()
    {
        { "the next write", "Input/output error" },
        { "the retry timer", "Input/output error" },
        { "the next write", "something no sync should throw" },
    };

    [Theory]
    [MemberData(nameof(SyncRecoveries))]
    public void AFailedSyncIsReportedAndClearedByTheNextSyncThatWorks(string recovery, string error)
    {
        using var store = SavedState.Open(folder.File("savedstate.db"), log);
        store.SyncInBackground();
        store.SyncFile = _ => throw (error.StartsWith("Input", StringComparison.Ordinal) ? new IOException(error) : new InvalidOperationException(error));
        store.SetInt("PoliceTotal_Money", 3);
        store.WaitUntilSynced();

        Assert.Equal((SaveHealth.Waiting, "the disk reported an error"), (store.Health, store.Problem));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error, StringComparison.Ordinal));

        var synced = 0;
        store.SyncFile = _ => Interlocked.Increment(ref synced);
        if (recovery == "the next write")
        {
            store.SetInt("PoliceTotal_Money", 4);
            store.WaitUntilSynced();
        }
        else
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (store.Health != SaveHealth.Safe && waited.Elapsed < SavedState.RetryInterval * 3)
            {
                Thread.Sleep(50);
            }
        }

        Assert.Equal((SaveHealth.Safe, (string?)null), (store.Health, store.Problem));
        Assert.Equal(1, Volatile.Read(ref synced));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("confirms the writes again", StringComparison.Ordinal));
    }

    // Columns: the store a game may be given; whether it can sync beside the game.
    public static TheoryData<string, bool> Stores => new()
    {
        { "file", true },
        { "memory", false },
        { "folder cannot be made", false },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void OnlyAStoreWritingItsOwnFileSyncsInBackground(string kind, bool background)
    {
        if (kind == "folder cannot be made")
        {
            File.WriteAllText(folder.File("plain-file"), "in the way");
        }

        using var store = kind switch
        {
            "file" => SavedState.Open(folder.File("savedstate.db"), log),
            "memory" => SavedState.InMemory(log),
            _ => SavedState.Open(Path.Combine(folder.File("plain-file"), "sub", "savedstate.db"), log),
        };
        store.SyncInBackground();
        Assert.Equal(background, store.SyncsInBackground);
        store.SetInt("Mode", 2);
        store.WaitUntilSynced(); // returns at once where nothing syncs in background
        Assert.Equal(2, store.GetInt("Mode"));
    }

    [Fact]
    public void AGameFrameThatWritesEndsOnlyOnceItsWriteIsOnDisk()
    {
        var path = folder.File("savedstate.db");
        var store = SavedState.Open(path, log);
        using var host = new TestGame(new GameOptions { Log = log, Store = store });
        Assert.True(store.SyncsInBackground);

        var disk = new HeldDisk();
        store.SyncFile = disk.Sync;
        var wrote = false;
        host.Game.CreateObject("checkpoint").AddComponent(new Recorder
        {
            OnUpdate = r =>
            {
                if (!wrote)
                {
                    wrote = true;
                    r.Game.Store.SetInt("PoliceTotal_Money", 1);
                    ReleaseLater(disk);
                }
            },
        });

        host.Step();
        Assert.True(wrote);
        Assert.True(disk.Finished, "the frame ended before its write was synced");
        Assert.Equal(1, store.SyncsDone);
    }

    [Fact]
    public void ClosingTheStoreWaitsForTheSyncItHasStarted()
    {
        var path = folder.File("savedstate.db");
        var store = SavedState.Open(path, log);
        store.SyncInBackground();
        var disk = new HeldDisk();
        store.SyncFile = disk.Sync;
        store.SetInt("PoliceLock1", 1);
        Assert.True(disk.Entered.Wait(Patience));

        ReleaseLater(disk);
        store.Dispose();
        Assert.True(disk.Finished);
        using var reopened = SavedState.Open(path, new GameLog());
        Assert.Equal(1, reopened.GetInt("PoliceLock1"));
    }

    private static void ReleaseLater(HeldDisk disk) =>
        ThreadPool.UnsafeQueueUserWorkItem(
            static d =>
            {
                Thread.Sleep(100);
                d.Release.Set();
            },
            disk,
            preferLocal: false);

    /// <summary>A disk whose sync is held until the test lets it go, and which says where and when it ran.</summary>
    private sealed class HeldDisk
    {
        private volatile bool finished;

        public ManualResetEventSlim Entered { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        public int Thread { get; private set; }

        public int Calls { get; private set; }

        public bool Finished => finished;

        /// <summary>Whether the file it was asked to sync was there (checked here, asserted on the test's thread).</summary>
        public bool SawTheLog { get; private set; }

        public void Sync(string path)
        {
            SawTheLog = File.Exists(path) && path.EndsWith("-wal", StringComparison.Ordinal);
            Thread = Environment.CurrentManagedThreadId;
            Calls++;
            Entered.Set();
            Release.Wait(Patience);
            finished = true;
        }
    }
}
