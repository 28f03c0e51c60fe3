using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// A control that runs its <see cref="OnClick"/> handlers. It is clicked by a mouse press and release
/// both inside it, by one of its <see cref="Shortcuts"/> or its <see cref="PadShortcut"/> while its object is
/// active in the hierarchy, by the keys and pad buttons bound to its <see cref="Action"/>, or by the confirm input (Enter, pad South) while it has the focus. A button
/// that is not <see cref="Interactable"/> ignores all of these, still swallows the pointer, and draws
/// with <see cref="DisabledTint"/>. Handlers run on the main thread, in order; one that throws is logged.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Available for clicks (the game makes buttons unavailable for a while).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Handlers run on each click, in order.</summary>
    public List<Action> OnClick { get; } = [];

    /// <summary>Keys that click the button while its object is active in the hierarchy.</summary>
    public Key[] Shortcuts { get; set; } = [];

    /// <summary>A pad button that clicks the button while its object is active in the hierarchy.</summary>
    public GamepadButton? PadShortcut { get; set; }

    /// <summary>
    /// A named input action (see <see cref="InputActions"/>) whose keys and pad buttons click the button,
    /// as the player has bound them; null for none.
    /// </summary>
    public string? Action { get; set; }

    /// <summary>
    /// True for a button whose click leaves the game: it quits, or hands a link to the desktop. Automated
    /// players (robustness runs) leave such buttons alone.
    /// </summary>
    public bool LeavesGame { get; set; }

    public Color32 NormalTint { get; set; } = Color32.White;

    public Color32 HighlightedTint { get; set; } = new(235, 235, 235, 255);

    public Color32 PressedTint { get; set; } = new(200, 200, 200, 255);

    public Color32 DisabledTint { get; set; } = new(200, 200, 200, 128);

    /// <summary>The pointer is over the button this frame.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A mouse press began on the button and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Gamepad focus is on the button.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Clicks so far (tests and diagnostics).</summary>
    public int ClickCount { get; private set; }

    internal long LastClickFrame { get; set; } = -1;

    public ButtonState State =>
        !Interactable ? ButtonState.Disabled
        : IsPressed && IsHovered ? ButtonState.Pressed
        : IsHovered || IsFocused ? ButtonState.Highlighted
        : ButtonState.Normal;

    /// <summary>The tint the renderer multiplies into the button's image and children for <see cref="State"/>.</summary>
    public Color32 Tint => State switch
    {
        ButtonState.Disabled => DisabledTint,
        ButtonState.Pressed => PressedTint,
        ButtonState.Highlighted => HighlightedTint,
        _ => NormalTint,
    };

    /// <summary>Whether a click would be taken now: interactable and its object active in the hierarchy.</summary>
    public bool CanClick => Interactable && !IsDestroyed && GameObject.ActiveInHierarchy;

    public void AddListener(Action handler) => OnClick.Add(handler);

    /// <summary>Clicks the button as the player would: nothing happens unless <see cref="CanClick"/>. Returns whether it ran.</summary>
    public bool Click()
    {
        if (!CanClick)
        {
            return false;
        }

        ClickCount++;
        LastClickFrame = Game.Time.FrameCount;

        // Copy first: a handler may add or remove handlers, or destroy the button.
        var handlers = OnClick.ToArray();
        foreach (var handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Game.Log.Error($"Click handler of {this} failed: {ex}");
            }
        }

        return true;
    }

    public Widget Widget => GetComponent<Widget>()!;

    internal override void OnAttached()
    {
        Widget.Ensure(GameObject);
        Game.Interface.Register(this);
    }

    internal override void OnDetached() => Game.Interface.Unregister(this);

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active)
        {
            IsHovered = false;
            IsPressed = false;
        }
    }
}
