/*
 * Runs SavedState against real faults: a SmallDisk that the tests fill or make read-only, and Unix
 * file permissions. Each test writes progress through a healthy store, brings on the fault, checks
 * the values along with the reported health, then lifts the fault and opens the file with a new
 * store to see what reached it. Disks and folders are registered through Keep, which hands them to
 * Dispose for clean-up.
 */
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Tests.Storage;

/// <summary>
/// The file system's ordinary faults (a full disk, a read-only one, a store the player may not
/// read, a folder the player may not write) never cost the player saved progress: the file stays
/// where and as it is, and what cannot be written now is written later.
/// </summary>
public sealed class FaultyDiskTests : IDisposable
{
    private readonly GameLog log = new();
    private readonly List<IDisposable> cleanup = [];

    public void Dispose()
    {
        // Goes backwards, so an item made later, which may rest on an earlier one, is disposed
        // before it.
        for (var i = cleanup.Count - 1; i >= 0; i--)
        {
            cleanup[i].Dispose();
        }
    }

    [SmallDiskFact]
    public void AHealthyStoreOnAFullDiskIsReadInPlaceAndThePurchaseIsSavedWhenThereIsRoomAgain()
    {
        var disk = Keep(new SmallDisk());
        var path = disk.File("savedstate.db");
        WriteProgress(path, coins: 1234, carOne: 1);
        // Taken before the fault, these bytes show further down that a refused write leaves the
        // file untouched.
        var before = File.ReadAllBytes(path);
        disk.Fill();

        using (var store = SavedState.Open(path, log))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Equal((1234, 1), (store.GetInt("PoliceTotal_Money"), store.GetInt("PoliceLock1")));
            Assert.Equal((SaveHealth.Waiting, "the disk is full"), (store.Health, store.Problem));
            Assert.True(log.Contains("cannot be written", LogLevel.Error));

            // Both values are refused by the full disk, yet the reads below return them: pending
            // values are answered ahead of the older 1234 in the file.
            store.SetAll(SavedValue.Of("PoliceTotal_Money", 734), SavedValue.Of("PoliceLock2", 1));
            Assert.Equal((734, 1), (store.GetInt("PoliceTotal_Money"), store.GetInt("PoliceLock2")));
            Assert.Equal(SaveHealth.Waiting, store.Health);
            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.Empty(Directory.GetFiles(disk.Path, "*broken*"));

            disk.Free();
            // One ordinary write is enough to carry the rest: 735 replaces the pending 734, and
            // PoliceLock2 comes from the refused SetAll.
            store.SetInt("PoliceTotal_Money", 735); // a coin: the purchase goes with it
            Assert.Equal((SaveHealth.Safe, null), (store.Health, store.Problem));
        }

