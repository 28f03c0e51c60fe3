using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Net;

/// <summary>Settings of the game's web client.</summary>
public sealed class WebOptions
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    public long MaxResponseBytes { get; init; } = 10 * 1024 * 1024;
}

/// <summary>Web requests on the thread pool; the main thread sees their completion at the start of a frame.</summary>
public sealed class WebClient : IDisposable
{
    private readonly GameInstance game;

    internal WebClient(GameInstance game, WebOptions? options)
    {
        this.game = game;
        Options = options ?? new WebOptions();
    }

    public WebOptions Options { get; }

    internal void DeliverCompletions()
    {
        _ = game;
    }

    public void Dispose()
    {
    }
}
