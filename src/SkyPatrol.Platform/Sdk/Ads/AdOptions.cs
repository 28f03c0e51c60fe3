namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>
/// The simulated advert network's knobs (from the settings file on the desktop, set directly in
/// tests). Read at the moment they matter, so changing one while the game runs takes effect at the
/// next load or show. Times are real seconds: adverts run while the game is paused.
/// </summary>
public sealed class AdOptions
{
    private double fillRate = 1.0;

    /// <summary>False switches adverts off quietly: initialising succeeds in nothing, loads fail with "not initialised".</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Seed of the network's random source when none is handed in; null picks one at random.</summary>
    public int? Seed { get; set; }

    /// <summary>Share of loads that get an advert, 0 to 1 (clamped).</summary>
    public double FillRate
    {
        get => fillRate;
        set => fillRate = double.IsNaN(value) ? 0.0 : Math.Clamp(value, 0.0, 1.0);
    }

    /// <summary>Real seconds from a load request to its ready or failed notification.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Real seconds before the network tries again to fetch a rewarded video it could not get.</summary>
    public float RewardedRetrySeconds { get; set; } = 10f;

    /// <summary>Failures produced on purpose; they stay on until cleared.</summary>
    public AdFailures Failures { get; set; }

    /// <summary>Length of an interstitial, real seconds.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>When the interstitial's close button appears, real seconds after it opened.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 5f;

    /// <summary>Length of a rewarded video, real seconds; the reward is earned at its end.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>When the rewarded video's close button appears; closing before the end earns nothing.</summary>
    public float RewardedCloseAfterSeconds { get; set; } = 5f;

    /// <summary>
    /// False (the usual order): earned reward, then ended, when the video reaches its end, and closed
    /// when the player closes it. True: ended at the end, then closed, then the earned reward.
    /// </summary>
    public bool RewardAfterClose { get; set; }

    /// <summary>True: an interstitial watched to its end also reports a completed rewarded interstitial.</summary>
    public bool RewardInterstitials { get; set; }

    /// <summary>The placement a rewarded video reports with its reward and its taps.</summary>
    public AdPlacement RewardedPlacement { get; set; } = new("DefaultRewardedVideo", "Continue", 1);

    public string InterstitialTitle { get; set; } = "Advert";

    public string RewardedTitle { get; set; } = "Watch to the end to continue";

    public string BannerText { get; set; } = "Advert";

    public string BannerScreenTitle { get; set; } = "Sponsor page";
}
