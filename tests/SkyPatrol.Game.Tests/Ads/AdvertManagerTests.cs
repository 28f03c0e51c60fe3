/*
 * Runs the advert manager in a headless game and checks what it leaves in the saved state, the
 * log, the game clock, the audio and the simulated advert network. Each test builds an
 * AdvertScene, whose constructor attaches the network, creates the manager and steps one frame, so
 * start-up work is over before the test body goes on. Anything start-up must see, such as a filled
 * store, settings or network options, is therefore passed to the constructor. After that a test
 * calls the manager or posts a notification, then steps frames so that the effect can appear.
 */
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Storage;
using static SkyPatrol.Platform.Sdk.Ads.AdNotificationKind;

namespace SkyPatrol.Game.Tests.Ads;

/// <summary>
/// The manager keeps Instance, Crashed and applink in static members. Sharing one collection name
/// makes xUnit run these classes one after another, so two scenes cannot overwrite each other's
/// values.
/// </summary>
[Collection("Statics")]
public sealed class AdvertManagerTests
{
    /// <summary>
    /// No store is passed, so the manager finds no FirstTimeInstall value and runs its set-up. It
    /// writes 123456 as the mark that later runs look for, and unlocks car 0 while car 1 stays
    /// locked.
    /// </summary>
    [Fact]
    public void FirstRunEverSetsUpCoinsAndTheFirstCar()
    {
        using var scene = new AdvertScene();
        var store = scene.Game.Store;

        Assert.Equal(0, store.GetInt("PoliceTotal_Money"));
        Assert.Equal(123456, store.GetInt("FirstTimeInstall"));
        Assert.Equal(1, store.GetInt("PoliceLock0"));
        Assert.Equal(0, store.GetInt("PoliceLock1"));
        Assert.Same(scene.Manager, GoogleMobileAdsDemoScript.Instance);
        Assert.True(scene.Manager.GameObject.IsPersistent);
    }

    [Fact]
    public void LaterRunWritesNoneOfTheFirstInstallValues()
    {
        // The mark has to be in the store before the scene exists, because the manager checks it
        // during the frame that the constructor steps.
        var store = SavedState.InMemory();
        store.SetInt("FirstTimeInstall", 123456);
        store.SetInt("PoliceTotal_Money", 742);

        using var scene = new AdvertScene(store);

        Assert.Equal(742, store.GetInt("PoliceTotal_Money"));
        // Nothing wrote this key, and a missing integer reads as 0. A 1 here would mean that the
        // set-up had run again.
        Assert.Equal(0, store.GetInt("PoliceLock0"));
    }

    [Fact]
    public void SecondCopyRemovesItselfAndTheFirstKeepsInstanceAndSubscriptions()
    {
        using var scene = new AdvertScene();
        // Taking the mark away and leaving 99 coins makes a second set-up visible, as it would put
        // the money back to 0.
        scene.Game.Store.SetInt("FirstTimeInstall", 0);
        scene.Game.Store.SetInt("PoliceTotal_Money", 99);

        var second = scene.CreateManager();
        // The second copy gets its first frame here, and by the end of it its object must be gone.
        scene.Host.Step();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(scene.Manager, GoogleMobileAdsDemoScript.Instance);
        Assert.Equal(99, scene.Game.Store.GetInt("PoliceTotal_Money")); // the newcomer ran no set-up

        // One notification must give one log line. Two lines would mean the second copy had
        // subscribed as well, and none would mean that its removal had taken the first copy's
        // subscriptions with it.
        scene.Ads.Post(new AdNotification(BannerLoaded));
        scene.Host.Step();
        Assert.Single(scene.Game.Log.Entries, e => e.Message == "BannerAdLoadedEvent");
    }

