using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Options;

public sealed partial class OptionsOverlay
{
    /// <summary>Canvas units between a focused button and its ring, and the ring's thickness.</summary>
    public const float RingMargin = 5f;

    public const float RingThickness = 4f;

    /// <summary>
    /// The four bars of the ring drawn round the button the pad's focus is on, in every scene: top,
    /// bottom, left, right. Every canvas has the same scale, so the button's rectangle on its own
    /// canvas is where the ring goes on the overlay's.
    /// </summary>
    public GameObject?[] RingBars = [];

    public GameObject? FocusRing;

    private void PlaceFocusRing()
    {
        if (FocusRing is null)
        {
            return;
        }

        var focused = Game.Interface.Focused;
        if (focused is not { CanClick: true } || RingBars.Length < 4)
        {
            FocusRing.SetActive(false);
            return;
        }

        var r = focused.Widget.CanvasRect;
        var m = RingMargin;
        var t = RingThickness;
        FocusRing.SetActive(true);
        Bar(0, r.X - m, r.Y + r.Height + m - t, r.Width + (2 * m), t);
        Bar(1, r.X - m, r.Y - m, r.Width + (2 * m), t);
        Bar(2, r.X - m, r.Y - m, t, r.Height + (2 * m));
        Bar(3, r.X + r.Width + m - t, r.Y - m, t, r.Height + (2 * m));
    }

    private void Bar(int index, float x, float y, float width, float height)
    {
        if (RingBars[index] is not { } bar || bar.GetComponent<Platform.Interface.Widget>() is not { } widget)
        {
            return;
        }

        bar.Transform.LocalPosition = new Vector3(x, y, 0f);
        widget.Size = new Vector2(width, height);
    }
}
