using SkyPatrol.Services.Data;
using SkyPatrol.Services.Pictures;

namespace SkyPatrol.Services;

/// <summary>
/// The content the embedded services serve by default: the studio's promotion spreadsheet (its
/// "PlayStore" worksheet lists our sister games), the marketing sheet behind the poster feed, and the
/// posters they name. All games, links and people here are made up for SkyPatrol.
/// </summary>
public static class SampleData
{
    /// <summary>Stands for the server's own address ("http://127.0.0.1:PORT") in served texts.</summary>
    public const string ServerToken = "{server}";

    /// <summary>Identifier of the promotion spreadsheet (the catalogue's spreadsheet id setting).</summary>
    public const string CatalogueSpreadsheetId = "1skyPatrolStudioPromo-sample_Catalogue2024";

    /// <summary>Identifier of the published marketing sheet behind the poster feed.</summary>
    public const string MarketingFeedId = "2PACX-skyPatrolStudio-sample_Marketing2024";

    /// <summary>The store link of SkyPatrol itself. It is listed in "PlayStore" so the catalogue's self-removal has work to do.</summary>
    public const string OwnStoreLink = StoreHost + "/store/apps/details?id=com.skypatrolstudio.skypatrol";

    private const string StoreHost = "https://apps.skypatrol.example";

    /// <summary>The store link of one of our games by its package name.</summary>
    public static string StoreLink(string package) => $"{StoreHost}/store/apps/details?id={package}";

    /// <summary>A fresh options object holding all sample content.</summary>
    public static EmbeddedServicesOptions CreateOptions() => new()
    {
        Spreadsheets = [CatalogueSpreadsheet()],
        PosterFeeds = [MarketingFeed()],
        Posters = Posters(),
    };

    /// <summary>The promotion spreadsheet: "PlayStore", "Settings" and "Notes".</summary>
    public static SpreadsheetData CatalogueSpreadsheet() => new(CatalogueSpreadsheetId, "SkyPatrol Studio promotions",
    [
        new WorksheetData("od6", "PlayStore",
        [
            ["Game Name", "Game URL", "Poster URL", "Genre"],
            ["Harbor Hopper", StoreLink("com.skypatrolstudio.harborhopper"), Poster("harbor-hopper.png"), "Boats"],
            ["SkyPatrol", OwnStoreLink, Poster("skypatrol.png"), "Flying cars"],
            ["Desert Rally Rush", StoreLink("com.skypatrolstudio.desertrally"), Poster("desert-rally-rush.png"), "Racing"],
            // A continuation row: it belongs to the game above and adds nothing to the catalogue.
            [null, null, null, "Also on tablets"],
            ["Snowline Rescue", StoreLink("com.skypatrolstudio.snowlinerescue"), Poster("snowline-rescue.png"), "Rescue"],
            ["Night Courier", StoreLink("com.skypatrolstudio.nightcourier"), Poster("night-courier.png"), "Delivery"],
        ]),
        new WorksheetData("od7", "Settings",
        [
            ["Key", "Value"],
            ["Catalogue Version", "7"],
            ["Poster Width", "512"],
            ["Poster Height", "256"],
            ["Promo Weight", "0.75"],
            ["Show More Games", "TRUE"],
        ]),
        new WorksheetData("od5", "Notes",
        [
            ["Note"],
            ["Posters are 512 x 256 PNG."],
            ["Keep one row per game; extra rows under a game are comments."],
        ]) { RowCount = 100, ColCount = 5 },
    ]);

    /// <summary>The marketing sheet: one cell holding "poster link, store link, game name".</summary>
    public static PosterFeedData MarketingFeed() => new(MarketingFeedId,
    [
        [$"{Poster("night-courier-wide.png")}, {StoreLink("com.skypatrolstudio.nightcourier")}, Night Courier"],
    ]);

    /// <summary>How each sample poster looks, by file name.</summary>
    public static IReadOnlyDictionary<string, PosterArt> PosterArts { get; } = new Dictionary<string, PosterArt>(StringComparer.Ordinal)
    {
        ["harbor-hopper.png"] = new(0x2E86C1, 0x0B3C5D, 0xF5D76E, PosterMotif.Sun) { Seed = 11 },
        ["skypatrol.png"] = new(0x1B2A49, 0x3E6AB3, 0xE74C3C, PosterMotif.Chevrons) { Seed = 12 },
        ["desert-rally-rush.png"] = new(0xF8C471, 0xCA6F1E, 0x922B21, PosterMotif.Stripes) { Seed = 13 },
        ["snowline-rescue.png"] = new(0xEAF2F8, 0x85C1E9, 0xC0392B, PosterMotif.Diamond) { Seed = 14 },
        ["night-courier.png"] = new(0x17202A, 0x5B2C6F, 0xF4D03F, PosterMotif.Sun) { Seed = 15 },
        ["night-courier-wide.png"] = new(0x0E0B1F, 0x6C3483, 0x48C9B0, PosterMotif.Stripes) { Seed = 16 },
    };

    private static Dictionary<string, Func<byte[]>> Posters() =>
        PosterArts.ToDictionary(pair => pair.Key, pair => (Func<byte[]>)(() => PosterPainter.Paint(pair.Value)), StringComparer.Ordinal);

    private static string Poster(string fileName) => $"{ServerToken}{EmbeddedServices.PosterPath}/{fileName}";
}
