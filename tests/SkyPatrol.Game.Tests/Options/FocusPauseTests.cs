/*
 * Takes the window focus away by setting WindowFocused on the game's input, and checks whether the
 * level pauses. The pause goes through OptionsOverlay: it opens the pause panel at once, or keeps
 * PauseWanted set while an advert covers the level and pauses when that closes. The tests step
 * frames after each change and read the pause panel, the time scale and the countdown. The last
 * test covers two places where nothing may happen: a level already ended, and the menu.
 */
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Options;
using SkyPatrol.Game.Tests.Level;
using SkyPatrol.Game.Tests.Shell;

namespace SkyPatrol.Game.Tests.Options;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests use static instances
/// such as GoogleMobileAdsDemoScript.Instance, which tests running side by side would share.
/// </summary>
[Collection("Statics")]
public sealed class FocusPauseTests
{
    // Columns: pause on focus loss (the player's setting), whether losing the focus pauses the level.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LosingTheFocusInPlayOpensThePausePanelWhenThePlayerWantsIt(bool setting, bool pauses)
    {
        using var f = new LevelFixture(mode: 1);
        f.Game.Services.Get<IOptionsHost>()!.Write(new PlayerOptions { PauseOnFocusLoss = setting }, out _);
        OptionsOverlay.Of(f.Game)!.OpenOptions();
        OptionsOverlay.Of(f.Game)!.CloseOptions();
        // Puts the level back in play after the options were opened and closed, so a pause seen
        // later comes from the focus alone.
        f.Level.resumeClick();
        f.Host.Step(10);

        // The frame that sees the focus gone still counts down; none after it does.
        f.Game.Input.WindowFocused = false;
        f.Host.Step();
        var countdown = f.Level.timerCounter;
        f.Host.Step(60);

        Assert.Equal(pauses, f.Level.pauseAlert!.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, f.Game.Time.TimeScale);
        Assert.Equal(!pauses, f.Level.mainCanvas!.ActiveSelf);
        if (pauses)
        {
            // Equal to three decimals: over 60 frames a running countdown would have lost far
            // more.
            Assert.Equal(countdown, f.Level.timerCounter, 3);
        }

        // Focus back: the panel stays until the player resumes.
        f.Game.Input.WindowFocused = true;
        f.Host.Step(5);
        Assert.Equal(pauses, f.Level.pauseAlert.ActiveSelf);
    }

    [Fact]
    public void AnAdvertOnScreenKeepsItsTimingAndTheLevelPausesWhenItCloses()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepUntil(f.Network.IsInterstitialReady, 300, "an interstitial loaded");
        GoogleMobileAdsDemoScript.Instance!.ShowI();
        f.Host.Step();
        Assert.NotNull(f.Network.Overlay);

        f.Game.Input.WindowFocused = false;
        // At 60 frames a second 45 frames are 0.75 s, so the range below shows that the advert's
        // clock kept running without focus.
        f.Host.Step(45);

        var overlay = OptionsOverlay.Of(f.Game)!;
        Assert.False(f.Level.pauseAlert!.ActiveSelf, "the pause panel opened under the advert");
        // The request is held, not dropped, and is cleared once the level has paused.
        Assert.True(overlay.PauseWanted);
        Assert.InRange(f.Network.Overlay!.Elapsed, 0.7f, 0.8f);
        Assert.True(f.Network.Overlay.CanClose);

        Assert.True(f.Network.TryCloseOverlay());
        f.Host.Step(3);

        Assert.True(f.Level.pauseAlert.ActiveSelf);
        Assert.Equal(0f, f.Game.Time.TimeScale);
        Assert.False(overlay.PauseWanted);
    }

    [Fact]
    public void LosingTheFocusWhenPlayHasStoppedOrInTheMenuChangesNothing()
    {
        // This block disposes of the level before the menu is built, so the two games never exist
        // at once.
        using (var f = new LevelFixture(mode: 1))
        {
            f.Level.timeUpAlert();
            f.Host.Step();
            f.Game.Input.WindowFocused = false;
            f.Host.Step(10);
            Assert.False(f.Level.pauseAlert!.ActiveSelf);
            Assert.True(f.Level.timesUpCanvas!.ActiveSelf);
            Assert.False(OptionsOverlay.Of(f.Game)!.PauseWanted);
        }

        using var shell = new ShellGame();
        shell.Open("Splash");
        shell.Game.Input.WindowFocused = false;
        // The menu has no play to pause, so time must keep running at 1.
        shell.Host.Step(10);
        Assert.Equal(1f, shell.Game.Time.TimeScale);
        Assert.False(OptionsOverlay.Of(shell.Game)!.PauseWanted);
    }
}
