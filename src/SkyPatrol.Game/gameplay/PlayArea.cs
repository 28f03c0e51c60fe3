using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The level controller of the gameplay scene, on the object "Main Camera". For now it holds only
/// what the advert manager calls when a rewarded video grants a continue; the level controller
/// completes the rest (vehicle, countdown, fuel gauge, panels' buttons, coins).
/// </summary>
public class PlayArea : Behaviour
{
    /// <summary>The in-game display.</summary>
    public GameObject? mainCanvas;

    /// <summary>The crash panel.</summary>
    public GameObject? Crash;

    /// <summary>The time-up panel.</summary>
    public GameObject? timesUpCanvas;

    /// <summary>The fuel-over panel.</summary>
    public GameObject? lowFuleCanvas;

    /// <summary>Seconds left in time mode.</summary>
    public float timerCounter;

    /// <summary>Play is stopped: countdown and fuel stand still.</summary>
    public bool GameOver = true;

    /// <summary>Continue after the time ran out: the countdown starts again at 180 s.</summary>
    public void ResumeTime()
    {
        // The level controller completes this: vehicle constraints, vehicle component, joystick.
        Continue(timesUpCanvas);
        timerCounter = 180f;
    }

    /// <summary>Continue after the fuel ran out.</summary>
    public void ResumeFuel()
    {
        // The level controller completes this: the gauge refilled, vehicle constraints, vehicle component, joystick.
        Continue(lowFuleCanvas);
    }

    /// <summary>Continue after a crash.</summary>
    public void ResumeCrash()
    {
        // The level controller completes this: repair, wreck removed, vehicle back in play, game over re-armed 2 s later.
        Continue(Crash);
    }

    private void Continue(GameObject? panel)
    {
        mainCanvas?.SetActive(true);
        panel?.SetActive(false);
        Game.Audio.MasterVolume = 1f;
        GameOver = false;
    }
}
