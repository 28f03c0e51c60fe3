/*
 * Checks which data and config folders UserPaths picks from an override, an XDG variable and HOME.
 * The Environment helper turns each table row into a lookup delegate, so the resolver reads
 * made-up values and the process's own variables are left alone. The system is passed in as the
 * linux flag, so the rules for other systems can be tested on a Linux host too.
 */
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Tests.Storage;

public sealed class UserPathsTests
{
    // Columns: the game's override, the XDG variable, HOME, expected folder (Linux rules).
    public static TheoryData<string?, string?, string, string> LinuxDataFolders => new()
    {
        { null, null, "/home/ann", "/home/ann/.local/share/SkyPatrol" },
        { null, "/data/xdg", "/home/ann", "/data/xdg/SkyPatrol" },
        { null, "relative/xdg", "/home/ann", "/home/ann/.local/share/SkyPatrol" }, // XDG ignores relative values
        { null, string.Empty, "/home/ann", "/home/ann/.local/share/SkyPatrol" },
        { "/ci/data", "/data/xdg", "/home/ann", "/ci/data" }, // the override is the folder itself
        { "  ", "/data/xdg", "/home/ann", "/data/xdg/SkyPatrol" }, // a blank override is no override
        { "ci/data", null, "/home/ann", Path.GetFullPath("ci/data") }, // a relative one is fixed to the start folder
    };

    // Columns: as above, for the config folder.
    public static TheoryData<string?, string?, string, string> LinuxConfigFolders => new()
    {
        { null, null, "/home/ann", "/home/ann/.config/SkyPatrol" },
        { null, "/etc/xdg-user", "/home/ann", "/etc/xdg-user/SkyPatrol" },
        { null, "cfg", "/home/ann", "/home/ann/.config/SkyPatrol" },
        { "/ci/config", "/etc/xdg-user", "/home/ann", "/ci/config" },
    };

    [Theory]
    [MemberData(nameof(LinuxDataFolders))]
    public void TheDataFolderFollowsTheOverrideThenXdgThenHome(string? forced, string? xdg, string home, string expected)
    {
        var environment = Environment("SKYPATROL_DATA_DIR", forced, "XDG_DATA_HOME", xdg, home);
        Assert.Equal(expected, UserPaths.ResolveDataFolder(environment, linux: true));
    }

    [Theory]
    [MemberData(nameof(LinuxConfigFolders))]
    public void TheConfigFolderFollowsTheOverrideThenXdgThenHome(string? forced, string? xdg, string home, string expected)
    {
        var environment = Environment("SKYPATROL_CONFIG_DIR", forced, "XDG_CONFIG_HOME", xdg, home);
        Assert.Equal(expected, UserPaths.ResolveConfigFolder(environment, linux: true));
    }

    [Fact]
    public void OtherSystemsUseTheirApplicationDataFolderUnlessOverridden()
    {
        // The name is written in full because the Environment helper hides the class inside this
        // type. DoNotVerify gives the path even when the folder does not exist; the default option
        // would give an empty string.
        var local = System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(local, "SkyPatrol"), UserPaths.ResolveDataFolder(_ => null, linux: false));
        // An override is used as it stands, with no SkyPatrol folder appended, just as under the
        // Linux rules.
        Assert.Equal("/ci/data", UserPaths.ResolveDataFolder(v => v == "SKYPATROL_DATA_DIR" ? "/ci/data" : null, linux: false));
    }

    /// <summary>
    /// Any name other than these three gives null, like an unset variable, so a resolver that asked
    /// for the wrong XDG name would fall through to HOME and fail the rows with an absolute XDG
    /// path.
    /// </summary>
    private static Func<string, string?> Environment(string overrideName, string? forced, string xdgName, string? xdg, string home) =>
        name => name == overrideName ? forced : name == xdgName ? xdg : name == "HOME" ? home : null;
}
