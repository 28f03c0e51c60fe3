namespace SkyPatrol.Platform.Device;

/// <summary>
/// Keeps the links the game asked to open instead of handing them to the desktop. Game instances
/// built without a device layer (tests, benchmarks, the headless host) use it, so nothing launches.
/// </summary>
public sealed class RecordingLinkLauncher : ILinkLauncher
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    public bool Launch(string link)
    {
        opened.Add(link);
        return true;
    }
}
