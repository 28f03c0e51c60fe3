namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>What a full-window advert screen is showing.</summary>
public enum AdOverlayKind
{
    Interstitial,
    RewardedVideo,

    /// <summary>The sponsor page a tapped banner opens.</summary>
    BannerScreen,
}
