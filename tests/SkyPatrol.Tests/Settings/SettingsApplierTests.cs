/*
 * Applies settings to a real game instance and checks that the dead zone, the key bindings and the
 * settings object itself arrive there.
 */
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Tests.Settings;

public sealed class SettingsApplierTests
{
    [Fact]
    public void BindingsDeadZoneAndTheSettingsThemselvesReachTheGame()
    {
        using var game = new GameInstance();
        var settings = new GameSettings();
        settings.Normalize();
        settings.Controls.GamepadDeadZone = 0.25f;
        // Two names are keys and must stay in this order; the other three must be dropped, each
        // with a warning.
        settings.Controls.KeyBindings["throttle"] = ["i", "PageUp", "NoSuchKey", "5", "None"];

        SettingsApplier.Apply(game, settings);

        Assert.Same(settings, game.Services.Get<GameSettings>());
        Assert.Equal(0.25f, game.Input.GamepadDeadZone);
        Assert.Equal([Key.I, Key.PageUp], game.Input.Bindings.KeysFor("throttle"));
        Assert.Equal([Key.S, Key.Down], game.Input.Bindings.KeysFor("brake"));
        // The 5 is searched for with its quotes, so a 5 elsewhere in the log cannot satisfy the
        // check.
        foreach (var bad in new[] { "NoSuchKey", "\"5\"", "None" })
        {
            Assert.True(game.Log.Contains(bad, LogLevel.Warning), $"{bad} is reported");
        }

        game.Input.SetKey(Key.I, true);
        Assert.True(game.Input.IsActionDown("throttle"));
    }
}
