/*
 * Checks the worksheet feed, which lists the sheets of a workbook, against the sample catalogue on
 * the fixture's shared server. The tests cover the feed's header and entries, the links that lead
 * on to each sheet's cells, and the XML namespaces, which depend on the requested version. A
 * workbook without sheets needs its own server. EntryTitled also serves the cells feed tests,
 * which use it to find a sheet before following its link.
 */
using System.Xml.Linq;
using static SkyPatrol.TestKit.FeedXml;

namespace SkyPatrol.Services.Tests;

public sealed class WorksheetFeedTests(ServicesFixture fixture) : IClassFixture<ServicesFixture>
{
    private EmbeddedServices Services => fixture.Services;

    [Fact]
    public async Task ListsEveryWorksheetWithTitlesSizesAndTotals()
    {
        var feed = (await GetAsync(fixture.Http, Services.WorksheetFeedAddress(SampleData.CatalogueSpreadsheetId))).Root!;

        Assert.Equal(Atom + "feed", feed.Name);
        Assert.Equal("SkyPatrol Studio promotions", (string?)feed.Element(Atom + "title"));
        // The feed's id is the very address it was fetched from, so it includes the host and port
        // of the running server.
        Assert.Equal(Services.WorksheetFeedAddress(SampleData.CatalogueSpreadsheetId), (string?)feed.Element(Atom + "id"));
        Assert.Equal("2024-05-14T09:30:00.000Z", (string?)feed.Element(Atom + "updated"));
        Assert.NotNull(feed.Element(Atom + "author")?.Element(Atom + "name"));

        var entries = feed.Elements(Atom + "entry").ToList();
        Assert.Equal(entries.Count, (int)feed.Element(OpenSearchPlain + "totalResults")!);
        // Paging counts from 1, so the first entry has index 1, not 0.
        Assert.Equal(1, (int)feed.Element(OpenSearchPlain + "startIndex")!);

        // columns: title, colCount, rowCount; in tab order
        (string Title, int Cols, int Rows)[] expected = [("PlayStore", 26, 1000), ("Settings", 26, 1000), ("Notes", 5, 100)];
        // Compared as a sequence, so a changed tab order fails too. "Notes" shows that a sheet can
        // report a size other than 26 by 1000.
        Assert.Equal(expected, entries.Select(e => (
            (string)e.Element(Atom + "title")!,
            (int)e.Element(Gs + "colCount")!,
            (int)e.Element(Gs + "rowCount")!)));
        foreach (var entry in entries)
        {
            Assert.Equal("text", (string?)entry.Element(Atom + "title")!.Attribute("type"));
            Assert.Equal((string?)entry.Element(Atom + "title"), (string?)entry.Element(Atom + "content"));
        }
    }

    [Fact]
    public async Task EntryLinksComeInTheServiceOrderAndTheCellFeedLinkWorks()
    {
        var feed = (await GetAsync(fixture.Http, Services.WorksheetFeedAddress(SampleData.CatalogueSpreadsheetId))).Root!;
        var entry = feed.Elements(Atom + "entry").First();

        // The order is part of the check, because a client may pick a link by position instead of
        // by its rel value.
        Assert.Equal(
        [
            "http://schemas.google.com/spreadsheets/2006#listfeed",
            CellsFeedRel,
            "http://schemas.google.com/visualization/2008#visualizationApi",
            "http://schemas.google.com/spreadsheets/2006#exportcsv",
            "self",
        ], entry.Elements(Atom + "link").Select(l => (string)l.Attribute("rel")!));

        var cells = (await GetAsync(fixture.Http, Link(entry, CellsFeedRel))).Root!;
        Assert.Equal("PlayStore", (string?)cells.Element(Atom + "title"));
        // Cells are listed row by row, so the first entry is the first filled header cell.
        Assert.Equal("Game Name", (string?)cells.Element(Atom + "entry")!.Element(Atom + "content"));
    }

    [Fact]
    public async Task DeclaresTheFeedNamespacesAndSwitchesPagingNamespaceForVersionedRequests()
    {
        var address = Services.WorksheetFeedAddress(SampleData.CatalogueSpreadsheetId);
        var plain = (await GetAsync(fixture.Http, address)).Root!;
        var versioned = (await GetAsync(fixture.Http, address, version: "3.0")).Root!;

        Assert.Equal(OpenSearchPlain.NamespaceName, plain.GetNamespaceOfPrefix("openSearch")?.NamespaceName);
        Assert.Equal(Gs.NamespaceName, plain.GetNamespaceOfPrefix("gs")?.NamespaceName);
        Assert.Equal("http://schemas.google.com/g/2005", plain.GetNamespaceOfPrefix("gd")?.NamespaceName);
        // A request with version 3.0 gets the same totals under another namespace. The plain
        // element must then be absent, or a reader could find both.
        Assert.Equal(3, (int)versioned.Element(OpenSearchVersioned + "totalResults")!);
        Assert.Null(versioned.Element(OpenSearchPlain + "totalResults"));
    }

    [Fact]
    public async Task AWorkbookWithNoWorksheetsGivesAnEmptyFeed()
    {
        // The shared client still works here, since it is given absolute addresses and is not tied
        // to the fixture's server.
        await using var services = new EmbeddedServices(new EmbeddedServicesOptions
        {
            Spreadsheets = [new Data.SpreadsheetData("empty", "Nothing here", [])],
        });
        await services.StartAsync();

        var feed = (await GetAsync(fixture.Http, services.WorksheetFeedAddress("empty"))).Root!;

        Assert.Equal(0, (int)feed.Element(OpenSearchPlain + "totalResults")!);
        Assert.Empty(feed.Elements(Atom + "entry"));
    }

    /// <summary>
    /// Throws when no entry has the title or when several do, so a test cannot go on with the wrong
    /// sheet. The match is exact, including case.
    /// </summary>
    internal static XElement EntryTitled(XElement feed, string title) =>
        feed.Elements(Atom + "entry").Single(e => (string?)e.Element(Atom + "title") == title);
}
