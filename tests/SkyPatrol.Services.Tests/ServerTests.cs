/*
 * Checks the life cycle of EmbeddedServices and the behaviour common to its addresses: start,
 * stop, restart, the probe, unknown paths, injected faults and the request record. Each test
 * creates its own server instead of sharing a fixture, because stopping it, setting faults or
 * counting requests would disturb other tests. Addresses are read from a running server, since the
 * port is known only after StartAsync.
 */
using System.Diagnostics;
using System.Net;
using Xunit.Abstractions;

namespace SkyPatrol.Services.Tests;

public sealed class ServerTests(ITestOutputHelper output)
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task StartsOnLoopbackAtAFreePortAndReportsItsStartTime()
    {
        // Reported, not asserted: the first start in a process pays for loading the web stack; run this
        // test alone to see the cold figure the desktop program meets.
        var clock = Stopwatch.StartNew();
        // The block disposes the first server before the second is created, so the later figure is
        // measured with no other server of this test running.
        await using (var first = new EmbeddedServices())
        {
            await first.StartAsync();
            var started = clock.Elapsed;
            using var probe = await Http.GetAsync(first.ProbeAddress);
            output.WriteLine($"first start in this process: {started.TotalMilliseconds:F1} ms " +
                $"(inside StartAsync {first.StartTime.TotalMilliseconds:F1} ms), first probe answered at {clock.Elapsed.TotalMilliseconds:F1} ms");
        }

        await using var services = new EmbeddedServices();
        await services.StartAsync();
        output.WriteLine($"later start: {services.StartTime.TotalMilliseconds:F1} ms");

        Assert.True(services.IsRunning);
        Assert.Equal("127.0.0.1", services.BaseAddress.Host);
        Assert.NotEqual(0, services.BaseAddress.Port);
        Assert.StartsWith(services.FeedHost, services.ProbeAddress);
        // Uri adds the root slash, while FeedHost has none; that is why paths appended to FeedHost
        // begin with "/".
        Assert.Equal(services.FeedHost + "/", services.BaseAddress.ToString());
    }

    [Fact]
    public async Task TwoCopiesRunSideBySideAndStoppingFreesThePort()
    {
        // Not declared with await using, because this test stops and restarts the server by hand
        // and disposes it at the end.
        var a = new EmbeddedServices();
        await using var b = new EmbeddedServices();
        await a.StartAsync();
        await b.StartAsync();
        Assert.NotEqual(a.BaseAddress.Port, b.BaseAddress.Port);

        // Kept while the server runs, because BaseAddress throws after the stop and the old
        // address is still needed to show that nothing listens there.
        var probe = a.ProbeAddress;
        await a.StopAsync();
        Assert.False(a.IsRunning);
        Assert.Throws<InvalidOperationException>(() => a.BaseAddress);
        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetAsync(probe));
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(b.ProbeAddress)).StatusCode);

        await a.StopAsync(); // stopping twice is harmless
        await a.StartAsync(); // and the object can start again
        // Reads ProbeAddress again instead of using the saved one, as the restarted server may
        // have another port.
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(a.ProbeAddress)).StatusCode);
        await a.DisposeAsync();
    }

    [Fact]
    public async Task StartingTwiceIsRefused()
    {
        await using var services = new EmbeddedServices();
        await services.StartAsync();
        // The exception comes through the returned task, so the call has to be awaited for the
        // check to see it.
        await Assert.ThrowsAsync<InvalidOperationException>(() => services.StartAsync());
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("HEAD")]
    public async Task ProbeAnswersOkWithATinyBody(string method)
    {
        await using var services = new EmbeddedServices();
        await services.StartAsync();

        using var response = await Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), services.ProbeAddress));
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // HEAD gets the same status as GET but, as HTTP requires, no body.
        Assert.Equal(method == "GET" ? "OK" : "", body);
    }

    [Fact]
    public async Task UnknownIdsAndPathsAre404()
    {
        await using var services = new EmbeddedServices();
        await services.StartAsync();
        var host = services.FeedHost;
        // Each address breaks one thing: the workbook id, its letter case, the sheet id, the feed
        // or poster name, or the path's shape, as with "private" in place of "public".
        string[] addresses =
        [
            services.WorksheetFeedAddress("no-such-spreadsheet"),
            services.WorksheetFeedAddress(SampleData.CatalogueSpreadsheetId.ToUpperInvariant()), // ids are case-sensitive
            host + "/feeds/worksheets//public/full", // an empty id
            host + $"/feeds/cells/no-such-spreadsheet/od6/public/full",
            host + $"/feeds/cells/{SampleData.CatalogueSpreadsheetId}/no-such-sheet/public/full",
            services.PosterFeedAddress("no-such-feed"),
            services.PosterAddress("no-such-poster.png"),
            host + "/",
            host + "/feeds/worksheets/" + SampleData.CatalogueSpreadsheetId + "/private/full",
        ];
        foreach (var address in addresses)
        {
            using var response = await Http.GetAsync(address);
            Assert.True(response.StatusCode == HttpStatusCode.NotFound, $"{address} answered {response.StatusCode}");
        }
    }

    [Fact]
    public async Task FaultsTurnAPathIntoAnErrorStatusOrADroppedConnectionUntilCleared()
    {
        await using var services = new EmbeddedServices();
        await services.StartAsync();
        // Faults are keyed by path without host or port, here "/connectivity".
        var path = new Uri(services.ProbeAddress).AbsolutePath;

        // GetAsync does not throw for an error status, so a 503 arrives as a normal response,
        // whereas the dropped connection below surfaces as HttpRequestException.
        services.SetFault(path, ServiceFault.Status(503));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Http.GetAsync(services.ProbeAddress)).StatusCode);

        services.SetFault(path, ServiceFault.Drop());
        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetAsync(services.ProbeAddress));

        // Each SetFault on the same path replaces the one before: after the drop, a fault with
        // just a delay answers 200 again, only later.
        services.SetFault(path, new ServiceFault { Delay = TimeSpan.FromMilliseconds(150) });
        var clock = Stopwatch.StartNew();
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(services.ProbeAddress)).StatusCode);
        // The limit is 10 ms below the set delay, which leaves room for timer rounding.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(140), $"answered after {clock.Elapsed}");

        services.ClearFault(path);
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(services.ProbeAddress)).StatusCode);
    }

    [Fact]
    public async Task RequestsAreRecordedInOrderWithTheirQuery()
    {
        await using var services = new EmbeddedServices();
        await services.StartAsync();
        await Http.GetAsync(services.ProbeAddress);
        await Http.GetAsync(services.PosterFeedAddress(SampleData.MarketingFeedId));

        // Each record is the method, a space, then path and query without the host. The requests
        // were awaited one after the other, so their order is fixed.
        Assert.Equal(
            ["GET /connectivity", $"GET /spreadsheets/d/e/{SampleData.MarketingFeedId}/pub?output=tsv"],
            services.Requests);
        services.ClearRequests();
        Assert.Empty(services.Requests);
    }
}
