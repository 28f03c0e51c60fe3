namespace SkyPatrol.Platform.Device;

/// <summary>
/// Hands a link that <see cref="DeviceServices"/> has already checked to whatever opens links
/// (the desktop's opener; a recorder in tests).
/// </summary>
public interface ILinkLauncher
{
    /// <summary>Opens the link, passed as one argument and never through a shell; true when the opener started.</summary>
    bool Launch(string link);
}
