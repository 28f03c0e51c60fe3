/*
 * Holds the data folder lock in this process and starts the real program on the same folder. The
 * second copy must print the already running message, exit with 0 and leave the folder as it was.
 */
using System.Diagnostics;
using SkyPatrol.Desktop.Hosting;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Tests.Hosting;

/// <summary>A second copy of the game on the same data folder says so and quits without touching it.</summary>
public sealed class SecondCopyTests
{
    [Fact]
    public async Task ASecondCopySaysTheGameIsAlreadyRunningAndLeavesTheLogAndTheStoreAlone()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // Held until the test ends, and released before the temporary folder is disposed because
        // it was declared later.
        using var first = DataFolderLock.Take(data); // the copy that is running
        Assert.Equal(DataFolderLock.LockOutcome.Taken, first.Outcome);
        var logPath = Path.Combine(data, UserPaths.LogFileName);
        File.WriteAllText(logPath, "the first copy's log\n");

        // The dotnet command line sets this to its own executable; without it, dotnet is looked up
        // on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(DesktopProgram).Assembly.Location);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5");
        start.Environment[UserPaths.DataOverrideVariable] = data;
        start.Environment[UserPaths.ConfigOverrideVariable] = folder.File("config");
        start.Environment["DISPLAY"] = string.Empty; // the console is what this test reads
        start.Environment["WAYLAND_DISPLAY"] = string.Empty;
        using var second = Process.Start(start)!;
        // Both streams are read while the child runs, so a full pipe cannot block it.
        var output = second.StandardOutput.ReadToEndAsync();
        var errors = second.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await second.WaitForExitAsync(limit.Token); // the second copy quits by itself
        var console = await output + await errors;

        Assert.Equal(0, second.ExitCode);
        Assert.Contains(DesktopProgram.AlreadyRunning, console, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", console, StringComparison.Ordinal);
        Assert.Equal("the first copy's log\n", File.ReadAllText(logPath));
        // Only the lock and the log may be there, so a store created by the second copy would fail
        // this check.
        Assert.Equal([DataFolderLock.FileName, UserPaths.LogFileName], Directory.GetFiles(data).Select(Path.GetFileName).Order());
        Assert.False(Directory.Exists(folder.File("config")), "the second copy read no settings");
    }
}
