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

    public const string SocialPage = "SocialPage";

    public const string SocialAppLink = "SocialAppLink";

    public const string VideoPage = "VideoPage";

    /// <summary>The advert network's app key.</summary>
    public const string AdvertAppKey = "AdvertAppKey";

    /// <summary>Identifier of the published spreadsheet.</summary>
    public const string SpreadsheetId = "SpreadsheetId";

    /// <summary>Addresses start empty: the embedded local services answer until a real host is set.</summary>
    public static Dictionary<string, string> DefaultAddresses() => new(StringComparer.Ordinal)
    {
        [ProbeAddress] = "",
        [SpreadsheetHost] = "",
        [PosterFeed] = "",
        [StoreLink] = "",
        [DeveloperPage] = "",
        [SocialPage] = "",
        [SocialAppLink] = "",
        [VideoPage] = "",
    };

    public static Dictionary<string, string> DefaultKeys() => new(StringComparer.Ordinal)
    {
        [AdvertAppKey] = "",
        [SpreadsheetId] = "",
    };
}
