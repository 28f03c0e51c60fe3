namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>
/// A full-window advert screen as the renderer draws it: the title, a countdown, a progress bar and,
/// once <see cref="CanClose"/>, a close button (rectangles from <see cref="AdLayout"/>). Times are real
/// seconds. The state changes only when the network ticks, once per frame.
/// </summary>
public sealed class AdOverlay
{
    internal AdOverlay(AdOverlayKind kind, string? instanceId, string title, float duration, float closeAfter, double shownAt)
    {
        Kind = kind;
        InstanceId = instanceId;
        Title = title;
        Duration = Math.Max(0f, duration);
        CloseAfter = Math.Max(0f, closeAfter);
        ShownAt = shownAt;
    }

    public AdOverlayKind Kind { get; }

    /// <summary>The demand-only instance being shown, or null for the ordinary interstitial and the others.</summary>
    public string? InstanceId { get; }

    public string Title { get; }

    /// <summary>Length of the advert; 0 for a screen that does not play (the sponsor page).</summary>
    public float Duration { get; }

    /// <summary>Real seconds after opening when the close button appears.</summary>
    public float CloseAfter { get; }

    /// <summary>Real seconds since the screen opened.</summary>
    public float Elapsed { get; internal set; }

    public bool CanClose => Elapsed >= CloseAfter - 1e-6f;

    /// <summary>True once the advert has played to its end.</summary>
    public bool ReachedEnd { get; internal set; }

    /// <summary>How far the advert has played, 0 to 1 (the progress bar's fill).</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>Whole seconds left to play, rounded up (the countdown); 0 at the end.</summary>
    public int CountdownSeconds => (int)Math.Ceiling(Math.Max(0f, Duration - Elapsed) - 1e-4f);

    internal double ShownAt { get; }
}
