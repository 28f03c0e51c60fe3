using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Device;

/// <summary>
/// What the game asks of the computer: opening links, quitting, the installed-app query and the
/// network reachability. Links are checked before they leave the game (see <see cref="OpenUrl"/>).
/// Main thread, except <see cref="Reachability"/>, which the host may set from any thread.
/// </summary>
public class DeviceServices
{
    private readonly DeviceOptions options;
    private readonly ILinkLauncher launcher;
    private readonly string? extraScheme;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> lateFailures = new();
    private volatile NetworkReachability reachability = NetworkReachability.ReachableViaLocalNetwork;

    /// <param name="options">Device settings; defaults (no extra scheme, no installed apps) when null.</param>
    /// <param name="launcher">What opens links; the desktop's opener when null.</param>
    public DeviceServices(GameLog log, DeviceOptions? options = null, ILinkLauncher? launcher = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        Log = log;
        this.options = options ?? new DeviceOptions();
        this.launcher = launcher ?? new DesktopLinkLauncher();
        if (this.launcher is DesktopLinkLauncher desktop)
        {
            desktop.OpenerFailed += lateFailures.Enqueue;
        }

        extraScheme = LinkPolicy.NormaliseExtraScheme(this.options.AllowedExtraScheme, out var problem);
        if (problem is not null)
        {
            log.Warning($"Links: the extra link scheme setting is ignored: {problem}");
        }
    }

    /// <summary>The network as the game sees it; reachable by local network until the host says otherwise.</summary>
    public NetworkReachability Reachability
    {
        get => reachability;
        set => reachability = value;
    }

    /// <summary>
    /// Raised on the main thread with the link when <see cref="OpenUrl"/> refused it or the desktop
    /// could not open it, so the game can say so on screen.
    /// </summary>
    public event Action<string>? LinkFailed;

    /// <summary>
    /// Raises <see cref="LinkFailed"/> for each link whose opener gave up after it had started (it
    /// reports from its own thread); the game calls this once a frame on the main thread.
    /// </summary>
    public void ReportLateLinkFailures()
    {
        while (lateFailures.TryDequeue(out var link))
        {
            Log.Warning($"Links: the desktop could not open \"{LogText.Outside(link)}\" (its opener gave up)");
            LinkFailed?.Invoke(link);
        }
    }

    /// <summary>True when the game has asked to quit; the desktop program closes its window.</summary>
    public bool QuitRequested { get; private set; }

    protected GameLog Log { get; }

    /// <summary>
    /// Hands the link to the desktop when it is an absolute http or https link with a host, or a
    /// link of the extra scheme the settings allow. Anything else (file links, scripts, relative
    /// paths, control characters) is logged as a warning and refused. Returns whether the link
    /// was handed over; a failed opener is logged as a warning too.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!LinkPolicy.Check(url, extraScheme, out var link, out var reason))
        {
            Log.Warning($"Links: refused to open \"{(url is null ? "(none)" : LogText.Outside(url))}\": {reason}");
            LinkFailed?.Invoke(url ?? string.Empty);
            return false;
        }

        try
        {
            if (launcher.Launch(link))
            {
                return true;
            }

            Log.Warning($"Links: the desktop did not open \"{LogText.Outside(link)}\"");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"Links: the desktop cannot open \"{LogText.Outside(link)}\": {e.Message}");
        }

        LinkFailed?.Invoke(link);
        return false;
    }

    /// <summary>True when the settings list the package name as installed (exact, case-sensitive match).</summary>
    public bool IsAppInstalled(string? packageName)
    {
        if (string.IsNullOrEmpty(packageName))
        {
            return false;
        }

        foreach (var installed in options.InstalledApps)
        {
            if (string.Equals(installed, packageName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Records that the game asked to quit; the desktop program closes its window when it sees it.</summary>
    public void Quit()
    {
        if (!QuitRequested)
        {
            Log.Info("Quit requested");
        }

        QuitRequested = true;
    }
}
