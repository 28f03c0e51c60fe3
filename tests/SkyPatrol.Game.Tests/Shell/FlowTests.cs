using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Tests.Shell;

/// <summary>The shell around the real gameplay scene: menu, mode chooser, loader, level, restart and home.</summary>
[Collection("Statics")]
public sealed class FlowTests : IDisposable
{
    private readonly ShellGame shell = new(realMain: true);

    public void Dispose() => shell.Dispose();

    private void Press(Key key)
    {
        shell.Game.Input.SetKey(key, true);
        shell.Host.Step();
        shell.Game.Input.SetKey(key, false);
        shell.Host.Step();
    }

    /// <summary>Steps until the scene is active; returns the frames it took.</summary>
    private int StepUntilScene(string scene) =>
        shell.Host.StepUntil(() => shell.SceneName == scene, 1200, "the scene " + scene);

    [Fact]
    public void ModeToLoaderToLevelThenRestartThroughTheLoaderAndHomeToTheMenu()
    {
        var store = shell.Game.Store;
        store.SetInt("FirstTimeInstall", 123456);
        store.SetInt("PoliceLock0", 1);
        store.SetInt("PoliceLock2", 1);
        store.SetInt("PoliceTotal_Money", 12);

        shell.Open("Splash");
        Press(Key.Enter);
        shell.Host.StepSeconds(0.6f);
        Press(Key.Left);
        Press(Key.Enter);
        shell.Host.StepSeconds(0.55f);
        Press(Key.F);
        Assert.Equal("Loading", shell.SceneName);

        // The count holds the level back for 98 waits of 0.04 s, however fast it loads; at 60 frames
        // a second each wait ends on its third frame, and the level takes over a frame later.
        var frames = StepUntilScene("Main");
        Assert.InRange(frames, 98 * 3, (98 * 3) + 2);
        var level = shell.Game.FindObjectOfType<PlayArea>()!;
        Assert.NotNull(level);
        Assert.Equal(2, store.GetInt("UserCar"));
        Assert.Equal(2, store.GetInt("Mode"));
        Assert.StartsWith("Police_Car_2", level.Car!.Name, StringComparison.Ordinal);
        shell.Host.StepSeconds(0.5f);

        level.restartClick();
        shell.Host.Step();
        Assert.Equal("Loading", shell.SceneName);
        StepUntilScene("Main");
        var again = shell.Game.FindObjectOfType<PlayArea>()!;
        Assert.NotSame(level, again);
        Assert.StartsWith("Police_Car_2", again.Car!.Name, StringComparison.Ordinal);

        again.homeClick();
        shell.Host.Step();
        Assert.Equal("Splash", shell.SceneName);
        Assert.Equal("Splash", store.GetString("SceneName"));
        Assert.NotNull(Splash.instance);
        Assert.True(Splash.instance!.Splash_alert!.ActiveSelf);
        Assert.Equal("12", Splash.instance.CoinTxt[0].Value);

        // The persistent service objects are the ones the first scene made, one of each.
        Assert.Single(shell.Game.FindObjectsOfType<BGSound>());
        Assert.Single(shell.Game.FindObjectsOfType<GoogleMobileAdsDemoScript>());
        Assert.Single(shell.Game.FindObjectsOfType<AnalyticsManager>());

        // The start-of-play report is made on the first visit to the menu only, not on coming home.
        Assert.Single(shell.Log.Entries, e => e.Message == "DoAfterAnalyticsInit: start-of-play report");
    }
}
