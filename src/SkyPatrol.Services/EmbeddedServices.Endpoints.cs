/*
 * Answers the HTTP requests of the local services: the probe, the worksheet and cell feeds, the
 * tab-separated export and the poster pictures. StartAsync calls MapEndpoints once before the
 * server listens; the handlers registered there then run per request. A request first passes
 * RecordAndApplyFaults, which logs it and may end it, and then reaches its handler, which looks up
 * its content and replies through Send or NotFound. Handlers run concurrently, so the request log,
 * faults and poster cache they share are concurrent collections.
 */
using System.Text;
using SkyPatrol.Services.Feeds;

namespace SkyPatrol.Services;

public sealed partial class EmbeddedServices
{
    private const string AtomType = "application/atom+xml; charset=UTF-8";
    private static readonly string[] ReadMethods = [HttpMethods.Get, HttpMethods.Head];

    private void MapEndpoints(WebApplication web)
    {
        // Indexed once per start: a duplicate id throws here and makes StartAsync fail, and
        // entries added to the options later are not served until a restart. Ids are
        // case-sensitive.
        var spreadsheets = options.Spreadsheets.ToDictionary(s => s.Id, StringComparer.Ordinal);
        var posterFeeds = options.PosterFeeds.ToDictionary(f => f.Id, StringComparer.Ordinal);

        // Runs ahead of the handlers and also for paths no route matches, so those are logged and
        // can be given a fault too.
        web.Use(RecordAndApplyFaults);

        web.MapMethods(options.ProbePath, ReadMethods, context =>
        {
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync("OK");
        });

        web.MapMethods("/feeds/worksheets/{id}/public/full", ReadMethods, context =>
        {
            if (!spreadsheets.TryGetValue(RouteText(context, "id"), out var sheet))
            {
                return NotFound(context);
            }
            return Send(context, AtomType, FeedWriter(context).WorksheetFeed(sheet));
        });

        web.MapMethods("/feeds/cells/{id}/{worksheetId}/public/full", ReadMethods, context =>
        {
            var worksheetId = RouteText(context, "worksheetId");
            if (!spreadsheets.TryGetValue(RouteText(context, "id"), out var sheet)
                || sheet.Worksheets.FirstOrDefault(w => w.Id == worksheetId) is not { } worksheet)
            {
                return NotFound(context);
            }
            return Send(context, AtomType, FeedWriter(context).CellFeed(sheet, worksheet));
        });

        web.MapMethods("/spreadsheets/d/e/{id}/pub", ReadMethods, context =>
        {
            if (!posterFeeds.TryGetValue(RouteText(context, "id"), out var feed))
            {
                return NotFound(context);
            }
            // Needs exactly one value, "tsv": a missing, repeated or differently cased one gets
            // 400. An unknown id has already got 404.
            if (context.Request.Query["output"] != "tsv")
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                context.Response.ContentType = "text/plain; charset=utf-8";
                return context.Response.WriteAsync("Only output=tsv is published.");
            }
            var text = TsvExport.Write(feed.Rows, Resolve);
            return Send(context, "text/tab-separated-values; charset=utf-8", Encoding.UTF8.GetBytes(text));
        });

        web.MapMethods(PosterPath + "/{name}", ReadMethods, context =>
        {
            var name = RouteText(context, "name");
            if (!options.Posters.TryGetValue(name, out var make))
            {
                return NotFound(context);
            }
            // Simultaneous first requests may each create a Lazy, but only the stored one is read,
            // so make runs once per name and its bytes are reused.
            var bytes = posterCache.GetOrAdd(name, _ => new Lazy<byte[]>(make)).Value;
            var type = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "application/octet-stream";
            return Send(context, type, bytes);
        });
    }

    private async Task RecordAndApplyFaults(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        requests.Enqueue($"{request.Method} {request.Path}{request.QueryString}");
        while (requests.Count > RequestLogLimit && requests.TryDequeue(out _))
        {
        }

        // The key is the path without the query, so a fault on an export's path applies whatever
        // its output value.
        if (faults.TryGetValue(request.Path.Value ?? "", out var fault))
        {
            // The order matters: the delay comes before a drop or a status, and a fault with only
            // a delay falls through to the normal answer, just late.
            if (fault.Delay > TimeSpan.Zero)
            {
                await Task.Delay(fault.Delay, context.RequestAborted).ConfigureAwait(false);
            }
            if (fault.DropConnection)
            {
                context.Abort();
                return;
            }
            if (fault.StatusCode is { } status)
            {
                context.Response.StatusCode = status;
                return;
            }
        }
        await next(context).ConfigureAwait(false);
    }

    // Plain public responses use the older paging namespace; a client that asks for protocol
    // version 3 gets the newer one, as from the real service.
    private AtomFeedWriter FeedWriter(HttpContext context)
    {
        // A missing header reads as empty text and selects the older namespace; "3.0" selects the
        // newer.
        var version = context.Request.Headers["GData-Version"].ToString();
        return new AtomFeedWriter(BaseText, version.StartsWith('3'), Resolve);
    }

    private static string RouteText(HttpContext context, string key) =>
        context.GetRouteValue(key) as string ?? "";

    private static Task NotFound(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync("Not found");
    }

    private static Task Send(HttpContext context, string contentType, byte[] body)
    {
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        // HEAD gets the same headers as GET, including the body's length in bytes, but no body.
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : context.Response.Body.WriteAsync(body).AsTask();
    }
}
