using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Content;

public static partial class OptionsContent
{
    /// <summary>
    /// The level display's buttons and key hints follow the player's bindings: pause, booster, wings,
    /// siren and gear are clicked by their actions' keys and pad buttons, and the hints under the
    /// driving controls and the flight stick name the keys bound now. Called once the display is built.
    /// </summary>
    public static void BindLevelControls(GameInstance game, PlayArea level)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(level);
        if (level.mainCanvas?.Transform is not { } display)
        {
            return;
        }

        (string Button, string Action)[] buttons =
        [
            ("Pause", InputActions.Pause),
            ("Booster", InputActions.Booster),
            ("Plane", InputActions.Wings),
            ("Siren", InputActions.Siren),
            ("Gear", InputActions.Gear),
        ];
        foreach (var (name, action) in buttons)
        {
            BindingHint.Bind(display.FindDeep(name)?.GameObject.GetComponent<Button>(), action);
        }

        // The held driving buttons are not clicked by keys (the keys drive the car themselves); only their hints follow.
        (string Button, string Action)[] held =
        [
            ("Steer Left", InputActions.Left),
            ("Steer Right", InputActions.Right),
            ("Brake", InputActions.Brake),
            ("Gas", InputActions.Throttle),
        ];
        foreach (var (name, action) in held)
        {
            BindingHint.Follow(display.FindDeep(name)?.Find("Key")?.GameObject.GetComponent<Text>(), b => First(b, action));
        }

        // In the air the same keys move the flight stick: the line under the display says so.
        BindingHint.Follow(
            display.Find("Drive Keys/Text")?.GameObject.GetComponent<Text>(),
            b => level.DM is { IsFlyCar: true }
                ? $"{Two(b, InputActions.Throttle, InputActions.Brake)} climb/dive · {Two(b, InputActions.Left, InputActions.Right)} turn · {KeyNames.Keys(b, InputActions.Wings)} wings in · {KeyNames.Keys(b, InputActions.Help)} help"
                : $"{Two(b, InputActions.Throttle, InputActions.Brake)} drive · {Two(b, InputActions.Left, InputActions.Right)} steer · {KeyNames.Keys(b, InputActions.Handbrake)} handbrake · {KeyNames.Keys(b, InputActions.Help)} help",
            () => level.DM is { IsFlyCar: true } ? 1 : 0);
        BindingHint.Follow(display.Find("Flight Joystick/Stick Keys")?.GameObject.GetComponent<Text>(), static b =>
            $"{Two(b, InputActions.Throttle, InputActions.Brake)} · {Two(b, InputActions.Left, InputActions.Right)}");
        AddPauseButtons(game, level.pauseAlert);
    }

    /// <summary>"W/S" from the first keys of two actions.</summary>
    private static string Two(InputBindings b, string first, string second) => First(b, first) + "/" + First(b, second);

    private static string First(InputBindings b, string action) => b.KeysFor(action) is { Count: > 0 } k ? KeyNames.Of(k[0]) : "—";
}
