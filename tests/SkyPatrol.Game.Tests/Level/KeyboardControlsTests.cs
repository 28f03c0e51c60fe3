/*
 * Drives the level by key presses and checks that each has the effect of the matching on-screen
 * button. Press sends a tap through the host, and the tests then read the level, vehicle, sound or
 * store. What a key does depends on the open panel: Enter restarts from the pause panel but
 * declines the car offer, so a test opens its panel before pressing.
 */
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>Every button of the level display answers a key, so the player never needs the mouse while driving.</summary>
[Collection("Statics")]
public sealed class KeyboardControlsTests
{
    private static void Press(LevelFixture f, Key key) => f.Host.Tap(key);

    [Theory]
    // Columns: the pause key; Escape resumes in both cases.
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void OnePressPausesAndEscapeResumes(Key pause)
    {
        using var f = new LevelFixture(mode: 1);

        Press(f, pause);
        Assert.True(f.Level.pauseAlert!.ActiveSelf, "one press pauses, and the same press must not resume at once");
        Assert.Equal(0f, f.Game.Time.TimeScale);

        Press(f, Key.Escape);
        Assert.False(f.Level.pauseAlert.ActiveSelf);
        Assert.True(f.Level.mainCanvas!.ActiveSelf);
        Assert.Equal(1f, f.Game.Time.TimeScale);
    }

    [Fact]
    public void DrivingKeysReachTheCar()
    {
        using var f = new LevelFixture(mode: 1);
        var siren = f.Game.Find(PlayArea.SoundPlayerName)!.GetComponent<SkyPatrol.Game.Shell.BGSound>()!.PoliceSound!;
        // The siren is on from the level's start, so the first H silences it and puts the
        // indicators out, and the second starts it again.
        Assert.True(siren.IsPlaying);

        Press(f, Key.B);
        Assert.True(f.Vehicle.Booster);

        Press(f, Key.H);
        Assert.False(siren.IsPlaying);
        Assert.Equal(0, f.Level.CarControl!.IndicatorsOn);
        Press(f, Key.H);
        Assert.True(siren.IsPlaying);

        Press(f, Key.R);
        // The first gear press takes GB from 0 to 1.
        Assert.Equal(1, f.Level.GB);

        Press(f, Key.F);
        Assert.Equal(1, f.Store.GetInt(DriveMe.PlaneKey));
    }

    [Theory]
    // Columns: key pressed on the pause panel, the scene it loads.
    [InlineData(Key.Enter, "Loading")]
    [InlineData(Key.M, "Splash")]
    public void PanelKeysRestartAndGoHome(Key key, string scene)
    {
        using var f = new LevelFixture(mode: 1);
        // Empty scenes stand in for the loader and the menu, so the test sees which one is loaded
        // without building it.
        f.Game.Scenes.Register("Loading", _ => { });
        f.Game.Scenes.Register("Splash", _ => { });
        f.Level.pauseClick();
        Press(f, key);
        Assert.Equal(scene, f.Game.Scenes.Active.Name);
    }

    [Fact]
    public void VOnTheTimeUpPanelAsksForTheTimeContinue()
    {
        using var f = new LevelFixture(mode: 1);
        // Opens the panel directly instead of playing through the 180 s countdown.
        f.Level.timeUpAlert();
        Press(f, Key.V);
        Assert.True(SkyPatrol.Game.Ads.GoogleMobileAdsDemoScript.TimeOut);
        Assert.False(f.Level.VideoButton[1]!.Interactable);
    }

    [Fact]
    public void OfferKeysBuyACarOrKeepDriving()
    {
        // The checkpoint makes this 601: enough for car 1 at 500, so the offer opens, but short of
        // the 1500 for car 2.
        using var f = new LevelFixture(mode: 1, s => s.SetInt(SavedKeys.Money, 600));
        f.Game.Scenes.Register("Splash", _ => { });
        f.Level.UpdateScore();
        Assert.True(f.Level.UnlockCarCanvas!.ActiveSelf);

        Press(f, Key.D2); // 601 coins are not enough for car 2
        Assert.True(f.Level.UnlockCarCanvas.ActiveSelf);
        Press(f, Key.Enter);
        Assert.False(f.Level.UnlockCarCanvas.ActiveSelf);
        Assert.False(f.Level.GameOver);
    }
}
