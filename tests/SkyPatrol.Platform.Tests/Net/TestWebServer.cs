using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace SkyPatrol.Platform.Tests.Net;

/// <summary>
/// A Kestrel server on 127.0.0.1 with a free port, serving what the web client tests fetch:
/// texts in several encodings, bytes, error statuses, redirects, a reply that never comes, a
/// 50 MB body, and pictures.
/// </summary>
public sealed class TestWebServer : IAsyncLifetime
{
    public const int BigBodyBytes = 50 * 1024 * 1024;

    private WebApplication? app;

    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>Bytes of the big body written so far, by the request's id.</summary>
    public ConcurrentDictionary<string, long> BigBytesSent { get; } = new();

    /// <summary>Ids of hanging requests that reached their handler.</summary>
    public ConcurrentDictionary<string, bool> Started { get; } = new();

    /// <summary>Ids of big-body and hanging requests whose handler has ended.</summary>
    public ConcurrentDictionary<string, bool> Ended { get; } = new();

    public string Url(string path) => BaseUrl + path;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        app = builder.Build();

        app.MapGet("/text/utf8", () => Results.Text("Grüße, pilots\n", "text/plain", Encoding.UTF8));
        app.MapGet("/text/latin1", () => Results.Bytes(Encoding.Latin1.GetBytes("Grüße, pilots\n"), "text/plain; charset=iso-8859-1"));
        app.MapGet("/text/bom", () => Results.Bytes([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("Grüße, pilots\n")], "text/plain"));
        app.MapGet("/text/bare", () => Results.Bytes(Encoding.UTF8.GetBytes("Grüße, pilots\n"), "application/octet-stream"));
        app.MapGet("/bytes", () => Results.Bytes(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), "application/octet-stream"));
        app.MapGet("/status/{code:int}", (int code) => Results.StatusCode(code));
        app.MapGet("/redirect", () => Results.Redirect("/text/utf8"));
        app.MapGet("/loop", () => Results.Redirect("/loop"));
        app.MapGet("/picture.png", () => Results.Bytes(TestPictures.PngSuite("basn6a08.png"), "image/png"));
        app.MapGet("/grey.jpg", () => Results.Bytes(TestPictures.GreyJpeg(200, 30), "image/jpeg"));
        app.MapGet("/broken.png", () => Results.Bytes(TestPictures.PngSuite("xcsn0g01.png"), "image/png"));
        app.MapGet("/hang/{id}", async (string id, HttpContext context) =>
        {
            Started[id] = true;
            try
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                Ended[id] = true;
            }
        });
        app.MapGet("/big/{id}", async (string id, bool withLength, HttpContext context) =>
        {
            // Streams 50 MB in chunks, counting what went out, until the client goes away. Writes
            // after the connection closed are dropped silently, hence the check on every chunk.
            if (withLength)
            {
                context.Response.ContentLength = BigBodyBytes;
            }

            var chunk = new byte[64 * 1024];
            try
            {
                for (var sent = 0L; sent < BigBodyBytes && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                {
                    await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                    BigBytesSent.AddOrUpdate(id, chunk.Length, (_, n) => n + chunk.Length);
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException)
            {
            }
            finally
            {
                Ended[id] = true;
            }
        });

        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseUrl = addresses.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
