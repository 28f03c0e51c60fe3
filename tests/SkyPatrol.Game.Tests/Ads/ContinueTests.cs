/*
 * Checks how a finished rewarded video becomes a continue for a level that has stopped. The
 * scene's level has its three stop panels open, and the static flags Crashed, TimeOut and FuelOver
 * say why play ended. Show_R plays the video, the reward sets the manager's rewarded field, and
 * closing the video spends it on the one panel the flags select. The flags must be set before that
 * close, since they are read then and not when the reward arrives.
 */
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Game.Tests.Ads;

[Collection("Statics")]
public sealed class ContinueTests
{
    /// <summary>
    /// The flags are static and outlive a scene, so all three are set together and none keeps a
    /// value from an earlier test.
    /// </summary>
    private static void SetFlags(bool crashed, bool timeOut, bool fuelOver)
    {
        GoogleMobileAdsDemoScript.Crashed = crashed;
        GoogleMobileAdsDemoScript.TimeOut = timeOut;
        GoogleMobileAdsDemoScript.FuelOver = fuelOver;
    }

    /// <summary>
    /// Rows with several flags fix the precedence: all three set closes timesUpCanvas, and Crashed
    /// with FuelOver closes lowFuleCanvas, so Crashed counts only when it stands alone.
    /// </summary>
    [Theory]
    // flags Crashed, TimeOut, FuelOver; the panel the granted continue closes (none: no continue)
    [InlineData(true, false, false, "Crash")]
    [InlineData(false, true, false, "timesUpCanvas")]
    [InlineData(false, false, true, "lowFuleCanvas")]
    [InlineData(true, true, true, "timesUpCanvas")]
    [InlineData(true, false, true, "lowFuleCanvas")]
    [InlineData(false, false, false, null)]
    public void FinishedVideoGrantsExactlyOneContinueChosenByTheFlags(bool crashed, bool timeOut, bool fuelOver, string? closed)
    {
        using var scene = new AdvertScene();
        var level = scene.CreateLevel();
        // The timer and the volume start at 0 so that the 180 and the 1 written by a continue can
        // be told from untouched values.
        level.timerCounter = 0f;
        scene.Game.Audio.MasterVolume = 0f;
        scene.WaitForVideo();
        SetFlags(crashed, timeOut, fuelOver);

        scene.Manager.Show_R();
        scene.Host.Step();
        Assert.Equal(0f, scene.Game.Time.TimeScale);
        Assert.True(scene.Game.Audio.Paused);
        // The close button is there after 1 second but the video lasts 3. Closing at once would
        // end it without a reward.
        scene.Host.StepUntil(() => scene.Ads.Overlay?.ReachedEnd == true, 600, "video ended");
        scene.CloseAdvert();

        var panels = new[] { level.Crash!, level.timesUpCanvas!, level.lowFuleCanvas! };
        // Each panel must still be open unless its name is the expected one. When closed is null
        // no name matches, so all three stay open.
        Assert.Equal(panels.Select(p => p.Name != closed), panels.Select(p => p.ActiveSelf));
        Assert.Equal(closed is not null, level.mainCanvas!.ActiveSelf);
        Assert.Equal(closed is null, level.GameOver);
        // Only a time-out continue refills the timer; the other two leave it at 0.
        Assert.Equal(closed == "timesUpCanvas" ? 180f : 0f, level.timerCounter);
        Assert.Equal(closed is null ? 0f : 1f, scene.Game.Audio.MasterVolume);
        Assert.Equal(1f, scene.Game.Time.TimeScale);
        Assert.False(scene.Game.Audio.Paused);
        // The reward is spent even when no flag was set and no continue followed, while the flags
        // themselves stay as they were.
        Assert.False(scene.Manager.rewarded);
        Assert.Equal((crashed, timeOut, fuelOver), (GoogleMobileAdsDemoScript.Crashed, GoogleMobileAdsDemoScript.TimeOut, GoogleMobileAdsDemoScript.FuelOver));
    }

    [Fact]
    public void VideoClosedBeforeTheRewardResumesTheGameAndThePanelStays()
    {
        using var scene = new AdvertScene();
        var level = scene.CreateLevel();
        scene.WaitForVideo();
        SetFlags(crashed: true, timeOut: false, fuelOver: false);

        scene.Manager.Show_R();
        // This closes the video as soon as its button appears, well before the end, so no reward
        // is given and only the pause is lifted.
        scene.CloseAdvert();

        Assert.True(level.Crash!.ActiveSelf);
        Assert.True(level.GameOver);
        Assert.Equal(1f, scene.Game.Time.TimeScale);
        Assert.False(scene.Game.Audio.Paused);
        Assert.False(scene.Game.Log.Contains("RewardedVideoAdRewardedEvent"));
    }

    [Fact]
    public void RewardArrivingAfterTheCloseIsGrantedOnlyAtTheNextCloseByTheFlagsThen()
    {
        using var scene = new AdvertScene(configure: o => o.RewardAfterClose = true);
        var level = scene.CreateLevel();
        scene.WaitForVideo();
        SetFlags(crashed: true, timeOut: false, fuelOver: false);

        scene.WatchVideoToTheEnd();
        // The reward comes after the close has been handled, so it stays pending in rewarded and
        // the crash panel stays open.
        scene.Host.Step();
        Assert.True(scene.Manager.rewarded);
        Assert.True(level.Crash!.ActiveSelf);

        // The next video, closed early, grants the continue the flags now select.
        scene.WaitForVideo();
        // The flags now name fuel instead of the crash. The pending reward must open the way for
        // fuel, leaving the crash panel as it was.
        SetFlags(crashed: false, timeOut: false, fuelOver: true);
        scene.Manager.Show_R();
        scene.CloseAdvert();

        Assert.True(level.Crash.ActiveSelf);
        Assert.False(level.lowFuleCanvas!.ActiveSelf);
        Assert.False(scene.Manager.rewarded);
    }

    [Fact]
    public void RewardWithNoLevelLoadedIsLoggedAndSpent()
    {
        // CreateLevel is not called, so the close finds no level to continue. The reward is still
        // used up and can't carry over to a later level.
        using var scene = new AdvertScene();
        scene.WaitForVideo();
        SetFlags(crashed: true, timeOut: false, fuelOver: false);

        scene.WatchVideoToTheEnd();

        Assert.True(scene.Game.Log.Contains("no level is loaded", LogLevel.Warning));
        Assert.False(scene.Manager.rewarded);
        Assert.Equal(1f, scene.Game.Time.TimeScale);
    }

    [Fact]
    public void PausedGameStandsStillUnderTheVideoWhileTheVideoRunsOnRealTime()
    {
        using var scene = new AdvertScene();
        scene.CreateLevel();
        scene.WaitForVideo();
        SetFlags(crashed: false, timeOut: true, fuelOver: false);

        scene.Manager.Show_R();
        scene.Host.Step();
        // Game time is read once the video is up and the clock has stopped, so it must be exactly
        // equal after another 3.1 seconds of stepping.
        var gameTime = scene.Game.Time.TimeExact;
        scene.Host.StepSeconds(scene.Options.RewardedSeconds + 0.1f);

        Assert.True(scene.Ads.Overlay!.ReachedEnd);
        Assert.Equal(gameTime, scene.Game.Time.TimeExact);
    }
}
