using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Options;

/// <summary>
/// What the player can change in the options panel: the window, the frame cap, the volumes, the
/// flight stick and the pad, pausing on focus loss, and the keys of every action. The program keeps
/// them in its settings file (through <see cref="IOptionsHost"/>); the game applies the controls to
/// itself with <see cref="ApplyControls"/>.
/// </summary>
public sealed class PlayerOptions
{
    /// <summary>Keys an action can have at most (two boxes in the panel).</summary>
    public const int SlotsPerAction = 2;

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>Frames per second at most; 0 runs uncapped. 60 by default, the rate the game is tuned for.</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>Volumes from 0 to 1; music and effects multiply the master volume.</summary>
    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 0.8f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>How far the flight stick's knob deflects on each axis.</summary>
    public float JoystickRange { get; set; } = 1f;

    /// <summary>Up and down of the keys and the pad swapped on the flight stick.</summary>
    public bool InvertPitch { get; set; }

    public float GamepadDeadZone { get; set; } = 0.15f;

    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Whether the level shows its on-screen driving buttons; by default as the player uses them.</summary>
    public TouchControlsMode TouchControls { get; set; } = TouchControlsMode.Auto;

    /// <summary>Keys by action (the actions of <see cref="InputActions"/>).</summary>
    public Dictionary<string, List<Key>> Keys { get; set; } = DefaultKeys();

    public static Dictionary<string, List<Key>> DefaultKeys()
    {
        var keys = new Dictionary<string, List<Key>>(StringComparer.Ordinal);
        foreach (var (action, bound) in GameControls.DefaultKeys())
        {
            keys[action] = [.. bound];
        }

        return keys;
    }

    public PlayerOptions Clone()
    {
        var copy = (PlayerOptions)MemberwiseClone();
        copy.Keys = new Dictionary<string, List<Key>>(StringComparer.Ordinal);
        foreach (var (action, bound) in Keys)
        {
            copy.Keys[action] = [.. bound];
        }

        return copy;
    }

    public IReadOnlyList<Key> KeysOf(string action) => Keys.TryGetValue(action, out var k) ? k : [];

    /// <summary>The key in one of the action's boxes, or <see cref="Key.None"/> for an empty box.</summary>
    public Key KeyAt(string action, int slot)
    {
        var keys = KeysOf(action);
        return slot < keys.Count ? keys[slot] : Key.None;
    }

    /// <summary>
    /// Puts a key into one of the action's boxes (<see cref="Key.None"/> empties it). The same key in the
    /// action's other box is dropped; the same key on other actions stays and shows as a conflict.
    /// Returns the other actions that use the key now.
    /// </summary>
    public List<string> Rebind(string action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, SlotsPerAction);
        var boxes = new Key[SlotsPerAction];
        for (var i = 0; i < SlotsPerAction; i++)
        {
            boxes[i] = KeyAt(action, i);
        }

        boxes[slot] = key;
        for (var i = 0; i < SlotsPerAction; i++)
        {
            if (i != slot && boxes[i] == key)
            {
                boxes[i] = Key.None;
            }
        }

        Keys[action] = [.. boxes.Where(static k => k != Key.None)];
        return key == Key.None ? [] : ActionsUsing(key, action);
    }

    /// <summary>Other actions than <paramref name="except"/> bound to the key, in the order the panel lists them.</summary>
    public List<string> ActionsUsing(Key key, string? except = null)
    {
        var list = new List<string>();
        foreach (var (action, _) in GameControls.All)
        {
            if (action != except && KeysOf(action).Contains(key))
            {
                list.Add(action);
            }
        }

        foreach (var (action, bound) in Keys)
        {
            if (action != except && !list.Contains(action) && bound.Contains(key))
            {
                list.Add(action);
            }
        }

        return list;
    }

    /// <summary>The other actions sharing any of this action's keys.</summary>
    public List<string> ConflictsOf(string action)
    {
        var list = new List<string>();
        foreach (var key in KeysOf(action))
        {
            foreach (var other in ActionsUsing(key, action))
            {
                if (!list.Contains(other))
                {
                    list.Add(other);
                }
            }
        }

        return list;
    }

    /// <summary>The controls into the game: key bindings, the pad's dead zone, the flight sticks there are now.</summary>
    public void ApplyControls(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        foreach (var (action, bound) in Keys)
        {
            game.Input.Bindings.Bind(action, [.. bound]);
        }

        game.Input.GamepadDeadZone = GamepadDeadZone;
        foreach (var stick in game.Interface.Joysticks)
        {
            stick.Range = JoystickRange;
            stick.InvertY = InvertPitch;
        }
    }
}
