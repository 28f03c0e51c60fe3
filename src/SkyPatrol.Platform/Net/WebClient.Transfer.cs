/*
 * Carries one web GET from sending to a finished outcome. RunAsync puts a time limit around
 * FetchAsync, turns its exceptions into failed outcomes and passes the request on through the
 * finished queue. FetchAsync sends through HttpHops and reads the body as the request's kind
 * demands: ReadFieldsAsync stops after the wanted fields, while the other kinds with a body load
 * it whole under a size cap and make text, a picture or plain bytes of it.
 */
using System.Net.Http.Headers;
using System.Text;

namespace SkyPatrol.Platform.Net;

public sealed partial class WebClient
{
    /// <summary>Thread pool: runs one request to its outcome and queues it for the main thread. Never throws.</summary>
    private async Task RunAsync(HttpClient client, WebRequest request, Uri uri)
    {
        WebOutcome outcome;
        // Taken once, so the timeout, the limits and the error texts of a request come from the
        // same options object.
        var options = Options;
        using var timeout = new CancellationTokenSource(options.Timeout);
        CancellationTokenSource? linked = null;
        try
        {
            // Fires on abort, timeout or shutdown, whichever comes first. It is created inside the
            // try because asking a disposed source for its token throws ObjectDisposedException,
            // which then ends as Aborted.
            linked = CancellationTokenSource.CreateLinkedTokenSource(request.AbortToken, timeout.Token, shutdown.Token);
            outcome = await FetchAsync(client, request, uri, options, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !request.AbortToken.IsCancellationRequested)
        {
            // All three causes surface as the same exception type, so the filter checks which
            // source fired. An abort by the caller wins over a timeout that has also run out.
            outcome = WebOutcome.Fail(WebResult.ConnectionError, $"The request timed out: no complete answer within {options.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
        {
            outcome = WebOutcome.Fail(WebResult.Aborted, "The request was aborted");
        }
        catch (Exception ex)
        {
            outcome = WebOutcome.Fail(WebResult.ConnectionError, HttpHops.Describe(ex));
        }
        finally
        {
            linked?.Dispose();
        }

        // The outcome must be in place before the request is queued, since the main thread may
        // pick it up at once.
        request.Stage(outcome);
        finished.Enqueue(request);
    }

    /// <summary>
    /// A bad status, an oversized body or an undecodable picture comes back as a failed outcome;
    /// network errors and cancellation leave as exceptions for RunAsync to translate.
    /// </summary>
    private static async Task<WebOutcome> FetchAsync(HttpClient client, WebRequest request, Uri uri, WebOptions options, CancellationToken token)
    {
        var kind = request.Kind;
        // A negative setting counts as 0, which follows no redirects.
        var policy = RedirectPolicy.AnyHost with { MaxHops = Math.Max(0, options.MaxRedirects) };
        using var response = await HttpHops.SendAsync(client, HttpMethod.Get, uri, policy, token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        if (status is < 200 or > 299)
        {
            return WebOutcome.Fail(WebResult.ProtocolError, $"HTTP {status} {HttpHops.Reason(response)}", status);
        }

        // A probe wants only the status, so it returns before the body is read here.
        if (kind == WebRequestKind.Probe)
        {
            return new WebOutcome(WebResult.Success, string.Empty, status);
        }

        // Branches off before the size checks: a body larger than MaxResponseBytes can still give
        // its first fields, under their own character limit.
        if (kind == WebRequestKind.Fields)
        {
            return await ReadFieldsAsync(response, request.FieldCount, options, token).ConfigureAwait(false);
        }

        // The body ends up in one array, so the cap cannot exceed what an array can hold.
        var cap = Math.Min(options.MaxResponseBytes, Array.MaxLength);
        var claimed = response.Content.Headers.ContentLength;
        // Refuses early on the length the server states. Without one, claimed is null, the
        // comparison is false and the capped read below enforces the limit.
        if (claimed > cap)
        {
            return WebOutcome.Fail(WebResult.DataError, $"The response is {claimed} bytes, more than the {cap} bytes allowed", status);
        }

        var body = await HttpHops.ReadCappedAsync(response.Content, cap, token).ConfigureAwait(false);
        if (body is null)
        {
            return WebOutcome.Fail(WebResult.DataError, $"The response is more than the {cap} bytes allowed", status);
        }

        switch (kind)
        {
            case WebRequestKind.Text:
                return new WebOutcome(WebResult.Success, string.Empty, status, Text: DecodeText(body, response.Content.Headers.ContentType));
            case WebRequestKind.Picture:
                // Decoding comes before the outcome is staged, so a broken picture is a DataError
                // even though the HTTP status was a success.
                if (!PictureDecoder.TryDecode(body, PictureName(uri), out var picture, out var error, options.MaxPictureSide))
                {
                    return WebOutcome.Fail(WebResult.DataError, error, status);
                }

                return new WebOutcome(WebResult.Success, string.Empty, status, Bytes: body, Picture: picture);
            default:
                return new WebOutcome(WebResult.Success, string.Empty, status, Bytes: body);
        }
    }

    /// <summary>
    /// Reads the body as text only as far as its first <paramref name="count"/> comma-separated
    /// fields reach, and stops there: the rest of the body is never read, decoded or split. The
    /// fields together may hold at most <see cref="WebOptions.MaxFieldCharacters"/> characters, far
    /// below the body's size cap, so reading stops long before that.
    /// </summary>
    private static async Task<WebOutcome> ReadFieldsAsync(HttpResponseMessage response, int count, WebOptions options, CancellationToken token)
    {
        var status = (int)response.StatusCode;
        var encoding = PickEncoding(response.Content.Headers.ContentType);
        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            // Detects a byte-order mark (which then wins over the named charset) and skips it.
            using var reader = new StreamReader(stream, encoding, detectEncodingFromByteOrderMarks: true, bufferSize: 4096, leaveOpen: true);
            // Collects the fields joined by commas, with start marking where the current one
            // begins. For "a,b,c" and a count of 2, the first comma adds "a" and moves start to 2,
            // the second adds "b", and the text ends as "a,b".
            var text = new StringBuilder();
            var fields = new List<string>(count);
            var start = 0;
            var buffer = new char[4096];
            int read;
            while (fields.Count < count && (read = await reader.ReadAsync(buffer.AsMemory(), token).ConfigureAwait(false)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    if (buffer[i] != ',')
                    {
                        text.Append(buffer[i]);
                        continue;
                    }

                    fields.Add(text.ToString(start, text.Length - start));
                    if (fields.Count == count)
                    {
                        break;
                    }

                    text.Append(',');
                    start = text.Length;
                }

                // Tested once per block, so the text can pass the limit by up to a buffer before
                // it is refused. The commas between fields count too.
                if (text.Length > options.MaxFieldCharacters)
                {
                    return WebOutcome.Fail(WebResult.DataError, $"The first {count} fields are longer than the {options.MaxFieldCharacters} characters allowed", status);
                }
            }

            // With a count of 5, "a,b" gives two fields, "a," gives "a" and an empty one, and an
            // empty body gives none.
            if (fields.Count < count && text.Length > 0)
            {
                // The body ended inside a field: that field is the last one.
                fields.Add(text.ToString(start, text.Length - start));
            }

            return new WebOutcome(WebResult.Success, string.Empty, status, Text: text.ToString(), Fields: [.. fields]);
        }
    }

    /// <summary>The charset the server names, UTF-8 when it names none or one this runtime does not know.</summary>
    private static Encoding PickEncoding(MediaTypeHeaderValue? contentType)
    {
        // Removes quotes around the name, since a charset may be sent as a quoted string.
        var charset = contentType?.CharSet?.Trim('"', '\'', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                return Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
            }
        }

        return Encoding.UTF8;
    }

    /// <summary>The body in the charset the server names (UTF-8 when it names none or an unknown one), without a byte-order mark.</summary>
    private static string DecodeText(byte[] body, MediaTypeHeaderValue? contentType)
    {
        var encoding = PickEncoding(contentType);
        var preamble = encoding.Preamble;
        // GetString would keep the byte-order mark as a character, so it is skipped by hand. An
        // encoding without a mark matches with length 0, and the UTF-8 test below still runs.
        var skip = body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        // A UTF-8 mark outranks the charset the server named; the text then starts at byte 3.
        if (skip == 0 && body.AsSpan().StartsWith(Encoding.UTF8.Preamble))
        {
            encoding = Encoding.UTF8;
            skip = Encoding.UTF8.Preamble.Length;
        }

        return encoding.GetString(body, skip, body.Length - skip);
    }

    /// <summary>
    /// Uses the last path segment, unescaped: /img/red%20kite.png gives "red kite.png". A path
    /// ending in a slash has none, so the host name is used.
    /// </summary>
    private static string PictureName(Uri uri)
    {
        var file = Path.GetFileName(uri.AbsolutePath);
        return string.IsNullOrEmpty(file) ? uri.Host : Uri.UnescapeDataString(file);
    }
}
