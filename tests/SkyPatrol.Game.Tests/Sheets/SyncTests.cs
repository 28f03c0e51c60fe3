/*
 * Starts real syncs over loopback HTTP and checks what they request, what they hand to the data
 * object and what they log on failure. Each test gets its own server and headless game from
 * InitializeAsync, maps the feeds it needs, and then lets the harness step frames until the sync
 * routine has ended. The outcome is read from three places: the server's request list, the
 * worksheet or catalogue, and the log lines that start with the sync's failure text. Feeds have to
 * be mapped before the frames run, because a path without a mapping makes the sync fail.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>The spreadsheet sync against a real feed server on 127.0.0.1.</summary>
[Collection("Statics")]
public sealed class SyncTests : IAsyncLifetime
{
    private const string Id = "key";
    private const string WorksheetsPath = "/feeds/worksheets/key/public/full";

    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test body. The
    /// harness field cannot be readonly, because Arrange swaps in another one for the case without
    /// a server.
    /// </summary>
    private LoopbackServer server = null!;
    private SyncHarness harness = null!;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        harness = new SyncHarness(server.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        // The game that sends the requests goes before the server that answers them, the reverse
        // of the order of creation.
        harness.Dispose();
        await server.DisposeAsync();
    }

    private static string Cells(params (int, int, string)[] cells) => FeedXml.Cells(cells);

    /// <summary>
    /// Lists the worksheets in argument order in one feed and maps each cell feed at its own path.
    /// Called without arguments it still maps a worksheet feed, one with no entries, which is what
    /// the NoWorksheets case needs.
    /// </summary>
    private void MapSpreadsheet(params (string Title, string Path, string Cells)[] worksheets)
    {
        server.Map(WorksheetsPath, FeedXml.Worksheets(server.BaseAddress, worksheets.Select(w => (w.Title, w.Path))));
        foreach (var (_, path, cells) in worksheets)
        {
            server.Map(path, cells);
        }
    }

    /// <summary>A catalogue holding what its asset stored before any sync.</summary>
    private static GameURL StoredCatalogue() => new()
    {
        spreadsheetId = Id,
        gameName = ["Stored"],
        gameURL = ["https://store.example/stored"],
        gameImageURL = ["https://img.example/stored.png"],
    };

    [Fact]
    public void ThreeWorksheetsMakeFourRequestsInOrderAndOneParseOfAllSheets()
    {
        MapSpreadsheet(
            ("PlayStore", "/cells/1", Cells((1, 1, "Game Name"), (2, 1, "Alpha"))),
            ("Levels", "/cells/2", Cells((1, 1, "Level"), (2, 1, "1"), (3, 1, "2"))),
            ("Notes", "/cells/3", Cells((1, 1, "Note"))));
        var worksheet = new RecordingWorksheet { spreadsheetId = Id };

        harness.Sync(worksheet);

        Assert.Equal([WorksheetsPath, "/cells/1", "/cells/2", "/cells/3"], server.Requests);
        var sheets = Assert.Single(worksheet.Calls);
        Assert.Equal(["PlayStore", "Levels", "Notes"], sheets.Keys);
        // The Levels feed fills rows 1 to 3 of its first column; row 1 is the header and is not
        // counted, which leaves 2.
        Assert.Equal(2, sheets["Levels"].Count());
        Assert.Equal("Levels", sheets["Levels"].Title);
        // The comparison holds only because this test is synchronous: the thread that asserts is
        // the one that stepped the frames. After an await the test could go on with another thread
        // and the ids would differ.
        Assert.Equal(Environment.CurrentManagedThreadId, worksheet.ParseThread);
        Assert.Empty(harness.FailureLines);
    }

    [Fact]
    public void FramesKeepRunningWhileTheFeedsAreOnTheirWay()
    {
        // Keeps the cell feed unanswered until SetResult, so the sync cannot end early, however
        // fast the machine is.
        var release = new TaskCompletionSource();
        MapSpreadsheet(("PlayStore", "/cells/1", string.Empty));
        // Takes the place of the empty body MapSpreadsheet has just mapped at this path; the
        // worksheet feed that lists it stays as it is.
        server.Map("/cells/1", async ctx =>
        {
            await release.Task;
            await ctx.Response.WriteAsync(Cells((1, 1, "Game Name"), (2, 1, "Alpha")));
        });
        var worksheet = new RecordingWorksheet { spreadsheetId = Id };

        var routine = API.Sync(harness.Owner, worksheet);
        harness.Host.Step(30);

        Assert.False(routine.IsDone);
        Assert.Empty(worksheet.Calls);
        // Exactly 30 also shows that starting the sync steps no frame of its own.
        Assert.Equal(30, harness.Game.Time.FrameCount);

        release.SetResult();
        harness.StepUntilDone(routine);
        Assert.Single(worksheet.Calls);
    }

    [Fact]
    public void TheSpreadsheetIdIsEscapedIntoOnePathSegment()
    {
        // Holds the characters that would split or end a path: the slashes become %2F, the
        // question mark %3F, the equals sign %3D and the hash %23, while the dots stay. Nothing is
        // mapped there, so the sync also ends in a failure line.
        var worksheet = new RecordingWorksheet { spreadsheetId = "a/../b?x=1#y" };

        harness.Sync(worksheet);

        Assert.Equal(["/feeds/worksheets/a%2F..%2Fb%3Fx%3D1%23y/public/full"], server.Requests);
        Assert.Single(harness.FailureLines);
    }

    [Fact]
    public void AnEmptyIdIsRequestedAsAnEmptySegmentAndFails()
    {
        var catalogue = StoredCatalogue();
        catalogue.spreadsheetId = string.Empty;

        harness.Sync(catalogue);

        // The empty id leaves two slashes in a row: the request is still sent and the failure
        // comes from the answer, before the catalogue is touched.
        Assert.Equal(["/feeds/worksheets//public/full"], server.Requests);
        Assert.Single(harness.FailureLines);
        Assert.Equal(["Stored"], catalogue.gameName);
    }

    /// <summary>Failures that end in the one failure line and leave the catalogue as stored.</summary>
    public enum Failure
    {
        NoServer,
        ServiceUnavailable,
        NoWorksheets,
        WorksheetWithoutCells,
        CellFeedRefused,
        DuplicateTitles,
        Doctype,
        ExternalEntity,
        EntityBomb,
        TruncatedFeed,
        FiftyMegabyteBody,
    }

    // Columns: the failure, a text the failure line must contain.
    [Theory]
    [InlineData(Failure.NoServer, "SheetFeedException")]
    [InlineData(Failure.ServiceUnavailable, "503")]
    [InlineData(Failure.NoWorksheets, "System.InvalidOperationException: " + API.NoWorksheetsMessage)]
    [InlineData(Failure.WorksheetWithoutCells, "lists no cells")]
    [InlineData(Failure.CellFeedRefused, "/cells/2 answered 500")]
    [InlineData(Failure.DuplicateTitles, "PlayStore")]
    [InlineData(Failure.Doctype, "DTD")]
    [InlineData(Failure.ExternalEntity, "DTD")]
    [InlineData(Failure.EntityBomb, "DTD")]
    [InlineData(Failure.TruncatedFeed, "could not be read")]
    [InlineData(Failure.FiftyMegabyteBody, "10485760")]
    public async Task AFailedSyncWritesOneInformationLineAndLeavesTheCatalogueAsStored(Failure failure, string expected)
    {
        // Must come before the sync, and the harness must not be read earlier, since one case
        // replaces it.
        await Arrange(failure);
        var catalogue = StoredCatalogue();

        harness.Sync(catalogue);

        var line = Assert.Single(harness.FailureLines);
        Assert.Equal(LogLevel.Info, line.Level);
        // For the oversized body the expected number is the cap in bytes, 10 × 1024 × 1024 =
        // 10485760.
        Assert.Contains(expected, line.Message, StringComparison.Ordinal);
        Assert.Equal(["Stored"], catalogue.gameName);
        Assert.Equal(["https://store.example/stored"], catalogue.gameURL);
        Assert.Equal(["https://img.example/stored.png"], catalogue.gameImageURL);
        // Only the external entity case maps this path; there a count of 0 shows that the parser
        // did not fetch the entity.
        Assert.Equal(0, server.CountOf("/secret"));
    }

    private async Task Arrange(Failure failure)
    {
        var atom = "xmlns='http://www.w3.org/2005/Atom'";
        switch (failure)
        {
            case Failure.NoServer:
                // Starting a server and stopping it again yields an address on which nothing
                // listens any more, so the connection fails. The first harness is disposed here
                // because DisposeAsync will only see its replacement.
                var closed = await LoopbackServer.StartAsync();
                harness.Dispose();
                harness = new SyncHarness(closed.BaseAddress);
                await closed.DisposeAsync();
                break;
            case Failure.ServiceUnavailable:
                server.Map(WorksheetsPath, "busy", 503, "text/plain");
                break;
            case Failure.NoWorksheets:
                MapSpreadsheet();
                break;
            case Failure.WorksheetWithoutCells:
                // The first worksheet is good on purpose: the catalogue must stay as stored even
                // when a later worksheet fails.
                MapSpreadsheet(("PlayStore", "/cells/1", Cells((1, 1, "Game Name"), (2, 1, "Alpha"))), ("Empty", "/cells/2", Cells()));
                break;
            case Failure.CellFeedRefused:
                MapSpreadsheet(("PlayStore", "/cells/1", Cells((1, 1, "Game Name"), (2, 1, "Alpha"))), ("Levels", "/cells/2", string.Empty));
                // Replaces the empty body mapped for this path one line earlier.
                server.Map("/cells/2", "oops", 500, "text/plain");
                break;
            case Failure.DuplicateTitles:
                // Sheets are handed over in a dictionary keyed by title, so the second PlayStore
                // collides with the first.
                MapSpreadsheet(("PlayStore", "/cells/1", Cells((1, 1, "Game Name"), (2, 1, "Alpha"))), ("PlayStore", "/cells/2", Cells((1, 1, "Game Name"), (2, 1, "Beta"))));
                break;
            case Failure.Doctype:
                // Declares no entity at all: the document type alone is enough for the refusal.
                server.Map(WorksheetsPath, $"<?xml version='1.0'?><!DOCTYPE feed><feed {atom}/>");
                break;
            case Failure.ExternalEntity:
                server.Map("/secret", "<title>stolen</title>");
                server.Map(WorksheetsPath, $"<?xml version='1.0'?><!DOCTYPE feed [<!ENTITY ext SYSTEM '{server.BaseAddress}/secret'>]><feed {atom}><title>&ext;</title></feed>");
                break;
            case Failure.EntityBomb:
                // Each level names the one before it ten times, so l1 stands for 10 copies of the
                // text, l2 for 100 and l9 for 1,000,000,000, about 3 GB from a document of a few
                // hundred characters.
                var bomb = new StringBuilder("<?xml version='1.0'?><!DOCTYPE feed [<!ENTITY l0 'lol'>");
                for (var i = 1; i < 10; i++)
                {
                    bomb.Append($"<!ENTITY l{i} '{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}'>");
                }

                server.Map(WorksheetsPath, bomb.Append($"]><feed {atom}><title>&l9;</title></feed>").ToString());
                break;
            case Failure.TruncatedFeed:
                var whole = FeedXml.Worksheets(server.BaseAddress, [("PlayStore", "/cells/1"), ("Levels", "/cells/2")]);
                // Keeps the first two thirds of a valid feed, so the root element is never closed.
                server.Map(WorksheetsPath, whole[..(whole.Length * 2 / 3)]);
                break;
            case Failure.FiftyMegabyteBody:
                server.Map(WorksheetsPath, async ctx =>
                {
                    // Spaces are legal inside the root element, so the size limit stops the
                    // reading before the missing end tag can. RequestAborted ends the loop once
                    // the client has hung up.
                    var chunk = Encoding.UTF8.GetBytes(new string(' ', 1024 * 1024));
                    await ctx.Response.WriteAsync($"<feed {atom}>");
                    try
                    {
                        for (var i = 0; i < 50; i++)
                        {
                            await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
                        }
                    }
                    catch (OperationCanceledException)
                    {
                        // The client gave up at its cap.
                    }
                });
                break;
        }
    }

    [Fact]
    public void WithoutAPlayStoreSheetTheCatalogueIsEmptiedAndTheFailureLogged()
    {
        // All feeds can be read here, so the sync gets as far as filling the catalogue. The lists
        // are already cleared when the lookup of the PlayStore sheet throws, unlike in the
        // failures above, which end before that step.
        MapSpreadsheet(("Levels", "/cells/1", Cells((1, 1, "Game Name"), (2, 1, "Alpha"))));
        var catalogue = StoredCatalogue();

        harness.Sync(catalogue);

        var line = Assert.Single(harness.FailureLines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("KeyNotFoundException", line.Message, StringComparison.Ordinal);
        Assert.Empty(catalogue.gameName);
        Assert.Empty(catalogue.gameURL);
        Assert.Empty(catalogue.gameImageURL);
    }

    [Fact]
    public void ASyncFillsTheCatalogueFromThePlayStoreSheet()
    {
        // PlayStore comes second, so it has to be found by title and not by position. Row 3
        // carries the same address as applink and is left out, which leaves rows 2 and 4 in sheet
        // order in place of the stored entry.
        MapSpreadsheet(
            ("Levels", "/cells/1", Cells((1, 1, "Level"), (2, 1, "1"))),
            ("PlayStore", "/cells/2", Cells(
                (1, 1, "Game Name"), (1, 2, "Game URL"), (1, 3, "Poster URL"),
                (2, 1, "Alpha"), (2, 2, "https://store.example/alpha"), (2, 3, "https://img.example/alpha.png"),
                (3, 1, "Sky Patrol"), (3, 2, "https://store.example/self"), (3, 3, "https://img.example/self.png"),
                (4, 1, "Beta"), (4, 2, "https://store.example/beta"), (4, 3, "https://img.example/beta.png"))));
        var catalogue = StoredCatalogue();
        catalogue.applink = "https://store.example/self";

        harness.Sync(catalogue);

        Assert.Empty(harness.FailureLines);
        Assert.Equal(["Alpha", "Beta"], catalogue.gameName);
        Assert.Equal(["https://store.example/alpha", "https://store.example/beta"], catalogue.gameURL);
        Assert.Equal(["https://img.example/alpha.png", "https://img.example/beta.png"], catalogue.gameImageURL);
    }
}
