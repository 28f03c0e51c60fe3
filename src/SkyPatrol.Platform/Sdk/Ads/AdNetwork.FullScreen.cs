namespace SkyPatrol.Platform.Sdk.Ads;

public sealed partial class AdNetwork
{
    private readonly LoadSlot interstitial = new();
    private readonly Dictionary<string, LoadSlot> demandOnly = new(StringComparer.Ordinal);
    private readonly LoadSlot rewarded = new();

    /// <summary>The advert screen over the whole window, or null. While it is up it takes all input.</summary>
    public AdOverlay? Overlay { get; private set; }

    /// <summary>True while an advert screen is up: the game's own controls should ignore clicks and keys.</summary>
    public bool CapturesInput => Overlay is not null;

    // ----- interstitials -----

    /// <summary>True when an interstitial has loaded and not been shown yet.</summary>
    public bool IsInterstitialReady() => interstitial.Ready;

    /// <summary>Fetches an interstitial: a ready or load-failed notification follows after the load delay.</summary>
    public void LoadInterstitial() => Load(interstitial, null);

    /// <summary>Shows the ready interstitial (opened, show-succeeded, later closed), or reports a failed show.</summary>
    public void ShowInterstitial() => ShowFullScreen(interstitial, null);

    /// <summary>True when the demand-only interstitial of that instance has loaded.</summary>
    public bool IsInterstitialReady(string instanceId) => demandOnly.TryGetValue(instanceId, out var slot) && slot.Ready;

    /// <summary>Fetches a demand-only interstitial for the instance (its own ready and failed notifications).</summary>
    public void LoadInterstitial(string instanceId)
    {
        ArgumentException.ThrowIfNullOrEmpty(instanceId);
        if (!demandOnly.TryGetValue(instanceId, out var slot))
        {
            slot = new LoadSlot();
            demandOnly[instanceId] = slot;
        }

        Load(slot, instanceId);
    }

    public void ShowInterstitial(string instanceId)
    {
        ArgumentException.ThrowIfNullOrEmpty(instanceId);
        ShowFullScreen(demandOnly.GetValueOrDefault(instanceId) ?? new LoadSlot(), instanceId);
    }

    // ----- rewarded videos -----

    /// <summary>True when a rewarded video is loaded; the network loads the next one by itself.</summary>
    public bool IsRewardedVideoAvailable() => rewarded.Ready;

    /// <summary>
    /// Shows the available rewarded video: opened, availability false, started; at its end the
    /// earned reward and ended; closed when the player closes it (see <see cref="AdOptions.RewardAfterClose"/>).
    /// Closed before its end, it earns nothing. With nothing available, reports a failed show.
    /// </summary>
    public void ShowRewardedVideo()
    {
        var error = ShowError(rewarded, AdFailures.RewardedShow, "rewarded video show");
        if (error is not null)
        {
            Post(new AdNotification(AdNotificationKind.RewardedVideoShowFailed, error));
            return;
        }

        rewarded.Ready = false;
        OpenOverlay(new AdOverlay(AdOverlayKind.RewardedVideo, null, options.RewardedTitle, options.RewardedSeconds, options.RewardedCloseAfterSeconds, Now));
        Post(new AdNotification(AdNotificationKind.RewardedVideoOpened));
        Post(new AdNotification(AdNotificationKind.RewardedVideoAvailabilityChanged, Available: false));
        Post(new AdNotification(AdNotificationKind.RewardedVideoStarted));
    }

    // ----- the screen -----

    /// <summary>Closes the advert screen as its close button does, if it may be closed yet. Returns whether it closed.</summary>
    public bool TryCloseOverlay()
    {
        if (Overlay is null || !Overlay.CanClose)
        {
            return false;
        }

        CloseOverlay();
        return true;
    }

    private void OpenOverlay(AdOverlay overlay) => Overlay = overlay;

    private void CloseOverlay()
    {
        var closing = Overlay!;
        Overlay = null;
        switch (closing.Kind)
        {
            case AdOverlayKind.Interstitial when closing.InstanceId is null:
                Post(new AdNotification(AdNotificationKind.InterstitialClosed));
                break;
            case AdOverlayKind.Interstitial:
                Post(new AdNotification(AdNotificationKind.InterstitialClosedDemandOnly, InstanceId: closing.InstanceId));
                break;
            case AdOverlayKind.RewardedVideo:
                Post(new AdNotification(AdNotificationKind.RewardedVideoClosed));
                if (closing.ReachedEnd && options.RewardAfterClose)
                {
                    PostReward();
                }

                StartRewardedLoad(0.0);
                break;
            case AdOverlayKind.BannerScreen:
                Post(new AdNotification(AdNotificationKind.BannerScreenDismissed));
                break;
        }
    }

    /// <summary>A tap on the advert itself (not its close button).</summary>
    private void TapOverlay()
    {
        var o = Overlay!;
        switch (o.Kind)
        {
            case AdOverlayKind.Interstitial when o.InstanceId is null:
                Post(new AdNotification(AdNotificationKind.InterstitialClicked));
                break;
            case AdOverlayKind.Interstitial:
                Post(new AdNotification(AdNotificationKind.InterstitialClickedDemandOnly, InstanceId: o.InstanceId));
                break;
            case AdOverlayKind.RewardedVideo:
                Post(new AdNotification(AdNotificationKind.RewardedVideoClicked, Placement: options.RewardedPlacement));
                break;
        }
    }

