/*
 * Checks that a player can reach and press every button by keyboard. TabWalksEveryButton does most
 * of the work: it collects the buttons a panel shows, tabs through them and compares. Two tests
 * call it for each menu panel and each level panel in turn, and each panel is opened before the
 * walk and closed or left after it. The other tests deal with which button receives a key: a
 * question or panel in front takes it before the buttons behind, and during play the arrows and
 * Tab leave the focus alone.
 */
using SkyPatrol.Game.Options;
using SkyPatrol.Game.Tests.Level;
using SkyPatrol.Game.Tests.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Tests.Options;

/// <summary>The keyboard moves the focus ring the pad moves: Tab walks every button of a panel, the arrows step, Enter presses.</summary>
[Collection("Statics")]
public sealed class KeyboardFocusTests
{
    /// <summary>
    /// Climbs the parents from the object itself, so an object counts as under itself. It returns
    /// false once it passes the top without meeting root.
    /// </summary>
    private static bool Under(GameObject obj, GameObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Tab as many times as the panel has buttons on screen: the focus lands on each of them once,
    /// never outside the panel, and one more Tab comes round to the first; Shift+Tab goes back.
    /// </summary>
    private static void TabWalksEveryButton(TestGame host, GameObject panel, string what)
    {
        // Only what a player could press now: clickable, inside the panel and with some width on
        // screen. A set, since the order of the walk is not checked.
        var expected = host.Game.FindObjectsOfType<Button>()
            .Where(b => b.CanClick && Under(b.GameObject, panel) && b.Widget.WindowRect.Width > 0f)
            .ToHashSet();
        Assert.True(expected.Count > 0, $"{what}: no buttons on screen");
        // With no focus the first Tab has to enter the panel by itself, wherever an earlier walk
        // ended.
        host.Game.Interface.SetFocus(null);
        var seen = new List<Button>();
        for (var i = 0; i < expected.Count; i++)
        {
            host.Tap(Key.Tab);
            var focused = host.Game.Interface.Focused;
            Assert.True(focused is not null && Under(focused.GameObject, panel), $"{what}: Tab {i + 1} left the panel (on {focused?.GameObject.Name ?? "nothing"})");
            seen.Add(focused!);
        }

        // SetEquals ignores repeats, but there were exactly as many Tabs as buttons. With three
        // buttons, a walk A, B, A would miss C and fail, so equal sets mean each was visited once.
        Assert.True(expected.SetEquals(seen), $"{what}: Tab walked {string.Join(", ", seen.Select(b => b.GameObject.Name))}; the panel has {string.Join(", ", expected.Select(b => b.GameObject.Name))}");
        host.Tap(Key.Tab);
        // The extra Tab has wrapped round to the first button, so one step back with Shift must
        // land on the last.
        Assert.Same(seen[0], host.Game.Interface.Focused);

        host.Game.Input.SetKey(Key.LeftShift, true);
        host.Tap(Key.Tab);
        host.Game.Input.SetKey(Key.LeftShift, false);
        Assert.Same(seen[^1], host.Game.Interface.Focused);
        // Leaves no focus behind for whatever the caller does next.
        host.Game.Interface.SetFocus(null);
    }

    [Fact]
    public void TabWalksEveryButtonOfEachMenuPanel()
    {
        using var g = new ShellGame();
        // Saved values are written before the scene opens, so the menu starts from them.
        g.Game.Store.SetInt("FirstTimeInstall", 123456);
        g.Game.Store.SetInt("PoliceLock0", 1);
        g.Open("Splash");
        g.Host.Step(40);
        var menu = g.Menu;
        var overlay = OptionsOverlay.Of(g.Game)!;

        TabWalksEveryButton(g.Host, menu.Splash_alert!, "splash panel");

        menu.marketingPanel!.SetActive(true);
        TabWalksEveryButton(g.Host, menu.marketingPanel, "marketing panel");
        menu.marketingPanel.SetActive(false);

        menu.BT_Exit_Click();
        TabWalksEveryButton(g.Host, menu.QuitPanel!, "quit question");
        menu.QuitNoClick();

        // Options are closed and opened again for each page, so every page is walked from a fresh
        // panel.
        for (var page = 0; page < OptionsOverlay.Pages.Length; page++)
        {
            overlay.OpenOptions();
            overlay.ShowPage(page);
            TabWalksEveryButton(g.Host, overlay.OptionsPanel!, "options, " + OptionsOverlay.Pages[page]);
            overlay.CloseOptions();
        }

        overlay.OpenHelp();
        TabWalksEveryButton(g.Host, overlay.HelpPanel!, "help");
        overlay.CloseHelp();

        menu.BT_Play_Click();
        // Gives the menu time to change panels before its buttons are used.
        g.Host.StepSeconds(0.6f);
        // Steps on to a car that is still locked, so the lock's own buttons are part of the walk.
        // LeftClick then returns to the first car before going on to the modes.
        menu.RightClick();
        Assert.True(menu.Lock!.ActiveSelf);
        TabWalksEveryButton(g.Host, menu.ChooseCar!, "car chooser on a locked car");
        menu.LeftClick();
        menu.Choose_Car_Next_Click();
        g.Host.StepSeconds(0.6f);
        TabWalksEveryButton(g.Host, menu.ChooseMode!, "mode chooser");
    }

    [Fact]
    public void TabWalksEveryButtonOfEachLevelPanel()
    {
        // No interstitial comes over the end panels here: the walk is about the panels.
        using var f = new LevelFixture(mode: 1, ads: o => o.FillRate = 0);
        var level = f.Level;
        // Each row holds the call that opens a panel, the panel and the call that closes it. A
        // panel left open would cover the next one and take its Tabs, so the order inside the loop
        // matters.
        var panels = new (string What, Action Open, GameObject Panel, Action Close)[]
        {
            ("pause panel", level.pauseClick, level.pauseAlert!, level.resumeClick),
            ("crash panel", level.Crashed, level.Crash!, level.ResumeCrash),
            ("time-up panel", level.timeUpAlert, level.timesUpCanvas!, level.ResumeTime),
            ("fuel-over panel", level.FuelOver, level.lowFuleCanvas!, level.ResumeFuel),
            ("unlock offer", level.OpenOffer, level.UnlockCarCanvas!, level.CarContinue),
        };
        foreach (var (what, open, panel, close) in panels)
        {
            open();
            f.Host.Step();
            TabWalksEveryButton(f.Host, panel, what);
            close();
            // A short while in play between two panels, so the close has taken effect before the
            // next open.
            f.Host.StepSeconds(0.2f);
        }
    }

    [Fact]
    public void AQuestionOverTheFocusedButtonTakesTheFocusAndEnter()
    {
        using var g = new ShellGame();
        g.Open("Splash");
        g.Host.Step(40);
        var rate = g.Menu.Splash_alert!.Transform.Find("Rate")!.GameObject.GetComponent<Button>()!;
        g.Game.Interface.SetFocus(rate);
        // Q brings up the quit question while "Rate" has the focus. The focus must leave that
        // button, or Enter would press it.
        g.Host.Tap(Key.Q);
        Assert.True(g.Menu.QuitPanel!.ActiveSelf);
        Assert.NotSame(rate, g.Game.Interface.Focused);

        g.Host.Tap(Key.Enter);
        // Both halves matter: the button behind got no click, and the question did get the key.
        Assert.Equal(0, rate.ClickCount);
        Assert.True(g.Game.QuitRequested, "Enter on the question quits");
    }

    [Fact]
    public void APanelInFrontHoldsBackTheKeysOfTheButtonsBehindIt()
    {
        using var g = new ShellGame();
        g.Open("Splash");
        g.Host.Step(40);
        var play = g.Menu.Splash_alert!.Transform.Find("Play")!.GameObject.GetComponent<Button>()!;
        // Enter is also the shortcut of "Play", which now lies behind this panel.
        g.Menu.marketingPanel!.SetActive(true);
        g.Host.Step();

        g.Host.Tap(Key.Enter);
        Assert.Equal(0, play.ClickCount);
        g.Host.Tap(Key.X);
        Assert.False(g.Menu.marketingPanel.ActiveSelf, "the panel's own key closes it");
        g.Host.Tap(Key.Enter);
        // Exactly 1: the Enter held back earlier is not made up for once the panel closes.
        Assert.Equal(1, play.ClickCount);
    }

    [Fact]
    public void ArrowsMoveTheFocusEnterPressesItAndTheLevelKeepsTheArrowsForDriving()
    {
        using (var g = new ShellGame())
        {
            g.Open("Splash");
            g.Host.Step(40);
            var play = g.Menu.Splash_alert!.Transform.Find("Play")!.GameObject.GetComponent<Button>()!;
            var sound = g.Menu.Splash_alert.Transform.Find("Sound")!.GameObject.GetComponent<Button>()!;

            // Down from PLAY lands on a button below it; Enter presses that one alone, not PLAY's shortcut.
            g.Game.Interface.SetFocus(play);
            g.Host.Tap(Key.Down);
            var below = g.Game.Interface.Focused!;
            Assert.NotSame(play, below);
            // Canvas Y grows upwards, so a button further down has the smaller Y.
            Assert.True(below.Widget.CanvasRect.Y < play.Widget.CanvasRect.Y, $"Down went to {below.GameObject.Name}");
            g.Game.Interface.SetFocus(sound);
            // Only the change is checked, as the button flips the saved value whatever it was.
            var soundWas = g.Game.Store.GetInt("Flying_Game_Sound");
            g.Host.Tap(Key.Enter);
            Assert.NotEqual(soundWas, g.Game.Store.GetInt("Flying_Game_Sound"));
            Assert.Equal(0, play.ClickCount);

            // In the car chooser the left and right arrows still pick the car: they are its buttons' keys.
            g.Game.Interface.SetFocus(null);
            g.Menu.BT_Play_Click();
            g.Host.StepSeconds(0.6f);
            // Right moves from car 0 to car 1 and sets no focus, since here the key belongs to a
            // button of the chooser.
            g.Host.Tap(Key.Right);
            Assert.Equal(1, g.Menu.current_Car);
            Assert.Null(g.Game.Interface.Focused);
        }

        using var f = new LevelFixture(mode: 1);
        f.Host.Step();
        // In play these keys must not set a focus, or Enter could press a button while the player
        // drives. Once the level is paused, the same Down key does find one.
        f.Host.Tap(Key.Down);
        f.Host.Tap(Key.Tab);
        Assert.Null(f.Game.Interface.Focused);
        f.Level.pauseClick();
        f.Host.Step();
        f.Host.Tap(Key.Down);
        Assert.NotNull(f.Game.Interface.Focused);
    }
}
