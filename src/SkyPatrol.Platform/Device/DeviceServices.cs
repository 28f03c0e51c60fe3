using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Device;

/// <summary>What the game asks of the computer: opening links, quitting, installed apps, reachability.</summary>
public class DeviceServices(GameLog log)
{
    protected GameLog Log { get; } = log;
}
