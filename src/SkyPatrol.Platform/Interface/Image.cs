using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// A coloured shape or a picture filling its widget's rectangle: panels, icons, bars. The picture is tinted
/// by <see cref="Color"/>; without a picture the shape is drawn in that colour.
/// </summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Color32 Color { get; set; } = Color32.White;

    /// <summary>The colour as 0-1 floats.</summary>
    public Vector4 ColorF
    {
        get => Color.ToVector4();
        set => Color = Color32.FromVector4(value);
    }

    /// <summary>The picture drawn, or null for a plain shape.</summary>
    public Picture? Picture { get; set; }

    /// <summary>How much of the image shows, kept within 0 to 1 (NaN reads as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Fill from the right, the top, or anticlockwise instead.</summary>
    public bool FillFromEnd { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded shape, in canvas units.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Keep the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the image blocks clicks to what lies under it (panels do).</summary>
    public bool RaycastTarget { get; set; } = true;

    public Widget Widget => GetComponent<Widget>()!;

    /// <summary>
    /// The part of <paramref name="full"/> that shows for a horizontal or vertical fill (canvas units, y up);
    /// the whole rectangle for no fill or a radial one (the renderer sweeps that itself).
    /// </summary>
    public Rect FilledRect(Rect full)
    {
        var r = full.Normalized();
        return FillMethod switch
        {
            FillMethod.Horizontal => FillFromEnd
                ? new Rect(r.X + (r.Width * (1f - fillAmount)), r.Y, r.Width * fillAmount, r.Height)
                : new Rect(r.X, r.Y, r.Width * fillAmount, r.Height),
            FillMethod.Vertical => FillFromEnd
                ? new Rect(r.X, r.Y + (r.Height * (1f - fillAmount)), r.Width, r.Height * fillAmount)
                : new Rect(r.X, r.Y, r.Width, r.Height * fillAmount),
            _ => r,
        };
    }

    /// <summary>The swept angle of a radial fill, in degrees (0-360).</summary>
    public float FillDegrees => FillMethod == FillMethod.Radial ? fillAmount * 360f : 360f;

    internal override void OnAttached() => Widget.Ensure(GameObject);
}
