using System.Numerics;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Shell;

/// <summary>
/// The menu shows the bottom banner the whole time it is open, drawn over everything: no button of
/// the menu's screens, nor of the options and help panels opened over them, nor any of their text, may lie under it.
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
            Covered(g.Game, banner, screen, covered);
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

        menu.BT_Exit_Click();
        Check("quit question");
        menu.QuitNoClick();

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

    /// <summary>The level's display and each of its panels, with the banner the menu left up.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void NoButtonOrTextOfTheLevelLiesUnderTheBottomBanner(int width, int height)
    {
        using var f = new Level.LevelFixture(mode: 1, ads: o => o.FillRate = 0);
        var window = new Vector2(width, height);
        f.Game.Input.WindowSize = window;
        var banner = AdLayout.BannerStrip(window, AdBannerPosition.Bottom, AdBannerSize.Standard);
        var covered = new List<string>();
        var level = f.Level;
        foreach (var (screen, open, close) in new (string, Action, Action)[]
        {
            ("driving", static () => { }, static () => { }),
            ("pause", level.pauseClick, level.resumeClick),
            ("crash", level.Crashed, level.ResumeCrash),
            ("time up", level.timeUpAlert, level.ResumeTime),
            ("fuel over", level.FuelOver, level.ResumeFuel),
            ("unlock offer", level.OpenOffer, level.CarContinue),
        })
        {
            open();
            f.Host.Step();
            Covered(f.Game, banner, screen, covered);
            close();
            f.Host.Step();
        }

        Assert.True(covered.Count == 0, $"under the banner {banner}:\n" + string.Join("\n", covered));
    }

    private static void Covered(Platform.Core.GameInstance game, AdRect banner, string screen, List<string> covered)
    {
        bool Under(Platform.Interface.Rect r) => r.Width > 0 && r.X < banner.Right && r.X + r.Width > banner.X && r.Y < banner.Bottom && r.Y + r.Height > banner.Y;
        foreach (var button in game.FindObjectsOfType<Button>())
        {
            if (button.GameObject.ActiveInHierarchy && Under(button.Widget.WindowRect))
            {
                covered.Add($"{screen}: {button.GameObject.Name} at {button.Widget.WindowRect}");
            }
        }

        // Nor any line of text on screen.
        foreach (var text in game.FindObjectsOfType<Text>())
        {
            if (text.GameObject.ActiveInHierarchy && text.Value.Length > 0 && Under(text.GetComponent<Widget>()!.WindowRect))
            {
                covered.Add($"{screen}: text \"{text.Value}\" at {text.GetComponent<Widget>()!.WindowRect}");
            }
        }
    }
}
