using System.Numerics;

namespace SkyPatrol.Game.Content;

public static partial class CityBuilder
{
    private const float HalfRoad = CityLayout.RoadWidth / 2f;
    private const float PaintY = CityLayout.RoadTop + 0.012f;

    /// <summary>
    /// Two roads along z and two along x, each running the chunk's full length so it meets the same road of
    /// the next chunk end to end. Each has a thin collider tagged "Road" on top of the ground; the surface is
    /// painted with a dashed centre line and zebra crossings at the four crossings.
    /// </summary>
    private static void AddRoads(ChunkBuild b)
    {
        const float thick = 0.1f;
        var y = CityLayout.RoadTop - (thick / 2f);
        foreach (var x in CityLayout.RoadXs)
        {
            b.Collider("Road", new Vector3(x, y, 0f), new Vector3(CityLayout.RoadWidth, thick, CityLayout.ChunkZ + 0.04f), "Road");
            b.Solid.Color = CityPalette.Asphalt;
            b.Solid.AddPlane(new Vector3(x, CityLayout.RoadTop, 0f), new Vector2(CityLayout.RoadWidth, CityLayout.ChunkZ));
            Dashes(b, alongZ: true, x, -CityLayout.HalfZ, CityLayout.HalfZ, CityLayout.RoadZs);
        }

        foreach (var z in CityLayout.RoadZs)
        {
            b.Collider("Road", new Vector3(0f, y, z), new Vector3(CityLayout.ChunkX + 0.04f, thick, CityLayout.RoadWidth), "Road");
            b.Solid.Color = CityPalette.Asphalt;
            foreach (var (from, to) in Between(-CityLayout.HalfX, CityLayout.HalfX, CityLayout.RoadXs, HalfRoad))
            {
                b.Solid.AddPlane(new Vector3((from + to) / 2f, CityLayout.RoadTop, z), new Vector2(to - from, CityLayout.RoadWidth));
            }

            Dashes(b, alongZ: false, z, -CityLayout.HalfX, CityLayout.HalfX, CityLayout.RoadXs);
        }

        foreach (var x in CityLayout.RoadXs)
        {
            foreach (var z in CityLayout.RoadZs)
            {
                Zebra(b, x, z);
            }
        }
    }

    /// <summary>The stretches of [from, to] left between crossings at <paramref name="cuts"/> (each ± <paramref name="half"/>).</summary>
    internal static List<(float From, float To)> Between(float from, float to, float[] cuts, float half)
    {
        var result = new List<(float, float)>();
        var start = from;
        foreach (var c in cuts)
        {
            if (c - half > start)
            {
                result.Add((start, c - half));
            }

            start = c + half;
        }

        if (to > start)
        {
            result.Add((start, to));
        }

        return result;
    }

    private static void Dashes(ChunkBuild b, bool alongZ, float across, float from, float to, float[] crossings)
    {
        b.Solid.Color = CityPalette.LaneYellow;
        foreach (var (s, e) in Between(from, to, crossings, HalfRoad + 4f))
        {
            for (var d = s + 1.5f; d + 3f <= e; d += 9f)
            {
                var mid = d + 1.5f;
                var center = alongZ ? new Vector3(across, PaintY, mid) : new Vector3(mid, PaintY, across);
                b.Solid.AddPlane(center, alongZ ? new Vector2(0.25f, 3f) : new Vector2(3f, 0.25f));
            }
        }
    }

    /// <summary>Zebra stripes across each of the four arms of the crossing at (x, z).</summary>
    private static void Zebra(ChunkBuild b, float x, float z)
    {
        b.Solid.Color = CityPalette.LaneWhite;
        const float depth = 3f;
        var offset = HalfRoad + 0.8f + (depth / 2f);
        for (var s = -HalfRoad + 0.9f; s <= HalfRoad - 0.9f; s += 1.4f)
        {
            b.Solid.AddPlane(new Vector3(x + s, PaintY, z + offset), new Vector2(0.7f, depth));
            b.Solid.AddPlane(new Vector3(x + s, PaintY, z - offset), new Vector2(0.7f, depth));
            b.Solid.AddPlane(new Vector3(x + offset, PaintY, z + s), new Vector2(depth, 0.7f));
            b.Solid.AddPlane(new Vector3(x - offset, PaintY, z + s), new Vector2(depth, 0.7f));
        }
    }
}
