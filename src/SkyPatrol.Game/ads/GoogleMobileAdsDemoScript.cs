using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Ads;

/// <summary>
/// The game's advert service, on the persistent object "ForAdd": starts the advert network, shows
/// and hides banners, shows interstitials, shows rewarded videos for the three continues of a level
/// and turns a finished one into that continue. It also sets up the saved state on a first install,
/// opens the two store links and runs the marketing poster feed. Only the first instance ever
/// serves; a second copy removes its own object. Main thread only.
/// </summary>
public sealed partial class GoogleMobileAdsDemoScript : Behaviour
{
    /// <summary>The name of the scene object the manager sits on; other components look it up by it.</summary>
    public const string ObjectName = "ForAdd";

    /// <summary>The serving instance, or null before the first one is created.</summary>
    public static GoogleMobileAdsDemoScript? Instance;

    /// <summary>The next finished rewarded video grants the crash continue (set by the level controller).</summary>
    public static bool Crashed;

    /// <summary>The next finished rewarded video grants the time-up continue.</summary>
    public static bool TimeOut;

    /// <summary>The next finished rewarded video grants the fuel continue.</summary>
    public static bool FuelOver;

    /// <summary>The advert network's app key (8 hexadecimal characters), from the settings.</summary>
    public static string appKey = AdvertSettings.DefaultAppKey;

    /// <summary>The store page of the game itself, from the settings.</summary>
    public static string applink = AdvertSettings.DefaultAppLink;

    /// <summary>The text of the last poster feed received, as far as it was read: up to the end of its third field.</summary>
    public string MainString = string.Empty;

    /// <summary>The feed text cut at its commas: its first three fields at most, since no more are read.</summary>
    public string[] splitedString = [];

    /// <summary>Store link of the promoted game; the menu opens it when the marketing panel is tapped.</summary>
    public string applinkURL = string.Empty;

    /// <summary>Link of the poster picture.</summary>
    public string texturelinkURL = string.Empty;

    /// <summary>The downloaded poster.</summary>
    public Picture? marketingTexture;

    /// <summary>Name of the promoted game (kept; nothing reads it).</summary>
    public string marketingAppName = string.Empty;

    /// <summary>Address of the poster feed, the published sheet's tab-separated export.</summary>
    public string base_urlget = AdvertSettings.DefaultPosterFeedUrl;

    /// <summary>The network reported an earned reward that has not been granted yet.</summary>
    internal bool rewarded;

    private string developerPage = AdvertSettings.DefaultDeveloperPage;
    private AdNetwork? network;
    private bool subscribed;

    /// <summary>The advert network (attached with default options if the program set none up).</summary>
    internal AdNetwork Network => network ??= AdNetwork.Of(Game);

    /// <summary>Resets the class-wide fields to their first values (a fresh game).</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        Crashed = false;
        TimeOut = false;
        FuelOver = false;
        appKey = AdvertSettings.DefaultAppKey;
        applink = AdvertSettings.DefaultAppLink;
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Game.Destroy(GameObject);
            return;
        }

        Instance = this;
        Game.DontDestroyOnLoad(GameObject);

        if (Game.Services.Get<AdvertSettings>() is { } settings)
        {
            appKey = settings.AppKey;
            applink = settings.AppLink;
            developerPage = settings.DeveloperPage;
            base_urlget = settings.PosterFeedUrl;
        }

        base_urlget = AdvertSettings.WithTsvQuery(base_urlget);
        FirstInstall();
    }

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }

        var ads = Network;
        ads.EnableClientSideCallbacks(true);
        ads.ValidateIntegration();
        ads.Initialise(appKey);
        Subscribe(ads);
        ads.LoadInterstitial();
    }

    protected override void OnDestroy()
    {
        if (subscribed && network is not null)
        {
            Unsubscribe(network);
        }
    }

    /// <summary>A fresh install starts with no coins and the first car owned; later runs write nothing.</summary>
    private void FirstInstall()
    {
        var store = Game.Store;
        if (store.GetInt("FirstTimeInstall") != 0)
        {
            return;
        }

        // One change: the marker without the first car would leave it locked for good.
        store.SetAll(SavedValue.Of("PoliceTotal_Money", 0), SavedValue.Of("FirstTimeInstall", 123456), SavedValue.Of("PoliceLock0", 1));
    }

    /// <summary>Loads a standard banner at the bottom of the screen and displays it.</summary>
    public void ShowB()
    {
        Network.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Bottom);
        Network.DisplayBanner();
    }

    /// <summary>Loads a standard banner at the top of the screen and displays it.</summary>
    public void ShowBannerAdsTop()
    {
        Network.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Top);
        Network.DisplayBanner();
    }

    public void HideBannerAds() => Network.HideBanner();

    public void HideBannerTop() => Network.HideBanner();

    /// <summary>Shows the ready interstitial; with none ready, asks for one and shows nothing now.</summary>
    public void ShowI()
    {
        if (Network.IsInterstitialReady())
        {
            Network.ShowInterstitial();
        }
        else
        {
            Network.LoadInterstitial();
        }
    }

    /// <summary>Shows a rewarded video if one is available; otherwise does nothing at all.</summary>
    public void Show_R()
    {
        if (Network.IsRewardedVideoAvailable())
        {
            Network.ShowRewardedVideo();
        }
    }

    /// <summary>Opens the game's own store page.</summary>
    public void RateUs() => OpenLink(applink);

    /// <summary>Opens the developer's store page.</summary>
    public void MoreGame() => OpenLink(developerPage);

    /// <summary>Hands the link to the computer; the device layer refuses anything but a web link and logs it.</summary>
    private void OpenLink(string url) => Game.Device.OpenUrl(url);

    /// <summary>Pauses the game under a full-screen advert: audio paused, time stopped.</summary>
    private void PauseGame()
    {
        Game.Audio.Paused = true;
        Game.Time.TimeScale = 0f;
    }

    private void ResumeGame()
    {
        Game.Audio.Paused = false;
        Game.Time.TimeScale = 1f;
    }

    /// <summary>Grants one continue by the flags, time-up before fuel before crash; none without a level.</summary>
    private void GrantContinue()
    {
        var level = Game.FindObjectOfType<PlayArea>();
        if (level is null)
        {
            Game.Log.Warning("Rewarded video closed with a reward, but no level is loaded: nothing to continue.");
            return;
        }

        if (TimeOut)
        {
            level.ResumeTime();
        }
        else if (FuelOver)
        {
            level.ResumeFuel();
        }
        else if (Crashed)
        {
            level.ResumeCrash();
        }
    }
}
