/*
 * Checks that a log file on a full disk costs lines in the file but throws neither while logging
 * nor on Dispose.
 */
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Tests.Storage;

namespace SkyPatrol.Platform.Tests.LogFiles;

public sealed class FileLogSinkTests
{
    [SmallDiskFact]
    public void AFullDiskNeitherStopsTheGameLoggingNorTheLogClosingAtExit()
    {
        using var disk = new SmallDisk();
        var sink = new FileLogSink(disk.File("skypatrol.log"));
        var log = new GameLog();
        log.AddSink(sink);
        log.Info("before the disk filled");
        disk.Fill();

        for (var i = 0; i < 100; i++)
        {
            log.Error($"line {i} that does not fit: " + new string('x', 200));
        }

        sink.Dispose(); // at exit, outside the crash guard
        // One line before the disk filled and 100 after it: the log keeps them in memory whatever
        // the sink could write.
        Assert.Equal(101, log.Entries.Count);
        Assert.StartsWith("       0 [info] before the disk filled", File.ReadAllText(disk.File("skypatrol.log")), StringComparison.Ordinal);
    }
}
