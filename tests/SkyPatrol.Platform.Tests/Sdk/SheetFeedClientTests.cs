/*
 * Runs the sheet feed client against a loopback HTTP server and checks what it reads from
 * worksheet and cell feeds and what it refuses. A test maps paths to canned answers, queries the
 * worksheet list, and where cells matter follows a worksheet's own link to its cell feed. Bad
 * addresses, HTTP errors, malformed feeds, oversized bodies and timeouts must all surface as
 * SheetFeedException. Assert.Throws accepts only that exact type, so a raw network or XML
 * exception fails the test.
 */
using Microsoft.AspNetCore.Http;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Platform.Tests.Sdk;

/// <summary>The feed client against a real server on 127.0.0.1: what it reads, and what it refuses.</summary>
public sealed class SheetFeedClientTests : IAsyncLifetime
{
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body. Each test case has a new
    /// class instance and so its own server, with no routes or recorded requests left from another.
    /// </summary>
    private LoopbackServer server = null!;

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData(FeedXml.OpenSearchRss)]
    [InlineData(FeedXml.OpenSearch11)]
    public void ReadsWorksheetsAndCellsUnderEitherOpenSearchNamespace(string openSearch)
    {
        server.Map("/feeds/worksheets/key/public/full", FeedXml.Worksheets(server.BaseAddress, [("PlayStore", "/cells/a"), ("Levels", "/cells/b")], openSearch));
        server.Map("/cells/a", FeedXml.Cells([(1, 1, "Game Name"), (2, 1, "Alpha"), (2, 3, "")], openSearch));
        using var client = new SheetFeedClient("GameDesignData");

        // The total counts are elements in the OpenSearch namespace, which differs between the two
        // cases, so reading them must work with both.
        var list = client.QueryWorksheets(server.BaseAddress + "/feeds/worksheets/key/public/full");
        var cells = list.Worksheets[0].QueryCells();

        Assert.Equal("Game data", list.Title);
        Assert.Equal(2, list.Count);
        Assert.Equal(2, list.TotalResults);
        Assert.Equal(["PlayStore", "Levels"], list.Worksheets.Select(w => w.Title));
        Assert.Equal(new Uri(server.BaseAddress + "/cells/b"), list.Worksheets[1].CellFeedAddress);
        // The blank cell counts too: it comes back as a record with an empty value, not dropped.
        // Its name C2 is column 3 as a letter followed by row 2.
        Assert.Equal(3, cells.TotalResults);
        Assert.Equal(
            [new CellRecord(1, 1, "Game Name", "A1"), new CellRecord(2, 1, "Alpha", "A2"), new CellRecord(2, 3, string.Empty, "C2")],
            cells.Cells);
    }

    [Fact]
    public void CellFeedLinkIsPickedByRelationAndValueIsTheCellElementText()
    {
        // Links out of their usual order; the shown value differs from the typed formula and the content text.
        server.Map("/ws", $"""
            <feed xmlns='http://www.w3.org/2005/Atom'>
              <entry><title type='text'>Sheet1</title>
                <link rel='self' href='{server.BaseAddress}/wrong'/>
                <link rel='http://schemas.google.com/spreadsheets/2006#exportcsv' href='{server.BaseAddress}/wrong'/>
                <link rel='http://schemas.google.com/spreadsheets/2006#cellsfeed' href='/cells/x'/></entry>
            </feed>
            """);
        server.Map("/cells/x", """
            <feed xmlns='http://www.w3.org/2005/Atom' xmlns:gs='http://schemas.google.com/spreadsheets/2006'>
              <entry><title type='text'>B7</title><content type='text'>five</content>
                <gs:cell row='7' col='2' inputValue='=2+3' numericValue='5.0'>5</gs:cell></entry>
            </feed>
            """);
        using var client = new SheetFeedClient("GameDesignData");

        var worksheet = client.QueryWorksheets(server.BaseAddress + "/ws").Worksheets.Single();
        var cell = worksheet.QueryCells().Cells.Single();

        // The href was the bare path /cells/x, so it has to be resolved against the address of the
        // feed that held it.
        Assert.Equal(new Uri(server.BaseAddress + "/cells/x"), worksheet.CellFeedAddress);
        // The entry offers four candidates: the content "five", the formula "=2+3", the numeric
        // value "5.0" and the element text "5". Only the last is the value. This feed also has no
        // title or total count of its own, and neither is required.
        Assert.Equal(new CellRecord(7, 2, "5", "B7"), cell);
        Assert.Equal(0, server.CountOf("/wrong"));
    }

    // Columns: what the server answers at /ws, a text the error message must contain.
    public static TheoryData<string, string> RefusedWorksheetFeeds => new()
    {
        { "status 503", "503" },
        { "status 404", "404" },
        { "<html><body>Sign in</body></html>", "not an Atom feed" },
        { "<feed xmlns='http://www.w3.org/2005/Atom'><entry><title>S</title></entry></feed>", "no cell-feed link" },
        { "<feed xmlns='http://www.w3.org/2005/Atom'><entry><title>S</title><link rel='http://schemas.google.com/spreadsheets/2006#cellsfeed' href='http://127.0.0.2:1/cells'/></entry></feed>", "not on the feed's own host" },
        { "<feed xmlns='http://www.w3.org/2005/Atom'><entry><title>S</title><link rel='http://schemas.google.com/spreadsheets/2006#cellsfeed' href='file:///etc/passwd'/></entry></feed>", "not on the feed's own host" },
        { "<feed xmlns='http://www.w3.org/2005/Atom'><entry><title>S</title>", "could not be read" },
        { "<!DOCTYPE feed [<!ENTITY x 'y'>]><feed xmlns='http://www.w3.org/2005/Atom'>&x;</feed>", "DTD" },
    };

    /// <summary>
    /// The rows cover HTTP errors, a page that is not a feed, a missing cell-feed link, links to
    /// another host or to a file, XML that is cut short, and a document type declaration. All are
    /// refused while the worksheet list is read, before any cells are asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedWorksheetFeeds))]
    public void RefusedWorksheetFeedIsAFeedError(string answer, string expected)
    {
        // Rows starting with "status " stand for an HTTP status and not a body. The prefix is 7
        // characters long, so "status 503" is cut to "503" and parsed.
        if (answer.StartsWith("status ", StringComparison.Ordinal))
        {
            server.Map("/ws", "busy", int.Parse(answer[7..], System.Globalization.CultureInfo.InvariantCulture), "text/plain");
        }
        else
        {
            server.Map("/ws", answer);
        }

        using var client = new SheetFeedClient("GameDesignData");

        var error = Assert.Throws<SheetFeedException>(() => client.QueryWorksheets(server.BaseAddress + "/ws"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    // Columns: the cell entry's gs:cell attributes.
    [Theory]
    [InlineData("row='0' col='1'")]
    [InlineData("row='x' col='1'")]
    [InlineData("row='1'")]
    [InlineData("row='2147483648' col='1'")]
    public void CellWithoutAOneBasedPositionIsAFeedError(string attributes)
    {
        // Positions start at 1, so row 0 is refused. So are a row that is not a number, a missing
        // column, and 2147483648, which is one more than an int can hold.
        server.Map("/cells", $"<feed xmlns='http://www.w3.org/2005/Atom' xmlns:gs='http://schemas.google.com/spreadsheets/2006'><entry><title>A1</title><gs:cell {attributes}>v</gs:cell></entry></feed>");
        server.Map("/ws", FeedXml.Worksheets(server.BaseAddress, [("S", "/cells")]));
        using var client = new SheetFeedClient("GameDesignData");
        // The worksheet list itself is valid, so this query must succeed. The error belongs to
        // QueryCells, where the cell feed is first read.
        var worksheet = client.QueryWorksheets(server.BaseAddress + "/ws").Worksheets[0];

        Assert.Throws<SheetFeedException>(() => worksheet.QueryCells());
    }

    [Fact]
    public void BodyOverTheCapIsRefusedWhetherOrNotItsLengthIsAnnounced()
    {
        var big = "<feed xmlns='http://www.w3.org/2005/Atom'>" + new string(' ', 4096) + "</feed>";
        server.Map("/announced", big);
        // Flushing after each piece sends the headers before the full length is known, so no
        // Content-Length can be announced. The client has to count bytes as they arrive: the third
        // piece brings the total to 3072, past the cap of 2048.
        server.Map("/chunked", async ctx =>
        {
            for (var i = 0; i < 8; i++)
            {
                await ctx.Response.WriteAsync(new string(' ', 1024));
                await ctx.Response.Body.FlushAsync();
            }
        });
        using var client = new SheetFeedClient("GameDesignData", new SheetFeedOptions { MaxResponseBytes = 2048 });

        Assert.Throws<SheetFeedException>(() => client.QueryWorksheets(server.BaseAddress + "/announced"));
        Assert.Throws<SheetFeedException>(() => client.QueryWorksheets(server.BaseAddress + "/chunked"));
    }

    [Fact]
    public void SlowServerTimesOutAfterTheSetTime()
    {
        // The headers and the start of the body arrive at once and then the server stalls, so the
        // 300 ms limit has to cover reading the body, not just waiting for the first answer.
        // RequestAborted ends the 5 s delay early when the client hangs up.
        server.Map("/slow", async ctx =>
        {
            await ctx.Response.WriteAsync("<feed xmlns='http://www.w3.org/2005/Atom'>");
            await ctx.Response.Body.FlushAsync();
            await Task.Delay(TimeSpan.FromSeconds(5), ctx.RequestAborted);
        });
        using var client = new SheetFeedClient("GameDesignData", new SheetFeedOptions { Timeout = TimeSpan.FromMilliseconds(300) });

        var error = Assert.Throws<SheetFeedException>(() => client.QueryWorksheets(server.BaseAddress + "/slow"));

        Assert.Contains("did not answer within", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Being absolute is not enough, as the scheme matters too. On Unix, .NET parses a path with a
    /// leading slash as an absolute file address, so the second row depends on the scheme check
    /// there.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/feeds/worksheets/key/public/full")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/feed")]
    public void AddressThatIsNotAbsoluteHttpIsRefusedWithoutARequest(string address)
    {
        using var client = new SheetFeedClient("GameDesignData");

        Assert.Throws<SheetFeedException>(() => client.QueryWorksheets(address));
        // The exception alone could also come from a failed request, so the server's request list
        // is checked to show that none reached it.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public async Task NoServerIsAFeedError()
    {
        // A server that has been started and stopped leaves an address with no listener. The
        // refused connection must reach the caller as the client's own exception type.
        var closed = await LoopbackServer.StartAsync();
        var address = closed.BaseAddress + "/ws";
        await closed.DisposeAsync();
        using var client = new SheetFeedClient("GameDesignData");

        Assert.Throws<SheetFeedException>(() => client.QueryWorksheets(address));
    }
}
