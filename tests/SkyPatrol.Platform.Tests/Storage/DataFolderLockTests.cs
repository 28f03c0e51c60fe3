/*
 * Checks that DataFolderLock.Take tells its three outcomes apart: taken, held by another, or
 * unavailable. The rival holder is a second Take in this process in one test and a child process
 * in another, which shows that the lock ends with its holder even when that holder is killed.
 */
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ASecondHolderIsTurnedAwayUntilTheFirstLetsGo()
    {
        var data = folder.File("data");
        var first = DataFolderLock.Take(data);
        using (var second = DataFolderLock.Take(data))
        {
            Assert.Equal(DataFolderLock.LockOutcome.Taken, first.Outcome);
            Assert.Equal(DataFolderLock.LockOutcome.HeldByAnother, second.Outcome);
        }

        first.Dispose();
        using var third = DataFolderLock.Take(data);
        Assert.Equal(DataFolderLock.LockOutcome.Taken, third.Outcome);
    }

    [Fact]
    public void AKilledHolderLeavesTheFolderFreeForTheNextStart()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // SIGKILL
        }

        var data = folder.File("data");
        using var child = StoreWriter.Start(asPlayer: false, "lock", data);
        // The child's line is awaited first; without it the Take below could run before the child
        // had the lock, and win it.
        Assert.Equal("locked", child.StandardOutput.ReadLine());
        using (var whileHeld = DataFolderLock.Take(data))
        {
            Assert.Equal(DataFolderLock.LockOutcome.HeldByAnother, whileHeld.Outcome);
        }

        child.Kill();
        // Kill returns without waiting for the process to end, so the next Take has to follow the
        // exit.
        child.WaitForExit();
        using var after = DataFolderLock.Take(data);
        Assert.Equal(DataFolderLock.LockOutcome.Taken, after.Outcome);
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsReportedAndNotTreatedAsTaken()
    {
        var blocker = folder.File("file");
        File.WriteAllText(blocker, "in the way");
        // A plain file stands where the parent folder should be, so "data" cannot be created under
        // it, whatever the user's rights.
        using var attempt = DataFolderLock.Take(Path.Combine(blocker, "data"));
        Assert.Equal(DataFolderLock.LockOutcome.Unavailable, attempt.Outcome);
        Assert.NotNull(attempt.Problem);
    }
}
