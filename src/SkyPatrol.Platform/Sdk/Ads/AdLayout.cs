using System.Numerics;

namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>
/// Where the advert screens and the banner sit in the window, shared by the renderer (which draws
/// them) and the network (which hit-tests clicks with the same rectangles). Sizes are given on the
/// interface's 1032 x 600 reference canvas and scaled by the smaller of the two window ratios.
/// </summary>
public static class AdLayout
{
    public const float ReferenceWidth = 1032f;
    public const float ReferenceHeight = 600f;

    /// <summary>Side of the close button, reference units.</summary>
    public const float CloseButtonSize = 48f;

    /// <summary>Gap between the close button and the window's top-right corner, reference units.</summary>
    public const float CloseButtonMargin = 16f;

    /// <summary>Height of the progress bar along the bottom edge, reference units.</summary>
    public const float ProgressBarHeight = 10f;

    /// <summary>Reference-to-window scale: the smaller of the two ratios.</summary>
    public static float Scale(Vector2 windowSize) =>
        Math.Max(0f, Math.Min(windowSize.X / ReferenceWidth, windowSize.Y / ReferenceHeight));

    /// <summary>The close button of a full-window advert, in the top-right corner.</summary>
    public static AdRect CloseButton(Vector2 windowSize)
    {
        var s = Scale(windowSize);
        var size = CloseButtonSize * s;
        var margin = CloseButtonMargin * s;
        return new AdRect(windowSize.X - margin - size, margin, size, size);
    }

    /// <summary>The full track of the progress bar along the bottom edge; the filled part is <see cref="AdOverlay.Progress"/> of its width.</summary>
    public static AdRect ProgressBar(Vector2 windowSize)
    {
        var h = ProgressBarHeight * Scale(windowSize);
        return new AdRect(0f, windowSize.Y - h, windowSize.X, h);
    }

    /// <summary>
    /// The banner: its own size on the reference canvas, scaled like the interface, centred across
    /// the window at the top or the bottom edge (never wider than the window). It covers only the
    /// middle of the edge, so the game's corner buttons stay free.
    /// </summary>
    public static AdRect BannerStrip(Vector2 windowSize, AdBannerPosition position, AdBannerSize size)
    {
        var s = Scale(windowSize);
        var w = Math.Min(windowSize.X, size.Width * s);
        var h = size.Height * s;
        var y = position == AdBannerPosition.Top ? 0f : windowSize.Y - h;
        return new AdRect((windowSize.X - w) / 2f, y, w, h);
    }

    /// <summary>Centre of the title text, a third of the way down the window.</summary>
    public static Vector2 TitleCentre(Vector2 windowSize) => new(windowSize.X / 2f, windowSize.Y / 3f);

    /// <summary>Centre of the countdown, in the middle of the window.</summary>
    public static Vector2 CountdownCentre(Vector2 windowSize) => new(windowSize.X / 2f, windowSize.Y / 2f);
}
