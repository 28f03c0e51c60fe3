/*
 * Connects the advert network's notifications to the game, from Subscribe, called in Start, until
 * Unsubscribe, called in OnDestroy. Most notifications end as one log line; the others pause or
 * resume the game, fetch the next interstitial or handle a reward. A rewarded video passes through
 * three handlers: the start pauses the game, the reward sets the rewarded flag, and the close
 * resumes the game and spends that flag through GrantContinue. The two subscription lists must
 * name the same pairs, or a handler stays attached after the component is destroyed.
 */
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Ads;

public sealed partial class GoogleMobileAdsDemoScript
{
    /// <summary>Subscribes the notification handlers, in this order.</summary>
    private void Subscribe(AdNetwork ads)
    {
        // Start calls this after Initialise and before the first LoadInterstitial, so the outcome
        // of that load finds its handlers attached. A second call would attach each handler again
        // and run its work twice per notification.
        ads.BannerLoaded += BannerAdLoadedEvent;
        ads.BannerLoadFailed += BannerAdLoadFailedEvent;
        ads.BannerClicked += BannerAdClickedEvent;
        ads.BannerScreenPresented += BannerAdScreenPresentedEvent;
        ads.BannerScreenDismissed += BannerAdScreenDismissedEvent;
        ads.BannerLeftApplication += BannerAdLeftApplicationEvent;
        ads.InterstitialReady += InterstitialAdReadyEvent;
        ads.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        ads.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        ads.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        ads.InterstitialClicked += InterstitialAdClickedEvent;
        ads.InterstitialOpened += InterstitialAdOpenedEvent;
        ads.InterstitialClosed += InterstitialAdClosedEvent;
        ads.InterstitialReadyDemandOnly += InterstitialAdReadyDemandOnlyEvent;
        ads.InterstitialLoadFailedDemandOnly += InterstitialAdLoadFailedDemandOnlyEvent;
        ads.InterstitialShowFailedDemandOnly += InterstitialAdShowFailedDemandOnlyEvent;
        ads.InterstitialClickedDemandOnly += InterstitialAdClickedDemandOnlyEvent;
        ads.InterstitialOpenedDemandOnly += InterstitialAdOpenedDemandOnlyEvent;
        ads.InterstitialClosedDemandOnly += InterstitialAdClosedDemandOnlyEvent;
        ads.InterstitialRewarded += InterstitialAdRewardedEvent;
        ads.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        ads.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        ads.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        ads.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        ads.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        ads.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        ads.RewardedVideoClicked += RewardedVideoAdClickedEvent;
        // OnDestroy reads this flag, so a duplicate manager that Awake removed before it ever
        // subscribed skips the detaching.
        subscribed = true;
    }

    /// <summary>
    /// Removal matches on this instance and method, so a pair added in Subscribe needs its line
    /// here too. A handler left attached would keep the destroyed component referenced by the
    /// network and still be called.
    /// </summary>
    private void Unsubscribe(AdNetwork ads)
    {
        ads.BannerLoaded -= BannerAdLoadedEvent;
        ads.BannerLoadFailed -= BannerAdLoadFailedEvent;
        ads.BannerClicked -= BannerAdClickedEvent;
        ads.BannerScreenPresented -= BannerAdScreenPresentedEvent;
        ads.BannerScreenDismissed -= BannerAdScreenDismissedEvent;
        ads.BannerLeftApplication -= BannerAdLeftApplicationEvent;
        ads.InterstitialReady -= InterstitialAdReadyEvent;
        ads.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        ads.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent;
        ads.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        ads.InterstitialClicked -= InterstitialAdClickedEvent;
        ads.InterstitialOpened -= InterstitialAdOpenedEvent;
        ads.InterstitialClosed -= InterstitialAdClosedEvent;
        ads.InterstitialReadyDemandOnly -= InterstitialAdReadyDemandOnlyEvent;
        ads.InterstitialLoadFailedDemandOnly -= InterstitialAdLoadFailedDemandOnlyEvent;
        ads.InterstitialShowFailedDemandOnly -= InterstitialAdShowFailedDemandOnlyEvent;
        ads.InterstitialClickedDemandOnly -= InterstitialAdClickedDemandOnlyEvent;
        ads.InterstitialOpenedDemandOnly -= InterstitialAdOpenedDemandOnlyEvent;
        ads.InterstitialClosedDemandOnly -= InterstitialAdClosedDemandOnlyEvent;
        ads.InterstitialRewarded -= InterstitialAdRewardedEvent;
        ads.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        ads.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        ads.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoStarted -= RewardedVideoAdStartedEvent;
        ads.RewardedVideoEnded -= RewardedVideoAdEndedEvent;
        ads.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        ads.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        ads.RewardedVideoClicked -= RewardedVideoAdClickedEvent;
        subscribed = false;
    }

