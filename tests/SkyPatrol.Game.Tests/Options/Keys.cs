using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Tests.Options;

/// <summary>Presses on the real input layer: held for one frame, released in the next.</summary>
internal static class Keys
{
    public static void Tap(TestGame host, Key key)
    {
        host.Game.Input.SetKey(key, true);
        host.Step();
        host.Game.Input.SetKey(key, false);
        host.Step();
    }

    public static void Tap(TestGame host, GamepadButton button)
    {
        host.Game.Input.SetGamepadButton(button, true);
        host.Step();
        host.Game.Input.SetGamepadButton(button, false);
        host.Step();
    }
}
