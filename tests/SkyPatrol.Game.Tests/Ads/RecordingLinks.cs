using SkyPatrol.Platform.Device;

namespace SkyPatrol.Game.Tests.Ads;

/// <summary>A link launcher that only records the links the device layer hands it, in order.</summary>
internal sealed class RecordingLinks : ILinkLauncher
{
    public List<string> Opened { get; } = [];

    public bool Launch(string link)
    {
        Opened.Add(link);
        return true;
    }
}
