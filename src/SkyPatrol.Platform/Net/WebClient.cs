using System.Collections.Concurrent;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Net;

/// <summary>
/// The game's web requests. Each request runs on the thread pool through one shared HTTP client
/// (see <see cref="HttpFactory"/>; redirects followed by hand, each hop checked like the
/// first address, at most <see cref="WebOptions.MaxRedirects"/>), with a time-out and a cap on
/// the body size from <see cref="Options"/>. Finished requests are handed to the main thread by
/// <see cref="DeliverCompletions"/> at the start of every frame, so game code only ever sees a
/// request complete on the main thread. Only http and https addresses are fetched.
/// Main thread only, except where a member says otherwise.
/// </summary>
public sealed partial class WebClient : IDisposable
{
    private readonly GameInstance game;
    private readonly ConcurrentQueue<WebRequest> finished = new();
    private readonly HashSet<WebRequest> running = [];
    private readonly CancellationTokenSource shutdown = new();
    private HttpClient? http;
    private bool disposed;

    internal WebClient(GameInstance game, WebOptions? options)
    {
        this.game = game;
        Options = options ?? new WebOptions();
    }

    public WebOptions Options { get; }

    /// <summary>Requests sent and not yet seen done by the main thread.</summary>
    public int RunningCount => running.Count;

    internal long CurrentFrame => game.Time.FrameCount;

    /// <summary>GETs the address and keeps only the status: for checking that the network is there.</summary>
    public WebRequest Probe(string url) => Send(url, WebRequestKind.Probe);

    /// <summary>GETs the address and decodes the body as text (the charset the server names, UTF-8 otherwise).</summary>
    public WebRequest GetText(string url) => Send(url, WebRequestKind.Text);

    /// <summary>
    /// GETs a text and reads it, off the main thread, only as far as its first
    /// <paramref name="count"/> comma-separated fields: the rest of the body is never read.
    /// <see cref="WebRequest.Fields"/> holds them untrimmed, <see cref="WebRequest.Text"/> the text
    /// up to the end of the last. Fields longer than <see cref="WebOptions.MaxFieldCharacters"/>
    /// together fail with a <see cref="WebResult.DataError"/>.
    /// </summary>
    public WebRequest GetFields(string url, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return Send(url, WebRequestKind.Fields, count);
    }

    /// <summary>GETs the address and keeps the body as bytes.</summary>
    public WebRequest GetBytes(string url) => Send(url, WebRequestKind.Bytes);

    /// <summary>
    /// GETs a PNG or JPEG picture and decodes it off the main thread (see <see cref="PictureDecoder"/>);
    /// anything that is not a sound picture within <see cref="WebOptions.MaxPictureSide"/> fails with a
    /// <see cref="WebResult.DataError"/>.
    /// </summary>
    public WebRequest GetPicture(string url) => Send(url, WebRequestKind.Picture);

    /// <summary>Called at the start of every frame: requests finished since the last frame become done.</summary>
    internal void DeliverCompletions()
    {
        while (finished.TryDequeue(out var request))
        {
            running.Remove(request);
            request.Deliver();
        }
    }

    internal void Forget(WebRequest request) => running.Remove(request);

    private WebRequest Send(string? url, WebRequestKind kind, int fieldCount = 0)
    {
        var request = new WebRequest(this, url ?? string.Empty, kind, fieldCount);
        if (disposed)
        {
            request.Complete(WebOutcome.Fail(WebResult.Aborted, "The web client is closed"));
            return request;
        }

        if (!TryParseAddress(url, out var uri, out var refusal))
        {
            request.Complete(WebOutcome.Fail(WebResult.ConnectionError, refusal));
            return request;
        }

        http ??= HttpFactory.Create();
        running.Add(request);
        var client = http;
        request.Worker = Task.Run(() => RunAsync(client, request, uri));
        return request;
    }

    /// <summary>Accepts absolute http and https addresses only; everything else is refused before sending.</summary>
    internal static bool TryParseAddress(string? url, out Uri uri, out string error)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "No address was given";
            return false;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            error = "The address is not a valid absolute web address";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            error = $"Only http and https addresses are fetched, not {parsed.Scheme}";
            return false;
        }

        uri = parsed;
        error = string.Empty;
        return true;
    }

    /// <summary>Aborts every running request and closes the connections.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var request in running.ToArray())
        {
            request.Abort();
        }

        running.Clear();
        shutdown.Cancel();
        http?.Dispose();
    }
}