    /// <summary>
    /// The handlers pass their own names through nameof, so renaming a handler also changes its
    /// text in the log.
    /// </summary>
    private void Note(string line) => Game.Log.Info(line);

    /// <summary>
    /// Shared tail of the failure lines: code 7 with description "timeout" makes a failed banner
    /// load read "BannerAdLoadFailedEvent, code: 7, description: timeout".
    /// </summary>
    private static string Describe(AdError error) => $"code: {error.Code}, description: {error.Description}";

    // ----- banner -----

    private void BannerAdLoadedEvent() => Note(nameof(BannerAdLoadedEvent));

    /// <summary>
    /// No retry starts here; ShowB and ShowBannerAdsTop each request a new banner when called.
    /// </summary>
    private void BannerAdLoadFailedEvent(AdError error) => Note($"{nameof(BannerAdLoadFailedEvent)}, {Describe(error)}");

    private void BannerAdClickedEvent() => Note(nameof(BannerAdClickedEvent));

    private void BannerAdScreenPresentedEvent() => Note(nameof(BannerAdScreenPresentedEvent));

    private void BannerAdScreenDismissedEvent() => Note(nameof(BannerAdScreenDismissedEvent));

    private void BannerAdLeftApplicationEvent() => Note(nameof(BannerAdLeftApplicationEvent));

    // ----- interstitial -----

    private void InterstitialAdReadyEvent() => Note(nameof(InterstitialAdReadyEvent));

    /// <summary>Only logged: the next <see cref="ShowI"/> asks for a new load.</summary>
    private void InterstitialAdLoadFailedEvent(AdError error) => Note($"{nameof(InterstitialAdLoadFailedEvent)}, {Describe(error)}");

    /// <summary>The interstitial is on screen: the game pauses under it.</summary>
    private void InterstitialAdShowSucceededEvent()
    {
        Note(nameof(InterstitialAdShowSucceededEvent));
        // Pausing waits for this notification instead of happening in ShowI, so a show that fails
        // leaves the game running and InterstitialAdShowFailedEvent has no pause to undo.
        PauseGame();
    }

    private void InterstitialAdShowFailedEvent(AdError error) => Note($"{nameof(InterstitialAdShowFailedEvent)}, {Describe(error)}");

    private void InterstitialAdClickedEvent() => Note(nameof(InterstitialAdClickedEvent));

    /// <summary>
    /// Does not pause; that belongs to InterstitialAdShowSucceededEvent.
    /// </summary>
    private void InterstitialAdOpenedEvent() => Note(nameof(InterstitialAdOpenedEvent));

    /// <summary>The game resumes and the next interstitial is fetched.</summary>
    private void InterstitialAdClosedEvent()
    {
        Note(nameof(InterstitialAdClosedEvent));
        // Resuming writes fixed values, audio unpaused and time scale 1, instead of restoring what
        // was set before the advert.
        ResumeGame();
        // Start requests the first interstitial and each close requests its successor, so one can
        // be ready by the next ShowI.
        Network.LoadInterstitial();
    }

    /// <summary>
    /// The demand-only notifications name the instance they concern, and that goes into the log
    /// line. Their six handlers only log: they neither pause nor resume the game, nor request a
    /// load.
    /// </summary>
    private void InterstitialAdReadyDemandOnlyEvent(string instanceId) =>
        Note($"{nameof(InterstitialAdReadyDemandOnlyEvent)}, instanceId: {instanceId}");

