namespace SkyPatrol.Platform.Input;

/// <summary>
/// Named actions ("throttle", "booster", ...) mapped to keys and pad buttons; the settings and the
/// options panel can remap them. A new set is empty until the game hands it its defaults
/// (<see cref="UseDefaults"/>).
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, List<Key>> keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GamepadButton>> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Key[]> defaultKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GamepadButton[]> defaultButtons = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Actions => keys.Keys;

    /// <summary>Goes up on every change, so a key hint can redraw only when a binding changed.</summary>
    public int Version { get; private set; }

    public void Bind(string action, params Key[] bound)
    {
        keys[action] = [.. bound];
        Version++;
    }

    public void BindPad(string action, params GamepadButton[] bound)
    {
        buttons[action] = [.. bound];
        Version++;
    }

    /// <summary>
    /// The keys and pad buttons that <see cref="ResetToDefaults"/> goes back to. Actions that have no keys
    /// (or no pad buttons) bound yet take their defaults now; bindings already made, say from the settings
    /// file, stay.
    /// </summary>
    public void UseDefaults(IReadOnlyDictionary<string, Key[]> keyDefaults, IReadOnlyDictionary<string, GamepadButton[]> buttonDefaults)
    {
        ArgumentNullException.ThrowIfNull(keyDefaults);
        ArgumentNullException.ThrowIfNull(buttonDefaults);
        defaultKeys.Clear();
        defaultButtons.Clear();
        foreach (var (action, bound) in keyDefaults)
        {
            defaultKeys[action] = [.. bound];
            keys.TryAdd(action, [.. bound]);
        }

        foreach (var (action, bound) in buttonDefaults)
        {
            defaultButtons[action] = [.. bound];
            buttons.TryAdd(action, [.. bound]);
        }

        Version++;
    }

    /// <summary>Every action back to its default keys and pad buttons.</summary>
    public void ResetToDefaults()
    {
        keys.Clear();
        buttons.Clear();
        foreach (var (action, bound) in defaultKeys)
        {
            keys[action] = [.. bound];
        }

        foreach (var (action, bound) in defaultButtons)
        {
            buttons[action] = [.. bound];
        }

        Version++;
    }

    // An unbound action answers with a shared empty array: `[]` here would be a new list on every call
    // (the controls ask for every action every frame).
    public IReadOnlyList<Key> KeysFor(string action) => keys.TryGetValue(action, out var k) ? k : Array.Empty<Key>();

    public IReadOnlyList<GamepadButton> ButtonsFor(string action) => buttons.TryGetValue(action, out var b) ? b : Array.Empty<GamepadButton>();

    /// <summary>Actions other than <paramref name="except"/> that already use the key (shown as conflicts when rebinding).</summary>
    public List<string> ActionsUsing(Key key, string? except = null)
    {
        var list = new List<string>();
        foreach (var (action, bound) in keys)
        {
            if (action != except && bound.Contains(key))
            {
                list.Add(action);
            }
        }

        return list;
    }
}
