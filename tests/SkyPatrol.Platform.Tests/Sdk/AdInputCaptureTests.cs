/*
 * Checks which layer takes the mouse and keys when advert screens or a banner lie over game
 * buttons. The constructor builds a game host with three buttons, attaches the advert network and
 * starts it before the test body runs. The tests then change input state, step the host so that a
 * frame sees the change, and compare the buttons' click counts with the network's overlay. The
 * last test needs no input and checks the banner's geometry alone.
 */
using System.Numerics;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Tests.Interface;

namespace SkyPatrol.Platform.Tests.Sdk;

/// <summary>
/// The advert network's screens and banner lie over the game's interface: what is meant for them
/// must not reach the buttons underneath, and what is beside them must.
/// </summary>
public sealed class AdInputCaptureTests : IDisposable
{
    private readonly TestGame host = new(frameTime: 1f / 60f);
    private readonly AdNetwork ads;
    private readonly Button middle;
    private readonly Button bottomMiddle;
    private readonly Button bottomCorner;

    public AdInputCaptureTests()
    {
        host.Game.Input.WindowSize = new Vector2(1280, 720);
        // A close delay of 0 lets Escape take an interstitial down within a few frames of the
        // show, as the first test needs. At 1/60 s a frame, the 0.1 s load takes about six steps.
        ads = AdNetwork.Attach(host.Game, new AdOptions { LoadDelaySeconds = 0.1f, InterstitialCloseAfterSeconds = 0f }, new Random(1));
        var canvas = UiFixture.Canvas(host.Game);
        middle = UiFixture.Button(canvas.Transform, "Middle", Vector2.Zero, new Vector2(200, 80));
        // A shortcut raises the same ClickCount as the mouse. Escape is also the key that closes
        // an advert, so this button would reveal a key that reached both.
        middle.Shortcuts = [Key.Escape, Key.P];
        bottomMiddle = UiFixture.Button(canvas.Transform, "BottomMiddle", new Vector2(0, -280), new Vector2(120, 30));
        bottomCorner = UiFixture.Button(canvas.Transform, "BottomCorner", new Vector2(-460, -280), new Vector2(100, 30));
        ads.Initialise("5a3c9e17");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Down and up get a frame each. If both were set before one step, the press would be gone
    /// before any frame could read it.
    /// </summary>
    private void Click(Vector2 at)
    {
        host.Game.Input.MousePosition = at;
        host.Game.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        host.Game.Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    private void Press(Key key)
    {
        host.Game.Input.SetKey(key, true);
        host.Step();
        host.Game.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void WhileAnAdvertScreenIsUpNoClickOrKeyReachesTheInterfaceAndAfterItClosesTheyDoAgain()
    {
        ads.LoadInterstitial();
        host.StepUntil(ads.IsInterstitialReady, 60, "an interstitial loaded");
        ads.ShowInterstitial();
        host.Step();

        Click(UiFixture.CenterOf(middle));
        Press(Key.P);
        Assert.Equal(0, middle.ClickCount);
        Assert.False(middle.IsHovered, "nothing is hovered under an advert screen");

        // Escape closes the advert; the button that shares the key must not also take it.
        Press(Key.Escape);
        Assert.Null(ads.Overlay);
        Assert.Equal(0, middle.ClickCount);

        // The total of 2 is one mouse click plus one P shortcut. It also shows that the input
        // blocked earlier was dropped, not held back until the screen closed.
        Click(UiFixture.CenterOf(middle));
        Press(Key.P);
        Assert.Equal(2, middle.ClickCount);
    }

    [Fact]
    public void APressBegunBeforeTheScreenOpenedDoesNotClickWhenReleasedOverIt()
    {
        ads.LoadInterstitial();
        host.StepUntil(ads.IsInterstitialReady, 60, "an interstitial loaded");
        host.Game.Input.MousePosition = UiFixture.CenterOf(middle);
        host.Game.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.True(middle.IsPressed);

        // The screen opens while the button is held, so the release lands on the advert. The press
        // must be cancelled, not completed once the advert is gone.
        ads.ShowInterstitial();
        host.Step();
        host.Game.Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        ads.TryCloseOverlay();
        host.Step();

        Assert.Equal(0, middle.ClickCount);
        Assert.False(middle.IsPressed);
    }

    [Fact]
    public void TheShownBannerTakesClicksOnItselfOnlyAndLeavesTheCornersToTheGame()
    {
        ads.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Bottom);
        ads.DisplayBanner();
        host.StepUntil(() => ads.Banner.IsShowing, 60, "the banner loaded");
        // At 1280 by 720 the scale is min(1280/1032, 720/600) = 1.2, so the strip is 384 wide and
        // spans x from 448 to 832.
        var strip = AdLayout.BannerStrip(host.Game.Input.WindowSize, AdBannerPosition.Bottom, AdBannerSize.Standard);
        Assert.True(strip.Contains(UiFixture.CenterOf(bottomMiddle)), "fixture: the middle button lies under the banner");
        Assert.False(strip.Contains(UiFixture.CenterOf(bottomCorner)), "fixture: the corner button lies beside it");

        Click(UiFixture.CenterOf(bottomMiddle));
        Assert.Equal(0, bottomMiddle.ClickCount);
        Assert.Equal(AdOverlayKind.BannerScreen, ads.Overlay?.Kind);
        // The tap opened a full advert screen, which would swallow the next click, so it has to be
        // closed before the corner is tried.
        Press(Key.Escape);

        Click(UiFixture.CenterOf(bottomCorner));
        Assert.Equal(1, bottomCorner.ClickCount);
        Assert.Null(ads.Overlay);

        ads.HideBanner();
        host.Step();
        Click(UiFixture.CenterOf(bottomMiddle));
        Assert.Equal(1, bottomMiddle.ClickCount);
    }

    // Columns: window width and height; the banner keeps its own proportions, centred, never wider than the window.
    [Theory]
    [InlineData(1032, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 900)]
    public void TheBannerIsItsOwnSizeScaledAndCentredOnTheEdge(int width, int height)
    {
        var window = new Vector2(width, height);
        // The tighter side sets the scale: 400 by 900 gives min(0.388, 1.5) = 0.388, so a banner
        // about 124 by 19.4, centred on x = 200.
        var scale = Math.Min(width / 1032f, height / 600f);
        var top = AdLayout.BannerStrip(window, AdBannerPosition.Top, AdBannerSize.Standard);
        var bottom = AdLayout.BannerStrip(window, AdBannerPosition.Bottom, AdBannerSize.Standard);

        Assert.Equal(Math.Min(width, 320f * scale), top.Width, 3);
        Assert.Equal(50f * scale, top.Height, 3);
        Assert.Equal(width / 2f, top.X + (top.Width / 2f), 3);
        Assert.Equal(0f, top.Y);
        Assert.Equal(height, bottom.Bottom, 3);
    }
}
