/*
 * Checks which buttons respond to keys and the gamepad: first when a modal canvas lies over
 * another, then when a button is tied to a rebindable action. Both tests build buttons with the
 * fixture, step once, and send presses through Tap, reading ClickCount or the focused widget
 * afterwards.
 */
using System.Numerics;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Platform.Tests.Interface;

public sealed class ModalAndActionTests
{
    /// <summary>
    /// Holds the input for one frame and releases it for one, so each call is a separate press and
    /// the next call starts from the released state.
    /// </summary>
    private static void Tap(TestGame host, Action<bool> set)
    {
        set(true);
        host.Step();
        set(false);
        host.Step();
    }

    [Fact]
    public void AModalCanvasHoldsBackTheShortcutsAndTheFocusOfTheCanvasesUnderIt()
    {
        using var host = new TestGame();
        var game = host.Game;
        var under = UiFixture.Canvas(game, "Under");
        // Back lies to the left of both buttons on the upper canvas, so pressing left would be a
        // natural way for the focus to escape to it.
        var back = UiFixture.Button(under.Transform, "Back", new Vector2(-200f, 0f), new Vector2(100f, 60f));
        back.Shortcuts = [Key.Escape];
        var over = UiFixture.Canvas(game, "Over", sortOrder: 10);
        var ok = UiFixture.Button(over.Transform, "Ok", new Vector2(200f, 0f), new Vector2(100f, 60f));
        var other = UiFixture.Button(over.Transform, "Other", new Vector2(200f, -100f), new Vector2(100f, 60f));
        host.Step();

        over.Modal = true;
        Tap(host, d => game.Input.SetKey(Key.Escape, d));
        Tap(host, d => game.Input.SetGamepadButton(GamepadButton.East, d));
        Assert.Equal(0, back.ClickCount);

        for (var i = 0; i < 4; i++)
        {
            Tap(host, d => game.Input.SetGamepadButton(i % 2 == 0 ? GamepadButton.DpadLeft : GamepadButton.DpadDown, d));
            Assert.Contains(game.Interface.Focused, new[] { ok, other });
        }

        // Not modal any more: Escape and the pad's East (the pad's "back") both reach the button.
        over.Modal = false;
        Tap(host, d => game.Input.SetKey(Key.Escape, d));
        Tap(host, d => game.Input.SetGamepadButton(GamepadButton.East, d));
        // The count was still 0 after the modal presses, so these two clicks are one from Escape
        // and one from East.
        Assert.Equal(2, back.ClickCount);
    }

    [Fact]
    public void AButtonOnAnActionIsClickedByWhateverTheActionIsBoundToNow()
    {
        using var host = new TestGame();
        var game = host.Game;
        var canvas = UiFixture.Canvas(game);
        var boost = UiFixture.Button(canvas.Transform, "Boost", Vector2.Zero, new Vector2(100f, 60f));
        boost.Action = InputActions.Booster;
        host.Step();

        Tap(host, d => game.Input.SetKey(Key.B, d));
        Tap(host, d => game.Input.SetGamepadButton(GamepadButton.RightBumper, d));
        Assert.Equal(2, boost.ClickCount);

        game.Input.Bindings.Bind(InputActions.Booster, Key.J);
        Tap(host, d => game.Input.SetKey(Key.B, d));
        // B no longer clicks once J is bound, though the button itself was not touched: it looks
        // up the binding at the time of the press.
        Assert.Equal(2, boost.ClickCount);
        Tap(host, d => game.Input.SetKey(Key.J, d));
        Assert.Equal(3, boost.ClickCount);
    }
}
