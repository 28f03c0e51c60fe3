/*
 * Checks how GameURL.Parse turns the "PlayStore" sheet into three lists that share an index (name,
 * store link, poster link), and how GetRandomGame then picks one entry from them. The parse tests
 * build their sheets through the fixture and start from a catalogue with old entries, so a correct
 * result also proves that those were replaced. The pick tests fill the lists directly and need no
 * sheet. Warnings come from the sheet's column lookups and are read back through the fixture's
 * log.
 */
using SkyPatrol.Game.Sheets;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>The catalogue built from the "PlayStore" sheet, and the random pick.</summary>
public sealed class GameURLTests
{
    private const string Self = "https://store.example/details?id=skypatrol";

    private readonly SheetFixture fx = new();

    /// <summary>A "PlayStore" sheet with the three columns; null leaves a cell unlisted.</summary>
    private Dictionary<string, Sheet> PlayStore(params (string? Name, string? Url, string? Poster)[] rows)
    {
        // The three headers are spelt in different cases and spacings on purpose: column lookup
        // ignores both, so Parse has to find them all.
        var cells = new List<(int, int, string)> { (1, 1, "Game Name"), (1, 2, "game url"), (1, 3, "POSTER URL") };
        for (var i = 0; i < rows.Length; i++)
        {
            var (name, url, poster) = rows[i];
            foreach (var (col, value) in new[] { (1, name), (2, url), (3, poster) })
            {
                // Null and empty differ here: null lists no cell at all, while an empty text lists
                // a cell with nothing in it.
                if (value is not null)
                {
                    cells.Add((i + 2, col, value));
                }
            }
        }

        // With a second sheet in the dictionary, Parse has to go by the sheet's name. The
        // fixture's shorter Build gives the title "PlayStore", which is the prefix seen in the
        // expected warnings.
        return new() { ["Levels"] = fx.Build("Levels", (1, 1, "x")), [GameURL.sheetName] = fx.Build([.. cells]) };
    }

    /// <summary>
    /// The "old" entries must be gone after Parse; if it appended instead, the equality checks on
    /// the lists would fail. The applink is what marks a row as this game.
    /// </summary>
    private static GameURL Catalogue() => new() { applink = Self, gameName = ["old"], gameURL = ["old"], gameImageURL = ["old"] };

    private static (string? Name, string? Url, string? Poster) Game(string name, string? url = null) => (name, url ?? $"https://store.example/{name}", $"https://img.example/{name}.png");