    public static TheoryData<AdNotification, string> HandlerLines
    {
        get
        {
            // The error and the placement are shared by the rows. Of the placement, the lines show
            // only the name "Continue" and the amount 2; its first argument appears in none of
            // them.
            var error = new AdError(509, "No fill");
            var placement = new AdPlacement("DefaultRewardedVideo", "Continue", 2);
            return new()
            {
                // the notification the network delivers, the line its handler logs
                { new(BannerLoaded), "BannerAdLoadedEvent" },
                { new(BannerLoadFailed, error), "BannerAdLoadFailedEvent, code: 509, description: No fill" },
                { new(BannerClicked), "BannerAdClickedEvent" },
                { new(BannerScreenPresented), "BannerAdScreenPresentedEvent" },
                { new(BannerScreenDismissed), "BannerAdScreenDismissedEvent" },
                { new(BannerLeftApplication), "BannerAdLeftApplicationEvent" },
                { new(InterstitialReady), "InterstitialAdReadyEvent" },
                { new(InterstitialLoadFailed, error), "InterstitialAdLoadFailedEvent, code: 509, description: No fill" },
                { new(InterstitialShowSucceeded), "InterstitialAdShowSucceededEvent" },
                { new(InterstitialShowFailed, error), "InterstitialAdShowFailedEvent, code: 509, description: No fill" },
                { new(InterstitialClicked), "InterstitialAdClickedEvent" },
                { new(InterstitialOpened), "InterstitialAdOpenedEvent" },
                { new(InterstitialClosed), "InterstitialAdClosedEvent" },
                { new(InterstitialReadyDemandOnly, InstanceId: "7"), "InterstitialAdReadyDemandOnlyEvent, instanceId: 7" },
                { new(InterstitialLoadFailedDemandOnly, error, "7"), "InterstitialAdLoadFailedDemandOnlyEvent, instanceId: 7, code: 509, description: No fill" },
                { new(InterstitialShowFailedDemandOnly, error, "7"), "InterstitialAdShowFailedDemandOnlyEvent, instanceId: 7, code: 509, description: No fill" },
                { new(InterstitialClickedDemandOnly, InstanceId: "7"), "InterstitialAdClickedDemandOnlyEvent, instanceId: 7" },
                { new(InterstitialOpenedDemandOnly, InstanceId: "7"), "InterstitialAdOpenedDemandOnlyEvent, instanceId: 7" },
                { new(InterstitialClosedDemandOnly, InstanceId: "7"), "InterstitialAdClosedDemandOnlyEvent, instanceId: 7" },
                { new(InterstitialRewarded), "InterstitialAdRewardedEvent" },
                { new(RewardedVideoOpened), "RewardedVideoAdOpenedEvent" },
                { new(RewardedVideoClosed), "RewardedVideoAdClosedEvent" },
                { new(RewardedVideoAvailabilityChanged, Available: true), "RewardedVideoAvailabilityChangedEvent, available: True" },
                { new(RewardedVideoStarted), "RewardedVideoAdStartedEvent" },
                { new(RewardedVideoEnded), "RewardedVideoAdEndedEvent" },
                { new(RewardedVideoRewarded, Placement: placement), "RewardedVideoAdRewardedEvent, amount: 2, name: Continue" },
                { new(RewardedVideoShowFailed, error), "RewardedVideoAdShowFailedEvent, code: 509, description: No fill" },
                { new(RewardedVideoClicked, Placement: placement), "RewardedVideoAdClickedEvent, name: Continue" },
            };
        }
    }

    /// <summary>
    /// Each row runs in a scene of its own, so a line can't be left over from another notification.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandlerLines))]
    public void EveryNotificationIsLoggedByItsHandler(AdNotification notification, string line)
    {
        using var scene = new AdvertScene();
        // Start-up may have logged lines of its own. Emptying the log first means that a match was
        // written after the post.
        scene.Game.Log.Clear();

        scene.Ads.Post(notification);
        scene.Host.Step();

        // The whole message must match, so a wrong code, instance id or field order fails, while
        // other lines in the log do no harm.
        Assert.Contains(scene.Game.Log.Entries, e => e.Level == LogLevel.Info && e.Message == line);
    }

    [Fact]
    public void ShowIWithNothingReadyAsksForALoadAndTheNextShowIShowsIt()
    {
        // The fill rate is set through configure, which runs before the network is attached, so
        // the manager's own start-up load already fails.
        using var scene = new AdvertScene(configure: o => o.FillRate = 0.0);
        // One second is enough for the start-up load to come back, since the scene sets the load
        // delay to 0.5 seconds.
        scene.Host.StepSeconds(1f); // the start-up load found no fill
        Assert.False(scene.Ads.IsInterstitialReady());
        // The network holds this same options object, so the change applies to the loads that
        // follow.
        scene.Options.FillRate = 1.0;

        // With nothing ready this call shows no advert but asks for a load. The wait below can end
        // only because of that request, as the start-up load has already failed.
        scene.Manager.ShowI();
        scene.Host.Step();
        Assert.Null(scene.Ads.Overlay);
        scene.WaitForInterstitial();

        scene.Manager.ShowI();
        scene.Host.Step();
        Assert.Equal(AdOverlayKind.Interstitial, scene.Ads.Overlay?.Kind);
        // The game stands still and silent under the advert. Closing it must bring back both the
        // time scale and the sound.
        Assert.Equal(0f, scene.Game.Time.TimeScale);
        Assert.True(scene.Game.Audio.Paused);

        scene.CloseAdvert();
        Assert.Equal(1f, scene.Game.Time.TimeScale);
        Assert.False(scene.Game.Audio.Paused);
        scene.WaitForInterstitial(); // the close asked for the next one
    }

    [Fact]
    public void FailedInterstitialShowTouchesNeitherTimeNorAudio()
    {
        // Loading still works with this option and only the show fails, so the test first waits
        // until an interstitial is ready.
        using var scene = new AdvertScene(configure: o => o.Failures = AdFailures.InterstitialShow);
        scene.WaitForInterstitial();
        // 0.5 is neither the paused value 0 nor the resumed value 1, so a handler that pauses or
        // resumes by mistake would change it.
        scene.Game.Time.TimeScale = 0.5f;

        scene.Manager.ShowI();
        scene.Host.Step();

        Assert.True(scene.Game.Log.Contains("InterstitialAdShowFailedEvent"));
        Assert.Equal(0.5f, scene.Game.Time.TimeScale);
        Assert.False(scene.Game.Audio.Paused);
    }

