/*
 * Tells a reader of an AdNotification which of its optional fields to expect filled, since those
 * left unset stay null or false.
 */
namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>Every notification the advert network sends; each has an event of the same name on <see cref="AdNetwork"/>.</summary>
public enum AdNotificationKind
{
    BannerLoaded,
    BannerLoadFailed,
    BannerClicked,
    BannerScreenPresented,
    BannerScreenDismissed,
    BannerLeftApplication,
    InterstitialReady,
    InterstitialLoadFailed,
    InterstitialShowSucceeded,
    InterstitialShowFailed,
    InterstitialClicked,
    InterstitialOpened,
    InterstitialClosed,
    InterstitialReadyDemandOnly,
    InterstitialLoadFailedDemandOnly,
    InterstitialShowFailedDemandOnly,
    InterstitialClickedDemandOnly,
    InterstitialOpenedDemandOnly,
    InterstitialClosedDemandOnly,
    InterstitialRewarded,
    RewardedVideoOpened,
    RewardedVideoClosed,
    /// <summary>
    /// The new state travels in AdNotification.Available, which defaults to false, so a gain must
    /// set it.
    /// </summary>
    RewardedVideoAvailabilityChanged,
    RewardedVideoStarted,
    RewardedVideoEnded,
    /// <summary>
    /// Precedes RewardedVideoEnded by default, but follows RewardedVideoClosed when
    /// AdOptions.RewardAfterClose is set.
    /// </summary>
    RewardedVideoRewarded,
    RewardedVideoShowFailed,
    RewardedVideoClicked,
}
