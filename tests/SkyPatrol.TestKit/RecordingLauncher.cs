using SkyPatrol.Platform.Device;

namespace SkyPatrol.TestKit;

/// <summary>The desktop's link opener for tests: records the links it is handed instead of opening them; can be told to fail.</summary>
public sealed class RecordingLauncher : ILinkLauncher
{
    public List<string> Opened { get; } = [];

    public Exception? Failure { get; init; }

    public bool Launch(string link)
    {
        if (Failure is not null)
        {
            throw Failure;
        }

        Opened.Add(link);
        return true;
    }
}
