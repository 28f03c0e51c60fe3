using SkyPatrol.Game.Gameplay;

namespace SkyPatrol.Game.Replays;

/// <summary>What the level tells the replay recorder or player: its start, before it reads anything, and each end of play.</summary>
public interface ILevelReplay
{
    void LevelStarting(PlayArea level);

    void RunEnded(PlayArea level, string reason, RunFigures figures);
}
