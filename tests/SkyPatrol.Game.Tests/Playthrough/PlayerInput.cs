using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Tests.Playthrough;

/// <summary>
/// A player at the keyboard, mouse and pad: everything goes into the game's input state the way the
/// desktop backend fills it before a frame, then the frame runs. Buttons are found by name on the
/// screen and clicked at the centre of their window rectangle, so a button that is hidden, covered or
/// unavailable fails the click with what was in the way.
/// </summary>
internal sealed class PlayerInput
{
    private readonly PlaythroughGame game;

    public PlayerInput(PlaythroughGame game) => this.game = game;

    private InputState Input => game.Game.Input;

    /// <summary>One key press: down for a frame, up for a frame.</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        game.Step();
        Input.SetKey(key, false);
        game.Step();
    }

    public void Hold(Key key) => Input.SetKey(key, true);

    public void Let(Key key) => Input.SetKey(key, false);

    /// <summary>The pad's left stick (x right, y down as pads report it); plugs the pad in.</summary>
    public void Stick(float x, float y)
    {
        Input.GamepadConnected = true;
        Input.SetGamepadAxis(GamepadAxis.LeftX, x);
        Input.SetGamepadAxis(GamepadAxis.LeftY, y);
    }

    public void CentreStick() => Stick(0f, 0f);

    /// <summary>
    /// Clicks the button named <paramref name="name"/> below <paramref name="under"/> (anywhere when null):
    /// the pointer moves to its centre and the left button goes down for a frame and up the next.
    /// </summary>
    public Button Click(string name, GameObject? under = null)
    {
        var button = FindButton(name, under);
        var at = button.Widget.WindowRect.Center;
        var top = game.Game.Interface.RaycastWidget(at);
        if (game.Game.Interface.HitTest(at) != button)
        {
            throw new InvalidOperationException(
                $"The \"{name}\" button at {at} cannot be clicked: the pointer there is over {top?.GameObject.Name ?? "nothing"}.");
        }

        ClickAt(at);
        return button;
    }

    /// <summary>A left click at a window point.</summary>
    public void ClickAt(Vector2 at)
    {
        Input.MousePosition = at;
        Input.SetMouseButton(MouseButton.Left, true);
        game.Step();
        Input.SetMouseButton(MouseButton.Left, false);
        game.Step();
    }

    /// <summary>Holds the left button down on a button (the on-screen pedals); <see cref="ReleaseMouse"/> lets go.</summary>
    public void PressAndHold(string name, GameObject? under = null)
    {
        var button = FindButton(name, under);
        Input.MousePosition = button.Widget.WindowRect.Center;
        Input.SetMouseButton(MouseButton.Left, true);
    }

    public void ReleaseMouse() => Input.SetMouseButton(MouseButton.Left, false);

    /// <summary>Lets go of every key, button and stick.</summary>
    public void LetGoOfEverything()
    {
        Input.ReleaseAll();
        Input.GamepadConnected = false;
    }

    private Button FindButton(string name, GameObject? under)
    {
        var matches = game.Game.Interface.Buttons
            .Where(b => !b.IsDestroyed && b.GameObject.Name == name && (under is null || IsBelow(b.Transform, under.Transform)))
            .ToList();
        var shown = matches.Where(b => b.GameObject.ActiveInHierarchy).ToList();
        return shown.Count switch
        {
            1 => shown[0],
            0 when matches.Count > 0 => throw new InvalidOperationException($"The \"{name}\" button is not on the screen (its panel is hidden)."),
            0 => throw new InvalidOperationException($"There is no \"{name}\" button{(under is null ? string.Empty : " on " + under.Name)}."),
            _ => throw new InvalidOperationException($"{shown.Count} \"{name}\" buttons are on the screen; name the panel."),
        };
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
