namespace SkyPatrol.Desktop.Settings;

/// <summary>What the game may ask of the computer: which apps count as installed, which extra link scheme opens.</summary>
public sealed class DeviceSettings
{
    /// <summary>Package names the installed-app query reports as present (none by default).</summary>
    public List<string> InstalledApps { get; set; } = [];

    /// <summary>
    /// The social app's own link scheme, the only one besides http and https that links may use;
    /// empty allows none. Schemes that reach local files or run code are refused whatever this says.
    /// </summary>
    public string SocialLinkScheme { get; set; } = "fb";
}
