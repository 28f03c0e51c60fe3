using System.Diagnostics;
using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Sheets;
using static SkyPatrol.TestKit.Misbehaviour;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>
/// The whole sync within twice the request time-out, however many slow feeds the spreadsheet has,
/// and feed text that reaches the log one line per entry.
/// </summary>
[Collection("Statics")]
public sealed class SyncDeadlineTests : IAsyncLifetime
{
    private const string WorksheetsPath = "/feeds/worksheets/key/public/full";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(0.5);

    private LoopbackServer server = null!;
    private SyncHarness harness = null!;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        harness = new SyncHarness(server.BaseAddress, new SheetFeedOptions { Host = server.BaseAddress, Timeout = Timeout });
    }

    public async Task DisposeAsync()
    {
        harness.Dispose();
        await server.DisposeAsync();
    }

    public static TheoryData<string, int, double, string> SlowSpreadsheets() => new()
    {
        // Every feed slower than the time-out: the first one fails on its own time-out.
        { "slow worksheet feed", 1, 0.5, "did not answer within 0.5 s" },
        { "slow cell feeds", 3, 0.5, "did not answer within 0.5 s" },

        // Each cell feed within the time-out, but twelve of them one after another pass the deadline.
        { "many slow worksheets", 12, 0.4, "did not finish within 1 s" },
    };

    [Theory]
    [MemberData(nameof(SlowSpreadsheets))]
    public void ASlowSpreadsheetFailsWithinTwiceTheTimeOutAndLeavesTheCatalogueAlone(string what, int worksheets, double feedSeconds, string failure)
    {
        var delay = TimeSpan.FromSeconds(feedSeconds);
        var list = Enumerable.Range(1, worksheets).Select(i => ($"Sheet {i}", $"/cells/{i}")).ToList();
        var feed = FeedXml.Worksheets(server.BaseAddress, list);
        server.Map(WorksheetsPath, what == "slow worksheet feed" ? Stalled(Stall.DrippingBody, delay * 4, feed) : Stalled(Stall.SlowHeaders, TimeSpan.Zero, feed));
        foreach (var (_, path) in list)
        {
            server.Map(path, Stalled(what == "slow cell feeds" ? Stall.DrippingBody : Stall.SlowHeaders, what == "slow cell feeds" ? delay * 4 : delay, FeedXml.Cells([(1, 1, "Game Name"), (2, 1, "Alpha")])));
        }

        var catalogue = new GameURL { spreadsheetId = "key", gameName = ["Stored"], gameURL = ["u"], gameImageURL = ["p"] };
        var clock = Stopwatch.StartNew();

        harness.Sync(catalogue);

        // Without the deadline the twelve worksheets take 4.8 s; the slack only absorbs a busy machine.
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, (Timeout * 2) + TimeSpan.FromSeconds(0.6));
        var line = Assert.Single(harness.FailureLines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains(failure, line.Message, StringComparison.Ordinal);
        Assert.Equal(["Stored"], catalogue.gameName);
    }

    [Fact]
    public void ASpreadsheetWithMoreWorksheetsThanTheCapFailsBeforeAnyCellFeed()
    {
        var list = Enumerable.Range(1, SheetFeedOptions.DefaultMaxWorksheets + 1).Select(i => ($"Sheet {i}", $"/cells/{i}")).ToList();
        server.Map(WorksheetsPath, FeedXml.Worksheets(server.BaseAddress, list));
        var worksheet = new RecordingWorksheet { spreadsheetId = "key" };

        harness.Sync(worksheet);

        Assert.Contains("lists 21 worksheets, more than the 20 a sync reads", Assert.Single(harness.FailureLines).Message, StringComparison.Ordinal);
        Assert.Equal([WorksheetsPath], server.Requests);
        Assert.Empty(worksheet.Calls);
    }

    [Fact]
    public void FeedTextWithLineBreaksAndAHugeValueStaysOnOneCutLine()
    {
        // A title that tries to fake the line the boot's check looks for, and two of a million characters.
        var title = "Notes\n66 [info] Scene Splash loaded.";
        var huge = new string('x', 1_000_000);
        server.Map(WorksheetsPath, FeedXml.Worksheets(server.BaseAddress, [(title, "/cells/1"), (huge, "/cells/2"), (huge, "/cells/2")]));
        server.Map("/cells/1", FeedXml.Cells([(1, 1, "Name"), (1, 2, "name"), (2, 1, "a")]));
        server.Map("/cells/2", FeedXml.Cells([(1, 1, "Name")]));

        harness.Sync(new RecordingWorksheet { spreadsheetId = "key" });

        var lines = harness.Game.Log.Entries.Select(e => e.Message).ToList();
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.All(lines, l => Assert.True(l.Length < 2 * LogText.MaxValueLength, $"a line of {l.Length} characters"));
        Assert.Contains(@"[Notes\n66 [info] Scene Splash loaded.] Duplicate column name: B1", lines);
        Assert.Matches(@"Key: x+… \(cut, 10000\d\d characters\)$", Assert.Single(harness.FailureLines).Message);
    }
}
