/*
 * Checks how the config and data folders are chosen from environment variables, each independently
 * of the other. An override is used as it stands, while an XDG folder or the home default gets a
 * SkyPatrol folder inside it. Empty and blank values count as unset, and a relative XDG path is
 * ignored in favour of the home folder.
 */
using SkyPatrol.Desktop.Settings;

namespace SkyPatrol.Tests.Settings;

public sealed class UserFoldersTests
{
    // Columns: SKYPATROL_CONFIG_DIR, SKYPATROL_DATA_DIR, XDG_CONFIG_HOME, XDG_DATA_HOME, expected config folder, expected data folder.
    [Theory]
    [InlineData(null, null, null, null, "/home/p/.config/SkyPatrol", "/home/p/.local/share/SkyPatrol")]
    [InlineData(null, null, "/xdg/cfg", "/xdg/data", "/xdg/cfg/SkyPatrol", "/xdg/data/SkyPatrol")]
    [InlineData(null, null, "relative/cfg", "", "/home/p/.config/SkyPatrol", "/home/p/.local/share/SkyPatrol")]
    [InlineData("/run/cfg", "/run/data", "/xdg/cfg", "/xdg/data", "/run/cfg", "/run/data")]
    [InlineData("  ", null, "/xdg/cfg", null, "/xdg/cfg/SkyPatrol", "/home/p/.local/share/SkyPatrol")]
    public void FoldersComeFromTheOverridesThenXdgThenTheHomeFolder(
        string? configOverride, string? dataOverride, string? xdgConfig, string? xdgData, string config, string data)
    {
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/p",
            [UserFolders.ConfigOverride] = configOverride,
            [UserFolders.DataOverride] = dataOverride,
            ["XDG_CONFIG_HOME"] = xdgConfig,
            ["XDG_DATA_HOME"] = xdgData,
        };

        // The lookup is passed in as a function, so the test never touches the real environment;
        // null means that a variable is unset.
        var folders = UserFolders.Resolve(name => env.GetValueOrDefault(name));

        Assert.Equal(config, folders.ConfigDirectory);
        Assert.Equal(data, folders.DataDirectory);
        Assert.Equal(Path.Combine(config, "settings.json"), folders.SettingsPath);
        Assert.Equal(Path.Combine(data, "skypatrol.log"), folders.LogPath);
    }
}
