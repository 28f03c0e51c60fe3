namespace SkyPatrol.Platform.Sdk.Ads;

public sealed partial class AdNetwork
{
    /// <summary>The banner's state for the renderer.</summary>
    public AdBanner Banner { get; }

    /// <summary>
    /// Fetches a banner of the size for the position; a banner loaded before is replaced. Yields a
    /// loaded or load-failed notification after the load delay; the banner appears once loaded if
    /// it is (or becomes) displayed.
    /// </summary>
    public void LoadBanner(AdBannerSize size, AdBannerPosition position)
    {
        Banner.IsLoaded = false;
        Banner.Size = size;
        Banner.Position = position;
        Banner.Text = options.BannerText;
        if (!IsInitialised)
        {
            Banner.IsLoading = false;
            Post(new AdNotification(AdNotificationKind.BannerLoadFailed, NotInitialisedError()));
            return;
        }

        Banner.IsLoading = true;
        Banner.DueAt = Now + Math.Max(0f, options.LoadDelaySeconds);
    }

    /// <summary>Shows the loaded banner, or the next one to load.</summary>
    public void DisplayBanner() => Banner.DisplayRequested = true;

    /// <summary>Hides the banner; it stays loaded.</summary>
    public void HideBanner() => Banner.DisplayRequested = false;

    /// <summary>Removes the banner and forgets a load in progress.</summary>
    public void DestroyBanner()
    {
        Banner.IsLoaded = false;
        Banner.IsLoading = false;
        Banner.DisplayRequested = false;
    }

    private void CompleteBannerLoad()
    {
        if (!Banner.IsLoading || Now < Banner.DueAt - 1e-9)
        {
            return;
        }

        Banner.IsLoading = false;
        var failure = LoadOutcome(AdFailures.BannerLoad, "banner load");
        if (failure is null)
        {
            Banner.IsLoaded = true;
            Post(new AdNotification(AdNotificationKind.BannerLoaded));
        }
        else
        {
            Post(new AdNotification(AdNotificationKind.BannerLoadFailed, failure));
        }
    }

    /// <summary>A tap on the banner strip: the sponsor page opens over the game.</summary>
    private void TapBanner()
    {
        Post(new AdNotification(AdNotificationKind.BannerClicked));
        OpenOverlay(new AdOverlay(AdOverlayKind.BannerScreen, null, options.BannerScreenTitle, 0f, 0f, Now));
        Post(new AdNotification(AdNotificationKind.BannerScreenPresented));
    }
}
