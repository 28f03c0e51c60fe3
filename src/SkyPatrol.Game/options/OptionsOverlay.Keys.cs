/*
 * Rebinds one key box at a time. StartCapture records the action, slot and frame; Capture then
 * reads the input until a key is stored or the wait is cancelled. A non-null capturing field means
 * a box is waiting, and Capture relies on that when it stores the key.
 */
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Options;

public sealed partial class OptionsOverlay
{
    private const string KeysHint = "Click a box (or focus it and press A), then press the new key. Backspace empties it, Esc cancels.";

    private string? capturing;
    private int captureSlot;
    private long captureFrame = -1;

    /// <summary>The action whose key box waits for a key, or null.</summary>
    public string? Capturing => capturing;

    /// <summary>The box waits for the next key pressed (from the next frame on, so the key that clicked it does not count).</summary>
    public void StartCapture(string action, int slot)
    {
        // A second click on the waiting box changes nothing, so the start frame is not moved on.
        if (capturing == action && captureSlot == slot)
        {
            return;
        }

        capturing = action;
        captureSlot = slot;
        captureFrame = Game.Time.FrameCount;
        SetStatus($"{GameControls.LabelOf(action)}: press the new key.");
        Refresh();
    }

    public void CancelCapture()
    {
        if (capturing is null)
        {
            return;
        }

        capturing = null;
        SetStatus(Page == 3 ? KeysHint : string.Empty);
        Refresh();
    }

    private void Capture(InputState input)
    {
        if (Game.Time.FrameCount == captureFrame)
        {
            return;
        }

        // Tested before the key is read, so Escape cancels and can't be bound here.
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.East))
        {
            CancelCapture();
            return;
        }

        var key = input.LastKeyPressed;
        if (key == Key.None)
        {
            return;
        }

        var action = capturing!;
        capturing = null;
        var cleared = key is Key.Backspace or Key.Delete;
        // A shared key is still stored; the other actions holding it come back only for the
        // message. With the default keys, giving Booster H reports "H is also bound to Siren".
        var others = options.Rebind(action, captureSlot, cleared ? Key.None : key);
        Commit();
        var label = GameControls.LabelOf(action);
        SetStatus(cleared ? $"{label}: box emptied."
            : others.Count == 0 ? $"{label}: {KeyNames.Of(key)}."
            : $"{KeyNames.Of(key)} is also bound to {string.Join(", ", others.Select(GameControls.LabelOf))}: it now does both.");
    }
}
