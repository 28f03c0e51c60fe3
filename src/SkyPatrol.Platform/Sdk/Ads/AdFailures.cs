namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>Failures the simulated network produces on purpose (for tests and for trying the game's error paths).</summary>
[Flags]
public enum AdFailures
{
    None = 0,
    BannerLoad = 1 << 0,
    InterstitialLoad = 1 << 1,
    InterstitialShow = 1 << 2,
    RewardedLoad = 1 << 3,
    RewardedShow = 1 << 4,
}
