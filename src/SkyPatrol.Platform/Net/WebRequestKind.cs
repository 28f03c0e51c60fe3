namespace SkyPatrol.Platform.Net;

/// <summary>What a request keeps of the response body.</summary>
internal enum WebRequestKind
{
    /// <summary>Only the status: the body is never read.</summary>
    Probe,
    Text,
    Bytes,
    Picture,

    /// <summary>Text, read only as far as its first few comma-separated fields.</summary>
    Fields,
}
