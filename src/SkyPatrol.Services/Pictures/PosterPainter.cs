/*
 * Computes a poster pixel by pixel and hands the RGBA buffer to PngEncoder. Paint prepares the
 * skyline and two fixed colours, then layers gradient, motif, skyline and frame, each covering
 * what came before. The skyline's pseudo-random state is a local started from the art's seed, so
 * no state is shared between calls.
 */
namespace SkyPatrol.Services.Pictures;

/// <summary>Paints <see cref="PosterArt"/> into PNG bytes. Pure and deterministic: equal art gives equal bytes.</summary>
public static class PosterPainter
{
    /// <summary>The poster as a PNG file (8-bit RGBA, opaque).</summary>
    public static byte[] Paint(PosterArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        int w = art.Width, h = art.Height;
        ArgumentOutOfRangeException.ThrowIfLessThan(w, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(h, 8);

        var pixels = new byte[w * h * 4];
        var skyline = Skyline(w, h, art.Seed);
        var shade = Mix(art.Bottom, 0x000000, 0.55f);
        var frame = Mix(art.Accent, 0xFFFFFF, 0.35f);

        for (var y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour; the minimum height
            // rules out a zero divisor.
            var colour = Mix(art.Top, art.Bottom, y / (float)(h - 1));
            for (var x = 0; x < w; x++)
            {
                var c = colour;
                var cover = MotifCover(art.Motif, x + 0.5f, y + 0.5f, w, h);
                if (cover > 0)
                {
                    c = Mix(c, art.Accent, cover);
                }
                if (y >= skyline[x])
                {
                    c = shade;
                }
                // A thin light frame, inset by a few pixels.
                var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                // The distance counts from 0 at the border, so pixels 4, 5 and 6 form a ring three
                // pixels wide, drawn over the skyline too. A side of 8 pixels never reaches 4 and
                // shows no frame.
                if (edge is >= 4 and < 7)
                {
                    c = frame;
                }
                var i = (y * w + x) * 4;
                pixels[i] = (byte)(c >> 16);
                pixels[i + 1] = (byte)(c >> 8);
                pixels[i + 2] = (byte)c;
                pixels[i + 3] = 255;
            }
        }
        return PngEncoder.Encode(w, h, pixels);
    }

    // Coverage 0..1 of the motif at a pixel centre, with a one-pixel soft edge.
    private static float MotifCover(PosterMotif motif, float x, float y, int w, int h)
    {
        float cx = w * 0.5f, cy = h * 0.45f, size = h * 0.32f;
        float distance = motif switch
        {
            // Signed distance outside the shape, in pixels; negative inside.
            PosterMotif.Sun => MathF.Sqrt((x - w * 0.68f) * (x - w * 0.68f) + (y - cy) * (y - cy)) - size,
            PosterMotif.Diamond => (MathF.Abs(x - cx) + MathF.Abs(y - cy) * 1.4f - size * 1.3f) / 1.7f,
            PosterMotif.Stripes => StripeDistance(x + y * 0.8f, period: h * 0.28f, width: h * 0.07f),
            PosterMotif.Chevrons => StripeDistance(x - MathF.Abs(y - cy) * 0.9f, period: h * 0.36f, width: h * 0.06f),
            _ => float.MaxValue,
        };
        // A distance of 0 gives half coverage, 0.425 after scaling. The 0.85 lets some gradient
        // show through, and an unknown motif's huge distance clamps to 0.
        return Math.Clamp(0.5f - distance, 0f, 1f) * 0.85f;
    }

    /// <summary>
    /// Stripes are centred on half the period and width is half their thickness: with period 10 and
    /// width 2 they span 3 to 7. Floor keeps the phase in range for the negative u that chevrons
    /// produce.
    /// </summary>
    private static float StripeDistance(float u, float period, float width)
    {
        var phase = u - MathF.Floor(u / period) * period;
        return MathF.Abs(phase - period * 0.5f) - width;
    }

    // The top row of the dark skyline for every column: blocks of 18-46 px wide buildings.
    private static int[] Skyline(int w, int h, int seed)
    {
        var tops = new int[w];
        // Setting the lowest bit keeps the state from being zero, which Next would return forever.
        var state = (uint)seed * 2654435761u | 1u;
        var x = 0;
        while (x < w)
        {
            state = Next(state);
            var width = 18 + (int)(state % 29);
            state = Next(state);
            // Between 8% and just under 28% of the picture: 20 to 71 pixels at a height of 256.
            var height = (int)(h * (0.08f + (state % 1000) / 1000f * 0.2f));
            for (var i = x; i < Math.Min(w, x + width); i++)
            {
                tops[i] = h - height;
            }
            x += width;
        }
        return tops;
    }

    private static uint Next(uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>
    /// Blends each channel separately, a at t = 0 and b at t = 1. t must stay within 0..1, or a
    /// channel could spill into its neighbour's bits.
    /// </summary>
    private static uint Mix(uint a, uint b, float t)
    {
        static uint Channel(uint a, uint b, int shift, float t)
        {
            float ca = (a >> shift) & 0xFF, cb = (b >> shift) & 0xFF;
            return (uint)MathF.Round(ca + (cb - ca) * t) << shift;
        }
        return Channel(a, b, 16, t) | Channel(a, b, 8, t) | Channel(a, b, 0, t);
    }
}
