using System.Buffers;
using System.Net;

namespace SkyPatrol.Platform.Net;

/// <summary>
/// Sends a request and follows its redirects by hand, checking every hop against the request's
/// <see cref="RedirectPolicy"/>, and reads bodies under a size cap. The caller's token carries the
/// one deadline of the whole exchange (every hop, headers and body), so a slow server, a dripping
/// body and a silent one all stop on time. Thread-safe; runs on the caller's task.
/// </summary>
internal static class HttpHops
{
    private const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// Sends <paramref name="method"/> to <paramref name="first"/> and to each redirect target in
    /// turn; returns the first answer that is not a followed redirect (success or error status),
    /// headers read, body unread. A refused hop throws <see cref="RedirectRefusedException"/>.
    /// </summary>
    /// <param name="content">Makes the body of each hop's request (posts); null for none.</param>
    /// <param name="decorate">Adds headers to each hop's request.</param>
    public static async Task<HttpResponseMessage> SendAsync(
        HttpClient client,
        HttpMethod method,
        Uri first,
        RedirectPolicy policy,
        CancellationToken token,
        Func<HttpContent>? content = null,
        Action<HttpRequestMessage>? decorate = null)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(policy);
        var current = first;
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(method, current);
            if (content is not null)
            {
                request.Content = content();
            }

            decorate?.Invoke(request);
            var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!IsRedirect(status))
            {
                return response;
            }

            try
            {
                var next = NextHop(response, current, first, policy, method, hop);
                current = next;
            }
            finally
            {
                response.Dispose();
            }
        }
    }

    /// <summary>Reads the body in chunks; null as soon as it passes <paramref name="cap"/>, so an endless body is never buffered.</summary>
    public static async Task<byte[]?> ReadCappedAsync(HttpContent content, long cap, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(content);
        cap = Math.Min(cap, Array.MaxLength);
        var claimed = content.Headers.ContentLength;
        if (claimed > cap)
        {
            return null;
        }

        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream((int)Math.Min(claimed ?? ChunkBytes, ChunkBytes * 16));
            var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
            try
            {
                long total = 0;
                int read;
                while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), token).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    if (total > cap)
                    {
                        return null;
                    }

                    buffer.Write(chunk, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }

            return buffer.ToArray();
        }
    }

    /// <summary>True for the statuses that send the client elsewhere (301, 302, 303, 307, 308).</summary>
    public static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static Uri NextHop(HttpResponseMessage response, Uri current, Uri first, RedirectPolicy policy, HttpMethod method, int hop)
    {
        var status = (int)response.StatusCode;
        if (hop >= policy.MaxHops)
        {
            throw new RedirectRefusedException(policy.MaxHops == 0
                ? $"{current} answered {status} (a redirect), and this request follows none"
                : $"{first} redirected more than {policy.MaxHops} times");
        }

        if (method != HttpMethod.Get && status is not (307 or 308))
        {
            throw new RedirectRefusedException($"{current} answered {status}, a redirect that would drop the posted body");
        }

        var location = response.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
        if (string.IsNullOrWhiteSpace(location))
        {
            throw new RedirectRefusedException($"{current} answered {status} without a Location");
        }

        if (!Uri.TryCreate(current, location.Trim(), out var next) || !next.IsAbsoluteUri)
        {
            throw new RedirectRefusedException($"{current} redirected to '{location}', which is not a web address");
        }

        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
        {
            throw new RedirectRefusedException($"{current} redirected to a {next.Scheme} address; only http and https are fetched");
        }

        if (!string.Equals(next.Scheme, first.Scheme, StringComparison.Ordinal))
        {
            throw new RedirectRefusedException($"{current} redirected from {first.Scheme} to {next.Scheme}; a redirect never changes the scheme");
        }

        if (policy.SameHost && Uri.Compare(next, first, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            throw new RedirectRefusedException($"{current} redirected to another host ({next.Authority}); this request stays on {first.Authority}");
        }

        return next;
    }

    /// <summary>The exception's message with its causes under it (connection refused, certificate refused).</summary>
    public static string Describe(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        var text = ex.Message;
        var inner = ex.InnerException;
        while (inner is not null)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
            {
                text += ": " + inner.Message;
            }

            inner = inner.InnerException;
        }

        return text;
    }

    /// <summary>The status line's words, or the status name when the server sent none.</summary>
    public static string Reason(HttpResponseMessage response)
    {
        ArgumentNullException.ThrowIfNull(response);
        return string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)(int)response.StatusCode).ToString() : response.ReasonPhrase;
    }
}
