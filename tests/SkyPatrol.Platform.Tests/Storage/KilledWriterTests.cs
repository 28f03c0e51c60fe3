using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Tests.Storage;

/// <summary>A game killed mid-write loses nothing it was told had been saved.</summary>
public sealed class KilledWriterTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1)] // killed before its first log checkpoint
    [InlineData(2500)] // killed after several checkpoints folded the log into the file
    public void AStoreKilledInTheMiddleOfWritingHoldsEveryAcknowledgedWrite(int killAfter)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the kill below is SIGKILL; Windows has no such signal
        }

        var path = folder.File("savedstate.db");
        using var child = StartWriter(path, count: 1_000_000);
        var acknowledged = 0;
        while (acknowledged < killAfter)
        {
            var line = child.StandardOutput.ReadLine();
            if (line is null)
            {
                Assert.Fail($"the writer stopped early: {child.StandardError.ReadToEnd()}");
            }

            acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
        }

        child.Kill(); // SIGKILL: no cleanup, no final checkpoint
        foreach (var line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            acknowledged = int.Parse(line, CultureInfo.InvariantCulture); // printed before the kill landed
        }

        child.WaitForExit();
        Assert.True(acknowledged < 1_000_000, "the writer was killed before it finished");

        var log = new GameLog();
        using var store = SavedState.Open(path, log);
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Entries);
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

    private static Process StartWriter(string path, int count)
    {
        var writer = typeof(KilledWriterTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreWriterPath").Value!;
        Assert.True(File.Exists(writer), $"the store writer is built at {writer}");

        // The test host names the dotnet it runs under; fall back to the one on the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start)!;
    }
}
