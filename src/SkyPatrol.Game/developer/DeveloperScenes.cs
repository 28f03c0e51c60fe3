using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Developer;

/// <summary>
/// The scenes made for developers, not players: the demo, the vehicle sandboxes and the city views.
/// They are registered beside the game's own scenes so that <c>--scene NAME</c> reaches them, but no
/// menu leads to them.
/// </summary>
public static class DeveloperScenes
{
    public static void Register(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Scenes.Register(DemoScene.Name, DemoScene.Build);
        SandboxScene.Register(game);
        CityViews.Register(game);
        ChaseViews.Register(game);
    }
}
