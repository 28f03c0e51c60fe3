namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>
/// The banner as the renderer draws it: a strip across the window at the top or the bottom, shown
/// while <see cref="IsShowing"/>. <see cref="AdLayout.BannerStrip"/> gives its rectangle.
/// </summary>
public sealed class AdBanner
{
    internal AdBanner()
    {
    }

    /// <summary>A load was asked for and has not finished.</summary>
    public bool IsLoading { get; internal set; }

    /// <summary>A banner has been fetched and not destroyed.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The game asked for the banner to be displayed (it appears once loaded) and has not hidden it.</summary>
    public bool DisplayRequested { get; internal set; }

    public bool IsShowing => IsLoaded && DisplayRequested;

    public AdBannerPosition Position { get; internal set; } = AdBannerPosition.Bottom;

    public AdBannerSize Size { get; internal set; } = AdBannerSize.Standard;

    /// <summary>The line of text on the strip.</summary>
    public string Text { get; internal set; } = string.Empty;

    /// <summary>Real time the load finishes.</summary>
    internal double DueAt { get; set; }
}
