using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Net;

/// <summary>The end of a request as the worker saw it; handed to the main thread whole.</summary>
internal sealed record WebOutcome(
    WebResult Result,
    string Error,
    int StatusCode = 0,
    string? Text = null,
    byte[]? Bytes = null,
    Picture? Picture = null,
    string[]? Fields = null)
{
    public static WebOutcome Fail(WebResult result, string error, int statusCode = 0) => new(result, error, statusCode);
}
