namespace SkyPatrol.Platform.Net;

/// <summary>Limits of the game's web client.</summary>
public sealed class WebOptions
{
    /// <summary>Longest a request may take, from sending to the last byte of the body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest body accepted, in bytes; a longer one fails the request and is not read further.</summary>
    public long MaxResponseBytes { get; init; } = 10 * 1024 * 1024;

    /// <summary>Largest width and height of a downloaded picture, in pixels.</summary>
    public int MaxPictureSide { get; init; } = PictureDecoder.DefaultMaxSide;

    /// <summary>Most characters the fields of a <see cref="WebClient.GetFields"/> request may hold together.</summary>
    public int MaxFieldCharacters { get; init; } = 64 * 1024;

    /// <summary>How many redirects a request follows before it fails.</summary>
    public int MaxRedirects { get; init; } = 5;
}
