using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Shell;
using SkyPatrol.Services;

namespace SkyPatrol.Desktop.Settings;

/// <summary>
/// The names of the addresses and keys the game reads from <see cref="GameSettings"/>. Add a name
/// here (and its default) when new code needs one; files written by older builds pick it up.
/// </summary>
public static class SettingNames
{
    /// <summary>A public web address fetched only to see whether the computer is online.</summary>
    public const string ProbeAddress = "Probe";

    /// <summary>Scheme and host of the spreadsheet service (worksheet and cell feeds).</summary>
    public const string SpreadsheetHost = "SpreadsheetHost";

    /// <summary>The published poster sheet's text export.</summary>
    public const string PosterFeed = "PosterFeed";

    /// <summary>The store page of this game.</summary>
    public const string StoreLink = "StoreLink";

    /// <summary>The store's developer page of the game's maker.</summary>
    public const string DeveloperPage = "DeveloperPage";

    /// <summary>The maker's page on the social network (web address).</summary>
    public const string SocialPage = "SocialPage";

    /// <summary>The same page in the social app, in the app's own link scheme (see <see cref="DeviceSettings.SocialLinkScheme"/>).</summary>
    public const string SocialAppLink = "SocialAppLink";

    /// <summary>The maker's profile on the short-news network.</summary>
    public const string ShortNewsPage = "ShortNewsPage";

    /// <summary>The maker's profile on the photo network.</summary>
    public const string PhotoPage = "PhotoPage";

    /// <summary>The maker's video channel.</summary>
    public const string VideoPage = "VideoPage";

    /// <summary>Where analytics reports are also posted; empty posts nothing (they are always kept in the data folder).</summary>
    public const string AnalyticsCollector = "Collector";

    /// <summary>The advert network's app key.</summary>
    public const string AdvertAppKey = "AdvertAppKey";

    /// <summary>Identifier of the published spreadsheet.</summary>
    public const string SpreadsheetId = "SpreadsheetId";

    /// <summary>
    /// The service addresses (probe, spreadsheet host, poster feed) start empty: the embedded local
    /// services answer for each one left empty, and start only when one is. The links the game opens
    /// start at the studio's pages; an emptied link falls back to the same default.
    /// </summary>
    public static Dictionary<string, string> DefaultAddresses() => new(StringComparer.Ordinal)
    {
        [ProbeAddress] = "",
        [SpreadsheetHost] = "",
        [PosterFeed] = "",
        [AnalyticsCollector] = "",
        [StoreLink] = SampleData.OwnStoreLink,
        [DeveloperPage] = AdvertSettings.DefaultDeveloperPage,
        [SocialPage] = ShellSettings.DefaultSocialPage,
        [SocialAppLink] = ShellSettings.DefaultSocialAppLink,
        [ShortNewsPage] = ShellSettings.DefaultShortNewsPage,
        [PhotoPage] = ShellSettings.DefaultPhotoPage,
        [VideoPage] = ShellSettings.DefaultVideoPage,
    };

    /// <summary>The spreadsheet id starts empty: the embedded services' sample spreadsheet, or none with a real host.</summary>
    public static Dictionary<string, string> DefaultKeys() => new(StringComparer.Ordinal)
    {
        [AdvertAppKey] = AdvertSettings.DefaultAppKey,
        [SpreadsheetId] = "",
    };

    /// <summary>The three addresses the embedded services can stand in for.</summary>
    public static IReadOnlyList<string> ServiceAddresses { get; } = [ProbeAddress, SpreadsheetHost, PosterFeed];
}
