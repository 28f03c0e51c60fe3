using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// The on-screen flight stick: a background (this object's widget) and a knob child. The knob's
/// <see cref="Transform.LocalPosition"/> (x, y) is the stick deflection, within ±<see cref="Range"/> on each
/// axis (x right, y up); the knob is drawn that far towards the background's edge. While the object is
/// active in the hierarchy the stick follows, in this order of precedence: a mouse drag that began on it,
/// the keys of the driving actions (arrows and W/A/S/D by default; eased in at <see cref="KeyResponse"/>), the pad's left stick. With none of
/// them held the knob is set back to exactly (0, 0, 0); deactivating the object does the same.
/// </summary>
public sealed class Joystick : Component
{
    private float range = 1f;

    /// <summary>The knob; by default the child named "Knob", else the first child.</summary>
    public Transform? Knob { get; set; }

    /// <summary>Largest deflection on each axis (a setting, 1 by default; at least a tiny positive value).</summary>
    public float Range
    {
        get => range;
        set => range = float.IsNaN(value) || value < 1e-4f ? 1e-4f : value;
    }

    /// <summary>How fast the keys move the knob towards full deflection, in ranges per second.</summary>
    public float KeyResponse { get; set; } = 4f;

    public bool UseKeys { get; set; } = true;

    public bool UsePad { get; set; } = true;

    /// <summary>The keys' and the pad's up and down are swapped (the player's "invert pitch"); a mouse drag is not.</summary>
    public bool InvertY { get; set; }

    /// <summary>A mouse drag that began on the stick is in progress.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The knob's local (x, y): the stick deflection.</summary>
    public Vector2 Deflection
    {
        get
        {
            var knob = ResolveKnob();
            return knob is null ? Vector2.Zero : new Vector2(knob.LocalPosition.X, knob.LocalPosition.Y);
        }
    }

    internal Transform? ResolveKnob()
    {
        if (Knob is not null)
        {
            return Knob;
        }

        var named = Transform.Find("Knob");
        return named ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
    }

    /// <summary>Moves the knob to a deflection, clamped to the range on each axis (z is kept at 0).</summary>
    public void SetDeflection(Vector2 value)
    {
        var knob = ResolveKnob();
        if (knob is null)
        {
            return;
        }

        var clamped = Vector2.Clamp(value, new Vector2(-range), new Vector2(range));
        if (float.IsNaN(clamped.X) || float.IsNaN(clamped.Y))
        {
            clamped = Vector2.Zero;
        }

        knob.LocalPosition = new Vector3(clamped, 0f);
        UpdateKnobTravel(knob);
    }

    /// <summary>Back to exactly the centre.</summary>
    public void Release()
    {
        IsDragging = false;
        var knob = ResolveKnob();
        if (knob is not null)
        {
            knob.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>One frame of input: the drag position (canvas units) when dragging, the keys, the pad.</summary>
    internal void Step(InputState input, float realDelta, Vector2? dragCanvasPoint)
    {
        var widget = GetComponent<Widget>();
        if (ResolveKnob() is { } knob)
        {
            UpdateKnobTravel(knob);
        }

        if (dragCanvasPoint is { } p && widget is not null)
        {
            var rect = widget.CanvasRect;
            var half = rect.Size * 0.5f;
            var offset = p - rect.Center;
            var d = new Vector2(half.X > 0 ? offset.X / half.X : 0f, half.Y > 0 ? offset.Y / half.Y : 0f) * range;
            SetDeflection(d);
            return;
        }

        var flip = InvertY ? new Vector2(1f, -1f) : Vector2.One;
        var keys = UseKeys ? KeyAxes(input) * flip : Vector2.Zero;
        if (keys != Vector2.Zero)
        {
            var current = Deflection;
            var step = KeyResponse * range * realDelta;
            var target = keys * range;
            SetDeflection(new Vector2(
                keys.X == 0 ? 0f : Core.MathX.MoveTowards(current.X, target.X, step),
                keys.Y == 0 ? 0f : Core.MathX.MoveTowards(current.Y, target.Y, step)));
            return;
        }

        if (UsePad && input.GamepadConnected)
        {
            // Pads report y down as positive; the stick's y is up.
            var pad = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), -input.GetGamepadAxis(GamepadAxis.LeftY)) * flip;
            if (pad != Vector2.Zero)
            {
                SetDeflection(pad * range);
                return;
            }
        }

        Release();
    }

    /// <summary>The stick follows the driving actions: throttle up, brake down, and the two steering actions.</summary>
    private static Vector2 KeyAxes(InputState input)
    {
        var x = 0f;
        var y = 0f;
        if (input.IsActionDown(InputActions.Right))
        {
            x += 1f;
        }

        if (input.IsActionDown(InputActions.Left))
        {
            x -= 1f;
        }

        if (input.IsActionDown(InputActions.Throttle))
        {
            y += 1f;
        }

        if (input.IsActionDown(InputActions.Brake))
        {
            y -= 1f;
        }

        return new Vector2(x, y);
    }

    /// <summary>Full deflection puts the knob's centre on the background's edge.</summary>
    internal void UpdateKnobTravel(Transform knob)
    {
        var bg = GetComponent<Widget>();
        var kw = knob.GameObject.GetComponent<Widget>();
        if (bg is not null && kw is not null)
        {
            kw.PositionScale = bg.LayoutSize * 0.5f / range;
        }
    }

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
            Release();
        }
    }
}
