namespace SkyPatrol.Desktop.Settings;

/// <summary>
/// The simulated advert network's knobs. Times are real seconds (adverts run while the game is
/// paused). <see cref="Failures"/> names the failures to produce on purpose: "BannerLoad",
/// "InterstitialLoad", "InterstitialShow", "RewardedLoad", "RewardedShow".
/// </summary>
public sealed class AdvertNetworkSettings
{
    /// <summary>False switches adverts off; the game goes on without them.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Share of loads that get an advert, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Seconds from a load request to its outcome.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Seconds before a rewarded video the network could not get is fetched again.</summary>
    public float RewardedRetrySeconds { get; set; } = 10f;

    public List<string> Failures { get; set; } = [];

    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>When the interstitial's close button appears.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 5f;

    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>When the rewarded video's close button appears; closing before the end earns nothing.</summary>
    public float RewardedCloseAfterSeconds { get; set; } = 5f;

    /// <summary>True: a rewarded video's earned reward arrives after its close instead of before.</summary>
    public bool RewardAfterClose { get; set; }

    /// <summary>Seed of the fill decisions, for a repeatable run; null draws a new one each run.</summary>
    public int? Seed { get; set; }
}
