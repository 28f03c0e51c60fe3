using System.Net;
using System.Net.Http.Headers;
using System.Xml;

namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>
/// Reads the published worksheet and cell feeds of a spreadsheet over HTTP or HTTPS, without
/// sign-in. Server certificates are validated the standard way; every request has a time-out
/// (body included) and a size cap; feeds are read with DTDs prohibited and no resolver, so a
/// DOCTYPE, an entity or an oversized document fails the query and nothing else is fetched.
/// Queries block the calling thread: run them off the main thread. Any failure is a
/// <see cref="SheetFeedException"/>. One query at a time per client.
/// </summary>
public sealed class SheetFeedClient : IDisposable
{
    private readonly HttpClient http;

    /// <param name="applicationName">Names the calling application in the user agent.</param>
    public SheetFeedClient(string applicationName, SheetFeedOptions? options = null)
        : this(applicationName, options, null)
    {
    }

    /// <param name="handler">Replaces the default socket handler (tests); owned by the client.</param>
    internal SheetFeedClient(string applicationName, SheetFeedOptions? options, HttpMessageHandler? handler)
    {
        ArgumentNullException.ThrowIfNull(applicationName);
        ApplicationName = applicationName;
        Options = options ?? new SheetFeedOptions();
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            ConnectTimeout = Options.Timeout,
        };
        http = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Options.Timeout,
            MaxResponseContentBufferSize = Options.MaxResponseBytes,
        };
        var product = new string([.. applicationName.Where(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_')]);
        if (product.Length > 0)
        {
            http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(product, "1.0"));
        }

        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("SkyPatrol", "1.0"));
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
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.ParseAdd("application/atom+xml, application/xml;q=0.9, */*;q=0.5");

            // Reading the whole body here keeps the time-out and the size cap over all of it.
            using var response = http.Send(request, HttpCompletionOption.ResponseContentRead, cancellationToken);
            if (!response.IsSuccessStatusCode)
            {
                throw new SheetFeedException($"{uri} answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            }

            using var body = response.Content.ReadAsStream(cancellationToken);
            return read(body);
        }
        catch (SheetFeedException)
        {
            throw;
        }
        catch (TaskCanceledException ex) when (!cancellationToken.IsCancellationRequested)
        {
            throw new SheetFeedException($"{uri} did not answer within {Options.Timeout.TotalSeconds:0.#} s.", ex);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or XmlException or OperationCanceledException or InvalidOperationException)
        {
            throw new SheetFeedException($"{uri} could not be read: {ex.Message}", ex);
        }
    }

    public void Dispose() => http.Dispose();
}