    private void InterstitialAdLoadFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Note($"{nameof(InterstitialAdLoadFailedDemandOnlyEvent)}, instanceId: {instanceId}, {Describe(error)}");

    private void InterstitialAdShowFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Note($"{nameof(InterstitialAdShowFailedDemandOnlyEvent)}, instanceId: {instanceId}, {Describe(error)}");

    private void InterstitialAdClickedDemandOnlyEvent(string instanceId) =>
        Note($"{nameof(InterstitialAdClickedDemandOnlyEvent)}, instanceId: {instanceId}");

    private void InterstitialAdOpenedDemandOnlyEvent(string instanceId) =>
        Note($"{nameof(InterstitialAdOpenedDemandOnlyEvent)}, instanceId: {instanceId}");

    private void InterstitialAdClosedDemandOnlyEvent(string instanceId) =>
        Note($"{nameof(InterstitialAdClosedDemandOnlyEvent)}, instanceId: {instanceId}");

    /// <summary>
    /// Does not set the rewarded flag, so a rewarded interstitial leads to no continue; among these
    /// handlers only RewardedVideoAdRewardedEvent sets it.
    /// </summary>
    private void InterstitialAdRewardedEvent() => Note(nameof(InterstitialAdRewardedEvent));

    // ----- rewarded video -----

    private void RewardedVideoAdOpenedEvent() => Note(nameof(RewardedVideoAdOpenedEvent));

    /// <summary>
    /// The game resumes whether or not a reward was earned; an earned reward not yet granted turns
    /// into one continue of the loaded level, chosen by the flags.
    /// </summary>
    private void RewardedVideoAdClosedEvent()
    {
        Note(nameof(RewardedVideoAdClosedEvent));
        // Comes before the grant, so audio and time are already running when a continue acts on
        // the level.
        ResumeGame();
        if (!rewarded)
        {
            return;
        }

        // Only one branch runs: with TimeOut and Crashed both set, ResumeTime is called and
        // ResumeCrash is not. With no level loaded it logs a warning and returns, and the reward
        // is still used up below.
        GrantContinue();
        // Cleared after the grant so that one reward gives one continue; left set, the next video
        // closed without a reward would grant another.
        rewarded = false;
    }

    /// <summary>
    /// The availability is not stored, because Show_R asks the network itself at the moment of the
    /// call.
    /// </summary>
    private void RewardedVideoAvailabilityChangedEvent(bool canShowAd) =>
        Note($"{nameof(RewardedVideoAvailabilityChangedEvent)}, available: {canShowAd}");

    /// <summary>The video plays: the game pauses under it.</summary>
    private void RewardedVideoAdStartedEvent()
    {
        Note(nameof(RewardedVideoAdStartedEvent));
        PauseGame();
    }

    /// <summary>
    /// The end of playback does not resume the game; it stays paused until
    /// RewardedVideoAdClosedEvent runs.
    /// </summary>
    private void RewardedVideoAdEndedEvent() => Note(nameof(RewardedVideoAdEndedEvent));

    /// <summary>Marks the reward earned; it is granted when the video closes. Name and amount only go to the log.</summary>
    private void RewardedVideoAdRewardedEvent(AdPlacement ssp)
    {
        Note($"{nameof(RewardedVideoAdRewardedEvent)}, amount: {ssp.RewardAmount}, name: {ssp.RewardName}");
        // A flag, not a count: two reward notifications before the close still give one continue,
        // and an amount of 5 gives no more than an amount of 1.
        rewarded = true;
    }

    private void RewardedVideoAdShowFailedEvent(AdError error) => Note($"{nameof(RewardedVideoAdShowFailedEvent)}, {Describe(error)}");

    private void RewardedVideoAdClickedEvent(AdPlacement ssp) => Note($"{nameof(RewardedVideoAdClickedEvent)}, name: {ssp.RewardName}");
}
