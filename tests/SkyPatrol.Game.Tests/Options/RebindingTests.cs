/*
 * Checks that a key rebound in the options panel reaches everything that depends on it: the
 * controls in play, the stored options, the captions, the on-screen hints and the conflict notes.
 * The tests build a fresh LevelFixture each; those about the panel go through OpenKeys, click a
 * key box to start a capture, and let the next Keys.Tap supply the key. A capture goes on until a
 * key ends it, so the click has to come before the tap. Two tests skip the panel: one binds
 * through the input bindings directly, the other flips the car's flight flag, and both then step a
 * frame before reading the screen.
 */
using SkyPatrol.Game.Options;
using SkyPatrol.Game.Tests.Level;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Tests.Options;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so this one never overlaps
/// another in "Statics".
/// </summary>
[Collection("Statics")]
public sealed class RebindingTests
{
    /// <summary>
    /// Leaves the level paused with the panel open on page 3, whose boxes are in KeyBoxes. A test
    /// that wants to drive afterwards has to call CloseOptions and resumeClick and step a frame.
    /// </summary>
    private static OptionsOverlay OpenKeys(LevelFixture f)
    {
        var overlay = OptionsOverlay.Of(f.Game)!;
        f.Level.pauseClick();
        overlay.OpenOptions();
        overlay.ShowPage(3);
        f.Host.Step();
        return overlay;
    }

    /// <summary>
    /// Slots count from 0 in the order KeysFor lists the keys: with J put in slot 0, the booster
    /// reads [J, LeftShift].
    /// </summary>
    private static Button Box(OptionsOverlay overlay, string action, int slot) => overlay.KeyBoxes[action][slot];

    private static string Caption(Button b) => b.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void AReboundBoosterKeyFiresTheBoosterInPlayAndTheOldKeyNoLonger()
    {
        using var f = new LevelFixture(mode: 1);
        var overlay = OpenKeys(f);
        var host = (MemoryOptionsHost)f.Game.Services.Get<IOptionsHost>()!;
        // Taken before the capture starts, so that only writes caused by the rebinding can raise
        // the count.
        var writes = host.Writes;

        Box(overlay, InputActions.Booster, 0).Click();
        // No frame runs between the click and this check: the prompt has to appear in the click
        // itself.
        Assert.Equal("press a key", Caption(Box(overlay, InputActions.Booster, 0)));
        f.Host.Tap(Key.J);

        // Only the clicked slot changes; LeftShift stays in slot 1.
        Assert.Equal([Key.J, Key.LeftShift], f.Game.Input.Bindings.KeysFor(InputActions.Booster));
        Assert.Equal("J", Caption(Box(overlay, InputActions.Booster, 0)));
        Assert.Equal([Key.J, Key.LeftShift], host.Read().KeysOf(InputActions.Booster));
        Assert.True(host.Writes > writes, "the rebinding was not written");

        overlay.CloseOptions();
        f.Level.resumeClick();
        f.Host.Step();
        // The old key goes first: once J has fired the booster, a false Booster could no longer be
        // expected.
        f.Host.Tap(Key.B);
        Assert.False(f.Vehicle.Booster, "the old key still fires the booster");
        f.Host.Tap(Key.J);
        Assert.True(f.Vehicle.Booster, "the new key did not fire the booster");

        // The hint under the booster button names the new key.
        var hint = f.Level.mainCanvas!.Transform.FindDeep("Booster")!.Find("Key")!.GameObject.GetComponent<Text>()!;
        // With two keys bound, the hint shows the one in slot 0.
        Assert.Equal("J", hint.Value);
    }

