/*
 * Covers the level's life from start to exit: choosing the mode and car, running down the clock or
 * the fuel, pausing, continuing, restarting and going home. Mode 1 plays against the countdown and
 * mode 2 against the fuel, while mode 0 ends by neither. Tests step the host to let game time
 * pass, or call a button's handler directly to reach a panel sooner. Handlers act at once on
 * panels, time scale and volume, but a scene they load becomes active on a later step.
 */
using System.Numerics;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Level;

[Collection("Statics")]
public sealed class LevelControllerTests
{
    // Columns: the mode saved before the level starts straight from the command line; the mode it plays.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    [InlineData(2, 2)]
    public void ALevelStartedWithNoModeChosenPlaysAgainstTheClock(int saved, int played)
    {
        // The saved mode goes through ChooseModeIfNone, which replaces 0 and 7 by 1 and leaves 2
        // alone. The choice is also written back to the store.
        using var level = new LevelFixture(saved, prepareGame: g => Content.LevelScene.ChooseModeIfNone(g));
        level.Host.Step(60);

        Assert.Equal(played, level.Level.CurrentMode);
        Assert.Equal(played, level.Store.GetInt(SavedKeys.Mode));
        if (played == 1)
        {
            // Sixty steps are about one second, so the range allows half a second either side of
            // that.
            Assert.InRange(level.Level.timerCounter, PlayArea.LevelSeconds - 1.5f, PlayArea.LevelSeconds - 0.5f);
        }
    }

    [Fact]
    public void LevelStartCreatesTheSavedCarAndHandsItTheControls()
    {
        using var f = new LevelFixture(mode: 1, s => s.SetInt(SavedKeys.UserCar, 2));

        Assert.Equal("Police_Car_2(Clone)", f.Level.Car!.Name);
        Assert.Same(f.Level.joyStick, f.Vehicle.joystick);
        Assert.Same(f.Level.planeimg, f.Vehicle.planeimg);
        Assert.Equal(3, f.Level.CarControl!.IndicatorsOn);
        Assert.Equal(0, f.Store.GetInt(SavedKeys.FirstTime));
        Assert.Contains(f.Game.Scenes.Active.Render.Sky, LevelSceneSkies());
        Assert.False(f.Level.pauseAlert!.ActiveSelf);
        // Despite its name, TimesUp is up from the start in the timed mode and gives way to
        // FuelTimer in mode 2. The panel for running out of time is timesUpCanvas.
        Assert.True(f.Level.TimesUp!.ActiveSelf);
        Assert.False(f.Level.FuelTimer!.ActiveSelf);
    }

    private static Platform.Rendering.SkyMaterial[] LevelSceneSkies() => Content.LevelScene.Skies;

    [Fact]
    public void CountdownReadsTwoFiftyNineAfterTheFirstFrameAndZeroWhenTimeIsUp()
    {
        using var f = new LevelFixture(mode: 1);
        // The fixture has already run a frame, so slightly less than 180 s remain, and the part
        // second is dropped: 179.98 reads as 02:59.
        Assert.Equal("02:59", f.Level.timeText!.Value);
        var shown = new List<string>();
        // A stop condition that also records: on each call it adds the clock's text if it differs
        // from the last one, then reports whether the panel is up. StepUntil has to call it often
        // enough to see each second.
        bool TimeUp()
        {
            if (shown.Count == 0 || shown[^1] != f.Level.timeText.Value)
            {
                shown.Add(f.Level.timeText.Value);
            }

            return f.Level.timesUpCanvas!.ActiveSelf;
        }

        // The limit leaves a second beyond the 180, so a countdown that runs late fails on the
        // time check below and not on the wait.
        f.Host.StepUntil(TimeUp, 60 * 181, "the time-up panel");

        // Every second shown once, in order, minutes and seconds two digits each.
        Assert.Equal(Enumerable.Range(0, 180).Reverse().Select(s => $"{s / 60:00}:{s % 60:00}"), shown);
        Assert.Equal("00:00", f.Level.timeText.Value);
        Assert.InRange(f.Game.Time.Time, 179.9f, 180.1f);
        Assert.True(f.Level.GameOver);
        Assert.False(f.Level.mainCanvas!.ActiveSelf);
        Assert.False(f.Vehicle.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, f.Body.Constraints);
        Assert.Equal(0f, f.Game.Audio.MasterVolume);
    }

