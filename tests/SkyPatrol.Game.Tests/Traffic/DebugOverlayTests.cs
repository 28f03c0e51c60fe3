/*
 * Builds a small scene with a waypoint group and two box colliders, toggles the debug view with
 * simulated key presses, and compares the overlay's list of shapes with the expected geometry.
 * Shapes are read as data, so positions and sizes can be checked exactly. The list must be empty
 * both before the first toggle and after the second.
 */
using System.Numerics;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Tests.Traffic;

/// <summary>The debug view: F3 toggles it; waypoint groups draw their open paths and trigger volumes are outlined.</summary>
[Collection("Statics")]
public sealed class DebugOverlayTests : IDisposable
{
    private readonly TestGame host = new();

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call counts as a
    /// new press and not as a key still held.
    /// </summary>
    private void Press(Key key)
    {
        host.Game.Input.SetKey(key, true);
        host.Step();
        host.Game.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void F3ShowsTheWaypointPathsWithoutClosingTheLoopAndOutlinesTheTriggers()
    {
        var game = host.Game;
        game.CreateObject("Overlay").AddComponent<TrafficOverlay>();
        var group = game.CreateObject("Waypoints");
        group.Transform.Position = new Vector3(0f, 0f, 0f);
        group.AddComponent<DrawGizmo>();
        Vector3[] points = [new(0f, 0f, 10f), new(10f, 0f, 10f), new(10f, 0f, 0f)];
        foreach (var p in points)
        {
            game.CreateObject("Waypoint", group.Transform).Transform.Position = p;
        }

        // Were this child not skipped, a third line would run to (50, 0, 50) and a third sphere
        // would appear.
        var hidden = game.CreateObject("Switched Off", group.Transform);
        hidden.Transform.Position = new Vector3(50f, 0f, 50f);
        hidden.SetActive(false);
        var volume = game.CreateObject("Volume");
        volume.Transform.Position = new Vector3(3f, 2f, 1f);
        volume.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 6f), IsTrigger = true });
        // A solid collider, there so that the single box found below shows that only the trigger
        // is outlined.
        game.CreateObject("Wall").AddComponent(new BoxCollider { Size = Vector3.One });

        host.Step();
        var overlay = DebugDraw.For(game);
        Assert.False(overlay.Enabled);
        Assert.Empty(overlay.Shapes);

        Press(Key.F3);
        Assert.True(overlay.Enabled);
        var shapes = overlay.Shapes;
        var lines = shapes.Where(s => s.Kind == DebugShapeKind.Line).Select(s => (s.A, s.B)).ToList();
        // Three points give two lines; closing the loop would add one from (10, 0, 0) back to (0,
        // 0, 10).
        Assert.Equal([(points[0], points[1]), (points[1], points[2])], lines);
        var spheres = shapes.Where(s => s.Kind == DebugShapeKind.WireSphere).ToList();
        // Spheres sit at the end of each line, so the first waypoint has none.
        Assert.Equal([points[1], points[2]], spheres.Select(s => s.A));
        Assert.All(spheres, s => Assert.Equal(DrawGizmo.SphereRadius, s.B.X));
        Assert.All(shapes.Where(s => s.Kind != DebugShapeKind.WireBox), s => Assert.Equal(Color32.White, s.Color));
        var box = Assert.Single(shapes, s => s.Kind == DebugShapeKind.WireBox);
        // For a box, A is the centre and B the full size, whereas a sphere keeps its radius in
        // B.X.
        Assert.Equal((new Vector3(3f, 2f, 1f), new Vector3(4f, 2f, 6f)), (box.A, box.B));

        Press(Key.F3);
        Assert.False(overlay.Enabled);
        Assert.Empty(overlay.Shapes);
    }

    public void Dispose() => host.Dispose();
}
