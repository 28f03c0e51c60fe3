/*
 * Checks the cells feed of the embedded server over real HTTP. For a hand-made sheet, ServeAsync
 * starts a server that holds one workbook and returns it with the parsed feed; Cells then flattens
 * the entries into tuples, asserting on the way that the parts of each entry agree. The tests
 * compare those tuples, or the feed's totals and sizes, with what the sheet should give. The last
 * test runs on the sample content instead and walks from worksheet feed to cells feed to poster,
 * the way a client would.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using SkyPatrol.Services.Data;
using static SkyPatrol.TestKit.FeedXml;

namespace SkyPatrol.Services.Tests;

public sealed partial class CellFeedTests
{
    /// <summary>
    /// Shared by the tests of this class, so it is not disposed per test; the timeout makes a
    /// server that hangs fail the test after ten seconds.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    // A sheet whose content starts at C3, with gaps, a column past Z, numbers, markup characters and
    // the server token: the cases a reader gets wrong.
    private static readonly WorksheetData Tricky = new("oq2", "Tricky",
    [
        [],
        [null, null, ""],
        [null, null, "Game Name", null, "Score"],
        [null, null, "Fish & <Chips> \"quoted\"", null, "5"],
        [],
        [null, null, null, null, "-2.25", .. Enumerable.Repeat<string?>(null, 21), "AA column", "007"],
        [null, null, "{server}/posters/a.png", null, "1e5"],
    ]);

    /// <summary>
    /// The caller owns the returned server and must dispose it. The feed is already parsed into
    /// memory, so it does not depend on the server any more.
    /// </summary>
    private static async Task<(EmbeddedServices Services, XElement Feed)> ServeAsync(WorksheetData sheet)
    {
        var services = new EmbeddedServices(new EmbeddedServicesOptions
        {
            Spreadsheets = [new SpreadsheetData("book", "Book", [sheet])],
        });
        // The address contains the port picked at start, so the server must be running before the
        // feed URL is built.
        await services.StartAsync();
        var feed = (await GetAsync(Http, services.FeedHost + $"/feeds/cells/book/{sheet.Id}/public/full")).Root!;
        return (services, feed);
    }

    /// <summary>
    /// Keeps the entries in feed order without sorting, so comparing the result with a list also
    /// checks the order. A missing numericValue attribute becomes null through the string cast,
    /// whereas a missing row, col or inputValue throws.
    /// </summary>
    private static List<(int Row, int Col, string Title, string Input, string? Numeric, string Shown)> Cells(XElement feed) =>
        [.. feed.Elements(Atom + "entry").Select(e =>
        {
            var cell = e.Element(Gs + "cell")!;
            Assert.Equal(e.Element(Atom + "content")!.Value, cell.Value);
            // The id must name the same position as the attributes: row 3, column 5 has to end in
            // "/R3C5".
            Assert.EndsWith($"/R{cell.Attribute("row")!.Value}C{cell.Attribute("col")!.Value}", e.Element(Atom + "id")!.Value);
            return ((int)cell.Attribute("row")!, (int)cell.Attribute("col")!, e.Element(Atom + "title")!.Value,
                cell.Attribute("inputValue")!.Value, (string?)cell.Attribute("numericValue"), cell.Value);
        })];

    [Fact]
    public async Task ListsNonEmptyCellsRowMajorWithA1TitlesAndNumericValuesForNumbersOnly()
    {
        // In the wide row, "-2.25" is column 5 and the 21 nulls fill columns 6 to 26, so "AA
        // column" lands in 27 (AA) and "007" in 28 (AB).
        var (services, feed) = await ServeAsync(Tricky);
        await using var _ = services;

        // columns: row, col, A1 title, input value, numeric value, shown value
        (int, int, string, string, string?, string)[] expected =
        [
            (3, 3, "C3", "Game Name", null, "Game Name"),
            (3, 5, "E3", "Score", null, "Score"),
            (4, 3, "C4", "Fish & <Chips> \"quoted\"", null, "Fish & <Chips> \"quoted\""),
            (4, 5, "E4", "5", "5.0", "5"),
            (6, 5, "E6", "-2.25", "-2.25", "-2.25"),
            (6, 27, "AA6", "AA column", null, "AA column"),
            (6, 28, "AB6", "007", null, "007"),
            (7, 3, "C7", services.FeedHost + "/posters/a.png", null, services.FeedHost + "/posters/a.png"),
            (7, 5, "E7", "1e5", null, "1e5"),
        ];
        Assert.Equal(expected, Cells(feed));
        Assert.Equal(expected.Length, (int)feed.Element(OpenSearchPlain + "totalResults")!);
    }

    [Fact]
    public async Task ReportsTheSheetSizeNotTheUsedRangeAndGrowsItForWideContent()
    {
        var (services, feed) = await ServeAsync(Tricky);
        await using var _ = services;

        // Tricky has seven rows, yet 1000 are reported, while its 28 filled columns push the width
        // past the 26 that the sample PlayStore sheet reports.
        Assert.Equal(1000, (int)feed.Element(Gs + "rowCount")!);
        Assert.Equal(28, (int)feed.Element(Gs + "colCount")!); // AB is the 28th column
        Assert.Equal("Tricky", (string?)feed.Element(Atom + "title"));
    }

    [Fact]
    public async Task AnEmptyWorksheetListsNoCells()
    {
        // Covers the three ways to be empty: a null cell, an empty string and a row without cells.
        var (services, feed) = await ServeAsync(new WorksheetData("oe1", "Blank", [[null, ""], []]));
        await using var _ = services;

        Assert.Empty(feed.Elements(Atom + "entry"));
        Assert.Equal(0, (int)feed.Element(OpenSearchPlain + "totalResults")!);
    }

    [Fact]
    public async Task SamplePlayStoreSheetHasTheCatalogueColumnsAndHttpsStoreLinksAndServedPosters()
    {
        await using var services = new EmbeddedServices();
        await services.StartAsync();
        var book = (await GetAsync(Http, services.WorksheetFeedAddress(SampleData.CatalogueSpreadsheetId))).Root!;
        var entry = WorksheetFeedTests.EntryTitled(book, "PlayStore");
        var cells = Cells((await GetAsync(Http, Link(entry, CellsFeedRel))).Root!);

        var header = cells.Where(c => c.Row == 1).ToDictionary(c => c.Shown, c => c.Col);
        // The first set is the required part, so extra columns in the sample sheet are allowed.
        Assert.Superset(new HashSet<string> { "Game Name", "Game URL", "Poster URL" }, header.Keys.ToHashSet());
        // Returns null when the position has no entry, since the default tuple has a null Shown;
        // two entries for one position make SingleOrDefault throw.
        string? Cell(int row, string column) => cells.SingleOrDefault(c => c.Row == row && c.Col == header[column]).Shown;

        // A row counts as a game once its "Game Name" cell is filled; its other columns are then
        // required by the checks in the loop.
        var games = cells.Where(c => c.Row > 1 && c.Col == header["Game Name"]).Select(c => c.Row).ToList();
        Assert.True(games.Count >= 3);
        Assert.Contains(games, row => Cell(row, "Game URL") == SampleData.OwnStoreLink);
        foreach (var row in games)
        {
            Assert.Matches(StoreLinkPattern(), Cell(row, "Game URL"));
            // Fetches the address exactly as the cell states it, which fails if the server token
            // was left in place.
            using var poster = await Http.GetAsync(Cell(row, "Poster URL"));
            Assert.Equal("image/png", poster.Content.Headers.ContentType?.MediaType);
            Assert.True(PngCheck.IsValid(await poster.Content.ReadAsByteArrayAsync(), out var width, out var height));
            Assert.Equal((512, 256), (width, height));
        }
    }

    [GeneratedRegex(@"^https://[a-z.]+/store/apps/details\?id=[a-z.]+$")]
    private static partial Regex StoreLinkPattern();
}
