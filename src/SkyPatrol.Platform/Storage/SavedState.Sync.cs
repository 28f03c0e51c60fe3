namespace SkyPatrol.Platform.Storage;

// Taking the disk's sync of each write off the thread that writes. A commit itself takes well under
// a millisecond; the sync that makes it survive a power loss takes 2-9 ms on a desktop disk, and more
// while other programs write. A frame loop asks for this and then waits for the sync at the end of
// each frame, so the checkpoint's coin is still on disk before the frame that counted it is over,
// but the sync runs beside the rest of that frame instead of in front of it.
public sealed partial class SavedState : IThreadPoolWorkItem
{
    // Never held across a sync or a commit; guards the numbers below.
    private readonly object syncGate = new();

    // Syncs asked for since background syncing began (one a commit, and one each time a failed sync is
    // tried again), and how many of them are done.
    private long syncsAsked;
    private long syncsDone;
    private ITimer? syncRetry;
    private bool syncQueued;
    private bool syncRunning;
    private bool syncFailed;
    private bool syncStopped;

    // Asked for by the owner; only in effect while the store writes its own file with a write-ahead log.
    private bool backgroundSync;
    private string? logPath;

    /// <summary>Makes the write-ahead log on disk; tests replace it to hold a sync back or fail it.</summary>
    internal Action<string> SyncFile { get; set; } = static path =>
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        RandomAccess.FlushToDisk(handle);
    };

    /// <summary>True while writes return at their commit and are synced beside the caller (see <see cref="SyncInBackground"/>).</summary>
    public bool SyncsInBackground
    {
        get
        {
            lock (gate)
            {
                return logPath is not null;
            }
        }
    }

    /// <summary>How many of the syncs asked for are done, one a commit while none fails (tests follow the background sync with it).</summary>
    internal long SyncsDone
    {
        get
        {
            lock (syncGate)
            {
                return syncsDone;
            }
        }
    }

    /// <summary>
    /// From now on a write returns once it is committed, and the commit's sync runs on a pool thread;
    /// <see cref="WaitUntilSynced"/> waits for it. A frame loop calls that at the end of every frame,
    /// so no frame ends with a write of its own still off the disk. Nothing changes for a store in
    /// memory, one that waits for its file, or one whose file has no write-ahead log: those keep
    /// syncing at every commit. On macOS the store keeps its own full sync as well.
    /// </summary>
    public void SyncInBackground()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            backgroundSync = true;
            StartBackgroundSync();
        }
    }

    /// <summary>Returns once every write committed so far is on disk; at once when nothing waits. Never allocates.</summary>
    public void WaitUntilSynced()
    {
        long target;
        lock (syncGate)
        {
            target = syncsAsked;
        }

        while (true)
        {
            long upTo;
            lock (syncGate)
            {
                if (syncsDone >= target || syncStopped)
                {
                    return;
                }

                if (syncRunning)
                {
                    Monitor.Wait(syncGate);
                    continue;
                }

                // No pool thread has taken it yet: sync here rather than wait for one.
                syncQueued = false;
                syncRunning = true;
                upTo = syncsAsked;
            }

            SyncThrough(upTo);
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        long upTo;
        lock (syncGate)
        {
            if (!syncQueued || syncStopped)
            {
                return;
            }

            syncQueued = false;
            syncRunning = true;
            upTo = syncsAsked;
        }

        SyncThrough(upTo);
    }

    // Under the gate: when background syncing was asked for and the file can take it, commits stop syncing themselves.
    private void StartBackgroundSync()
    {
        if (!backgroundSync || logPath is not null || mode != StoreMode.File || runOnly || FilePath is null || OperatingSystem.IsMacOS())
        {
            return;
        }

        if (!string.Equals(Query(connection, "PRAGMA journal_mode"), "wal", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        // NORMAL still syncs the log before it is folded into the file and the file after; what it
        // leaves out, the sync at each commit, is done by SyncThrough.
        Execute(connection, "PRAGMA synchronous = NORMAL");
        logPath = FilePath + "-wal";
    }

    // Under the gate, after a commit: the sync is handed to a pool thread unless one is on its way.
    private void CommittedWithoutSync()
    {
        lock (syncGate)
        {
            syncsAsked++;
            QueueSync();
        }
    }

    // Under the sync gate: hands a sync to a pool thread unless one is on its way or running.
    private void QueueSync()
    {
        if (!syncQueued && !syncRunning && !syncStopped)
        {
            syncQueued = true;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
    }

    private void SyncThrough(long upTo)
    {
        Exception? failure = null;
        try
        {
            SyncFile(logPath!);
        }
        catch (FileNotFoundException)
        {
            // The log was folded into the file and removed, and that fold synced the file.
        }
        catch (Exception e)
        {
            // On a pool thread nothing may escape, or it would end the program: any error is a sync not confirmed.
            failure = e;
        }

        bool failedBefore;
        lock (syncGate)
        {
            failedBefore = syncFailed;
            syncFailed = failure is not null;
            syncsDone = Math.Max(syncsDone, upTo);
            syncRunning = false;
            if (syncsAsked > syncsDone)
            {
                QueueSync();
            }

            // A failed sync is tried again every retry interval until one works, as refused writes are.
            if (failure is not null && syncRetry is null && !syncStopped)
            {
                syncRetry = clock.CreateTimer(static s => ((SavedState)s!).RetrySync(), this, RetryInterval, RetryInterval);
            }
            else if (failure is null && syncRetry is not null)
            {
                syncRetry.Dispose();
                syncRetry = null;
            }

            Monitor.PulseAll(syncGate);
        }

        if (failure is not null && !failedBefore)
        {
            log.Error($"Saved state: the disk did not confirm the last write ({failure.Message}); it is tried again every {RetryInterval.TotalSeconds:0} s");
        }
        else if (failure is null && failedBefore)
        {
            log.Info("Saved state: the disk confirms the writes again");
        }
    }

    // On the retry timer's thread: one more sync while the last one failed.
    private void RetrySync()
    {
        lock (syncGate)
        {
            if (syncStopped || !syncFailed)
            {
                return;
            }

            syncsAsked++;
            QueueSync();
        }
    }

    // Under the gate, when the store closes: the last sync finishes here and no pool thread starts another.
    private void StopBackgroundSync()
    {
        if (logPath is null)
        {
            return;
        }

        WaitUntilSynced();
        lock (syncGate)
        {
            syncStopped = true;
            syncRetry?.Dispose();
            syncRetry = null;
        }
    }

    // Whether the last sync failed, so the writes before it may not be on disk.
    private bool SyncFailed
    {
        get
        {
            lock (syncGate)
            {
                return syncFailed;
            }
        }
    }
}
