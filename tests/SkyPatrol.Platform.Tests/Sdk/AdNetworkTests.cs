/*
 * Drives the advert network through loading, showing, closing and failing, and checks the
 * notifications it delivers. Calls on the network queue their notifications, and stepping the host
 * hands them out and appends them to Delivered. Most tests therefore note Delivered.Count, act,
 * step, and compare the kinds added since. The options object is shared between test and network,
 * so a test can change delays, fill rate or failures after the network has been attached. Overlay
 * holds the advert screen that is up, or null when there is none.
 */
using System.Numerics;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;
using static SkyPatrol.Platform.Sdk.Ads.AdNotificationKind;

namespace SkyPatrol.Platform.Tests.Sdk;

public sealed class AdNetworkTests : IDisposable
{
    private const string GoodKey = "5a3c9e17";

    private readonly TestGame host = new(frameTime: 1f / 60f);
    /// <summary>
    /// The network keeps reading this same object: tests set its values after Attach, and one
    /// changes FillRate after Initialise and expects the next fetch to follow it.
    /// </summary>
    private readonly AdOptions options = new() { LoadDelaySeconds = 0.5f, RewardedRetrySeconds = 1f };
    private readonly AdNetwork ads;

    public AdNetworkTests()
    {
        ads = AdNetwork.Attach(host.Game, options, new Random(7));
        // Without client-side callbacks a video watched to its end gives no RewardedVideoRewarded,
        // as the last row of RewardedOrders shows.
        ads.EnableClientSideCallbacks(true);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes a count noted earlier as the index of the first new entry, so a count of 5 skips
    /// entries 0 to 4. Passing 0 gives the whole history.
    /// </summary>
    private List<AdNotificationKind> KindsSince(int from) => [.. ads.Delivered.Skip(from).Select(n => n.Kind)];

    private void Press(Key key)
    {
        host.Game.Input.SetKey(key, true);
        host.Step();
        host.Game.Input.SetKey(key, false);
        host.Step();
    }

    private void Click(Vector2 at)
    {
        host.Game.Input.MousePosition = at;
        host.Game.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        host.Game.Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    private static Vector2 Centre(AdRect r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    /// <summary>
    /// No load call is needed, because the network fetches rewarded videos by itself once
    /// initialised. The extra step lets a notification still queued by the load be delivered before
    /// the caller notes Delivered.Count; otherwise it would turn up among the notifications of the
    /// show.
    /// </summary>
    private void InitialiseAndWaitForVideo()
    {
        ads.Initialise(GoodKey);
        host.StepUntil(ads.IsRewardedVideoAvailable, 120, "a rewarded video loaded");
        host.Step();
    }

    public static TheoryData<bool, bool, AdNotificationKind[]> RewardedOrders => new()
    {
        // reward after close, client-side callbacks, the notifications from the show to the close
        { false, true, [RewardedVideoOpened, RewardedVideoAvailabilityChanged, RewardedVideoStarted, RewardedVideoRewarded, RewardedVideoEnded, RewardedVideoClosed] },
        { true, true, [RewardedVideoOpened, RewardedVideoAvailabilityChanged, RewardedVideoStarted, RewardedVideoEnded, RewardedVideoClosed, RewardedVideoRewarded] },
        { false, false, [RewardedVideoOpened, RewardedVideoAvailabilityChanged, RewardedVideoStarted, RewardedVideoEnded, RewardedVideoClosed] },
    };

    /// <summary>
    /// The reward moves from before RewardedVideoEnded to after RewardedVideoClosed when
    /// rewardAfterClose is set, and drops out when callbacks are off. The flags are set before the
    /// network is initialised and the video shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardedOrders))]
    public void RewardedVideoWatchedToTheEndNotifiesInTheConfiguredOrder(bool rewardAfterClose, bool callbacks, AdNotificationKind[] expected)
    {
        options.RewardAfterClose = rewardAfterClose;
        ads.EnableClientSideCallbacks(callbacks);
        InitialiseAndWaitForVideo();
        var from = ads.Delivered.Count;

        ads.ShowRewardedVideo();
        Assert.Empty(KindsSince(from)); // queued, not called back from inside the show
        // Reaching the end does not take the screen down. It stays until Escape closes it, and the
        // Closed notification comes only then.
        host.StepUntil(() => ads.Overlay!.ReachedEnd, 20 * 60, "the video played to its end");
        Press(Key.Escape);

        Assert.Null(ads.Overlay);
        Assert.Equal(expected, KindsSince(from));
        // Entry from + 1 is the availability change that follows Opened. It reports false because
        // showing the video used up the loaded one.
        Assert.False(ads.Delivered[from + 1].Available);
    }

    [Fact]
    public void RewardedVideoClosedBeforeItsEndEarnsNothingAndTheNextOneLoads()
    {
        InitialiseAndWaitForVideo();
        var from = ads.Delivered.Count;
        ads.ShowRewardedVideo();

        Press(Key.Escape); // too early: the close button is not there yet
        Assert.NotNull(ads.Overlay);

        // The early Escape must leave no trace: the list below has a single Closed, and neither
        // Ended nor Rewarded, since the video was cut short.
        host.StepSeconds(options.RewardedCloseAfterSeconds);
        Assert.True(ads.Overlay!.CanClose);
        Press(Key.Escape);

        Assert.Null(ads.Overlay);
        Assert.Equal([RewardedVideoOpened, RewardedVideoAvailabilityChanged, RewardedVideoStarted, RewardedVideoClosed], KindsSince(from));
        host.StepUntil(ads.IsRewardedVideoAvailable, 120, "the next rewarded video loaded");
    }

    [Fact]
    public void AdvertScreensCountRealTimeWhileTheGameIsPaused()
    {
        options.InterstitialSeconds = 4f;
        options.InterstitialCloseAfterSeconds = 3f;
        ads.Initialise(GoodKey);
        // A time scale of 0 stops the game clock before the load starts, so both the load delay
        // and the advert screen have to run on real time.
        host.Game.Time.TimeScale = 0f;
        ads.LoadInterstitial();
        host.StepUntil(ads.IsInterstitialReady, 60, "the interstitial loaded with time stopped");

        ads.ShowInterstitial();
        var gameTime = host.Game.Time.TimeExact;
        host.StepSeconds(1.5f);

        var overlay = ads.Overlay!;
        Assert.Equal(AdOverlayKind.Interstitial, overlay.Kind);
        // After 1.5 s of a 4 s advert, progress is 1.5 / 4 = 0.375. The countdown of 3 fits the
        // 2.5 s left to the end, rounded up, and not the 1.5 s left until closing is allowed. The
        // tolerance of 0.02 s is a little over one frame.
        Assert.Equal(1.5f, overlay.Elapsed, 0.02f);
        Assert.Equal(0.375f, overlay.Progress, 0.01f);
        Assert.Equal(3, overlay.CountdownSeconds);
        Assert.False(overlay.CanClose);
        Assert.Equal(gameTime, host.Game.Time.TimeExact);

        // The total is now 3.1 s, just past the 3 s close delay but short of the 4 s end, so
        // closing is allowed before the advert is over.
        host.StepSeconds(1.6f);
        Assert.True(overlay.CanClose);
        Assert.Equal(gameTime, host.Game.Time.TimeExact);
    }

    [Theory]
    // window width, height: the close button is hit where the layout puts it, at any window size
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2064, 1200)]
    public void CloseButtonClosesOnlyOnceShownAndATapElsewhereIsAClick(int width, int height)
    {
        var window = new Vector2(width, height);
        host.Game.Input.WindowSize = window;
        options.InterstitialCloseAfterSeconds = 1f;
        ads.Initialise(GoodKey);
        ads.LoadInterstitial();
        host.StepUntil(ads.IsInterstitialReady, 60, "interstitial loaded");
        var from = ads.Delivered.Count;
        ads.ShowInterstitial();

        var close = Centre(AdLayout.CloseButton(window));
        // This click comes before the button is shown. It must neither close the screen nor count
        // as a tap on the advert: the single InterstitialClicked expected below belongs to the tap
        // in the centre.
        Click(close);
        Assert.NotNull(ads.Overlay);

        Click(new Vector2(width / 2f, height / 2f));
        host.StepSeconds(1f);
        Click(close);

        Assert.Null(ads.Overlay);
        Assert.Equal([InterstitialOpened, InterstitialShowSucceeded, InterstitialClicked, InterstitialClosed], KindsSince(from));
    }

    public static TheoryData<Action<AdOptions>, int> LoadFailures => new()
    {
        // how the options are set, the error code of the failed load
        { o => o.FillRate = 0.0, AdErrorCodes.NoFill },
        { o => o.Failures = AdFailures.InterstitialLoad, AdErrorCodes.Injected },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void InterstitialWithoutFillFailsAfterTheLoadDelayAndNothingIsReady(Action<AdOptions> set, int code)
    {
        set(options);
        ads.Initialise(GoodKey);
        var from = ads.Delivered.Count;
        ads.LoadInterstitial();

        // With a delay of 0.5 s, nothing may have failed at 0.4 s, and the failure must be there
        // at 0.6 s. A failed load takes as long as a good one.
        host.StepSeconds(options.LoadDelaySeconds - 0.1f);
        Assert.DoesNotContain(InterstitialLoadFailed, KindsSince(from));
        host.StepSeconds(0.2f);

        var failed = Assert.Single(ads.Delivered.Skip(from), n => n.Kind == InterstitialLoadFailed);
        Assert.Equal(code, failed.Error!.Code);
        Assert.False(ads.IsInterstitialReady());
        // Showing with nothing loaded is refused by a notification, not an exception. That refusal
        // is the newest entry, hence the index from the end.
        ads.ShowInterstitial();
        host.Step();
        Assert.Null(ads.Overlay);
        Assert.Equal(AdErrorCodes.NotReady, ads.Delivered[^1].Error!.Code);
    }

    [Fact]
    public void RewardedVideoWithoutFillStaysUnavailableAndIsFetchedAgain()
    {
        options.FillRate = 0.0;
        ads.Initialise(GoodKey);
        // With a load of 0.5 s and a retry wait of 1 s, 3 s leaves room for more than one failed
        // fetch. None of them is notified, because availability was false before and stays false.
        host.StepSeconds(3f);
        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.DoesNotContain(RewardedVideoAvailabilityChanged, KindsSince(0));

        options.FillRate = 1.0;
        host.StepUntil(ads.IsRewardedVideoAvailable, 2 * 60, "a retry fetched a video");
    }

    /// <summary>
    /// The refused keys include one that is null, one a character short, one a character long, one
    /// with a letter outside a to f, and one that reaches eight characters only by a leading space.
    /// </summary>
    [Theory]
    // app keys the network refuses: adverts stay off, the game goes on
    [InlineData(null)]
    [InlineData("")]
    [InlineData("5a3c9e1")]
    [InlineData("5a3c9e170")]
    [InlineData("5a3c9g17")]
    [InlineData(" 5a3c9e1")]
    public void BadAppKeyLogsAnErrorAndEveryAdvertFailsQuietly(string? key)
    {
        ads.Initialise(key);
        ads.LoadInterstitial();
        ads.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Bottom);
        ads.ShowRewardedVideo();
        host.StepSeconds(2f);

        Assert.False(ads.IsInitialised);
        Assert.True(host.Game.Log.Contains("app key must be 8 hexadecimal characters", LogLevel.Error));
        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.False(ads.Banner.IsShowing);
        // One failure per call, in the order of the calls. The 2 s of stepping also shows that a
        // network that was not started fetches no rewarded video in the background.
        Assert.Equal([InterstitialLoadFailed, BannerLoadFailed, RewardedVideoShowFailed], KindsSince(0));
        Assert.All(ads.Delivered, n => Assert.Equal(AdErrorCodes.NotInitialised, n.Error!.Code));
    }

    [Theory]
    [InlineData("5a3c9e17")]
    [InlineData("ABCDEF01")]
    public void EightHexadecimalCharactersStartTheNetwork(string key)
    {
        ads.Initialise(key);
        Assert.True(ads.IsInitialised);
        Assert.False(host.Game.Log.Contains("app key", LogLevel.Error));
    }

    [Fact]
    public void BannerShowsOnceLoadedHidesAndOpensItsSponsorPageWhenTapped()
    {
        var window = host.Game.Input.WindowSize;
        ads.Initialise(GoodKey);
        ads.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Top);
        // Asking for display before the load has finished is remembered, so the banner appears by
        // itself when it arrives.
        ads.DisplayBanner();
        Assert.False(ads.Banner.IsShowing);
        host.StepUntil(() => ads.Banner.IsShowing, 60, "the banner loaded");
        Assert.Equal(AdBannerPosition.Top, ads.Banner.Position);

        var strip = AdLayout.BannerStrip(window, AdBannerPosition.Top, AdBannerSize.Standard);
        Assert.Equal(0f, strip.Y);
        Click(Centre(strip));
        Assert.Equal(AdOverlayKind.BannerScreen, ads.Overlay?.Kind);
        Press(Key.Escape);

        // Hiding takes effect without a step and keeps the loaded advert.
        ads.HideBanner();
        Assert.False(ads.Banner.IsShowing);
        Assert.True(ads.Banner.IsLoaded);
        // The network also fetches a rewarded video meanwhile, and its availability notification
        // can land anywhere in the history. Only kinds whose names start with Banner are compared.
        Assert.Equal([BannerLoaded, BannerClicked, BannerScreenPresented, BannerScreenDismissed], KindsSince(0).Where(k => k.ToString().StartsWith("Banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void SecondShowWhileAnAdvertIsOnScreenFailsAndKeepsTheLoadedOne()
    {
        ads.Initialise(GoodKey);
        ads.LoadInterstitial();
        host.StepUntil(() => ads.IsInterstitialReady() && ads.IsRewardedVideoAvailable(), 120, "both loaded");
        ads.ShowInterstitial();
        // No step lies between the two shows, so the first must claim the screen at once. The
        // refused show must not use up the video, which is why it is still available at the end.
        ads.ShowRewardedVideo();
        host.Step();

        Assert.Equal(AdOverlayKind.Interstitial, ads.Overlay!.Kind);
        Assert.Equal(AdErrorCodes.AlreadyShowing, ads.Delivered.Single(n => n.Kind == RewardedVideoShowFailed).Error!.Code);
        Assert.True(ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void FillDecisionsFollowTheSeededRandomSource()
    {
        static List<AdNotificationKind> Run(int seed)
        {
            // Each run gets its own host, options and random source, so nothing but the seed can
            // make two runs differ.
            using var h = new TestGame();
            var o = new AdOptions { FillRate = 0.5, LoadDelaySeconds = 0f };
            var a = AdNetwork.Attach(h.Game, o, new Random(seed));
            a.Initialise(GoodKey);
            var kinds = new List<AdNotificationKind>();
            for (var i = 0; i < 40; i++)
            {
                // A load delay of 0 and two steps let each request finish and be delivered before
                // the next is made. The count of 40 below depends on this.
                a.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Bottom);
                h.Step();
                h.Step();
            }

            return [.. a.Delivered.Select(n => n.Kind).Where(k => k is BannerLoaded or BannerLoadFailed)];
        }

        var first = Run(11);
        Assert.Equal(first, Run(11));
        Assert.Equal(40, first.Count);
        // With a fill rate of 0.5 about 20 of 40 loads should succeed. The wide range only rules
        // out a source that ignores the rate, and a fixed seed gives the same count on each run.
        Assert.InRange(first.Count(k => k == BannerLoaded), 8, 32);
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var heard = new List<string>();
        // The network was never initialised, so both loads fail without further setup. The banner
        // is requested first, so its throwing handler runs before the interstitial's and would
        // stop it if the exception escaped.
        ads.BannerLoadFailed += _ => throw new InvalidOperationException("boom");
        ads.InterstitialLoadFailed += _ => heard.Add("interstitial");
        ads.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Bottom);
        ads.LoadInterstitial();
        host.Step();

        Assert.Equal(["interstitial"], heard);
        Assert.True(host.Game.Log.Contains("BannerLoadFailed handler failed", LogLevel.Error));
    }
}
