/*
 * Adds one random building to a lot by writing boxes, quads and cylinders into the chunk's shared
 * mesh builders. AddBuilding draws colour, height and shape, then hands each part to Block, which
 * calls WindowBands, or to RoundTower, which makes its own glass. Solid.Color stays as last set,
 * so each step sets it before adding geometry. The random draws run in sequence, so adding or
 * moving one changes the buildings that follow in the chunk.
 */
using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

public static partial class CityBuilder
{
    /// <summary>
    /// Reached at 54.9 m (4.5 + 14 × 3.6); above that the bands spread out instead of growing in
    /// number.
    /// </summary>
    private const int MaxWindowBands = 14;

    /// <summary>
    /// One building on a lot, of a shape chosen at random: a plain block, a stepped block, a tower on a
    /// podium, a round tower or an L-shaped block. Every solid part has a collider tagged "CITY".
    /// </summary>
    private static void AddBuilding(ChunkBuild b, BlockRect lot)
    {
        if (!lot.IsUsable(5f))
        {
            return;
        }

        var color = b.Pick(CityPalette.Facades);
        var r = (float)b.Random.NextDouble();
        // Squaring r favours low buildings: the range is 9 to 79 m, but r = 0.5 gives only 26.5 m.
        var height = 9f + (70f * r * r);
        if (b.Chance(0.07) && lot.IsUsable(22f))
        {
            height = b.Range(95f, 150f);
        }

        var shape = b.Random.Next(10);
        var foot = lot.Center();
        var size = new Vector3(lot.Width, height, lot.Depth);
        // Cases are tried in order, and a shape whose guard fails ends up as the plain block in
        // default. Shape 5 at 20 m misses the 24 m guard, then the 30 m one.
        switch (shape)
        {
            case < 4:
                Block(b, foot, size, color, roofDetails: true);
                break;
            case < 6 when height > 24f:
                Block(b, foot, size with { Y = height * 0.45f }, color, roofDetails: false);
                // The tiers take 0.45, 0.3 and 0.25 of the height, which add up to the whole: at
                // 40 m they are 18, 12 and 10 m tall.
                var upper = new Vector3(lot.Width * 0.78f, height * 0.3f, lot.Depth * 0.78f);
                Block(b, foot + new Vector3(0f, height * 0.45f, 0f), upper, color, roofDetails: false);
                var top = new Vector3(lot.Width * 0.55f, height * 0.25f, lot.Depth * 0.55f);
                Block(b, foot + new Vector3(0f, height * 0.75f, 0f), top, color, roofDetails: true);
                break;
            case < 8 when height > 30f && lot.IsUsable(18f):
                var podium = b.Range(7f, 12f);
                Block(b, foot, size with { Y = podium }, b.Pick(CityPalette.Facades), roofDetails: false);
                var tower = new Vector3(lot.Width * 0.6f, height - podium, lot.Depth * 0.6f);
                Block(b, foot + new Vector3(0f, podium, 0f), tower, color, roofDetails: true);
                break;
            case 8 when lot.IsUsable(14f):
                RoundTower(b, foot, MathF.Min(lot.Width, lot.Depth) / 2f, height, color);
                break;
            case 9 when lot.IsUsable(20f):
                // The wing spans the full width at Z0 and the arm fills the remaining depth at X0,
                // so they meet without overlapping. On a 30 × 40 m lot with wing = 0.5 they are 30
                // × 20 and 15 × 20 m.
                var wing = b.Range(0.45f, 0.6f);
                Block(b, new Vector3(foot.X, 0f, lot.Z0 + (lot.Depth * wing / 2f)), new Vector3(lot.Width, height, lot.Depth * wing), color, roofDetails: true);
                var arm = new Vector3(lot.Width * wing, height * b.Range(0.6f, 1f), lot.Depth * (1f - wing));
                Block(b, new Vector3(lot.X0 + (arm.X / 2f), 0f, lot.Z1 - (arm.Z / 2f)), arm, color, roofDetails: true);
                break;
            default:
                Block(b, foot, size, color, roofDetails: true);
                break;
        }
    }

    /// <summary>A solid block standing on <paramref name="foot"/>, with window bands, a roof ledge and perhaps roof units.</summary>
    private static void Block(ChunkBuild b, Vector3 foot, Vector3 size, Color32 color, bool roofDetails)
    {
        b.SolidBox(foot, size, color);
        WindowBands(b, foot, size, color);
        var roofY = foot.Y + size.Y;
        b.Solid.Color = Shade(color, 0.72f);
        // The ledge overhangs by 0.25 m a side and is 0.5 m thick, so roof units start at roofY +
        // 0.5.
        b.Solid.AddBox(new Vector3(foot.X, roofY + 0.25f, foot.Z), new Vector3(size.X + 0.5f, 0.5f, size.Z + 0.5f));
        if (!roofDetails)
        {
            return;
        }

        b.Solid.Color = CityPalette.Roof;
        var units = b.Random.Next(0, 4);
        for (var k = 0; k < units; k++)
        {
            var unit = new Vector3(b.Range(2f, 5f), b.Range(1.2f, 2.6f), b.Range(2f, 5f));
            var at = new Vector3(
                foot.X + b.Range(-0.3f, 0.3f) * size.X,
                roofY + 0.5f + (unit.Y / 2f),
                foot.Z + b.Range(-0.3f, 0.3f) * size.Z);
            b.Solid.AddBox(at, unit);
        }

        // Tests this block's own height, not the building's. Ordinary heights stop at 79 m, so
        // only the 95 to 150 m ones can get a mast, and a stepped one does not, its top tier being
        // at most 37.5 m.
        if (size.Y > 80f)
        {
            b.Solid.Color = CityPalette.Metal;
            b.Solid.AddBox(new Vector3(foot.X, roofY + 6f, foot.Z), new Vector3(0.4f, 12f, 0.4f));
            b.Glow.Color = new Color32(255, 60, 50);
            b.Glow.AddBox(new Vector3(foot.X, roofY + 12.3f, foot.Z), new Vector3(0.8f, 0.6f, 0.8f));
        }
    }

