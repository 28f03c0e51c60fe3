/*
 * Presses the level's rate, more-games and home buttons by calling their click methods in a
 * LevelFixture. The results are read from the links the fixture's opener received, from the log,
 * and from the fixture's advert network. The last test removes the advert manager, so it shows
 * what the buttons still do without it.
 */
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The level's rate, more-games and home buttons, through "ForAdd" and the device's link opener.</summary>
[Collection("Statics")]
public sealed class StoreAndHomeButtonsTests
{
    [Theory]
    // Columns: the store links in the settings, whether the desktop is handed them.
    [InlineData("https://store.test/store/apps/details?id=com.skypatrol.game", "https://store.test/store/apps/developer?id=SkyPatrol", true)]
    [InlineData("http://store.test/store/apps/details?id=com.skypatrol.game", "http://store.test/store/apps/developer?id=SkyPatrol", true)]
    [InlineData("file:///etc/passwd", "javascript:alert(1)", false)]
    [InlineData("market://details?id=com.skypatrol.game", "store/apps/developer?id=SkyPatrol", false)]
    public void RateAndMoreGamesOpenOnlyWebLinks(string appLink, string developerPage, bool opened)
    {
        // The links come from the advert settings, so they are passed in before the level is
        // built.
        using var f = new LevelFixture(mode: 1, settings: new AdvertSettings { AppLink = appLink, DeveloperPage = developerPage });

        f.Level.rateClick();
        f.Level.moreClick();
        f.Level.BT_MoreGame_Click();

        // The rate button opens the app link, and both more-games methods open the developer page,
        // so three clicks give three links in this order.
        Assert.Equal(opened ? [appLink, developerPage, developerPage] : [], f.Links.Opened);
        // One warning per refused click. Of the refused links one has no scheme at all, and the
        // others have a scheme that is neither http nor https.
        Assert.Equal(opened ? 0 : 3, f.Game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Links: refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void HomeShowsTheReadyInterstitialAndAsksForTheBottomBanner()
    {
        using var f = new LevelFixture(mode: 1);
        // An empty scene is enough: homeClick only needs a scene of that name to load.
        f.Game.Scenes.Register("Splash", _ => { });
        // Home shows an interstitial that is ready, so the test waits, for at most 300 frames,
        // until one is loaded.
        f.Host.StepUntil(f.Network.IsInterstitialReady, 300, "an interstitial loaded");
        f.Level.pauseClick();

        f.Level.homeClick();
        f.Host.Step(2);

        Assert.Equal("Splash", f.Game.Scenes.Active.Name);
        Assert.Equal(AdOverlayKind.Interstitial, f.Network.Overlay?.Kind);
        Assert.Equal(0f, f.Game.Time.TimeScale); // paused under the advert, over the menu
        Assert.True(f.Network.Banner.DisplayRequested);
        Assert.Equal(AdBannerPosition.Bottom, f.Network.Banner.Position);
        Assert.Same(GoogleMobileAdsDemoScript.Instance, f.Game.Find(GoogleMobileAdsDemoScript.ObjectName)!.GetComponent<GoogleMobileAdsDemoScript>());
    }

    [Fact]
    public void ButtonsSkipTheAdvertManagerWhenThereIsNone()
    {
        using var f = new LevelFixture(mode: 1);
        f.Game.Scenes.Register("Splash", _ => { });
        // The frame that follows lets the removal take effect before the buttons are pressed.
        f.Game.Destroy(f.Game.Find(GoogleMobileAdsDemoScript.ObjectName)!);
        f.Host.Step();

        f.Level.rateClick();
        f.Level.moreClick();
        f.Level.timeUpAlert();
        f.Level.TimerContinue();
        // Continuing after time-up must still leave this button usable when no manager can offer a
        // video.
        Assert.True(f.Level.VideoButton[1]!.Interactable);
        f.Level.homeClick();
        f.Host.Step();

        // The links go through the advert manager, so without it the two clicks open nothing,
        // while home still changes the scene.
        Assert.Empty(f.Links.Opened);
        Assert.Equal("Splash", f.Game.Scenes.Active.Name);
    }
}