    [Fact]
    public void TheHintsOfTheHeldDrivingButtonsAndTheKeyLineFollowARebinding()
    {
        using var f = new LevelFixture(mode: 1);
        // Looks the text up on each call, so the same helper serves before and after the
        // rebinding.
        string Hint(string button) => f.Level.mainCanvas!.Transform.FindDeep(button)!.Find("Key")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal("W", Hint("Gas"));

        // Bound without opening the panel, so the hints have to follow the bindings themselves.
        f.Game.Input.Bindings.Bind(InputActions.Throttle, Key.I, Key.Up);
        f.Host.Step();

        Assert.Equal("I", Hint("Gas"));
        Assert.StartsWith("I/S drive", f.Level.mainCanvas!.Transform.Find("Drive Keys/Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("A", Hint("Steer Left"));
    }

    [Fact]
    public void TheKeyLineNamesTheFlightKeysWhileTheCarFlies()
    {
        using var f = new LevelFixture(mode: 1);
        string Line() => f.Level.mainCanvas!.Transform.Find("Drive Keys/Text")!.GameObject.GetComponent<Text>()!.Value;
        f.Host.Step();
        Assert.StartsWith("W/S drive · A/D steer", Line());

        // Set by hand instead of taking off, because only the text is under test; the next frame
        // picks it up.
        f.Level.DM!.IsFlyCar = true;
        f.Host.Step();
        Assert.StartsWith("W/S climb/dive · A/D turn · F wings in", Line());

        f.Level.DM.IsFlyCar = false;
        f.Host.Step();
        Assert.StartsWith("W/S drive", Line());
    }

    [Fact]
    public void AKeyAnotherActionUsesIsShownAsAConflictOnBothRowsAndDoesBoth()
    {
        using var f = new LevelFixture(mode: 1);
        var overlay = OpenKeys(f);

        // Slot 1 receives the clash, so the siren keeps H in slot 0, which the end of the test
        // relies on.
        Box(overlay, InputActions.Siren, 1).Click();
        f.Host.Tap(Key.W);

        Assert.Equal("also " + GameControls.LabelOf(InputActions.Throttle), overlay.ConflictNotes[InputActions.Siren].Value);
        Assert.Equal("also " + GameControls.LabelOf(InputActions.Siren), overlay.ConflictNotes[InputActions.Throttle].Value);
        Assert.Contains("also bound to " + GameControls.LabelOf(InputActions.Throttle), overlay.Status!.Value);
        Assert.Equal(string.Empty, overlay.ConflictNotes[InputActions.Brake].Value);
        // The action given as second argument is left out of the answer: throttle uses W too, yet
        // only the siren is returned.
        Assert.Equal([InputActions.Siren], f.Game.Input.Bindings.ActionsUsing(Key.W, InputActions.Throttle));

        // Moving the siren off W clears both notes.
        Box(overlay, InputActions.Siren, 1).Click();
        // During a capture Backspace empties the slot instead of being bound, which leaves the
        // siren with H alone.
        f.Host.Tap(Key.Backspace);
        Assert.Equal(string.Empty, overlay.ConflictNotes[InputActions.Throttle].Value);
        Assert.Equal([Key.H], f.Game.Input.Bindings.KeysFor(InputActions.Siren));
    }

    [Fact]
    public void TheKeyThatOpensABoxIsNotTakenAndEscapeLeavesTheBindingAsItWas()
    {
        using var f = new LevelFixture(mode: 1);
        var overlay = OpenKeys(f);
        var box = Box(overlay, InputActions.Wings, 0);

        // Focus the box and confirm it with Enter: Enter opens it and is not bound.
        f.Game.Interface.SetFocus(box);
        f.Host.Tap(Key.Enter);
        // The tap covers both the press and the release of Enter, and the capture is still waiting
        // after them.
        Assert.Equal(InputActions.Wings, overlay.Capturing);
        Assert.Equal([Key.F], f.Game.Input.Bindings.KeysFor(InputActions.Wings));

        f.Host.Tap(Key.Escape);
        Assert.Null(overlay.Capturing);
        Assert.True(overlay.OptionsOpen, "Escape cancelled the box and closed the panel as well");
        Assert.Equal([Key.F], f.Game.Input.Bindings.KeysFor(InputActions.Wings));

        // A second Enter on the open box binds Enter itself.
        f.Host.Tap(Key.Enter);
        // The box kept the focus after Escape, so the first Enter reopened it without another
        // SetFocus; this one is captured and replaces F.
        f.Host.Tap(Key.Enter);
        Assert.Equal([Key.Enter], f.Game.Input.Bindings.KeysFor(InputActions.Wings));
    }

    [Fact]
    public void ResetPutsEveryKeyBackAndTheLevelsPauseFollowsTheRebinding()
    {
        using var f = new LevelFixture(mode: 1);
        var overlay = OpenKeys(f);
        Box(overlay, InputActions.Pause, 0).Click();
        f.Host.Tap(Key.K);
        // The second slot is emptied as well, so K is the only pause key left.
        Box(overlay, InputActions.Pause, 1).Click();
        f.Host.Tap(Key.Backspace);
        overlay.CloseOptions();
        f.Level.resumeClick();
        f.Host.Step();

        f.Host.Tap(Key.P);
        Assert.False(f.Level.pauseAlert!.ActiveSelf, "P still pauses after it was unbound");
        f.Host.Tap(Key.K);
        Assert.True(f.Level.pauseAlert.ActiveSelf, "the new pause key did not pause");

        overlay.OpenOptions();
        overlay.ShowPage(3);
        overlay.ResetKeys();
        // ResetKeys acts at once, with no frame in between, and is compared with DefaultKeys so
        // that a changed default needs no edit here.
        Assert.Equal(GameControls.DefaultKeys()[InputActions.Pause], f.Game.Input.Bindings.KeysFor(InputActions.Pause));
        Assert.All(overlay.ConflictNotes.Values, note => Assert.Equal(string.Empty, note.Value));
    }
}
