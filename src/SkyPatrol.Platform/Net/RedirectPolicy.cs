namespace SkyPatrol.Platform.Net;

/// <summary>
/// What a redirect may do. Every hop is checked like the first address: an absolute http or https
/// address, never another scheme than the first one, at most <see cref="MaxHops"/> hops, and, when
/// <see cref="SameHost"/> is set, on the first address's host and port.
/// </summary>
internal sealed record RedirectPolicy
{
    /// <summary>The hop limit the game uses unless a client says otherwise.</summary>
    public const int DefaultMaxHops = 5;

    /// <summary>GETs to any web host: pictures and texts may live on another server than the link that names them.</summary>
    public static RedirectPolicy AnyHost { get; } = new();

    /// <summary>GETs that stay on the first address's host and port.</summary>
    public static RedirectPolicy SameHostOnly { get; } = new() { SameHost = true };

    /// <summary>Posts: the same host only, and only the redirects that keep the method and the body (307, 308).</summary>
    public static RedirectPolicy Post { get; } = new() { SameHost = true };

    /// <summary>Redirects followed before the request fails; 0 follows none.</summary>
    public int MaxHops { get; init; } = DefaultMaxHops;

    /// <summary>Every hop must stay on the first address's scheme, host and port.</summary>
    public bool SameHost { get; init; }
}
