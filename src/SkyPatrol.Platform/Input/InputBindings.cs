namespace SkyPatrol.Platform.Input;

/// <summary>Named actions ("throttle", "booster", ...) mapped to keys and pad buttons; the settings can remap them.</summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, List<Key>> keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GamepadButton>> buttons = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Actions => keys.Keys;

    public void Bind(string action, params Key[] bound) => keys[action] = [.. bound];

    public void BindPad(string action, params GamepadButton[] bound) => buttons[action] = [.. bound];

    public IReadOnlyList<Key> KeysFor(string action) => keys.TryGetValue(action, out var k) ? k : [];

    public IReadOnlyList<GamepadButton> ButtonsFor(string action) => buttons.TryGetValue(action, out var b) ? b : [];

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
