using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Cuts a big mesh (a chunk's merged scenery) into parts that each cover a compact piece of space, so the
/// renderer can leave out the parts outside the view instead of running every vertex of the mesh through
/// the GPU. Triangles are split in halves at the median of their centres along the longest side of the
/// piece, again and again, until each piece has at most the given number of vertices. Every triangle
/// lands in exactly one part, unchanged; vertices shared across a cut are copied into both parts.
/// </summary>
internal static class MeshSplitter
{
    /// <summary>The parts of <paramref name="mesh"/>; the mesh itself when it is small enough already.</summary>
    public static IReadOnlyList<Mesh> Split(Mesh mesh, int maxVertices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        if (mesh.VertexCount <= maxVertices || mesh.TriangleCount < 2)
        {
            return [mesh];
        }

        var indices = mesh.Indices;
        var positions = mesh.Positions;
        var triangles = new int[mesh.TriangleCount];
        var centres = new Vector3[mesh.TriangleCount];
        for (var t = 0; t < triangles.Length; t++)
        {
            triangles[t] = t;
            centres[t] = (positions[indices[t * 3]] + positions[indices[(t * 3) + 1]] + positions[indices[(t * 3) + 2]]) / 3f;
        }

        var parts = new List<Mesh>();
        var work = new Splitting(mesh, centres, maxVertices, parts);
        work.Cut(triangles);
        return parts;
    }

    private sealed class Splitting(Mesh mesh, Vector3[] centres, int maxVertices, List<Mesh> parts)
    {
        // A vertex is counted (and remapped) once per piece: stamp marks the piece that last saw it.
        private readonly int[] stamp = new int[mesh.VertexCount];
        private readonly int[] remap = new int[mesh.VertexCount];
        private int piece;

        public void Cut(Span<int> triangles)
        {
            if (triangles.Length < 2 || CountVertices(triangles) <= maxVertices)
            {
                Emit(triangles);
                return;
            }

            var min = centres[triangles[0]];
            var max = min;
            foreach (var t in triangles)
            {
                min = Vector3.Min(min, centres[t]);
                max = Vector3.Max(max, centres[t]);
            }

            var size = max - min;
            var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
            var keys = new float[triangles.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                keys[i] = Axis(centres[triangles[i]], axis);
            }

            keys.AsSpan().Sort(triangles);
            var half = triangles.Length / 2;
            Cut(triangles[..half]);
            Cut(triangles[half..]);
        }

        private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

        private int CountVertices(ReadOnlySpan<int> triangles)
        {
            piece++;
            var count = 0;
            var indices = mesh.Indices;
            foreach (var t in triangles)
            {
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[(t * 3) + k];
                    if (stamp[v] != piece)
                    {
                        stamp[v] = piece;
                        count++;
                    }
                }
            }

            return count;
        }

        private void Emit(ReadOnlySpan<int> triangles)
        {
            var count = CountVertices(triangles);
            var positions = new Vector3[count];
            var normals = new Vector3[count];
            var colors = new Color32[count];
            var indices = new ushort[triangles.Length * 3];
            var source = mesh.Indices;

            // The triangles keep the order they had in the mesh, so a part draws as the mesh did.
            var ordered = triangles.ToArray();
            Array.Sort(ordered);
            piece++;
            var next = 0;
            for (var i = 0; i < ordered.Length; i++)
            {
                for (var k = 0; k < 3; k++)
                {
                    var v = source[(ordered[i] * 3) + k];
                    if (stamp[v] != piece)
                    {
                        stamp[v] = piece;
                        remap[v] = next;
                        positions[next] = mesh.Positions[v];
                        normals[next] = mesh.Normals[v];
                        colors[next] = mesh.Colors[v];
                        next++;
                    }

                    indices[(i * 3) + k] = (ushort)remap[v];
                }
            }

            parts.Add(new Mesh($"{mesh.Name} part {parts.Count}", positions, normals, colors, indices));
        }
    }
}
