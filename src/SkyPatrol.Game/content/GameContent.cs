using SkyPatrol.Game.Developer;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Content;

/// <summary>The one place that puts the game's scenes (and, later, its templates and clips) into a game instance.</summary>
public static class GameContent
{
    /// <summary>The scene the program starts in.</summary>
    public const string FirstScene = IntroScene.Name;

    public static void Register(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        GameControls.Install(game);
        VehicleContent.Register(game);
        CityTemplates.Register(game);
        LevelScene.Register(game);
        game.Scenes.Register(IntroScene.Name, IntroScene.Build);
        game.Scenes.Register(SplashScene.Name, SplashScene.Build);
        game.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        OptionsContent.Register(game);
        SaveNoticeContent.Register(game);
        DeveloperScenes.Register(game);
    }
}
