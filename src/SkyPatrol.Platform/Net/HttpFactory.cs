using System.Net;
using System.Net.Http.Headers;

namespace SkyPatrol.Platform.Net;

/// <summary>
/// The one place the game builds an HTTP client: the web client, the spreadsheet feeds and the
/// analytics upload all get theirs here. Certificates are validated the standard way, cookies are
/// off, redirects are never followed by the handler (see <see cref="HttpHops"/>, which follows them
/// by hand and checks every hop), and the client has no time-out of its own: each caller gives one
/// deadline for the whole exchange, headers and body alike, through its cancellation token.
/// </summary>
internal static class HttpFactory
{
    /// <summary>Largest response header block accepted, in kilobytes.</summary>
    public const int MaxHeaderKilobytes = 64;

    /// <param name="product">Names the calling part of the game in the user agent, before the game itself; letters, digits and "-._" only.</param>
    public static HttpClient Create(string? product = null)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            MaxResponseHeadersLength = MaxHeaderKilobytes,
        };
        var client = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        var name = new string([.. (product ?? string.Empty).Where(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_')]);
        if (name.Length > 0)
        {
            client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(name, "1.0"));
        }

        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("SkyPatrol", "1.0"));
        return client;
    }
}