    /// <summary>Bands of glass on the four faces of a block, one per floor (fewer, taller-spaced on tall blocks).</summary>
    private static void WindowBands(ChunkBuild b, Vector3 foot, Vector3 size, Color32 facade)
    {
        var usable = size.Y - 4.5f;
        if (usable < 2f || size.X < 4f || size.Z < 4f)
        {
            return;
        }

        // A 40 m block has 35.5 m usable, giving 9 bands 3.94 m apart. Under 3.6 m usable the
        // count is 0, so Max keeps the division valid and the loop draws nothing.
        var bands = Math.Min((int)(usable / 3.6f), MaxWindowBands);
        var pitch = usable / Math.Max(bands, 1);
        var glass = facade.R + facade.G + facade.B > 560 ? CityPalette.Glass : CityPalette.GlassWarm;
        b.Solid.Color = glass;
        // The glass stands 5 cm proud of the wall, so the two surfaces don't flicker through each
        // other.
        var hx = (size.X / 2f) + 0.05f;
        var hz = (size.Z / 2f) + 0.05f;
        var bandHeight = MathF.Min(1.7f, pitch * 0.55f);
        for (var k = 0; k < bands; k++)
        {
            var y = foot.Y + 3f + (k * pitch) + (bandHeight / 2f);
            var wx = (size.X / 2f) - 1f;
            var wz = (size.Z / 2f) - 1f;
            var h = bandHeight / 2f;
            b.Solid.AddQuad(new(foot.X - wx, y - h, foot.Z + hz), new(foot.X + wx, y - h, foot.Z + hz), new(foot.X + wx, y + h, foot.Z + hz), new(foot.X - wx, y + h, foot.Z + hz), Vector3.UnitZ);
            b.Solid.AddQuad(new(foot.X - wx, y - h, foot.Z - hz), new(foot.X + wx, y - h, foot.Z - hz), new(foot.X + wx, y + h, foot.Z - hz), new(foot.X - wx, y + h, foot.Z - hz), -Vector3.UnitZ);
            b.Solid.AddQuad(new(foot.X + hx, y - h, foot.Z - wz), new(foot.X + hx, y - h, foot.Z + wz), new(foot.X + hx, y + h, foot.Z + wz), new(foot.X + hx, y + h, foot.Z - wz), Vector3.UnitX);
            b.Solid.AddQuad(new(foot.X - hx, y - h, foot.Z - wz), new(foot.X - hx, y - h, foot.Z + wz), new(foot.X - hx, y + h, foot.Z + wz), new(foot.X - hx, y + h, foot.Z - wz), -Vector3.UnitX);
        }
    }

    /// <summary>A round tower with glass rings; its collider is the square inside the circle.</summary>
    private static void RoundTower(ChunkBuild b, Vector3 foot, float radius, float height, Color32 color)
    {
        radius -= 0.5f;
        b.Solid.Color = color;
        b.Solid.AddCylinder(foot + new Vector3(0f, height / 2f, 0f), radius, height, 14);
        // 1.41 is just under √2, so the square's corners stay within the circle: radius 10 gives a
        // 14.1 m side.
        var side = radius * 1.41f;
        b.Collider("Building", foot + new Vector3(0f, height / 2f, 0f), new Vector3(side, height, side), "CITY");
        var rings = Math.Min((int)((height - 4.5f) / 3.6f), MaxWindowBands);
        var pitch = (height - 4.5f) / Math.Max(rings, 1);
        b.Solid.Color = CityPalette.Glass;
        for (var k = 0; k < rings; k++)
        {
            b.Solid.AddCylinder(foot + new Vector3(0f, 3.8f + (k * pitch), 0f), radius + 0.06f, MathF.Min(1.6f, pitch * 0.5f), 14);
        }

        b.Solid.Color = Shade(color, 0.7f);
        b.Solid.AddCylinder(foot + new Vector3(0f, height + 0.3f, 0f), radius + 0.3f, 0.6f, 14);
    }

    /// <summary>
    /// Truncates each channel and keeps alpha: 201 × 0.72 becomes 144. Keep f within 0 to 1, as the
    /// byte cast does not clamp a larger product to 255.
    /// </summary>
    private static Color32 Shade(Color32 c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
