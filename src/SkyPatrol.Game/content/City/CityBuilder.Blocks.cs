/*
 * Fills the ground between a chunk's roads. Each piece of block gets pavement, a sidewalk on each
 * side that meets a road, and an interior cut at random into lots that become parks or buildings.
 * Everything goes through the one ChunkBuild, whose Solid.Color is set before the shapes it should
 * paint. Its random source is shared too, so adding, dropping or reordering a draw changes
 * whatever is built after it from the same seed. Flat layers sit a centimetre or so apart (0.01 to
 * 0.04) so that overlapping planes do not flicker.
 */
using System.Numerics;

namespace SkyPatrol.Game.Content;

public static partial class CityBuilder
{
    private const float CurbHeight = 0.15f;

    /// <summary>Room kept on the middle block's south side for the parking row.</summary>
    private const float ParkingDepth = 13f;

    /// <summary>
    /// The nine pieces of blocks in a chunk (the middle block whole, the others continuing into the
    /// neighbouring chunks): pavement, sidewalks with lamps and trees along the roads, and lots of buildings
    /// or small parks.
    /// </summary>
    private static void AddBlocks(ChunkBuild b, CityOptions options)
    {
        var xs = Between(-CityLayout.HalfX, CityLayout.HalfX, CityLayout.RoadXs, HalfRoad);
        var zs = Between(-CityLayout.HalfZ, CityLayout.HalfZ, CityLayout.RoadZs, HalfRoad);
        for (var i = 0; i < xs.Count; i++)
        {
            for (var j = 0; j < zs.Count; j++)
            {
                var rect = new BlockRect(xs[i].From, xs[i].To, zs[j].From, zs[j].To);
                // A side meets a road unless it is the chunk's outer edge, where the block carries
                // on into the next chunk and so gets no sidewalk.
                var west = i > 0;
                var east = i < xs.Count - 1;
                var south = j > 0;
                var north = j < zs.Count - 1;
                AddBlock(b, rect, west, east, south, north, middle: i == 1 && j == 1 && options.ParkedCars);
            }
        }
    }

    private static void AddBlock(ChunkBuild b, BlockRect rect, bool west, bool east, bool south, bool north, bool middle)
    {
        b.Solid.Color = CityPalette.Plaza;
        b.Solid.AddPlane(rect.Center(0.01f), new Vector2(rect.Width, rect.Depth));

        const float walk = CityLayout.SidewalkWidth;
        if (west)
        {
            Sidewalk(b, new BlockRect(rect.X0, rect.X0 + walk, rect.Z0, rect.Z1), alongZ: true, towardRoad: -1f);
        }

        if (east)
        {
            Sidewalk(b, new BlockRect(rect.X1 - walk, rect.X1, rect.Z0, rect.Z1), alongZ: true, towardRoad: 1f);
        }

        if (south)
        {
            Sidewalk(b, new BlockRect(rect.X0, rect.X1, rect.Z0, rect.Z0 + walk), alongZ: false, towardRoad: -1f);
        }

        if (north)
        {
            Sidewalk(b, new BlockRect(rect.X0, rect.X1, rect.Z1 - walk, rect.Z1), alongZ: false, towardRoad: 1f);
        }

        // Lots keep 1.5 m off a sidewalk, but only 1 m off a chunk edge.
        var margin = walk + 1.5f;
        var inner = rect.Inset(west ? margin : 1f, east ? margin : 1f, south ? margin : 1f, north ? margin : 1f);
        if (middle)
        {
            ParkingRow(b, new BlockRect(inner.X0, inner.X1, inner.Z0, inner.Z0 + ParkingDepth - 1f));
            // The row took the first 12 m, so lots start 13 m in, leaving a 1 m gap.
            inner = inner.Inset(0f, 0f, ParkingDepth, 0f);
        }

        foreach (var lot in SplitLots(b, inner))
        {
            // The chance is drawn first, so every lot uses up one draw even when it is too small
            // for a park.
            if (b.Chance(0.12) && lot.IsUsable(18f))
            {
                Park(b, lot);
            }
            else
            {
                AddBuilding(b, lot.Inset(1.2f));
            }
        }
    }

