using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Http;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Net;
using SkyPatrol.Platform.Sdk.Analytics;
using SkyPatrol.Platform.Sdk.Sheets;
using static SkyPatrol.TestKit.Misbehaviour;
using WebRequest = SkyPatrol.Platform.Net.WebRequest;

namespace SkyPatrol.Platform.Tests.Net;

/// <summary>
/// The game's three HTTP clients (web requests, spreadsheet feeds, analytics posts) against servers
/// on 127.0.0.1 that stall, drip and redirect on purpose: each stops on its time-out, checks every
/// redirect hop, and fails in its own way whatever went wrong.
/// </summary>
public sealed class MisbehavingServerTests : IAsyncLifetime
{
    /// <summary>How far past its time-out a client may stop: the goal is 0.2 s, and a loaded test machine adds a little.</summary>
    private static readonly TimeSpan Overshoot = TimeSpan.FromSeconds(0.3);

    /// <summary>
    /// xUnit builds a new instance for each test case and awaits InitializeAsync before the test
    /// body, so this is set by the time a test reads it, and routes and recorded requests do not
    /// leak between cases.
    /// </summary>
    private LoopbackServer server = null!;

    /// <summary>
    /// Stalls enumerates these values, so a new member joins the stall cases by itself. RunAsync
    /// would treat it as Collector, its default branch, until it gets a case of its own.
    /// </summary>
    public enum Client
    {
        Web,
        Sheets,
        Collector,
    }

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Three clients times five stalls (two fixed at 0.5 s and three dripping bodies) give 15
    /// cases.
    /// </summary>
    public static TheoryData<Client, Stall, double> Stalls()
    {
        var data = new TheoryData<Client, Stall, double>();
        foreach (var client in Enum.GetValues<Client>())
        {
            data.Add(client, Stall.SlowHeaders, 0.5);
            data.Add(client, Stall.Silent, 0.5);

            // A dripping body at three time-outs: the time-out covers the body, not only the headers.
            foreach (var seconds in new[] { 0.4, 0.8, 1.6 })
            {
                data.Add(client, Stall.DrippingBody, seconds);
            }
        }

        return data;
    }

    /// <summary>
    /// The stall is set to three times the time-out, well outside the accepted window. With 0.4 s
    /// the server is told 1.2 s, while the client must stop between 0.38 s and 0.7 s, so one that
    /// simply waits for the server fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task EveryClientStopsOnItsTimeOutHoweverTheServerStalls(Client client, Stall stall, double seconds)
    {
        var timeout = TimeSpan.FromSeconds(seconds);
        server.Map("/slow", Stalled(stall, timeout * 3, FeedXml.Worksheets(server.BaseAddress, [("A", "/cells/a")])));

        var (elapsed, failure) = await RunAsync(client, server.BaseAddress + "/slow", timeout);

        // The analytics text is held to a longer phrase because it is picked out of a log line,
        // while the other two come straight from the failed request.
        Assert.Contains(client == Client.Collector ? "no answer within" : "within", failure, StringComparison.Ordinal);
        // The lower bound catches a client that fails early for some other reason. Its 20 ms allow
        // for timers that fire slightly ahead of the stopwatch.
        Assert.InRange(elapsed, timeout - TimeSpan.FromMilliseconds(20), timeout + Overshoot);
    }

    [Theory]
    [InlineData(Client.Web)]
    [InlineData(Client.Sheets)]
    [InlineData(Client.Collector)]
    public async Task EveryClientStopsOnItsTimeOutWhenTheServerNeverReadsTheRequest(Client client)
    {
        using var silent = new SilentServer();
        var timeout = TimeSpan.FromSeconds(0.5);

        var (elapsed, failure) = await RunAsync(client, silent.Address + "/", timeout);

        Assert.Contains("within", failure, StringComparison.Ordinal);
        Assert.InRange(elapsed, timeout - TimeSpan.FromMilliseconds(20), timeout + Overshoot);
    }

