using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Shell;

[Collection("Statics")]
public sealed class LoaderTests
{
    /// <summary>What the loader shows on one frame.</summary>
    private readonly record struct Shown(string Text, float X, float Fill, string Scene);

    /// <summary>Opens the loader for the scene and records what every frame of it draws until another scene has taken over.</summary>
    /// <remarks>Read as the frame is drawn: the level may be built right after, at the end of the same frame.</remarks>
    private static List<Shown> Run(ShellGame shell, string sceneName, float timeScale = 1f)
    {
        shell.Game.Store.SetString("SceneName", sceneName);
        shell.Game.Time.TimeScale = timeScale;
        shell.Open(LoadingScene.Name);
        var loader = shell.Game.FindObjectOfType<Loading>()!;
        var shown = new List<Shown>();
        shell.Game.Renderer = new Watching(g =>
        {
            if (g.Scenes.Active.Name == LoadingScene.Name)
            {
                shown.Add(new(loader.LevelText!.Value, loader.Percentage!.LocalPosition.X, loader.LevelSCR!.FillAmount, g.Scenes.Active.Name));
            }
        });
        var frames = 0;
        while (shell.SceneName == LoadingScene.Name)
        {
            Assert.True(++frames < 2000, "the loader never let go");
            shell.Host.Step();
        }

        shell.Game.Renderer = null;
        return shown;
    }

    /// <summary>Looks at each frame as it is drawn, then runs the interface pass as the window's renderer does.</summary>
    private sealed class Watching(Action<GameInstance> look) : IFrameRenderer
    {
        public void Render(GameInstance game)
        {
            look(game);
            game.RunInterfacePass();
        }
    }

    [Fact]
    public void TheCountShowsOneToNinetySevenThenNinetyNineWithTheLabelRidingTheBarAndEndingAt123()
    {
        using var shell = new ShellGame();
        var shown = Run(shell, "Main");

        var texts = shown.Select(s => s.Text).Distinct().ToList();
        Assert.Equal(["0%", .. Enumerable.Range(1, 97).Select(n => n + "%"), "99%"], texts);

        var x0 = shown[0].X;
        Assert.Equal(LoadingScene.LabelStartX, x0);
        foreach (var s in shown.Where(s => s.Text is not ("0%" or "99%")))
        {
            var n = int.Parse(s.Text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(x0 + (2.5f * n), s.X, 3);
            Assert.Equal(n / 100f, s.Fill, 5);
        }

        var last = shown[^1];
        Assert.Equal(("99%", 123f, 0.99f), (last.Text, last.X, last.Fill));
        Assert.Equal(ShellGame.MainScene, shell.SceneName);
    }

    [Fact]
    public void ALoadSlowerThanTheCountHoldsAtNinetyNineUntilTheSceneIsReady()
    {
        // The stand-in level takes 500 frames to load; the count is done after 294.
        using var shell = new ShellGame(mainLoadFrames: 500);
        var shown = Run(shell, "Main");

        var held = shown.SkipWhile(s => s.Text != "99%").ToList();
        Assert.True(held.Count > 150, $"held {held.Count} frames at the end of the count");
        Assert.All(held, s => Assert.Equal(("99%", 123f, 0.99f), (s.Text, s.X, s.Fill)));
        Assert.InRange(shown.Count, 500, 510);
        Assert.Equal(ShellGame.MainScene, shell.SceneName);
    }

    [Theory]
    // saved scene name, time scale on entry → the scene that takes over
    [InlineData("Main", 1f, "Main")]
    [InlineData("Splash", 1f, "Splash")]
    [InlineData("Main", 0f, "Main")] // entered from a paused level: the loader unpauses first
    public void TheLoaderOpensTheSavedSceneAfterTheFullCount(string sceneName, float timeScale, string expected)
    {
        using var shell = new ShellGame();
        var shown = Run(shell, sceneName, timeScale);

        Assert.Equal(expected, shell.SceneName);
        Assert.Equal(1f, shell.Game.Time.TimeScale);
        Assert.InRange(shown.Count, 98 * 3, (98 * 3) + 2);
    }

    [Fact]
    public void ASceneNameTheGameLacksIsAnErrorAndTheMenuOpensInstead()
    {
        using var shell = new ShellGame();
        Run(shell, "Nowhere");

        Assert.Equal(IntroInit.MenuScene, shell.SceneName);
        Assert.Contains(shell.Lines(LogLevel.Error), l => l.Contains("\"Nowhere\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBannerOfTheMenuIsHiddenOnEntryToTheLoader()
    {
        using var shell = new ShellGame();
        shell.Open(SplashScene.Name);
        var banner = AdNetwork.Of(shell.Game).Banner;
        shell.StepUntil(() => banner.IsShowing, "the menu's banner");

        shell.Game.Store.SetString("SceneName", "Main");
        shell.Open(LoadingScene.Name);
        Assert.False(banner.IsShowing);
    }
}
