using System.Numerics;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The level's on-screen driving buttons as the player's setting wants them: always, never, or (the
/// default) from the start and again once the mouse or a touch is used, until a while of keys or pad alone. The
/// pedals, the steering arrows and the gear are hidden in flight whatever the setting; the flight stick,
/// which the car switches on in flight, is a touch control too and follows the setting. A hidden
/// button is shrunk to nothing rather than switched off, so its keys and pad buttons still work.
/// Each button has a glow behind it, lit while its key is held. Main thread only.
/// </summary>
public sealed class TouchControls : Behaviour
{
    /// <summary>Seconds of keys or pad without the mouse after which the automatic setting hides the buttons.</summary>
    public const float AutoHideSeconds = 8f;

    private OptionsOverlay? overlay;
    private bool autoShown = true;
    private bool keysSinceMouse;
    private float sinceMouse;

    public PlayArea? Level;

    /// <summary>Every touch button.</summary>
    public Transform? Group;

    /// <summary>The pedals, the steering arrows and the gear (hidden in flight).</summary>
    public Transform? DrivePad;

    /// <summary>The flight stick (on screen only in flight, when the buttons are shown).</summary>
    public Transform? Stick;

    /// <summary>Each button's glow and the action whose keys light it.</summary>
    public List<(Button Button, GameObject Glow, string Action)> Glows { get; } = [];

    /// <summary>The wings button's symbol and key texts: they turn light on the button's red and dark on its white.</summary>
    public Text?[] WingsTexts = [];

    /// <summary>The touch buttons are on screen now.</summary>
    public bool Shown { get; private set; }

    /// <summary>The pedals, arrows and gear are on screen now.</summary>
    public bool DrivePadShown { get; private set; }

    protected override void Update()
    {
        var input = Game.Input;
        if (input.WasMousePressed(MouseButton.Left))
        {
            autoShown = true;
            sinceMouse = 0f;
            keysSinceMouse = false;
        }
        else
        {
            sinceMouse += Game.Time.UnscaledDeltaTime;
            keysSinceMouse |= input.AnyPressed;
            if (autoShown && keysSinceMouse && sinceMouse >= AutoHideSeconds)
            {
                autoShown = false;
            }
        }

        overlay ??= OptionsOverlay.Of(Game);
        var mode = overlay?.TouchControls ?? TouchControlsMode.Auto;
        Shown = mode switch
        {
            TouchControlsMode.On => true,
            TouchControlsMode.Off => false,
            _ => autoShown,
        };
        DrivePadShown = Shown && Level?.DM is not { IsFlyCar: true };
        SetShown(Group, Shown);
        SetShown(DrivePad, DrivePadShown);
        SetShown(Stick, Shown);

        foreach (var (button, glow, action) in Glows)
        {
            var held = button.IsPressed || input.IsActionDown(action);
            if (glow.ActiveSelf != held)
            {
                glow.SetActive(held);
            }
        }
    }

    protected override void LateUpdate()
    {
        // After the vehicle has set the wings button's colour for this frame.
        if (Level?.planeimg is not { } wings)
        {
            return;
        }

        var text = ReadableText.On(wings.Color);
        foreach (var t in WingsTexts)
        {
            if (t is not null)
            {
                t.Color = text.WithAlpha(t.Color.A / 255f);
            }
        }
    }

    private static void SetShown(Transform? group, bool shown)
    {
        if (group is null)
        {
            return;
        }

        var scale = shown ? Vector3.One : Vector3.Zero;
        if (group.LocalScale != scale)
        {
            group.LocalScale = scale;
        }
    }
}