    private void UpdateOverlay()
    {
        var o = Overlay;
        if (o is null)
        {
            return;
        }

        o.Elapsed = (float)(Now - o.ShownAt);
        if (o.ReachedEnd || o.Duration <= 0f || o.Elapsed < o.Duration - 1e-6f)
        {
            return;
        }

        o.ReachedEnd = true;
        switch (o.Kind)
        {
            case AdOverlayKind.Interstitial when options.RewardInterstitials && o.InstanceId is null:
                Post(new AdNotification(AdNotificationKind.InterstitialRewarded));
                break;
            case AdOverlayKind.RewardedVideo:
                if (!options.RewardAfterClose)
                {
                    PostReward();
                }

                Post(new AdNotification(AdNotificationKind.RewardedVideoEnded));
                break;
        }
    }

    private void PostReward()
    {
        // Without client-side callbacks the reward would only reach the advertiser's server.
        if (ClientSideCallbacks)
        {
            Post(new AdNotification(AdNotificationKind.RewardedVideoRewarded, Placement: options.RewardedPlacement));
        }
    }

    // ----- loading -----

    private void Load(LoadSlot slot, string? instanceId)
    {
        if (!IsInitialised)
        {
            PostLoadFailed(instanceId, NotInitialisedError());
            return;
        }

        if (slot.Ready)
        {
            PostReady(instanceId);
            return;
        }

        if (!slot.Loading)
        {
            slot.Loading = true;
            slot.DueAt = Now + Math.Max(0f, options.LoadDelaySeconds);
        }
    }

    private void StartRewardedLoad(double extraDelay)
    {
        if (!IsInitialised || rewarded.Ready || rewarded.Loading)
        {
            return;
        }

        rewarded.Loading = true;
        rewarded.DueAt = Now + extraDelay + Math.Max(0f, options.LoadDelaySeconds);
    }

    private void CompleteLoads()
    {
        CompleteBannerLoad();
        if (Due(interstitial))
        {
            CompleteInterstitialLoad(interstitial, null);
        }

        foreach (var (id, slot) in demandOnly)
        {
            if (Due(slot))
            {
                CompleteInterstitialLoad(slot, id);
            }
        }

        if (Due(rewarded))
        {
            rewarded.Loading = false;
            if (LoadOutcome(AdFailures.RewardedLoad, "rewarded video load") is null)
            {
                rewarded.Ready = true;
                Post(new AdNotification(AdNotificationKind.RewardedVideoAvailabilityChanged, Available: true));
            }
            else
            {
                StartRewardedLoad(Math.Max(0f, options.RewardedRetrySeconds));
            }
        }
    }

    private bool Due(LoadSlot slot) => slot.Loading && Now >= slot.DueAt - 1e-9;

    private void CompleteInterstitialLoad(LoadSlot slot, string? instanceId)
    {
        slot.Loading = false;
        var failure = LoadOutcome(AdFailures.InterstitialLoad, "interstitial load");
        if (failure is null)
        {
            slot.Ready = true;
            PostReady(instanceId);
        }
        else
        {
            PostLoadFailed(instanceId, failure);
        }
    }

    private void PostReady(string? instanceId) => Post(instanceId is null
        ? new AdNotification(AdNotificationKind.InterstitialReady)
        : new AdNotification(AdNotificationKind.InterstitialReadyDemandOnly, InstanceId: instanceId));

    private void PostLoadFailed(string? instanceId, AdError error) => Post(instanceId is null
        ? new AdNotification(AdNotificationKind.InterstitialLoadFailed, error)
        : new AdNotification(AdNotificationKind.InterstitialLoadFailedDemandOnly, error, instanceId));

    private void ShowFullScreen(LoadSlot slot, string? instanceId)
    {
        var error = ShowError(slot, AdFailures.InterstitialShow, "interstitial show");
        if (error is not null)
        {
            Post(instanceId is null
                ? new AdNotification(AdNotificationKind.InterstitialShowFailed, error)
                : new AdNotification(AdNotificationKind.InterstitialShowFailedDemandOnly, error, instanceId));
            return;
        }

        slot.Ready = false;
        OpenOverlay(new AdOverlay(AdOverlayKind.Interstitial, instanceId, options.InterstitialTitle, options.InterstitialSeconds, options.InterstitialCloseAfterSeconds, Now));
        if (instanceId is null)
        {
            Post(new AdNotification(AdNotificationKind.InterstitialOpened));
            Post(new AdNotification(AdNotificationKind.InterstitialShowSucceeded));
        }
        else
        {
            Post(new AdNotification(AdNotificationKind.InterstitialOpenedDemandOnly, InstanceId: instanceId));
        }
    }

    /// <summary>Why a show cannot happen now, or null. A failed show keeps the loaded advert for the next try.</summary>
    private AdError? ShowError(LoadSlot slot, AdFailures failure, string what)
    {
        if (!IsInitialised)
        {
            return NotInitialisedError();
        }

        if (Overlay is not null)
        {
            return new AdError(AdErrorCodes.AlreadyShowing, "Another advert is on screen");
        }

        if (!slot.Ready)
        {
            return new AdError(AdErrorCodes.NotReady, "No advert is loaded");
        }

        return (options.Failures & failure) != 0 ? InjectedError(what) : null;
    }

    /// <summary>One kind of advert being fetched or held ready.</summary>
    private sealed class LoadSlot
    {
        public bool Loading { get; set; }

        public bool Ready { get; set; }

        public double DueAt { get; set; }
    }
}