    /// <summary>
    /// Columns: the client, the kind of redirect (a key of the switch in the test below), a piece
    /// of the failure text. The web client has no "other host" row because
    /// RedirectsWithinTheRulesAreFollowed expects it to follow such a redirect.
    /// </summary>
    public static TheoryData<Client, string, string> Redirects() => new()
    {
        // The spreadsheet feeds stay on their first host; analytics posts do too.
        { Client.Sheets, "other host", "another host" },
        { Client.Collector, "other host", "another host" },
        { Client.Web, "file", "only http and https" },
        { Client.Sheets, "file", "only http and https" },
        { Client.Collector, "file", "only http and https" },
        { Client.Web, "other scheme", "never changes the scheme" },
        { Client.Sheets, "other scheme", "never changes the scheme" },
        { Client.Web, "loop", "redirected more than 5 times" },
        { Client.Sheets, "loop", "redirected more than 5 times" },
        { Client.Collector, "loop", "redirected more than 5 times" },
        { Client.Web, "no location", "without a Location" },
        { Client.Collector, "drops the body", "would drop the posted body" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task ARedirectThatBreaksTheRulesFailsAsTheClientsOwnFailure(Client client, string redirect, string failure)
    {
        await using var other = await LoopbackServer.StartAsync(IPAddress.Parse("127.0.0.2"));
        // The foreign host would answer with a well-formed feed, so a client that wrongly followed
        // the redirect would show up as a success or as a recorded request, not as some unrelated
        // parse error.
        other.Map("/elsewhere", ctx => ctx.Response.WriteAsync(FeedXml.Worksheets(other.BaseAddress, [("Stolen", "/cells/a")])));
        server.Map("/start", redirect switch
        {
            "other host" => Misbehaviour.Redirect(other.BaseAddress + "/elsewhere", client == Client.Collector ? 307 : 302),
            "file" => Misbehaviour.Redirect("file:///etc/passwd", 307),
            "other scheme" => Misbehaviour.Redirect("https" + server.BaseAddress[4..] + "/start"),
            "loop" => Misbehaviour.Redirect("/start", 307),
            "no location" => ctx =>
            {
                ctx.Response.StatusCode = 302;
                return Task.CompletedTask;
            },
            _ => Misbehaviour.Redirect("/start", 302),
        });

        var (_, error) = await RunAsync(client, server.BaseAddress + "/start", TimeSpan.FromSeconds(5));

        Assert.Contains(failure, error, StringComparison.Ordinal);
        // The error text alone could come after the foreign host had been contacted; the empty
        // request list shows the check comes before the hop.
        Assert.Empty(other.Requests);
    }

    /// <summary>
    /// The counterpart of the table above: a same-host redirect for a feed, a cross-host one for
    /// the web client, and a 308 for a post, which must arrive at the new path as a post.
    /// </summary>
    [Fact]
    public async Task RedirectsWithinTheRulesAreFollowed()
    {
        await using var other = await LoopbackServer.StartAsync(IPAddress.Parse("127.0.0.2"));
        other.Map("/poster.txt", "a,b,c", contentType: "text/plain");
        server.Map("/moved", Misbehaviour.Redirect("/feed", 301));
        server.Map("/feed", FeedXml.Worksheets(server.BaseAddress, [("PlayStore", "/cells/a")]));
        server.Map("/away", Misbehaviour.Redirect(other.BaseAddress + "/poster.txt"));
        server.Map("/collect-old", Misbehaviour.Redirect("/collect", 308));
        // A handler that does nothing leaves the default status 200 with an empty body, which the
        // analytics client takes as delivered.
        server.Map("/collect", ctx => Task.CompletedTask);

        using var sheets = new SheetFeedClient("GameDesignData");
        Assert.Equal("PlayStore", sheets.QueryWorksheets(server.BaseAddress + "/moved").Worksheets.Single().Title);

        // Game pictures and texts may live on another host than the link that names them.
        using var host = new TestGame();
        var text = Fetch(host, host.Game.Web.GetText(server.BaseAddress + "/away"));
        Assert.True(text.Succeeded, text.Error);
        Assert.Equal("a,b,c", text.Text);

        var (_, outcome) = await RunAsync(Client.Collector, server.BaseAddress + "/collect-old", TimeSpan.FromSeconds(5));
        Assert.Equal("delivered", outcome);
        // The request list also holds the feed and picture paths fetched above, hence the filter.
        // The exact sequence shows one hop and no repeated post.
        Assert.Equal(["/collect-old", "/collect"], server.Requests.Where(r => r.StartsWith("/collect", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each post to /collect uses up one prepared misbehaviour. The first three posts fail, the
    /// fourth finds the queue empty and is stored, so the record "first" has to survive three
    /// attempts.
    /// </summary>
    [Fact]
    public async Task TheAnalyticsUploadOutlivesAnyFailureAndKeepsItsOutbox()
    {
        // The collector first sends the upload to a file address (which once ended the upload for
        // the rest of the run), then to another host, then errs, and only then takes records.
        var answers = new ConcurrentQueue<Func<HttpContext, Task>>([
            Misbehaviour.Redirect("file:///etc/passwd", 307),
            Misbehaviour.Redirect("http://127.0.0.2:1/collect", 307),
            ctx => Task.FromResult(ctx.Response.StatusCode = 500),
        ]);
        var received = new ConcurrentQueue<string>();
        server.Map("/collect", async ctx =>
        {
            if (answers.TryDequeue(out var misbehave))
            {
                await misbehave(ctx);
                return;
            }

            using var reader = new StreamReader(ctx.Request.Body);
            received.Enqueue(await reader.ReadToEndAsync());
        });
        var folder = Directory.CreateTempSubdirectory("skypatrol-upload-").FullName;
        try
        {
            var log = new GameLog();
            using (var sdk = new AnalyticsSdk(Collector(server.BaseAddress + "/collect", TimeSpan.FromSeconds(5), folder), log: log))
            {
                sdk.LogEvent("first");
                // The second event is logged after the first has arrived, which puts them in
                // separate posts. The check below expects exactly two bodies in this order.
                await WaitAsync(() => received.Count == 1);
                sdk.LogEvent("second");
                // The server stores a body before its answer is back at the client, so the count
                // alone could be reached while the post is still pending and the outbox not yet
                // emptied.
                await WaitAsync(() => received.Count == 2 && sdk.PendingPosts == 0);
            }

            Assert.Collection(received, r => Assert.Contains("\"first\"", r, StringComparison.Ordinal), r => Assert.Contains("\"second\"", r, StringComparison.Ordinal));
            // One log entry for each of the three prepared failures; a fourth would mean that a
            // good answer was taken for a failure.
            Assert.Equal(3, log.Entries.Count(e => e.Message.Contains("the record stays queued", StringComparison.Ordinal)));
            Assert.False(File.Exists(Path.Combine(folder, "analytics-outbox.jsonl")), "an acknowledged outbox is emptied");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs one request of the client against the address; gives the time it took and its failure text ("delivered" for a post that got through).</summary>
    private static async Task<(TimeSpan Elapsed, string Failure)> RunAsync(Client client, string address, TimeSpan timeout)
    {
        // For the web and spreadsheet clients the measured time includes building the client, so
        // slow construction counts against the overshoot.
        var clock = Stopwatch.StartNew();
        switch (client)
        {
            case Client.Web:
            {
                using var host = new TestGame(new GameOptions { Web = new WebOptions { Timeout = timeout } });
                var request = Fetch(host, host.Game.Web.GetText(address));
                // The web client reports failure through its request and does not throw. An
                // unexpected success ends the test here.
                Assert.False(request.Succeeded);
                return (clock.Elapsed, request.Error);
            }

            case Client.Sheets:
            {
                using var sheets = new SheetFeedClient("GameDesignData", new SheetFeedOptions { Timeout = timeout });
                // QueryWorksheets blocks until it has an answer or throws, so it runs on a pool
                // thread while the test awaits it.
                var error = await Task.Run(() => Assert.Throws<SheetFeedException>(() => sheets.QueryWorksheets(address)));
                return (clock.Elapsed, error.Message);
            }

            default:
            {
                var log = new GameLog();
                using var sdk = new AnalyticsSdk(Collector(address, timeout, null), log: log);
                // Building the sender is left out of the measurement, which starts as the event is
                // logged.
                clock.Restart();
                sdk.LogEvent("probe");
                string? line = null;
                // The sender returns no result to its caller, so the outcome is read from outside:
                // a log line about the collector means failure, and no pending posts without such
                // a line means delivery. The line is looked for first in each round and stays null
                // on delivery, which gives "delivered" below.
                await WaitAsync(() => (line = log.Entries.Select(e => e.Message).FirstOrDefault(m => m.Contains("Analytics collector", StringComparison.Ordinal))) is not null
                    || sdk.PendingPosts == 0);
                return (clock.Elapsed, line ?? "delivered");
            }
        }
    }

    /// <summary>
    /// The short retry delays let three refused posts and a fourth good one finish far inside the
    /// 20 s that WaitAsync allows. With a null folder no outbox location is given.
    /// </summary>
    private static AnalyticsOptions Collector(string address, TimeSpan timeout, string? folder) => new()
    {
        CollectorAddress = address,
        PostTimeout = timeout,
        DataFolder = folder,
        RetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(100),
    };

    private static WebRequest Fetch(TestGame host, WebRequest request)
    {
        // A web request finishes at a frame boundary, so frames have to be stepped while waiting;
        // sleeping alone would never complete it.
        host.StepUntil(() => request.IsDone, TimeSpan.FromSeconds(20), $"{request} finished");
        return request;
    }

    /// <summary>
    /// Polls every 5 ms, which adds a few milliseconds to times measured through it. The condition
    /// is tested before the limit, so one that already holds returns at once; after 20 s the test
    /// fails instead of hanging.
    /// </summary>
    private static async Task WaitAsync(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "gave up waiting");
            await Task.Delay(5);
        }
    }
}
