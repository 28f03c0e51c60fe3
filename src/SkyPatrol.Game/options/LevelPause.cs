using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Options;

/// <summary>Opens the level's pause panel, through the level's own pause call, when a level is in play.</summary>
public static class LevelPause
{
    /// <summary>
    /// A level is in play: loaded, not over, not paused, no car offer open, time running, and no
    /// advert on screen (an advert holds the game itself and runs on its own clock).
    /// </summary>
    public static bool InPlay(GameInstance game, out PlayArea? level)
    {
        ArgumentNullException.ThrowIfNull(game);
        level = game.FindObjectOfType<PlayArea>();
        return level is { GameOver: false, IsActiveAndEnabled: true }
            && level.pauseAlert is { ActiveSelf: false }
            && level.UnlockCarCanvas is not { ActiveSelf: true }
            && game.Time.TimeScale > 0f
            && !AdvertOnScreen(game);
    }

    public static bool AdvertOnScreen(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Services.Get<AdNetwork>() is { Overlay: not null };
    }

    /// <summary>Pauses a level in play as its pause button would; returns whether it did.</summary>
    public static bool TryPause(GameInstance game)
    {
        if (!InPlay(game, out var level))
        {
            return false;
        }

        level!.pauseClick();
        return true;
    }
}
