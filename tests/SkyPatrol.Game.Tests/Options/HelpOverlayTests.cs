/*
 * Opens the help with F1 during play and checks that the level pauses behind it and that Esc
 * closes only the help. The lines are read from HelpKeyboard and HelpPad and found by the label
 * GameControls gives the action.
 */
using SkyPatrol.Game.Options;
using SkyPatrol.Game.Tests.Level;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Tests.Options;

[Collection("Statics")]
public sealed class HelpOverlayTests
{
    [Fact]
    public void F1InPlayPausesTheLevelAndListsTheKeysAsBoundNow()
    {
        using var f = new LevelFixture(mode: 1);
        // Bound before the help opens, so a list showing the default key would fail. The pad's
        // line must not change with it.
        f.Game.Input.Bindings.Bind(InputActions.Booster, Key.J);
        var overlay = OptionsOverlay.Of(f.Game)!;

        f.Host.Tap(Key.F1);

        Assert.True(overlay.HelpOpen);
        Assert.True(f.Level.pauseAlert!.ActiveSelf, "the level went on under the help");
        Assert.Equal(0f, f.Game.Time.TimeScale);
        var booster = Assert.Single(overlay.HelpKeyboard, line => line.Label.Value == GameControls.LabelOf(InputActions.Booster));
        Assert.Equal("J", booster.Keys.Value);
        var pad = Assert.Single(overlay.HelpPad, line => line.Label.Value == GameControls.LabelOf(InputActions.Booster));
        Assert.Equal("RB", pad.Keys.Value);

        // Esc closes the help only: the pause panel's own Esc (resume) is held back while the help is open.
        f.Host.Tap(Key.Escape);
        Assert.False(overlay.HelpOpen);
        Assert.True(f.Level.pauseAlert.ActiveSelf);
    }
}
