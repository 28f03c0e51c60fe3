namespace SkyPatrol.Game.Shell;

/// <summary>
/// The shell's settings: the connectivity probe, the maker's social pages, the social app's own page
/// link and the promotion spreadsheet's identifier. The desktop program registers one built from its
/// settings file in the game's services; without it the defaults below apply.
/// </summary>
public sealed class ShellSettings
{
    /// <summary>Default probe: a public address fetched with a plain GET only to see whether the computer is online.</summary>
    public const string DefaultProbeAddress = "https://connectivity.skypatrol.example/online";

    public const string DefaultSocialPage = "https://social.skypatrol.example/skypatrolstudio";

    /// <summary>The social app's page link: its own scheme, "page/" and the page's numeric id.</summary>
    public const string DefaultSocialAppLink = "fb://page/104937185512345";

    public const string DefaultShortNewsPage = "https://micro.skypatrol.example/skypatrolstudio";

    public const string DefaultPhotoPage = "https://photos.skypatrol.example/skypatrolstudio";

    public const string DefaultVideoPage = "https://video.skypatrol.example/c/skypatrolstudio";

    public string ProbeAddress { get; init; } = DefaultProbeAddress;

    /// <summary>The maker's page on the social network (web address), opened when the social app is not installed.</summary>
    public string SocialPage { get; init; } = DefaultSocialPage;

    /// <summary>The same page in the social app; its scheme is the only one besides http and https that a link may use.</summary>
    public string SocialAppLink { get; init; } = DefaultSocialAppLink;

    /// <summary>The maker's profile on the short-news network.</summary>
    public string ShortNewsPage { get; init; } = DefaultShortNewsPage;

    /// <summary>The maker's profile on the photo network.</summary>
    public string PhotoPage { get; init; } = DefaultPhotoPage;

    /// <summary>The maker's video channel page.</summary>
    public string VideoPage { get; init; } = DefaultVideoPage;

    /// <summary>Identifier of the published promotion spreadsheet read into the game catalogue at boot.</summary>
    public string SpreadsheetId { get; init; } = string.Empty;
}
