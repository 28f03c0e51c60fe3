namespace SkyPatrol.Platform.Device;

/// <summary>Settings of the device layer, filled from the game's settings file.</summary>
public sealed class DeviceOptions
{
    /// <summary>
    /// One link scheme besides http and https that links may use, such as the social app's own
    /// scheme ("fb"); null or empty allows none. Schemes that run or read local content (file,
    /// javascript, data and the like) are never allowed, whatever this says.
    /// </summary>
    public string? AllowedExtraScheme { get; init; }

    /// <summary>Package names the installed-app query reports as present (none by default).</summary>
    public IReadOnlyList<string> InstalledApps { get; init; } = [];
}
