namespace SkyPatrol.Platform.Storage;

/// <summary>
/// Where the game keeps its files for the user. The data folder (saved state, log, analytics
/// record) is "$XDG_DATA_HOME/SkyPatrol" or "~/.local/share/SkyPatrol" on Linux and the local
/// application-data folder plus "SkyPatrol" elsewhere; the config folder (settings) is
/// "$XDG_CONFIG_HOME/SkyPatrol" or "~/.config/SkyPatrol" on Linux and the application-data folder
/// plus "SkyPatrol" elsewhere. SKYPATROL_DATA_DIR and SKYPATROL_CONFIG_DIR replace either folder
/// outright (tests and CI point them at temporary folders); a relative override is taken from the
/// folder the game was started in, once, so the log, the store and the lock never part ways.
/// Read from the environment on every call; nothing is created here.
/// </summary>
public static class UserPaths
{
    public const string AppFolderName = "SkyPatrol";
    public const string DataOverrideVariable = "SKYPATROL_DATA_DIR";
    public const string ConfigOverrideVariable = "SKYPATROL_CONFIG_DIR";
    public const string StoreFileName = "savedstate.db";
    public const string LogFileName = "skypatrol.log";

    /// <summary>The user's data folder for the game (absolute).</summary>
    public static string DataFolder => ResolveDataFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    /// <summary>The user's config folder for the game (absolute).</summary>
    public static string ConfigFolder => ResolveConfigFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    /// <summary>The saved-state file: "savedstate.db" in the data folder.</summary>
    public static string DefaultStorePath => Path.Combine(DataFolder, StoreFileName);

    /// <summary>The data folder for an environment lookup (tests pass a table); <paramref name="linux"/> picks the XDG rules.</summary>
    public static string ResolveDataFolder(Func<string, string?> environment, bool linux) => Resolve(
        environment,
        linux,
        DataOverrideVariable,
        "XDG_DATA_HOME",
        Path.Combine(".local", "share"),
        Environment.SpecialFolder.LocalApplicationData);

    /// <summary>The config folder for an environment lookup; <paramref name="linux"/> picks the XDG rules.</summary>
    public static string ResolveConfigFolder(Func<string, string?> environment, bool linux) => Resolve(
        environment,
        linux,
        ConfigOverrideVariable,
        "XDG_CONFIG_HOME",
        ".config",
        Environment.SpecialFolder.ApplicationData);

    private static string Resolve(
        Func<string, string?> environment,
        bool linux,
        string overrideVariable,
        string xdgVariable,
        string homeRelative,
        Environment.SpecialFolder otherSystems)
    {
        var forced = environment(overrideVariable);
        if (!string.IsNullOrWhiteSpace(forced))
        {
            return Path.GetFullPath(forced);
        }

        if (!linux)
        {
            return Path.Combine(Environment.GetFolderPath(otherSystems, Environment.SpecialFolderOption.DoNotVerify), AppFolderName);
        }

        // The XDG rules ignore a relative value: it would depend on the current folder.
        var xdg = environment(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        }

        return Path.Combine(home, homeRelative, AppFolderName);
    }
}
