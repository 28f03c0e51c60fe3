namespace SkyPatrol.Platform.Device;

/// <summary>
/// Keeps the links the game asked to open instead of handing them to the desktop. Game instances
/// built without a device layer (tests, benchmarks, the headless host) use it, so nothing launches.
/// Given a <see cref="Failure"/>, it throws that instead, as a desktop with no browser does.
/// </summary>
public sealed class RecordingLinkLauncher : ILinkLauncher
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    /// <summary>What every launch throws, or null to record the link.</summary>
    public Exception? Failure { get; init; }

    public bool Launch(string link)
    {
        if (Failure is not null)
        {
            throw Failure;
        }

        opened.Add(link);
        return true;
    }
}