    [Fact]
    public void TimeContinueRestartsTheCountdownAtOneEighty()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepUntil(() => f.Level.timesUpCanvas!.ActiveSelf, 60 * 181, "the time-up panel");

        // Called directly, without a video, to test what the reward does apart from how it is
        // earned.
        f.Level.ResumeTime();
        f.Host.Step();

        Assert.Equal("02:59", f.Level.timeText!.Value);
        Assert.True(f.Vehicle.Enabled);
        Assert.Equal(RigidbodyConstraints.None, f.Body.Constraints);
        Assert.True(f.Level.mainCanvas!.ActiveSelf);
        Assert.Equal(1f, f.Game.Audio.MasterVolume);
    }

    [Fact]
    public void AFullTankLastsTwoHundredSecondsAndTheFuelContinueFillsIt()
    {
        using var f = new LevelFixture(mode: 2);
        Assert.True(f.Level.FuelTimer!.ActiveSelf);
        Assert.False(f.Level.TimesUp!.ActiveSelf);

        // A tank drained over 200 s still holds about 0.005 after 199, so the panel must not be up
        // yet; it has to follow within the next 120 steps.
        f.Host.StepSeconds(199f);
        Assert.False(f.Level.lowFuleCanvas!.ActiveSelf);
        f.Host.StepUntil(() => f.Level.lowFuleCanvas!.ActiveSelf, 120, "the fuel-over panel");
        Assert.InRange(f.Game.Time.Time, 199.9f, 200.1f);

        f.Level.ResumeFuel();
        Assert.Equal(1f, f.Level.FuelNeedle!.FillAmount);
        Assert.False(f.Level.GameOver);
    }

    [Fact]
    public void AModeOtherThanTimeOrFuelNeverEndsTheLevel()
    {
        using var f = new LevelFixture(mode: 0);
        // Longer than both the 180 s countdown and the 200 s tank, so either one would have ended
        // the level by now.
        f.Host.StepSeconds(230f);
        Assert.False(f.Level.timesUpCanvas!.ActiveSelf);
        Assert.False(f.Level.lowFuleCanvas!.ActiveSelf);
        Assert.Equal(1f, f.Level.FuelNeedle!.FillAmount);
    }

    [Fact]
    public void PauseFreezesTheCountdownAndTheFuelAndHidesTheFlightStick()
    {
        using var f = new LevelFixture(mode: 2);
        f.Host.StepSeconds(10f);
        var fuel = f.Level.FuelNeedle!.FillAmount;
        // Flight is set by hand so that there is a visible stick for the pause to hide and the
        // resume to bring back.
        f.Vehicle.IsFlyCar = true;
        f.Vehicle.joystick!.SetActive(true);

        f.Level.pauseClick();
        f.Host.StepSeconds(30f);

        Assert.Equal(fuel, f.Level.FuelNeedle.FillAmount);
        Assert.Equal(0f, f.Game.Time.TimeScale);
        Assert.False(f.Vehicle.joystick.ActiveSelf);
        Assert.True(f.Level.pauseAlert!.ActiveSelf);

        f.Level.resumeClick();
        f.Host.StepSeconds(1f);
        Assert.True(f.Vehicle.joystick.ActiveSelf);
        Assert.True(f.Level.FuelNeedle.FillAmount < fuel);
    }

    [Fact]
    public void GearButtonStartsWithForwardThenAlternates()
    {
        using var f = new LevelFixture(mode: 1);
        Assert.Equal(0, f.Level.GB);

        // Columns: expected gear, expected GB, expected vertical scale of the gear picture.
        (int Gear, int Gb, float ScaleY)[] presses = [(0, 1, -1f), (-1, 2, 1f), (0, 1, -1f)];
        foreach (var (gear, gb, scaleY) in presses)
        {
            f.Level.changeReveseForword();
            Assert.Equal(gear, f.Level.CarControl!.Gear);
            Assert.Equal(gb, f.Level.GB);
            Assert.Equal(new Vector3(0.7f, scaleY, 1f), f.Level.FR!.Transform.LocalScale);
        }
    }

    [Theory]
    // Columns: how play was stopped before the restart button.
    [InlineData("pause")]
    [InlineData("time up")]
    [InlineData("fuel over")]
    [InlineData("crash")]
    public void RestartFromAnyPanelRestoresTimeAndVolumeBeforeTheLoader(string stop)
    {
        using var f = new LevelFixture(mode: 1);
        f.Game.Scenes.Register("Loading", _ => { });
        Action stopPlay = stop switch
        {
            "pause" => f.Level.pauseClick,
            "time up" => f.Level.timeUpAlert,
            "fuel over" => f.Level.FuelOver,
            _ => f.Level.Crashed,
        };
        stopPlay();
        // Each of the four stops mutes the game, so the full volume checked below must come from
        // restartClick.
        Assert.Equal(0f, f.Game.Audio.MasterVolume);

        f.Level.restartClick();
        // Checked before the step that brings in the loader, since a time scale left at 0 or a
        // muted volume would carry over into the next scene.
        Assert.Equal(1f, f.Game.Time.TimeScale);
        Assert.Equal(1f, f.Game.Audio.MasterVolume);
        f.Host.Step();
        Assert.Equal("Loading", f.Game.Scenes.Active.Name);
    }

    [Fact]
    public void PauseHoldsTheCountdownAndTheCrashPanelDelay()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepSeconds(1f);
        // Starts the 2 s wait for the crash panel. Half a second passes before the pause and 1.4 s
        // after it, 1.9 in all, so the panel is still down; another 0.15 s brings it up.
        f.Level.CrashedGame();
        f.Host.StepSeconds(0.5f);
        var countdown = f.Level.timerCounter;

        f.Level.pauseClick();
        f.Host.StepSeconds(10f);
        Assert.Equal(countdown, f.Level.timerCounter);
        // About 1.5 s have been played, leaving 178.5, which reads as 02:58.
        Assert.Equal("02:58", f.Level.timeText!.Value);
        Assert.False(f.Level.Crash!.ActiveSelf);

        // The countdown goes on during the 2 s before the crash panel; the panel waits for the rest of them.
        f.Level.resumeClick();
        f.Host.StepSeconds(1.4f);
        Assert.False(f.Level.Crash.ActiveSelf);
        Assert.True(f.Level.timerCounter < countdown);
        f.Host.StepSeconds(0.15f);
        Assert.True(f.Level.Crash.ActiveSelf);
    }

    [Fact]
    public void WithoutANetworkTheContinueButtonsDoNothing()
    {
        using var f = new LevelFixture(mode: 1);
        // With a video ready, the missing network is the one thing left that can stop the request.
        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 300, "a rewarded video loaded");
        f.Level.timeUpAlert();
        f.Game.Device.Reachability = Platform.Device.NetworkReachability.NotReachable;

        f.Level.TimerContinue();
        f.Host.Step();

        Assert.True(f.Level.VideoButton[1]!.Interactable);
        Assert.False(GoogleMobileAdsDemoScript.TimeOut);
        // Passes with no overlay or with an interstitial; only a rewarded video would mean that
        // the request went out.
        Assert.NotEqual(Platform.Sdk.Ads.AdOverlayKind.RewardedVideo, f.Network.Overlay?.Kind);
        Assert.True(f.Level.timesUpCanvas!.ActiveSelf);
    }

    [Fact]
    public void TheTrafficVolumeSwitchesItsCarsWithThePlayerInside()
    {
        using var f = new LevelFixture(mode: 1);
        var volume = f.Game.FindObjectOfType<Trigger>()!;
        Assert.False(volume.AICars!.ActiveSelf);

        f.Teleport(volume.Transform.Position with { Y = 1f });
        // Entering and leaving are noticed by the physics steps, so the cars are checked a few
        // steps after each teleport.
        f.Host.Step(3);
        Assert.True(volume.AICars.ActiveSelf);

        f.Teleport(volume.Transform.Position + new Vector3(0f, -4f, 200f));
        f.Host.Step(3);
        Assert.False(volume.AICars.ActiveSelf);
    }

    [Fact]
    public void HomeWritesTheMenuSceneAndLoadsIt()
    {
        using var f = new LevelFixture(mode: 1);
        f.Game.Scenes.Register("Splash", _ => { });
        f.Level.homeClick();
        f.Host.Step();
        // The scene's name is stored as well as loaded, so both are checked.
        Assert.Equal("Splash", f.Store.GetString(SavedKeys.SceneName));
        Assert.Equal("Splash", f.Game.Scenes.Active.Name);
    }
}
