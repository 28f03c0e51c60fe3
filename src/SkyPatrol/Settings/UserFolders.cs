namespace SkyPatrol.Desktop.Settings;

/// <summary>
/// Where the game keeps its files: settings in the user's config folder, the log and saved state in
/// the user's data folder. SKYPATROL_CONFIG_DIR and SKYPATROL_DATA_DIR override both (tests, CI);
/// otherwise the XDG folders on Linux and the platform's application-data folders elsewhere.
/// </summary>
public sealed class UserFolders
{
    public const string AppFolder = "SkyPatrol";

    public const string ConfigOverride = "SKYPATROL_CONFIG_DIR";

    public const string DataOverride = "SKYPATROL_DATA_DIR";

    private UserFolders(string config, string data)
    {
        ConfigDirectory = config;
        DataDirectory = data;
    }

    public string ConfigDirectory { get; }

    public string DataDirectory { get; }

    public string SettingsPath => Path.Combine(ConfigDirectory, SettingsFile.FileName);

    public string LogPath => Path.Combine(DataDirectory, "skypatrol.log");

    /// <summary>The folders from this process's environment.</summary>
    public static UserFolders FromEnvironment() => Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    /// <summary>The folders for a given environment lookup (tests pass a table).</summary>
    /// <param name="platformFolders">Use the platform's application-data folders instead of XDG.</param>
    public static UserFolders Resolve(Func<string, string?> env, bool platformFolders = false)
    {
        ArgumentNullException.ThrowIfNull(env);
        string home = NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        string config;
        string data;
        if (platformFolders)
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        }
        else
        {
            // XDG asks for absolute paths and says to ignore relative ones.
            config = Path.Combine(Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), AppFolder);
            data = Path.Combine(Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), AppFolder);
        }

        return new UserFolders(NonEmpty(env(ConfigOverride)) ?? config, NonEmpty(env(DataOverride)) ?? data);
    }

    private static string? NonEmpty(string? v) => string.IsNullOrWhiteSpace(v) ? null : v;

    private static string? Absolute(string? v) => NonEmpty(v) is { } s && Path.IsPathRooted(s) ? s : null;
}
