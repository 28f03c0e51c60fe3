using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Options;

/// <summary>
/// Keeps a key hint on screen true to the bindings: rewrites its label whenever a binding changed
/// (the options panel rebinds while the level waits behind it).
/// </summary>
public sealed class BindingHint : Behaviour
{
    private int seenVersion = -1;
    private int seenState;

    public Text? Label;

    /// <summary>Writes the hint from the bindings in force.</summary>
    public Func<InputBindings, string> Format { get; set; } = static _ => string.Empty;

    /// <summary>What else the hint depends on (whether the car flies, say): the label is written again when it changes.</summary>
    public Func<int>? State { get; set; }

    protected override void Update()
    {
        var bindings = Game.Input.Bindings;
        var state = State?.Invoke() ?? 0;
        if (Label is null || (bindings.Version == seenVersion && state == seenState))
        {
            return;
        }

        seenVersion = bindings.Version;
        seenState = state;
        Label.Value = Format(bindings);
    }

    /// <summary>
    /// Has the button clicked by the keys and pad buttons of an action instead of fixed keys, and its
    /// key hint (the child "Key" or "Hint", if it has one) name the action's first key.
    /// </summary>
    public static void Bind(Button? button, string action)
    {
        if (button is null)
        {
            return;
        }

        button.Shortcuts = [];
        button.Action = action;
        var hint = button.Transform.Find("Key") ?? button.Transform.Find("Hint");
        if (hint?.GameObject.GetComponent<Text>() is { } label)
        {
            hint.GameObject.AddComponent(new BindingHint { Label = label, Format = b => FirstKey(b, action) });
        }
    }

    /// <summary>A hint label kept to a text made from the bindings.</summary>
    public static void Follow(Text? label, Func<InputBindings, string> format, Func<int>? state = null)
    {
        label?.GameObject.AddComponent(new BindingHint { Label = label, Format = format, State = state });
    }

    private static string FirstKey(InputBindings bindings, string action)
    {
        var keys = bindings.KeysFor(action);
        return keys.Count == 0 ? string.Empty : KeyNames.Of(keys[0]);
    }
}
