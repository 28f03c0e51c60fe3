using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace SkyPatrol.TestKit;

/// <summary>
/// A real HTTP server on 127.0.0.1 serving the poster feed ("/feed", text set by the test) and
/// posters ("/poster.png" a 2 x 2 PNG, "/other.png" a 3 x 1 PNG, "/text.png" not a picture, anything
/// else 404). Either answer can be held back until the test releases it.
/// </summary>
public sealed class PosterServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int posterRequests;

    private PosterServer(WebApplication app) => this.app = app;

    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>The body of "/feed"; "{base}" in it becomes the server's own address.</summary>
    public string FeedText { get; set; } = string.Empty;

    public int FeedStatus { get; set; } = 200;

    /// <summary>When set, "/feed" answers only once this completes.</summary>
    public TaskCompletionSource? FeedGate { get; set; }

    /// <summary>When set, the posters answer only once this completes.</summary>
    public TaskCompletionSource? PosterGate { get; set; }

    public int PosterRequests => Volatile.Read(ref posterRequests);

    public static readonly byte[] Poster = TestPictures.SolidPng(2, 2, [255, 0, 0, 255]);

    public static readonly byte[] OtherPoster = TestPictures.SolidPng(3, 1, [0, 0, 255, 255]);

    public static async Task<PosterServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new PosterServer(app);
        app.MapGet("/feed", server.FeedAsync);
        app.MapGet("/{name}", server.PosterAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/');
        return server;
    }

    public string Url(string path) => BaseUrl + path;

    private async Task<IResult> FeedAsync()
    {
        if (FeedGate is { } gate)
        {
            await gate.Task;
        }

        return FeedStatus == 200
            ? Results.Text(FeedText.Replace("{base}", BaseUrl, StringComparison.Ordinal), "text/tab-separated-values")
            : Results.StatusCode(FeedStatus);
    }

    private async Task<IResult> PosterAsync(string name)
    {
        Interlocked.Increment(ref posterRequests);
        if (PosterGate is { } gate)
        {
            await gate.Task;
        }

        return name switch
        {
            "poster.png" => Results.Bytes(Poster, "image/png"),
            "other.png" => Results.Bytes(OtherPoster, "image/png"),
            "text.png" => Results.Text("this is not a picture", "image/png"),
            _ => Results.NotFound(),
        };
    }

    public async ValueTask DisposeAsync()
    {
        FeedGate?.TrySetResult();
        PosterGate?.TrySetResult();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
