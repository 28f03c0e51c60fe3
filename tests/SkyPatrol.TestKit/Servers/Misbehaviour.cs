using System.Text;
using Microsoft.AspNetCore.Http;

namespace SkyPatrol.TestKit;

/// <summary>Handlers for a <see cref="LoopbackServer"/> path that misbehave on purpose, the way slow or hostile servers do.</summary>
public static class Misbehaviour
{
    /// <summary>How a server can keep a client waiting.</summary>
    public enum Stall
    {
        /// <summary>The status line and headers come only after the delay.</summary>
        SlowHeaders,

        /// <summary>Headers at once, then the body one byte every 50 ms; its last byte comes only after the delay.</summary>
        DrippingBody,

        /// <summary>Nothing ever comes back.</summary>
        Silent,
    }

    /// <summary>Answers <paramref name="body"/>, stalled as <paramref name="stall"/> says; a silent server never answers.</summary>
    public static Func<HttpContext, Task> Stalled(Stall stall, TimeSpan delay, string body, string contentType = "application/atom+xml; charset=UTF-8") => stall switch
    {
        Stall.SlowHeaders => async ctx =>
        {
            await Task.Delay(delay, ctx.RequestAborted);
            ctx.Response.ContentType = contentType;
            await ctx.Response.WriteAsync(body, ctx.RequestAborted);
        },
        Stall.DrippingBody => async ctx =>
        {
            ctx.Response.ContentType = contentType;
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            var bytes = Encoding.UTF8.GetBytes(body);
            var until = DateTime.UtcNow + delay;
            var sent = 0;
            while (DateTime.UtcNow < until && sent < bytes.Length - 1)
            {
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(sent++, 1), ctx.RequestAborted);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                await Task.Delay(50, ctx.RequestAborted);
            }

            // The body must outlast the delay: the last byte comes only after it.
            var left = until - DateTime.UtcNow;
            if (left > TimeSpan.Zero)
            {
                await Task.Delay(left, ctx.RequestAborted);
            }

            await ctx.Response.Body.WriteAsync(bytes.AsMemory(sent), ctx.RequestAborted);
        },
        _ => async ctx => await Task.Delay(Timeout.Infinite, ctx.RequestAborted),
    };

    /// <summary>Answers with a redirect to <paramref name="location"/>, written as given.</summary>
    public static Func<HttpContext, Task> Redirect(string location, int status = 302) => ctx =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.Headers.Location = location;
        return Task.CompletedTask;
    };
}
