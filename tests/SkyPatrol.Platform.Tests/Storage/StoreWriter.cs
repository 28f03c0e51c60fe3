using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace SkyPatrol.Platform.Tests.Storage;

/// <summary>Starts the store writer tool (a separate process, so it can be killed or run as another user).</summary>
internal static class StoreWriter
{
    /// <summary>The unprivileged account a test runs the tool as when the tests run as root (who may read anything).</summary>
    public const string PlayerAccount = "65534";

    public static bool RunningAsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    /// <param name="asPlayer">Run as an ordinary user (only when the tests run as root), so file permissions apply.</param>
    public static Process Start(bool asPlayer, params string[] arguments)
    {
        var writer = typeof(StoreWriter).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreWriterPath").Value!;
        Assert.True(File.Exists(writer), $"the store writer is built at {writer}");

        // The test host names the dotnet it runs under; fall back to the one on the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        host = string.IsNullOrEmpty(host) ? "dotnet" : host;
        ProcessStartInfo start;
        if (asPlayer && RunningAsRoot)
        {
            writer = Reachable(writer);
            Assert.True(OthersMayReach(Path.GetDirectoryName(host) is { Length: > 0 } hostFolder ? hostFolder : "/usr/bin"), $"the ordinary user can run {host}");
            start = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { "--reuid", PlayerAccount, "--regid", PlayerAccount, "--clear-groups", host })
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["HOME"] = Path.GetTempPath();
            start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        else
        {
            start = new ProcessStartInfo(host);
        }

        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.ArgumentList.Add(writer);
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }

    /// <summary>
    /// The tool where the ordinary user can reach it: where it was built, or, when a folder above
    /// it is closed to others (a clone in root's home), a copy under the temp folder.
    /// </summary>
    private static string Reachable(string writer)
    {
        var folder = Path.GetDirectoryName(writer)!;
        if (OthersMayReach(folder))
        {
            return writer;
        }

        lock (CopyGate)
        {
            if (copied is null)
            {
                var copy = Path.Combine(Path.GetTempPath(), "skypatrol-storewriter-" + Guid.NewGuid().ToString("N"));
                foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                {
                    var target = Path.Combine(copy, Path.GetRelativePath(folder, file));
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(file, target);
                }

                copied = copy;
                AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                {
                    try
                    {
                        Directory.Delete(copy, recursive: true);
                    }
                    catch (IOException)
                    {
                        // Left in the temp folder, which the system cleans.
                    }
                };
            }

            return Path.Combine(copied, Path.GetFileName(writer));
        }
    }

    private static readonly Lock CopyGate = new();
    private static string? copied;

    // Every folder from the root down may be entered by others.
    private static bool OthersMayReach(string folder)
    {
        for (var dir = new DirectoryInfo(folder); dir is not null; dir = dir.Parent)
        {
            if ((dir.UnixFileMode & UnixFileMode.OtherExecute) == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Runs the tool to the end and gives its "name=value" lines.</summary>
    public static Dictionary<string, string> Report(bool asPlayer, string store, params string[] keys)
    {
        using var child = Start(asPlayer, ["report", store, .. keys]);
        var text = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the report finished");
        Assert.True(child.ExitCode == 0, $"the report ran: {text}{errors}");
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2))
            .ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : string.Empty);
    }

    /// <summary>Reads acknowledgement lines until one is at least <paramref name="target"/>; returns the last one read.</summary>
    public static int ReadUntil(Process child, int target)
    {
        var last = -1;
        while (last < target)
        {
            var line = child.StandardOutput.ReadLine();
            if (line is null)
            {
                Assert.Fail($"the writer stopped early: {child.StandardError.ReadToEnd()}");
            }

            last = int.Parse(line, CultureInfo.InvariantCulture);
        }

        return last;
    }

    /// <summary>SIGKILL (no cleanup, no final checkpoint); returns the last acknowledgement printed before it landed.</summary>
    public static int Kill(Process child, int acknowledged)
    {
        child.Kill();
        foreach (var line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
        }

        child.WaitForExit();
        return acknowledged;
    }
}
