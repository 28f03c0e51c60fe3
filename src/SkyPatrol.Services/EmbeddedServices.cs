using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace SkyPatrol.Services;

/// <summary>
/// The game's local web services: connectivity probe, spreadsheet worksheet and cell feeds, poster feed
/// export and poster pictures, served over HTTP by Kestrel on 127.0.0.1 at a port the system picks.
/// Start once, read <see cref="BaseAddress"/>, stop or dispose when done. Safe to call from any thread;
/// requests are answered on the thread pool.
/// </summary>
public sealed partial class EmbeddedServices : IAsyncDisposable
{
    /// <summary>Path prefix of poster pictures.</summary>
    public const string PosterPath = "/posters";

    private readonly EmbeddedServicesOptions options;
    private readonly ConcurrentDictionary<string, Lazy<byte[]>> posterCache = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ServiceFault> faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requests = new();
    private WebApplication? app;
    private string? baseText;

    /// <summary>Services for <paramref name="options"/>; the sample content when null. Nothing runs until <see cref="StartAsync"/>.</summary>
    public EmbeddedServices(EmbeddedServicesOptions? options = null)
    {
        this.options = options ?? SampleData.CreateOptions();
    }

    /// <summary>True between a successful start and the stop.</summary>
    public bool IsRunning => app is not null;

    /// <summary>How long the last <see cref="StartAsync"/> took, from the call to the socket listening.</summary>
    public TimeSpan StartTime { get; private set; }

    /// <summary>The server's address, "http://127.0.0.1:PORT/". Only while running.</summary>
    public Uri BaseAddress => new(BaseText + "/");

    /// <summary>Address of the connectivity probe.</summary>
    public string ProbeAddress => BaseText + options.ProbePath;

    /// <summary>
    /// The host part for the worksheet feed address ("http://127.0.0.1:PORT", no trailing slash): the
    /// game appends "/feeds/worksheets/{id}/public/full".
    /// </summary>
    public string FeedHost => BaseText;

    /// <summary>Address of the worksheet feed of spreadsheet <paramref name="spreadsheetId"/>.</summary>
    public string WorksheetFeedAddress(string spreadsheetId) =>
        $"{BaseText}/feeds/worksheets/{Uri.EscapeDataString(spreadsheetId)}/public/full";

    /// <summary>Address of the tab-separated export of published sheet <paramref name="feedId"/>.</summary>
    public string PosterFeedAddress(string feedId) =>
        $"{BaseText}/spreadsheets/d/e/{Uri.EscapeDataString(feedId)}/pub?output=tsv";

    /// <summary>Address of poster file <paramref name="fileName"/> (for example "harbor-hopper.png").</summary>
    public string PosterAddress(string fileName) => $"{BaseText}{PosterPath}/{Uri.EscapeDataString(fileName)}";

    /// <summary><paramref name="text"/> with every <see cref="SampleData.ServerToken"/> replaced by the host, as served.</summary>
    public string Resolve(string text) => text.Replace(SampleData.ServerToken, BaseText, StringComparison.Ordinal);

    /// <summary>How many of the latest requests <see cref="Requests"/> keeps.</summary>
    public const int RequestLogLimit = 1000;

    /// <summary>Requests received so far (the latest <see cref="RequestLogLimit"/>), oldest first, each as "METHOD /path?query".</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    /// <summary>Forgets the recorded requests.</summary>
    public void ClearRequests() => requests.Clear();

    /// <summary>From now on, requests for <paramref name="path"/> (exact, without query) meet <paramref name="fault"/>.</summary>
    public void SetFault(string path, ServiceFault fault) => faults[path] = fault;

    /// <summary>Serves <paramref name="path"/> normally again.</summary>
    public void ClearFault(string path) => faults.TryRemove(path, out _);

    /// <summary>Serves every path normally again.</summary>
    public void ClearFaults() => faults.Clear();

    private string BaseText => baseText ?? throw new InvalidOperationException("The embedded services are not running.");

    /// <summary>Binds 127.0.0.1 on a free port and starts answering. Starting twice is an error.</summary>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (app is not null)
        {
            throw new InvalidOperationException("The embedded services are already running.");
        }
        var clock = Stopwatch.StartNew();

        // The empty builder reads no configuration files or environment and adds no logging, so the
        // services start fast and the player's environment cannot move them off the loopback address.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(EmbeddedServices).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            kestrel.Listen(IPAddress.Loopback, 0);
        });
        builder.Services.AddRoutingCore();

        // The host's default console lifetime takes over Ctrl+C and SIGTERM to stop only the web
        // host, which leaves the game running and deaf to both; the program owns its signals.
        builder.Services.AddSingleton<IHostLifetime, ProgramOwnedLifetime>();

        var web = builder.Build();
        try
        {
            MapEndpoints(web);
            await web.StartAsync(cancellationToken).ConfigureAwait(false);
            var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()
                ?? throw new InvalidOperationException("The web server reports no address.");
            var bound = new Uri(addresses.Addresses.First());
            baseText = $"http://127.0.0.1:{bound.Port}";
        }
        catch
        {
            await web.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        app = web;
        StartTime = clock.Elapsed;
    }

    /// <summary>Stops answering and frees the port. Does nothing when not running.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        var web = app;
        if (web is null)
        {
            return;
        }
        app = null;
        try
        {
            await web.StopAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            await web.DisposeAsync().ConfigureAwait(false);
            baseText = null;
        }
    }

    /// <summary>Stops the services if they run.</summary>
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>A host lifetime that installs no signal handlers and waits for nothing.</summary>
    private sealed class ProgramOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
