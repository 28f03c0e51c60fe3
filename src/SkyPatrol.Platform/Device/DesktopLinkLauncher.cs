using System.Diagnostics;

namespace SkyPatrol.Platform.Device;

/// <summary>
/// Opens links with the desktop: xdg-open on Linux and other Unix systems, open on macOS, and the
/// shell's own association on Windows. The link is always one argument of the opener (or the
/// document the Windows shell opens), never part of a command line that a shell parses.
/// </summary>
public sealed class DesktopLinkLauncher : ILinkLauncher
{
    private readonly string? opener;

    public DesktopLinkLauncher()
    {
    }

    /// <summary>Uses the given program as the opener on every system (tests record what it receives).</summary>
    internal DesktopLinkLauncher(string opener) => this.opener = opener;

    /// <summary>
    /// The opener started but gave up (xdg-open with no browser to hand the link to exits with an
    /// error): raised with the link on a worker thread when it exits with a code other than 0.
    /// </summary>
    public event Action<string>? OpenerFailed;

    public bool Launch(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        ProcessStartInfo start;
        if (opener is not null)
        {
            start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(link);
        }
        else if (OperatingSystem.IsWindows())
        {
            // The shell opens the link with the program registered for its scheme; no cmd.exe.
            start = new ProcessStartInfo(link) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(link);
        }

        var process = Process.Start(start);
        if (process is null)
        {
            return false;
        }

        // Keep the handle until the opener exits so the runtime reaps it, then let it go.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            var failed = process.ExitCode != 0;
            process.Dispose();
            if (failed)
            {
                OpenerFailed?.Invoke(link);
            }
        };
        return true;
    }
}
