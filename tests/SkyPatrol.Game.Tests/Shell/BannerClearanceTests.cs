using System.Numerics;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Shell;

/// <summary>
/// The menu shows the bottom banner the whole time it is open, drawn over everything: no button of
/// the menu's screens, nor of the options and help panels opened over them, may lie under it.
/// </summary>
[Collection("Statics")]
public sealed class BannerClearanceTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 1024, 768 },
        { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoButtonOfTheMenuOrItsPanelsLiesUnderTheBottomBanner(int width, int height)
    {
        using var g = new ShellGame();
        var window = new Vector2(width, height);
        g.Game.Input.WindowSize = window;
        g.Open("Splash");
        g.Host.Step(40);
        var menu = g.Menu;
        var overlay = OptionsOverlay.Of(g.Game)!;
        var banner = AdLayout.BannerStrip(window, AdBannerPosition.Bottom, AdBannerSize.Standard);
        var covered = new List<string>();

        void Check(string screen)
        {
            g.Host.Step();
            foreach (var button in g.Game.FindObjectsOfType<Button>())
            {
                var r = button.Widget.WindowRect;
                if (button.GameObject.ActiveInHierarchy && r.X < banner.Right && r.X + r.Width > banner.X && r.Y < banner.Bottom && r.Y + r.Height > banner.Y)
                {
                    covered.Add($"{screen}: {button.GameObject.Name} at {r}");
                }
            }
        }

        // The splash panel with the more-games poster, and the marketing panel over it.
        menu.moreGamePoster!.SetActive(true);
        Check("splash panel");
        menu.marketingPanel!.SetActive(true);
        Check("marketing panel");
        menu.marketingPanel.SetActive(false);

        for (var page = 0; page < OptionsOverlay.Pages.Length; page++)
        {
            overlay.OpenOptions();
            overlay.ShowPage(page);
            Check("options, " + OptionsOverlay.Pages[page]);
            overlay.CloseOptions();
        }

        overlay.OpenHelp();
        Check("help");
        overlay.CloseHelp();

        // The car chooser on a locked car (the lock card with its unlock button), then the mode chooser.
        menu.moreGamePoster.SetActive(false);
        menu.BT_Play_Click();
        g.Host.StepSeconds(0.6f);
        menu.RightClick();
        Assert.True(menu.Lock!.ActiveSelf);
        Check("car chooser");
        menu.LeftClick();
        menu.Choose_Car_Next_Click();
        g.Host.StepSeconds(0.6f);
        Assert.True(menu.ChooseMode!.ActiveSelf);
        Check("mode chooser");

        Assert.True(covered.Count == 0, $"under the banner {banner}:\n" + string.Join("\n", covered));
    }
}
