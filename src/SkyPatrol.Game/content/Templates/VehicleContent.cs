using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Content;

/// <summary>Puts the vehicle's templates into a game instance.</summary>
public static class VehicleContent
{
    public static void Register(GameInstance game)
    {
        VehicleTemplates.Register(game);
    }
}
