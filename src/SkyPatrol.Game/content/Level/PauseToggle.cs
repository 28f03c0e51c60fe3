using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The pause button and the pause panel's resume button share Escape. The interface clicks, in one
/// pass, every button whose key went down and that is clickable by the time its turn comes, so the
/// resume button the pause has just shown would take the same press (and the pause button the resume
/// has just shown). This lets one frame toggle once.
/// </summary>
internal sealed class PauseToggle(GameInstance game, PlayArea level)
{
    private long lastToggleFrame = -1;

    public void Pause()
    {
        if (Take())
        {
            level.pauseClick();
        }
    }

    public void Resume()
    {
        if (Take())
        {
            level.resumeClick();
        }
    }

    private bool Take()
    {
        var frame = game.Time.FrameCount;
        if (frame == lastToggleFrame)
        {
            return false;
        }

        lastToggleFrame = frame;
        return true;
    }
}