        // A new store knows nothing of the old one's pending values, so what it reads comes from
        // the file.
        using var next = SavedState.Open(path, new GameLog());
        Assert.Equal((735, 1, 1), (next.GetInt("PoliceTotal_Money"), next.GetInt("PoliceLock1"), next.GetInt("PoliceLock2")));
    }

    [SmallDiskFact]
    public void ADiskThatFillsDuringPlayKeepsTheRefusedPurchaseWholeUntilTheNextWrite()
    {
        var disk = Keep(new SmallDisk());
        var path = disk.File("savedstate.db");
        WriteProgress(path, coins: 1235, carOne: 1);
        using (var store = SavedState.Open(path, log))
        {
            disk.Fill();

            // Whatever room the log still had is used up by a few big values.
            var n = 0;
            // The first write after the fill may still succeed in space already allocated, so
            // writing goes on until one is refused. The limit of 200 rounds, 1,600,000 characters,
            // ends the loop if that never happens, and the assertion below then fails instead of
            // the test hanging.
            while (store.Health == SaveHealth.Safe && n < 200)
            {
                store.SetString("Notes" + n++, new string('x', 8_000));
            }

            Assert.Equal((SaveHealth.Waiting, "the disk is full"), (store.Health, store.Problem));
            store.SetAll(SavedValue.Of("PoliceTotal_Money", 735), SavedValue.Of("PoliceLock2", 1));
            Assert.Equal((735, 1), (store.GetInt("PoliceTotal_Money"), store.GetInt("PoliceLock2")));

            disk.Free();
            // The write is to an unrelated key, yet it must bring the refused purchase to the file
            // with it.
            store.SetInt("Mode", 1);
            Assert.Equal(SaveHealth.Safe, store.Health);
        }

        using var next = SavedState.Open(path, new GameLog());
        Assert.Equal((735, 1, 1), (next.GetInt("PoliceTotal_Money"), next.GetInt("PoliceLock2"), next.GetInt("Mode")));
    }

    [SmallDiskFact]
    public void AStoreOnAReadOnlyFileSystemIsReadAndItsNewValuesAreWrittenOnceItIsWritable()
    {
        var disk = Keep(new SmallDisk());
        var path = disk.File("savedstate.db");
        WriteProgress(path, coins: 1500, carOne: 1);
        disk.SetReadOnly(true);

        using (var store = SavedState.Open(path, log))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Equal(1500, store.GetInt("PoliceTotal_Money"));
            Assert.Equal((SaveHealth.Waiting, "the data folder is read-only"), (store.Health, store.Problem));
            store.SetInt("PoliceTotal_Money", 1501);

            disk.SetReadOnly(false);
            // No further value is set here, so FlushPending alone has to write the coin; the next
            // store then reads 1501, not 1500.
            Assert.True(store.FlushPending(), "the pending coin is written once the disk is writable");
        }

        using var next = SavedState.Open(path, new GameLog());
        Assert.Equal((1501, 1), (next.GetInt("PoliceTotal_Money"), next.GetInt("PoliceLock1")));
    }

    // Columns: case; what the player account may do with the store file and its folder.
    public static TheoryData<string> RefusedAccess => ["an unreadable store", "a read-only folder"];

    [Theory]
    [MemberData(nameof(RefusedAccess))]
    public void AStoreThePlayerMayNotUseIsLeftExactlyAsItIs(string kind)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // Unix permissions
        }

        var folder = Keep(new TempFolder());
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, "savedstate.db");
        WriteProgress(path, coins: 1500, carOne: 1);
        var before = File.ReadAllBytes(path);

        // The tests may run as root, who reads anything: the store is then opened as an ordinary user.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0x1FF); // rwxrwxrwx: the user may reach the folder
        if (kind == "an unreadable store")
        {
            // The folder stays open to all and only the file loses its rights, so the refusal
            // comes from the store itself and not from the path to it.
            File.SetUnixFileMode(data, (UnixFileMode)0x1FF);
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
        else
        {
            // Without write permission on the folder no file can be created in it, which SQLite
            // needs for a log beside the store.
            File.SetUnixFileMode(data, (UnixFileMode)0x16D); // r-xr-xr-x
            File.SetUnixFileMode(path, (UnixFileMode)0x124); // r--r--r--
        }

        try
        {
            var report = StoreWriter.Report(asPlayer: true, path, "PoliceTotal_Money", "PoliceLock1");
            if (kind == "an unreadable store")
            {
                // Progress that cannot be read gives RunOnly and a coin count of 0, although the
                // file holds 1500. A file that can be read but not written gives the real 1500 and
                // Waiting. A write changes neither state.
                Assert.Equal("RunOnly", report["health"]);
                Assert.Equal("the saved progress may not be read", report["problem"]);
                Assert.Equal("0", report["PoliceTotal_Money"]);
                Assert.Equal("RunOnly", report["after write"]);
            }
            else
            {
                Assert.Equal("Waiting", report["health"]);
                Assert.Equal("the data folder is read-only", report["problem"]);
                Assert.Equal(("1500", "1"), (report["PoliceTotal_Money"], report["PoliceLock1"]));
                Assert.Equal("Waiting", report["after write"]);
            }

            Assert.Equal(string.Empty, report["aside"]);
        }
        finally
        {
            // Restored even after a failed assertion, since the checks below and the clean-up need
            // to get into the folder again.
            File.SetUnixFileMode(data, (UnixFileMode)0x1ED); // rwxr-xr-x
            File.SetUnixFileMode(path, (UnixFileMode)0x1A4); // rw-r--r--
        }

        // The store is the only file left, so neither a log nor a set-aside copy was made beside
        // it.
        Assert.Equal(["savedstate.db"], Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.Equal(before, File.ReadAllBytes(path));
        using var next = SavedState.Open(path, new GameLog());
        Assert.Equal((1500, 1), (next.GetInt("PoliceTotal_Money"), next.GetInt("PoliceLock1")));
    }

    private static void WriteProgress(string path, int coins, int carOne)
    {
        // The store is closed on return, so callers can take the file's bytes or change its rights
        // with no connection open.
        using var store = SavedState.Open(path, new GameLog());
        store.SetAll(SavedValue.Of("PoliceTotal_Money", coins), SavedValue.Of("PoliceLock0", 1), SavedValue.Of("PoliceLock1", carOne));
    }

    private T Keep<T>(T item)
        where T : IDisposable
    {
        cleanup.Add(item);
        return item;
    }
}
