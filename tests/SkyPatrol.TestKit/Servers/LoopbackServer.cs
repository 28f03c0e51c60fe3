using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace SkyPatrol.TestKit;

/// <summary>
/// A real Kestrel server on 127.0.0.1 and a free port, started by a test. Paths answer with the
/// handler given for them (404 otherwise); every request's target is recorded in order.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, Func<HttpContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requests = new();

    private LoopbackServer(WebApplication app) => this.app = app;

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string BaseAddress { get; private set; } = string.Empty;

    /// <summary>Path and query of every request received, as sent (not decoded), in arrival order.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    /// <summary>An address on 127.0.0.1 where nothing listens: connections are refused at once.</summary>
    public static string RefusedAddress()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <param name="address">The loopback address to listen on (127.0.0.1 unless given; 127.0.0.2 is another host on the same machine).</param>
    public static async Task<LoopbackServer> StartAsync(IPAddress? address = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(address ?? IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        server.BaseAddress = app.Urls.First().TrimEnd('/');
        return server;
    }

    /// <summary>Answers <paramref name="path"/> with the handler.</summary>
    public void Map(string path, Func<HttpContext, Task> handler) => routes[path] = handler;

    /// <summary>Answers <paramref name="path"/> with a body (Atom XML by default) and a status.</summary>
    public void Map(string path, string body, int status = 200, string contentType = "application/atom+xml; charset=UTF-8") =>
        Map(path, async ctx =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = contentType;
            await ctx.Response.WriteAsync(body);
        });

    public int CountOf(string path) => requests.Count(r => r == path);

    private async Task HandleAsync(HttpContext ctx)
    {
        var key = ctx.Request.Path.Value ?? string.Empty;
        requests.Enqueue(ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? key + ctx.Request.QueryString.Value);
        if (routes.TryGetValue(key, out var handler))
        {
            await handler(ctx);
        }
        else
        {
            ctx.Response.StatusCode = 404;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
