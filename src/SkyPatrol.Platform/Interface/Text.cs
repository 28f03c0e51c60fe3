using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Interface;

/// <summary>A text label drawn inside its widget's rectangle. Texts do not catch the pointer unless asked to.</summary>
public sealed class Text : Component
{
    private float fontSize = 24f;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>Letter height in canvas units (scaled with the canvas and the widget).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(0f, value);
    }

    public Color32 Color { get; set; } = new(50, 50, 50, 255);

    /// <summary>The colour as 0-1 floats.</summary>
    public Vector4 ColorF
    {
        get => Color.ToVector4();
        set => Color = Color32.FromVector4(value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Whether the label blocks clicks to what lies under it.</summary>
    public bool RaycastTarget { get; set; }

    public Widget Widget => GetComponent<Widget>()!;

    internal override void OnAttached() => Widget.Ensure(GameObject);
}
