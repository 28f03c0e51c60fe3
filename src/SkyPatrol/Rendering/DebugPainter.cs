/*
 * Draws a game's debug shapes as Raylib lines, doing nothing when the overlay is disabled or
 * empty. Draw passes points through MirrorSpace and leaves wire boxes to Box, which works out
 * their corners. After drawing, depth testing is on, whatever it was before.
 */
using System.Numerics;
using Raylib_cs;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>Draws the game's debug overlay (lines, wire spheres, wire boxes) over the scene, unlit and through no depth test. Call inside 3D mode.</summary>
internal static class DebugPainter
{
    public static void Draw(GameInstance game)
    {
        var overlay = DebugDraw.For(game);
        if (!overlay.Enabled)
        {
            return;
        }

        var shapes = overlay.Shapes;
        if (shapes.Count == 0)
        {
            return;
        }

        // Depth state applies when a batch is sent, so geometry already queued must go out first
        // or lose its depth test.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var c = new Color(s.Color.R, s.Color.G, s.Color.B, s.Color.A);
            switch (s.Kind)
            {
                case DebugShapeKind.Line:
                    Raylib.DrawLine3D(MirrorSpace.Point(s.A), MirrorSpace.Point(s.B), c);
                    break;
                case DebugShapeKind.WireSphere:
                    // Only B.X counts here, as the radius.
                    Raylib.DrawSphereWires(MirrorSpace.Point(s.A), s.B.X, 6, 8, c);
                    break;
                case DebugShapeKind.WireBox:
                    Box(s, c);
                    break;
            }
        }

        // Sends the overlay's lines while the test is still off; otherwise the scene could hide
        // them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Box(in DebugShape s, Color c)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        var h = s.B * 0.5f;
        for (var k = 0; k < 8; k++)
        {
            // Bits of k pick the signs: k = 5 gives (h.X, -h.Y, h.Z).
            var local = new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
            p[k] = MirrorSpace.Point(s.A + Vector3.Transform(local, s.Rotation));
        }

        // Each corner joins the three corners that differ from it in one axis.
        for (var k = 0; k < 8; k++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Joining only clear bits to set ones draws each of the 12 edges once: corner 5
                // joins just 7.
                if ((k & bit) == 0)
                {
                    Raylib.DrawLine3D(p[k], p[k | bit], c);
                }
            }
        }
    }
}