    [Fact]
    public void ShowRWithNoVideoDoesNothingAndTheFlagsStay()
    {
        using var scene = new AdvertScene(configure: o => o.FillRate = 0.0);
        scene.Host.StepSeconds(1f);
        // Notifications delivered so far are counted so that the check below can skip them and
        // look only at what Show_R caused.
        var delivered = scene.Ads.Delivered.Count;
        GoogleMobileAdsDemoScript.Crashed = true;

        scene.Manager.Show_R();
        scene.Host.Step();

        Assert.Null(scene.Ads.Overlay);
        // A show attempt without a video would be reported as a failed show. None may arrive, and
        // Crashed must keep its value for a later video.
        Assert.DoesNotContain(scene.Ads.Delivered.Skip(delivered), n => n.Kind == RewardedVideoShowFailed);
        Assert.True(GoogleMobileAdsDemoScript.Crashed);
    }

    [Theory]
    // banner call, expected position
    [InlineData(nameof(GoogleMobileAdsDemoScript.ShowB), AdBannerPosition.Bottom)]
    [InlineData(nameof(GoogleMobileAdsDemoScript.ShowBannerAdsTop), AdBannerPosition.Top)]
    public void BannerCallsShowTheBannerWhereAskedAndBothHideCallsHideIt(string call, AdBannerPosition position)
    {
        using var scene = new AdvertScene();
        // Attribute arguments must be constants, so the row carries the method's name and it is
        // turned into a delegate here.
        Action show = call == nameof(GoogleMobileAdsDemoScript.ShowB) ? scene.Manager.ShowB : scene.Manager.ShowBannerAdsTop;

        show();
        scene.Host.StepUntil(() => scene.Ads.Banner.IsShowing, 120, "banner shown");
        Assert.Equal(position, scene.Ads.Banner.Position);
        // Hiding takes effect within the call, with no frame stepped before the check. Both hide
        // calls are tried at both positions, so HideBannerTop must hide a bottom banner too.
        scene.Manager.HideBannerAds();
        Assert.False(scene.Ads.Banner.IsShowing);

        show();
        scene.Host.StepUntil(() => scene.Ads.Banner.IsShowing, 120, "banner shown again");
        scene.Manager.HideBannerTop();
        Assert.False(scene.Ads.Banner.IsShowing);
    }

    [Fact]
    public void StoreButtonsOpenTheLinksFromTheSettings()
    {
        var settings = new AdvertSettings
        {
            AppLink = "https://store.test/store/apps/details?id=com.skypatrol.test",
            DeveloperPage = "https://store.test/store/apps/developer?id=Patrol",
        };
        using var scene = new AdvertScene(settings: settings);

        scene.Manager.RateUs();
        scene.Manager.MoreGame();

        // The comparison also fixes the order and the count: RateUs opens the app link, MoreGame
        // the developer page, and nothing else is opened.
        Assert.Equal([settings.AppLink, settings.DeveloperPage], scene.Links.Opened);
        Assert.Equal(settings.AppLink, GoogleMobileAdsDemoScript.applink);
    }

    [Fact]
    public void BadAppKeySettingLogsAnErrorAndTheGameGoesOnWithoutAdverts()
    {
        // The key is nine characters long and not hexadecimal, so start-up logs an error instead
        // of throwing, and the three show calls that follow must still be harmless.
        using var scene = new AdvertScene(settings: new AdvertSettings { AppKey = "not-a-key" });
        scene.Manager.ShowB();
        scene.Manager.ShowI();
        scene.Manager.Show_R();
        scene.Host.StepSeconds(2f);

        Assert.True(scene.Game.Log.Contains("app key must be 8 hexadecimal characters", LogLevel.Error));
        // The banner request is answered with a load failure, code 501. The time scale of 1 below
        // shows that the refused full-screen adverts never paused the game.
        Assert.True(scene.Game.Log.Contains("BannerAdLoadFailedEvent, code: 501"));
        Assert.Null(scene.Ads.Overlay);
        Assert.Equal(1f, scene.Game.Time.TimeScale);
    }

    /// <summary>
    /// The rows cover the three ways of adding the parameter: "?output=tsv" when the address has no
    /// query, "&amp;output=tsv" when it has one such as gid=0, and no change when output=tsv is
    /// already there.
    /// </summary>
    [Theory]
    // poster feed address in the settings, the address fetched
    [InlineData("http://127.0.0.1:9/feed", "http://127.0.0.1:9/feed?output=tsv")]
    [InlineData("http://127.0.0.1:9/feed?gid=0", "http://127.0.0.1:9/feed?gid=0&output=tsv")]
    [InlineData("http://127.0.0.1:9/feed?output=tsv&gid=0", "http://127.0.0.1:9/feed?output=tsv&gid=0")]
    public void PosterFeedAddressAlwaysAsksForTheTabSeparatedExport(string setting, string fetched)
    {
        using var scene = new AdvertScene(settings: new AdvertSettings { PosterFeedUrl = setting });
        // The address is ready after the manager's first frame, so no download has to be started
        // to read it.
        Assert.Equal(fetched, scene.Manager.base_urlget);
    }
}