    /// <summary>A raised sidewalk strip with lamps near the curb and trees between them.</summary>
    private static void Sidewalk(ChunkBuild b, BlockRect strip, bool alongZ, float towardRoad)
    {
        b.Solid.Color = CityPalette.Sidewalk;
        b.Solid.AddBox(strip.Center(CurbHeight / 2f), new Vector3(strip.Width, CurbHeight, strip.Depth));
        var length = alongZ ? strip.Depth : strip.Width;
        var start = alongZ ? strip.Z0 : strip.X0;
        var curbLine = alongZ ? (towardRoad > 0 ? strip.X1 - 0.6f : strip.X0 + 0.6f) : (towardRoad > 0 ? strip.Z1 - 0.6f : strip.Z0 + 0.6f);
        // towardRoad is +1 or -1, so subtracting it moves the trees away from the road, 1.8 m in
        // from the strip's edge.
        var treeLine = curbLine - (towardRoad * 1.2f);
        var count = (int)(length / 26f);
        for (var k = 0; k <= count; k++)
        {
            // Spreads count + 1 lamps evenly from 6 m after the start to 6 m before the end: a 100
            // m strip has count 3 and lamps at 6, 35.3, 64.7 and 94. Under 26 m count is 0, and
            // Math.Max keeps the division from giving NaN, leaving one lamp.
            var d = start + 6f + (k * ((length - 12f) / Math.Max(count, 1)));
            var lamp = alongZ ? new Vector3(curbLine, CurbHeight, d) : new Vector3(d, CurbHeight, curbLine);
            var arm = alongZ ? new Vector3(towardRoad, 0f, 0f) : new Vector3(0f, 0f, towardRoad);
            Lamp(b, lamp, arm);
            if (k < count && b.Chance(0.75))
            {
                // Halfway to the next lamp; the last lamp has none after it, hence k < count.
                var t = d + ((length - 12f) / Math.Max(count, 1) / 2f);
                Tree(b, alongZ ? new Vector3(treeLine, CurbHeight, t) : new Vector3(t, CurbHeight, treeLine), b.Range(0.8f, 1.15f));
            }
        }
    }

    /// <summary>Painted bays on the pavement of the middle block's south side; the parked car stands in one.</summary>
    private static void ParkingRow(ChunkBuild b, BlockRect row)
    {
        b.Solid.Color = CityPalette.Asphalt;
        b.Solid.AddPlane(row.Center(0.02f), new Vector2(row.Width, row.Depth));
        b.Solid.Color = CityPalette.LaneWhite;
        for (var x = row.X0 + 2f; x <= row.X1 - 2f; x += 3f)
        {
            // Each line covers 15% to 95% of the row's depth, marking bays 3 m apart.
            b.Solid.AddPlane(new Vector3(x, 0.03f, row.Z0 + (row.Depth * 0.55f)), new Vector2(0.15f, row.Depth * 0.8f));
        }
    }

    /// <summary>Splits a buildable area into lots of at most about 48 m a side.</summary>
    private static List<BlockRect> SplitLots(ChunkBuild b, BlockRect area)
    {
        var lots = new List<BlockRect>();
        var work = new Stack<BlockRect>();
        if (area.IsUsable(6f))
        {
            work.Push(area);
        }

        while (work.Count > 0)
        {
            var r = work.Pop();
            var splitX = r.Width >= r.Depth;
            var side = splitX ? r.Width : r.Depth;
            // Looks at the longer side only. Up to 48 m is kept, 48 to 60 m is kept about one time
            // in three, and longer is always cut, so no lot reaches 60 m.
            if (side <= 48f || (side < 60f && b.Chance(0.35)))
            {
                lots.Add(r);
                continue;
            }

            // Cutting at 38% to 62% of a side over 48 m leaves both parts at least 18 m long
            // there.
            var at = b.Range(0.38f, 0.62f) * side;
            if (splitX)
            {
                work.Push(r with { X1 = r.X0 + at });
                work.Push(r with { X0 = r.X0 + at });
            }
            else
            {
                work.Push(r with { Z1 = r.Z0 + at });
                work.Push(r with { Z0 = r.Z0 + at });
            }
        }

        return lots;
    }

    private static void Park(ChunkBuild b, BlockRect lot)
    {
        b.Solid.Color = CityPalette.Grass;
        b.Solid.AddPlane(lot.Center(0.03f), new Vector2(lot.Width, lot.Depth));
        b.Solid.Color = CityPalette.Plaza;
        b.Solid.AddPlane(lot.Center(0.04f), new Vector2(lot.Width, 2.4f));
        b.Solid.AddPlane(lot.Center(0.04f), new Vector2(2.4f, lot.Depth));
        var trees = (int)(lot.Width * lot.Depth / 140f);
        for (var k = 0; k < trees; k++)
        {
            var p = new Vector3(b.Range(lot.X0 + 2f, lot.X1 - 2f), 0.03f, b.Range(lot.Z0 + 2f, lot.Z1 - 2f));
            // Spots within 2.5 m of either path's centre line are dropped, not retried, so a park
            // usually has fewer trees than the count: a 30 by 30 m lot makes 6 tries.
            if (MathF.Abs(p.X - lot.Center().X) > 2.5f && MathF.Abs(p.Z - lot.Center().Z) > 2.5f)
            {
                Tree(b, p, b.Range(0.8f, 1.5f));
            }
        }

        var c = lot.Center();
        Bench(b, c + new Vector3(3.2f, 0f, 4f), alongZ: true);
        Bench(b, c + new Vector3(-3.2f, 0f, -4f), alongZ: true);
        Bench(b, c + new Vector3(4f, 0f, -3.2f), alongZ: false);
    }
}
