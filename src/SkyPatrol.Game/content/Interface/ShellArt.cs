using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>The shell's pictures, painted in code: the sound icons and the fade's black sheet.</summary>
internal static class ShellArt
{
    private const int IconSize = 64;

    /// <summary>An opaque black picture, stretched over the screen by the fade.</summary>
    public static Picture Black() => new("FadeBlack", 1, 1, [0, 0, 0, 255]);

    /// <summary>A white speaker with two sound waves.</summary>
    public static Picture SoundOn() => Speaker("SoundOn", waves: true);

    /// <summary>A white speaker crossed out.</summary>
    public static Picture SoundOff() => Speaker("SoundOff", waves: false);

    private static Picture Speaker(string name, bool waves)
    {
        var rgba = new byte[IconSize * IconSize * 4];
        for (var y = 0; y < IconSize; y++)
        {
            for (var x = 0; x < IconSize; x++)
            {
                // Pixel centres in a -1..1 square, y down as the rows run.
                var u = ((x + 0.5f) / IconSize * 2f) - 1f;
                var v = ((y + 0.5f) / IconSize * 2f) - 1f;
                var ink = Coverage(u, v, waves);
                if (ink <= 0f)
                {
                    continue;
                }

                var i = ((y * IconSize) + x) * 4;
                rgba[i] = 255;
                rgba[i + 1] = 255;
                rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(255f * Math.Clamp(ink, 0f, 1f));
            }
        }

        return new Picture(name, IconSize, IconSize, rgba);
    }

    /// <summary>How much of the pixel at (u, v) the icon covers, 0 to 1 (soft edges over about a pixel).</summary>
    private static float Coverage(float u, float v, bool waves)
    {
        const float px = 2f / IconSize;

        // The speaker: a box and a cone widening to the right.
        var box = MathF.Min(Edge(0.2f - MathF.Abs(v), px), Edge(MathF.Min(u + 0.62f, -0.3f - u), px));
        var coneHalf = 0.2f + ((u + 0.3f) * 0.9f);
        var cone = MathF.Min(Edge(coneHalf - MathF.Abs(v), px), Edge(MathF.Min(u + 0.3f, 0.1f - u), px));
        var ink = MathF.Max(box, cone);

        if (waves)
        {
            // Two arcs to the right of the cone, within ±40 degrees.
            var r = MathF.Sqrt(((u - 0.05f) * (u - 0.05f)) + (v * v));
            var inArc = Edge(0.62f - MathF.Abs(MathF.Atan2(v, u - 0.05f)), px);
            var arc1 = Edge(0.07f - MathF.Abs(r - 0.38f), px);
            var arc2 = Edge(0.07f - MathF.Abs(r - 0.62f), px);
            ink = MathF.Max(ink, MathF.Min(inArc, MathF.Max(arc1, arc2)));
        }
        else
        {
            // A cross to the right of the cone.
            var cu = u - 0.52f;
            var d1 = MathF.Abs(cu - v) / MathF.Sqrt(2f);
            var d2 = MathF.Abs(cu + v) / MathF.Sqrt(2f);
            var within = Edge(0.3f - MathF.Max(MathF.Abs(cu), MathF.Abs(v)), px);
            ink = MathF.Max(ink, MathF.Min(within, Edge(0.075f - MathF.Min(d1, d2), px)));
        }

        return ink;
    }

    /// <summary>0 outside, 1 inside, a ramp one pixel wide across the edge of a signed distance.</summary>
    private static float Edge(float distance, float px) => Math.Clamp((distance / px) + 0.5f, 0f, 1f);
}
