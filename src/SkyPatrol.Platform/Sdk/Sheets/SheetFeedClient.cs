using SkyPatrol.Platform.Net;

namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>
/// Reads the published worksheet and cell feeds of a spreadsheet over HTTP or HTTPS, without
/// sign-in. Server certificates are validated the standard way. Every query has one time-out,
/// <see cref="SheetFeedOptions.Timeout"/>, over all of it: redirects, headers and the whole body,
/// so a slow, dripping or silent server fails on time. Redirects are followed by hand and only on
/// the first address's host, never to another scheme (<see cref="RedirectPolicy.SameHostOnly"/>);
/// the body is capped at <see cref="SheetFeedOptions.MaxResponseBytes"/>; feeds are read with DTDs
/// prohibited and no resolver, so a DOCTYPE, an entity or an oversized document fails the query and
/// nothing else is fetched. Queries block the calling thread: run them off the main thread. Every
/// failure, whatever its cause, is a <see cref="SheetFeedException"/>, except a cancellation asked
/// for through the caller's own token, which stays an <see cref="OperationCanceledException"/>.
/// One query at a time per client.
/// </summary>
public sealed class SheetFeedClient : IDisposable
{
    private const string AcceptedTypes = "application/atom+xml, application/xml;q=0.9, */*;q=0.5";

    private readonly HttpClient http;

    /// <param name="applicationName">Names the calling application in the user agent.</param>
    public SheetFeedClient(string applicationName, SheetFeedOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(applicationName);
        ApplicationName = applicationName;
        Options = options ?? new SheetFeedOptions();
        http = HttpFactory.Create(applicationName);
    }

    public string ApplicationName { get; }

    public SheetFeedOptions Options { get; }

    /// <summary>Fetches the worksheet list at an absolute http or https address. Blocks the caller.</summary>
    public WorksheetList QueryWorksheets(string address, CancellationToken cancellationToken = default)
    {
        var uri = CheckAddress(address);
        return Fetch(uri, stream => FeedReader.ReadWorksheets(stream, uri, this), cancellationToken);
    }

    /// <summary>Fetches the cells of one worksheet from its cell-feed link. Blocks the caller.</summary>
    public CellList QueryCells(WorksheetRecord worksheet, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(worksheet);
        var uri = worksheet.CellFeedAddress;
        return Fetch(uri, stream => FeedReader.ReadCells(stream, uri, Options), cancellationToken);
    }

    internal static Uri CheckAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new SheetFeedException($"'{address}' is not an absolute http or https address.");
        }

        return uri;
    }

    private T Fetch<T>(Uri uri, Func<Stream, T> read, CancellationToken cancellationToken)
    {
        using var timeout = new CancellationTokenSource(Options.Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        try
        {
            // On a worker of its own, so that the blocking caller waits on one task whose every
            // step (connecting, headers, each chunk of the body) watches the same deadline.
            var body = Task.Run(() => DownloadAsync(uri, linked.Token), linked.Token).GetAwaiter().GetResult();
            using var stream = new MemoryStream(body, writable: false);
            return read(stream);
        }
        catch (SheetFeedException)
        {
            throw;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException ex) when (timeout.IsCancellationRequested)
        {
            throw new SheetFeedException($"{uri} did not answer within {Options.Timeout.TotalSeconds:0.###} s.", ex);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the cause (connection, redirect, a malformed document, an address the
            // runtime refuses), it reaches the caller as this client's own failure.
            throw new SheetFeedException($"{uri} could not be read: {HttpHops.Describe(ex)}", ex);
        }
    }

    private async Task<byte[]> DownloadAsync(Uri uri, CancellationToken token)
    {
        using var response = await HttpHops.SendAsync(
            http,
            HttpMethod.Get,
            uri,
            RedirectPolicy.SameHostOnly,
            token,
            decorate: static r => r.Headers.Accept.ParseAdd(AcceptedTypes)).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new SheetFeedException($"{uri} answered {(int)response.StatusCode} {HttpHops.Reason(response)}.");
        }

        return await HttpHops.ReadCappedAsync(response.Content, Options.MaxResponseBytes, token).ConfigureAwait(false)
            ?? throw new SheetFeedException($"{uri} sent more than the {Options.MaxResponseBytes} bytes a feed may have.");
    }

    public void Dispose() => http.Dispose();
}
