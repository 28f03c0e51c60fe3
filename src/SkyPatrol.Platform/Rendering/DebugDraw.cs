using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// The debug overlay of one game instance: outlines (lines, wire spheres, wire boxes) that game aids record
/// while <see cref="Enabled"/> is on and the renderer draws over the scene. The list holds the shapes of the
/// current frame only: the first shape recorded in a new frame clears the previous frame's. Nothing in the
/// game's rules reads it. Main thread only.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugShape> shapes = [];
    private readonly GameInstance game;
    private long frame = -1;

    private DebugDraw(GameInstance game) => this.game = game;

    /// <summary>Whether the overlay is shown (the desktop toggles it); aids record nothing while it is off.</summary>
    public bool Enabled { get; set; }

    /// <summary>The shapes recorded in the current frame (empty while the overlay is off).</summary>
    public IReadOnlyList<DebugShape> Shapes
    {
        get
        {
            if (!Enabled || frame != game.Time.FrameCount)
            {
                shapes.Clear();
            }

            return shapes;
        }
    }

    /// <summary>The overlay of the game, made on first use.</summary>
    public static DebugDraw For(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var existing = game.Services.Get<DebugDraw>();
        if (existing is not null)
        {
            return existing;
        }

        var made = new DebugDraw(game);
        game.Services.Set(made);
        return made;
    }

    public void Line(Vector3 from, Vector3 to, Color32 color) => Add(new DebugShape(DebugShapeKind.Line, from, to, Quaternion.Identity, color));

    public void WireSphere(Vector3 center, float radius, Color32 color) =>
        Add(new DebugShape(DebugShapeKind.WireSphere, center, new Vector3(radius, 0f, 0f), Quaternion.Identity, color));

    public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color32 color) =>
        Add(new DebugShape(DebugShapeKind.WireBox, center, size, rotation, color));

    private void Add(DebugShape shape)
    {
        if (!Enabled)
        {
            return;
        }

        if (frame != game.Time.FrameCount)
        {
            frame = game.Time.FrameCount;
            shapes.Clear();
        }

        shapes.Add(shape);
    }
}
