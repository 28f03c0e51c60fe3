namespace SkyPatrol.Game.Ads;

/// <summary>
/// The advert manager's settings: the advert network's app key, the game's own store page, the
/// developer's store page and the marketing poster feed. The desktop program registers one built
/// from its settings file in the game's services; without it the defaults below apply.
/// </summary>
public sealed class AdvertSettings
{
    /// <summary>The app key's default: 8 hexadecimal characters, as the advert network expects.</summary>
    public const string DefaultAppKey = "5a3c9e17";

    /// <summary>The game's own store page (path "/store/apps/details", "id" carrying the package identifier).</summary>
    public const string DefaultAppLink = "https://apps.example.com/store/apps/details?id=com.skypatrol.game";

    /// <summary>The developer's store page (path "/store/apps/developer", "id" carrying the developer identifier).</summary>
    public const string DefaultDeveloperPage = "https://apps.example.com/store/apps/developer?id=SkyPatrol+Games";

    /// <summary>The published poster sheet's tab-separated export.</summary>
    public const string DefaultPosterFeedUrl = "https://sheets.example.com/skypatrol/marketing/pub?output=tsv";

    public string AppKey { get; init; } = DefaultAppKey;

    public string AppLink { get; init; } = DefaultAppLink;

    public string DeveloperPage { get; init; } = DefaultDeveloperPage;

    /// <summary>The poster feed's address; "output=tsv" is added to its query when missing.</summary>
    public string PosterFeedUrl { get; init; } = DefaultPosterFeedUrl;

    /// <summary>The address with "output=tsv" in its query (added when the setting left it out).</summary>
    public static string WithTsvQuery(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var trimmed = url.Trim();
        var query = trimmed.IndexOf('?', StringComparison.Ordinal) is var q and >= 0 ? trimmed[(q + 1)..] : string.Empty;
        foreach (var part in query.Split('&'))
        {
            if (part == "output=tsv")
            {
                return trimmed;
            }
        }

        if (query.Length == 0)
        {
            return trimmed.EndsWith('?') ? trimmed + "output=tsv" : trimmed + "?output=tsv";
        }

        return trimmed + "&output=tsv";
    }
}
