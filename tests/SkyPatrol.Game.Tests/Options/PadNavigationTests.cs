using SkyPatrol.Game.Options;
using SkyPatrol.Game.Tests.Level;
using SkyPatrol.Game.Tests.Shell;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Tests.Options;

[Collection("Statics")]
public sealed class PadNavigationTests
{
    private static Button MenuButton(ShellGame g, string name) =>
        g.Menu.Splash_alert!.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void ThePadWalksTheMenuIntoTheOptionsStaysInsideThemAndBackOut()
    {
        using var g = new ShellGame();
        g.Open("Splash");
        g.Host.Step(40);
        var input = g.Game.Input;
        input.GamepadConnected = true;
        var overlay = OptionsOverlay.Of(g.Game)!;

        // The first d-pad press puts the focus on a menu button; A on the gear opens the options.
        g.Host.Tap(GamepadButton.DpadUp);
        Assert.NotNull(g.Game.Interface.Focused);
        g.Game.Interface.SetFocus(MenuButton(g, "Options"));
        g.Host.Tap(GamepadButton.South);
        Assert.True(overlay.OptionsOpen);
        Assert.Same(overlay.Tabs[0], g.Game.Interface.Focused);

        // Right along the tabs, A shows that page; the focus never leaves the panel.
        g.Host.Tap(GamepadButton.DpadRight);
        Assert.Same(overlay.Tabs[1], g.Game.Interface.Focused);

        // The ring round the focused button: its top bar sits just above the tab, across its width and more.
        Assert.True(overlay.FocusRing!.ActiveSelf);
        var tab = overlay.Tabs[1]!.Widget.CanvasRect;
        var top = overlay.RingBars[0]!.GetComponent<Widget>()!.CanvasRect;
        Assert.InRange(top.Y, tab.Y + tab.Height, tab.Y + tab.Height + OptionsOverlay.RingMargin);
        Assert.True(top.X < tab.X && top.X + top.Width > tab.X + tab.Width, $"ring {top} does not span the tab {tab}");
        g.Host.Tap(GamepadButton.South);
        Assert.Equal(1, overlay.Page);
        for (var i = 0; i < 12; i++)
        {
            g.Host.Tap(i % 2 == 0 ? GamepadButton.DpadDown : GamepadButton.DpadRight);
            Assert.Same(overlay.OverlayCanvas, g.Game.Interface.Focused!.Widget.Canvas);
        }

        // The menu's Enter shortcut is held back while the panel is open.
        g.Host.Tap(Key.Enter);
        Assert.Equal(0, MenuButton(g, "Play").ClickCount);

        // B closes the panel; the pad's Back opens the help, B closes it again.
        g.Host.Tap(GamepadButton.East);
        Assert.False(overlay.OptionsOpen);
        g.Host.Tap(GamepadButton.Back);
        Assert.True(overlay.HelpOpen);
        Assert.Same(overlay.HelpFirst, g.Game.Interface.Focused);
        g.Host.Tap(GamepadButton.East);
        Assert.False(overlay.HelpOpen);
        Assert.Equal(0, MenuButton(g, "Play").ClickCount);

        // Back on the menu the ring follows the focus there; moving the mouse drops both.
        g.Host.Tap(GamepadButton.DpadDown);
        Assert.Same(g.Menu.Splash_alert!.GetComponent<Widget>()!.Canvas, g.Game.Interface.Focused!.Widget.Canvas);
        Assert.True(overlay.FocusRing.ActiveSelf);
        g.Game.Input.MousePosition += new System.Numerics.Vector2(40f, 0f);
        g.Host.Step();
        Assert.False(overlay.FocusRing.ActiveSelf);
    }

    [Fact]
    public void EveryLevelControlHasAPadButtonAndBGoesBackFromThePausePanel()
    {
        using var f = new LevelFixture(mode: 1);
        f.Game.Input.GamepadConnected = true;
        f.Host.Step();

        f.Host.Tap(GamepadButton.RightBumper);
        Assert.True(f.Vehicle.Booster, "RB did not fire the booster");
        var gear = f.Level.GB;
        f.Host.Tap(GamepadButton.LeftBumper);
        Assert.NotEqual(gear, f.Level.GB);

        f.Host.Tap(GamepadButton.Start);
        Assert.True(f.Level.pauseAlert!.ActiveSelf, "Start did not pause");
        f.Host.Tap(GamepadButton.East);
        Assert.False(f.Level.pauseAlert.ActiveSelf, "B did not resume");
        Assert.Equal(1f, f.Game.Time.TimeScale);
    }

    [Fact]
    public void APadPluggedInOrPulledOutIsNotedOnScreenAndInTheLog()
    {
        using var g = new ShellGame();
        g.Open("Splash");
        var overlay = OptionsOverlay.Of(g.Game)!;

        g.Game.Input.GamepadConnected = true;
        g.Host.Step();
        Assert.Equal("Gamepad connected", overlay.Toast!.Value);
        Assert.True(overlay.ToastPanel!.ActiveSelf);
        g.Host.StepSeconds(OptionsOverlay.ToastSeconds + 0.1f);
        Assert.False(overlay.ToastPanel.ActiveSelf);

        g.Game.Input.GamepadConnected = false;
        g.Host.Step();
        Assert.Equal("Gamepad disconnected", overlay.Toast.Value);
        Assert.True(g.Logged("Gamepad connected.") && g.Logged("Gamepad disconnected."));
    }
}