    // Columns: sheet rows, expected entries as "name url" pairs.
    public static TheoryData<(string?, string?, string?)[], string[]> Layouts => new()
    {
        // This game between two others: only the others stay, in order.
        { [Game("A"), Game("SkyPatrol", Self), Game("B")], ["A https://store.example/A", "B https://store.example/B"] },

        // Listed twice: only the first listing goes.
        { [Game("SkyPatrol", Self), Game("A"), Game("SkyPatrol again", Self)], ["A https://store.example/A", $"SkyPatrol again {Self}"] },

        // A nameless row after A belongs to A's group and adds nothing, even with its own link.
        { [Game("A"), (string.Empty, "https://store.example/other", "https://img.example/other.png")], ["A https://store.example/A"] },

        // A name with no link cell: an empty store link.
        { [("A", null, null)], ["A "] },

        // Rows before the first name belong to no entry.
        { [(null, "https://store.example/orphan", null), Game("A")], ["A https://store.example/A"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ParseKeepsOneEntryPerNamedRowWithoutThisGame((string?, string?, string?)[] rows, string[] expected)
    {
        var catalogue = Catalogue();

        catalogue.Parse(PlayStore(rows));

        Assert.Equal(expected, catalogue.gameName.Zip(catalogue.gameURL, (n, u) => $"{n} {u}"));
        // The pairs above cover names and links only; the posters must have the same count for one
        // index to serve all three lists.
        Assert.Equal(catalogue.gameName.Count, catalogue.gameImageURL.Count);
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void ParseReadsThePosterOfEachEntrysNamedRow()
    {
        var catalogue = Catalogue();

        // A's group holds two rows with different posters, and the one from the named row has to
        // win. B has no poster cell and gets an empty text, which keeps its place in the list.
        catalogue.Parse(PlayStore(Game("A"), (string.Empty, null, "https://img.example/later.png"), ("B", null, null)));

        Assert.Equal(["https://img.example/A.png", string.Empty], catalogue.gameImageURL);
    }

    [Fact]
    public void WithoutItsOwnStoreLinkSetTheCatalogueLeavesNothingOut()
    {
        var catalogue = Catalogue();
        // A has no link cell, so its link is as blank as the applink. It must still stay: a blank
        // applink matches no entry.
        catalogue.applink = string.Empty;

        catalogue.Parse(PlayStore(("A", null, null), Game("B")));

        Assert.Equal(["A", "B"], catalogue.gameName);
    }

    [Fact]
    public void MissingLinkColumnsGiveEmptyTextsWithOneWarningPerEntry()
    {
        var sheets = new Dictionary<string, Sheet> { [GameURL.sheetName] = fx.Build((1, 1, "Game Name"), (2, 1, "A"), (3, 1, "B")) };
        var catalogue = Catalogue();

        catalogue.Parse(sheets);

        Assert.Equal(["A", "B"], catalogue.gameName);
        Assert.Equal([string.Empty, string.Empty], catalogue.gameURL);
        // Two entries times two missing columns give four warnings, and their order shows that an
        // entry's link is read before its poster.
        Assert.Equal(["[PlayStore] No column gameurl", "[PlayStore] No column posterurl", "[PlayStore] No column gameurl", "[PlayStore] No column posterurl"], fx.Warnings);
    }

    [Fact]
    public void WithoutAGameNameColumnTheCatalogueIsEmpty()
    {
        var sheets = new Dictionary<string, Sheet> { [GameURL.sheetName] = fx.Build((1, 1, "Title"), (2, 1, "A"), (3, 1, "B")) };
        var catalogue = Catalogue();

        catalogue.Parse(sheets);

        Assert.Empty(catalogue.gameName);
        // The key column is looked up once for each of the two data rows, so the same warning
        // comes twice.
        Assert.Equal(["[PlayStore] No column gamename", "[PlayStore] No column gamename"], fx.Warnings);
    }

    [Fact]
    public void WithOneEntryEveryPickIsThatEntry()
    {
        // randomNumber starts at 5, outside a list of one, so the 0 checked below can only come
        // from the pick itself.
        var catalogue = new GameURL { gameName = ["A"], gameURL = ["https://store.example/A"], gameImageURL = ["p"], randomNumber = 5 };

        for (var i = 0; i < 20; i++)
        {
            catalogue.GetRandomGame();
            Assert.Equal(0, catalogue.randomNumber);
        }

        Assert.Equal("A", catalogue.randomGameName);
        Assert.Equal("https://store.example/A", catalogue.randomGameUrl);
    }

    [Fact]
    public void PicksReachEveryEntryAndMatchTheirNameAndLink()
    {
        // The fixed seed makes the sequence of picks repeatable from run to run. Links are "u"
        // plus the lower-case name, so the loop can tell whether name and link came from the same
        // index.
        var catalogue = new GameURL { gameName = ["A", "B", "C"], gameURL = ["ua", "ub", "uc"], gameImageURL = ["pa", "pb", "pc"], random = new Random(7) };
        var seen = new HashSet<int>();

        for (var i = 0; i < 100; i++)
        {
            catalogue.GetRandomGame();
            seen.Add(catalogue.randomNumber);
            Assert.Equal("u" + catalogue.randomGameName.ToLowerInvariant(), catalogue.randomGameUrl);
        }

        // A set has no order to rely on, so the indexes are sorted before the comparison.
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void AnEmptyCatalogueRefusesToPickAndKeepsTheLastPick()
    {
        var poster = new Platform.Rendering.Picture("p", 1, 1, new byte[4]);
        var catalogue = new GameURL { randomGameName = "A", randomGameUrl = "ua", randomTexture = poster };

        // The catalogue has a last pick but no entries. The checks below show that the pick fails
        // before it overwrites the name, the link or the texture.
        Assert.Throws<ArgumentOutOfRangeException>(catalogue.GetRandomGame);

        Assert.Equal("A", catalogue.randomGameName);
        Assert.Equal("ua", catalogue.randomGameUrl);
        Assert.Same(poster, catalogue.randomTexture);
    }
}
