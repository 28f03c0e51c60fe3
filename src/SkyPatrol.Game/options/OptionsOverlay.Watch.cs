using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Options;

public sealed partial class OptionsOverlay
{
    /// <summary>Seconds (real time) a toast stays on screen.</summary>
    public const float ToastSeconds = 3f;

    private bool hadFocus = true;
    private bool pauseWanted;
    private bool? padSeen;
    private float toastLeft;
    private int joystickCount;

    /// <summary>A focus loss waits to pause the level (an advert was on screen when it happened).</summary>
    public bool PauseWanted => pauseWanted;

    /// <summary>
    /// Losing the window's focus pauses a level in play through its pause call, when the player wants
    /// that. An advert on screen keeps running on its own clock; the level pauses when it has closed,
    /// if the window is still without focus then.
    /// </summary>
    private void WatchFocus()
    {
        var focused = Game.Input.WindowFocused;
        if (!focused && hadFocus && options.PauseOnFocusLoss)
        {
            pauseWanted = true;
        }

        hadFocus = focused;
        if (focused)
        {
            pauseWanted = false;
            return;
        }

        if (!pauseWanted)
        {
            return;
        }

        if (LevelPause.TryPause(Game))
        {
            Game.Log.Info("The window lost the focus: the level is paused.");
            pauseWanted = false;
        }
        else if (!LevelPause.AdvertOnScreen(Game))
        {
            // Nothing to pause (the menu, a level already stopped): nothing to wait for either.
            pauseWanted = false;
        }
    }

    /// <summary>A pad plugged in or pulled out while the game runs: logged and noted on screen.</summary>
    private void WatchPad()
    {
        var connected = Game.Input.GamepadConnected;
        if (padSeen is { } seen && seen != connected)
        {
            var message = connected ? "Gamepad connected" : "Gamepad disconnected";
            Game.Log.Info(message + ".");
            ShowToast(message);
            if (!connected)
            {
                Game.Interface.SetFocus(null);
            }
        }
        else if (padSeen is null && connected)
        {
            Game.Log.Info("Gamepad connected.");
        }

        padSeen = connected;
        if (toastLeft > 0f)
        {
            toastLeft -= Game.Time.UnscaledDeltaTime;
            if (toastLeft <= 0f)
            {
                (ToastPanel ?? Toast?.GameObject)?.SetActive(false);
            }
        }
    }

    public void ShowToast(string message)
    {
        if (Toast is null)
        {
            return;
        }

        Toast.Value = message;
        (ToastPanel ?? Toast.GameObject).SetActive(true);
        toastLeft = ToastSeconds;
    }

    /// <summary>A flight stick made since the last frame takes the player's range and pitch setting.</summary>
    private void WatchJoysticks()
    {
        var sticks = Game.Interface.Joysticks;
        if (sticks.Count == joystickCount)
        {
            return;
        }

        joystickCount = sticks.Count;
        foreach (var stick in sticks)
        {
            stick.Range = options.JoystickRange;
            stick.InvertY = options.InvertPitch;
        }
    }

    /// <summary>The help's two columns from the bindings in force.</summary>
    private void WriteHelp()
    {
        Write(HelpKeyboard, HelpLines.Keyboard(Game.Input.Bindings));
        Write(HelpPad, HelpLines.Pad(Game.Input.Bindings));
    }

    private static void Write((Text Label, Text Keys)[] column, List<(string Label, string Keys)> lines)
    {
        for (var i = 0; i < column.Length; i++)
        {
            column[i].Label.Value = i < lines.Count ? lines[i].Label : string.Empty;
            column[i].Keys.Value = i < lines.Count ? lines[i].Keys : string.Empty;
        }
    }
}
