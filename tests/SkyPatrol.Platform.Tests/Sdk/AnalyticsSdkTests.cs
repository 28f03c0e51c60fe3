/*
 * Exercises the analytics SDK at three points: the dependency check that reports from a pool
 * thread, the record file with one JSON line per call, and the posting of those lines to a
 * collector over HTTP. Delivery tests run a loopback server as the collector and poll until the
 * background posts have settled. Records that are not yet acknowledged sit in an outbox file in
 * the data folder, which is how a later SDK instance on the same folder can send them. The tests
 * that write files share one folder field, removed after the test.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using SkyPatrol.Platform.Sdk.Analytics;

namespace SkyPatrol.Platform.Tests.Sdk;

/// <summary>The analytics stand-in: readiness on a worker thread, the JSON Lines record, and delivery to a collector.</summary>
public sealed class AnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the GUID gives each case its
    /// own folder and no records carry over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skypatrol-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The dependency test sets no data folder, so this one may not exist, and Directory.Delete
        // throws on a missing folder.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.Ready)]
    [InlineData(AnalyticsDependencyStatus.MissingComponents)]
    public async Task DependencyCheckReportsTheSetStatusOnAWorkerThreadAfterTheDelay(AnalyticsDependencyStatus status)
    {
        using var sdk = new AnalyticsSdk(new AnalyticsOptions { ReadinessStatus = status, ReadinessDelay = TimeSpan.FromMilliseconds(100) });
        // SetResult throws if it is called a second time, so the callback can report only once.
        var reported = new TaskCompletionSource<(AnalyticsDependencyStatus Status, bool AfterTheCall, bool Pool)>();
        var returned = 0;
        var watch = Stopwatch.StartNew();

        // The test's own thread is a pool thread too and may well be the one that reports once it
        // has gone back to the pool, so what counts is that the report never runs inside the call.
        sdk.CheckDependencies(s => reported.SetResult((s, Volatile.Read(ref returned) == 1, Thread.CurrentThread.IsThreadPoolThread)));
        // Written after the call returns and read inside the callback. A report made during the
        // call would still read 0 and fail the AfterTheCall check.
        Volatile.Write(ref returned, 1);
        var result = await reported.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(status, result.Status);
        Assert.True(result.AfterTheCall, "the readiness report comes after the call has returned");
        Assert.True(result.Pool, "the readiness report runs on a pool thread");
        // The limit is 90 ms for a 100 ms delay, which leaves room for timer and clock
        // granularity.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(90), $"reported after {watch.Elapsed.TotalMilliseconds} ms");
        // The check alone does not start the SDK, whatever status it reports. Asking for the
        // default instance does, even with MissingComponents.
        Assert.False(sdk.IsStarted);
        Assert.True(sdk.GetDefaultInstance().IsStarted);
    }

    [Fact]
    public void EveryCallIsOneJsonLineWithItsParametersInOrder()
    {
        using var sdk = new AnalyticsSdk(new AnalyticsOptions { DataFolder = folder });

        sdk.LogEvent("gameplay", new AnalyticsParameter("count", 3L), new AnalyticsParameter("ratio", 0.5), new AnalyticsParameter("who", "Alpha"), new AnalyticsParameter("none", (string?)null));
        sdk.LogEvent(AnalyticsSdk.AppOpenEventName);
        sdk.SetUserProperty("session_count", "1");

        // The file is read while the SDK is still in use, so each call must have its line on disk
        // by the time it returns.
        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsSdk.RecordFileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, lines.Count);
        // Events and user properties share one sequence, so the property set last gets number 3.
        Assert.Equal([1, 2, 3], lines.Select(l => l.GetProperty("seq").GetInt32()));
        Assert.Equal("event", lines[0].GetProperty("type").GetString());
        Assert.Equal("gameplay", lines[0].GetProperty("name").GetString());
        var ps = lines[0].GetProperty("params").EnumerateArray().ToList();
        Assert.Equal(["count", "ratio", "who", "none"], ps.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal(3, ps[0].GetProperty("value").GetInt64());
        Assert.Equal(0.5, ps[1].GetProperty("value").GetDouble());
        Assert.Equal("Alpha", ps[2].GetProperty("value").GetString());
        // A null value is written as an explicit JSON null and the parameter keeps its place in
        // the list, instead of being left out.
        Assert.Equal(JsonValueKind.Null, ps[3].GetProperty("value").ValueKind);
        Assert.Equal("app_open", lines[1].GetProperty("name").GetString());
        // An event without parameters still carries an empty params array; GetProperty would throw
        // if it were missing.
        Assert.Empty(lines[1].GetProperty("params").EnumerateArray());
        Assert.Equal("user_property", lines[2].GetProperty("type").GetString());
        Assert.Equal("1", lines[2].GetProperty("value").GetString());
    }

    [Fact]
    public async Task FailedPostsAreRetriedAndTheCollectorGetsEveryRecordInOrder()
    {
        await using var collector = await LoopbackServer.StartAsync();
        var accepted = new ConcurrentQueue<string>();
        var calls = 0;
        // Posts can be handled on different threads, hence the interlocked counter and the
        // concurrent queue. A 503 leaves the body unqueued, so accepted holds only what the
        // collector acknowledged.
        collector.Map("/collect", async ctx =>
        {
            // The first two posts fail; everything after succeeds.
            if (Interlocked.Increment(ref calls) <= 2)
            {
                ctx.Response.StatusCode = 503;
                return;
            }

            using var reader = new StreamReader(ctx.Request.Body);
            accepted.Enqueue(await reader.ReadToEndAsync());
        });
        using var sdk = new AnalyticsSdk(new AnalyticsOptions
        {
            DataFolder = folder,
            CollectorAddress = collector.BaseAddress + "/collect",
            RetryDelay = TimeSpan.FromMilliseconds(20),
        });

        sdk.LogEvent("first");
        sdk.SetUserProperty("second", "2");
        sdk.LogEvent("third");
        // The body is queued before the SDK has seen the response, so the count alone could reach
        // 3 too early. Waiting for PendingPosts to reach 0 as well makes the outbox check below
        // valid.
        await WaitUntil(() => accepted.Count == 3 && sdk.PendingPosts == 0);

        // The first two posts fail, yet "first" still arrives first: a record waiting for its
        // retry must hold back those behind it.
        Assert.Equal(["first", "second", "third"], accepted.Select(b => JsonDocument.Parse(b).RootElement.GetProperty("name").GetString()));
        Assert.Equal(File.ReadAllLines(Path.Combine(folder, AnalyticsSdk.RecordFileName)), accepted);
        Assert.False(File.Exists(Path.Combine(folder, CollectorUpload.OutboxFileName)), "the outbox is gone once everything is acknowledged");
    }

    [Fact]
    public async Task RecordsUnsentWhenTheRunEndsAreSentByTheNextRun()
    {
        // Starting a server and stopping it again yields a well-formed local address where nothing
        // answers.
        var down = await LoopbackServer.StartAsync();
        var deadAddress = down.BaseAddress + "/collect";
        await down.DisposeAsync();
        using (var sdk = new AnalyticsSdk(new AnalyticsOptions { DataFolder = folder, CollectorAddress = deadAddress, RetryDelay = TimeSpan.FromMilliseconds(20) }))
        {
            sdk.LogEvent("offline_one");
            sdk.LogEvent("offline_two");
            await WaitUntil(() => File.Exists(Path.Combine(folder, CollectorUpload.OutboxFileName)));
        }

        // Counted after the SDK is disposed, because the outbox file may appear when only the
        // first record is in it.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(folder, CollectorUpload.OutboxFileName)).Length);

        await using var collector = await LoopbackServer.StartAsync();
        var accepted = new ConcurrentQueue<string>();
        collector.Map("/collect", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            accepted.Enqueue(JsonDocument.Parse(await reader.ReadToEndAsync()).RootElement.GetProperty("name").GetString()!);
        });
        // The same data folder is what links the two runs. The old records must go out ahead of
        // the new one.
        using var next = new AnalyticsSdk(new AnalyticsOptions { DataFolder = folder, CollectorAddress = collector.BaseAddress + "/collect" });
        next.LogEvent("online");
        await WaitUntil(() => accepted.Count == 3 && next.PendingPosts == 0);

        Assert.Equal(["offline_one", "offline_two", "online"], accepted);
    }

    /// <summary>
    /// Polls every 10 ms. The assertion inside the loop turns a condition that never comes true
    /// into a failed test after 15 s, not a hang.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "condition not met within 15 s");
            await Task.Delay(10);
        }
    }
}
