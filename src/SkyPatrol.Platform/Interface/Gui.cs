using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// Immediate full-screen drawing from interface passes (a component's OnGUI): calls are recorded with the
/// current <see cref="Color"/> and <see cref="Depth"/>, and the renderer draws them over every canvas. The
/// list is cleared at the start of each pass; the colour returns to opaque white and the depth to 0.
/// Rectangles are in window pixels with the origin at the top-left. Main thread only.
/// </summary>
public sealed class Gui
{
    private readonly List<GuiCommand> commands = [];
    private readonly Func<Vector2> windowSize;

    internal Gui(Func<Vector2> windowSize) => this.windowSize = windowSize;

    /// <summary>The tint of the next calls, 0-1 floats (alpha included).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Drawing depth of the next calls: the lower, the nearer the front.</summary>
    public int Depth { get; set; }

    /// <summary>The window's width in pixels.</summary>
    public float ScreenWidth => windowSize().X;

    public float ScreenHeight => windowSize().Y;

    /// <summary>What this pass has drawn so far, in call order.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>Draws a picture stretched over the rectangle, tinted by <see cref="Color"/>; a missing picture draws a plain rectangle.</summary>
    public void DrawTexture(Rect rect, Picture? picture) => commands.Add(new GuiCommand(rect, Color, picture, Depth, commands.Count));

    /// <summary>Fills the rectangle with a colour (times <see cref="Color"/>).</summary>
    public void DrawRect(Rect rect, Color32 color) => commands.Add(new GuiCommand(rect, color.ToVector4() * Color, null, Depth, commands.Count));

    /// <summary>The commands in drawing order: back (highest depth) to front, call order within a depth.</summary>
    public void GetDrawOrder(List<GuiCommand> result)
    {
        result.Clear();
        result.AddRange(commands);
        result.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
    }

    internal void Begin()
    {
        commands.Clear();
        Color = Vector4.One;
        Depth = 0;
    }
}
