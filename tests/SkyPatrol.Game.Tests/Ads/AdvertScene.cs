using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Tests.Ads;

/// <summary>
/// A headless game with the simulated advert network (short, seeded adverts), the advert manager on
/// "ForAdd" after its first frame, and a link launcher that records what it is asked to open.
/// </summary>
internal sealed class AdvertScene : IDisposable
{
    public AdvertScene(SavedState? store = null, AdvertSettings? settings = null, Action<AdOptions>? configure = null)
    {
        var log = new GameLog();
        Host = new TestGame(new GameOptions { Log = log, Store = store, Device = new DeviceServices(log, launcher: Links) });
        Options = new AdOptions
        {
            LoadDelaySeconds = 0.5f,
            InterstitialSeconds = 2f,
            InterstitialCloseAfterSeconds = 1f,
            RewardedSeconds = 3f,
            RewardedCloseAfterSeconds = 1f,
        };
        configure?.Invoke(Options);
        Ads = AdNetwork.Attach(Host.Game, Options, new Random(3));
        Host.Game.Services.Set(settings ?? new AdvertSettings());
        Manager = CreateManager();
        Host.Step();
    }

    public TestGame Host { get; }

    public GameInstance Game => Host.Game;

    public AdOptions Options { get; }

    public AdNetwork Ads { get; }

    public GoogleMobileAdsDemoScript Manager { get; }

    public RecordingLinkLauncher Links { get; } = new();

    public GoogleMobileAdsDemoScript CreateManager() =>
        Game.CreateObject(GoogleMobileAdsDemoScript.ObjectName).AddComponent<GoogleMobileAdsDemoScript>();

    /// <summary>A level controller on "Main Camera" with its display and the three stop panels showing.</summary>
    public PlayArea CreateLevel()
    {
        var level = Game.CreateObject("Main Camera").AddComponent<PlayArea>();
        level.mainCanvas = Game.CreateObject("mainCanvas");
        level.Crash = Game.CreateObject("Crash");
        level.timesUpCanvas = Game.CreateObject("timesUpCanvas");
        level.lowFuleCanvas = Game.CreateObject("lowFuleCanvas");

        // The level's first frame hides its panels; then play stops with all three open.
        Host.Step();
        level.Crash.SetActive(true);
        level.timesUpCanvas.SetActive(true);
        level.lowFuleCanvas.SetActive(true);
        level.mainCanvas.SetActive(false);
        level.GameOver = true;
        return level;
    }

    public void WaitForVideo() => Host.StepUntil(Ads.IsRewardedVideoAvailable, 300, "a rewarded video loaded");

    public void WaitForInterstitial() => Host.StepUntil(Ads.IsInterstitialReady, 300, "an interstitial loaded");

    /// <summary>Closes the advert on screen with Escape once its close button is there.</summary>
    public void CloseAdvert()
    {
        Host.StepUntil(() => Ads.Overlay is null || Ads.Overlay.CanClose, 600, "the close button appeared");
        Game.Input.SetKey(Key.Escape, true);
        Host.Step();
        Game.Input.SetKey(Key.Escape, false);
        Host.Step();
    }

    /// <summary>Shows the available video through the manager, lets it play to its end, and closes it.</summary>
    public void WatchVideoToTheEnd()
    {
        Manager.Show_R();
        Host.StepUntil(() => Ads.Overlay?.ReachedEnd == true, 600, "the video played to its end");
        CloseAdvert();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
