using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Which mesh parts a frame draws and in what order: parts whose box lies outside the view are left out,
/// opaque ones go from near to far (so pixels they hide fail the depth test before they are shaded),
/// see-through ones from far to near (so each blends over what lies behind it). Opaque parts wholly beyond
/// the end of the fog are marked, to be drawn in the fog colour alone, and parts whose box meets a faded
/// volume are marked, to be drawn with the thinning programs (which may throw a pixel away, so the driver
/// settles their depth test only after shading every pixel). Works in the renderer's
/// mirrored space; knows nothing of the GPU, so the order can be checked without a window.
/// </summary>
internal sealed class DrawPlan
{
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> seeThrough = [];
    private readonly Vector4[] fadeFeet = new Vector4[FadeVolumes.Capacity];
    private readonly Vector2[] fadeSpans = new Vector2[FadeVolumes.Capacity];
    private int fadeCount;
    private Frustum frustum;
    private Vector3 eye;
    private float fogEnd;

    /// <summary>Opaque parts in view, nearest first.</summary>
    public IReadOnlyList<DrawItem> Opaque => opaque;

    /// <summary>See-through parts in view, farthest first.</summary>
    public IReadOnlyList<DrawItem> SeeThrough => seeThrough;

    /// <summary>Parts left out this frame because they lie outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Starts a frame's plan.</summary>
    /// <param name="view">The view volume in mirrored space.</param>
    /// <param name="eyePosition">The camera's position in mirrored space.</param>
    /// <param name="fogEnd">How far from the camera the fog is full (infinity without fog).</param>
    public void Begin(in Frustum view, Vector3 eyePosition, float fogEnd = float.PositiveInfinity)
    {
        Clear();
        frustum = view;
        eye = eyePosition;
        this.fogEnd = fogEnd;
        fadeCount = 0;
    }

    /// <summary>
    /// The frame's faded volumes in mirrored space, as the thinning programs get them: each foot with
    /// its radius (w), and each height with its amount (y). Call after <see cref="Begin"/>, before the adds.
    /// </summary>
    public void SetFades(ReadOnlySpan<Vector4> feet, ReadOnlySpan<Vector2> spans)
    {
        fadeCount = Math.Min(Math.Min(feet.Length, spans.Length), FadeVolumes.Capacity);
        feet[..fadeCount].CopyTo(fadeFeet);
        spans[..fadeCount].CopyTo(fadeSpans);
    }

    /// <summary>Adds a renderer whose mesh is drawn as parts with these boxes (in the mesh's own space).</summary>
    public void Add(MeshRenderer renderer, ReadOnlySpan<Bounds> parts)
    {
        var world = renderer.Transform.LocalToWorld;
        var model = MirrorSpace.Model(world);
        var transparent = renderer.Material is { IsTransparent: true };
        for (var i = 0; i < parts.Length; i++)
        {
            var box = parts[i].Transform(model);
            if (!frustum.Intersects(box.Min, box.Max))
            {
                Culled++;
                continue;
            }

            var thinned = fadeCount > 0 && MeetsAFade(box);
            if (transparent)
            {
                seeThrough.Add(new DrawItem(renderer, world, i, Vector3.Distance(box.Center, eye), InFullFog: false, thinned));
            }
            else
            {
                // Distance to the nearest point of the box: the ground the camera stands over is near,
                // however far away the middle of it lies.
                var near = Vector3.Distance(Vector3.Clamp(eye, box.Min, box.Max), eye);
                opaque.Add(new DrawItem(renderer, world, i, near, near > fogEnd, thinned));
            }
        }
    }

    /// <summary>Puts the frame's parts in drawing order.</summary>
    public void Sort()
    {
        opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    // Whether any pixel of the box could lie in a faded volume: an upright cylinder from its foot up
    // by its height (the programs' own test, with the edges counted in).
    private bool MeetsAFade(in Bounds box)
    {
        for (var i = 0; i < fadeCount; i++)
        {
            var foot = fadeFeet[i];
            if (box.Max.Y < foot.Y || box.Min.Y > foot.Y + fadeSpans[i].X)
            {
                continue;
            }

            var nearestX = Math.Clamp(foot.X, box.Min.X, box.Max.X) - foot.X;
            var nearestZ = Math.Clamp(foot.Z, box.Min.Z, box.Max.Z) - foot.Z;
            if ((nearestX * nearestX) + (nearestZ * nearestZ) <= foot.W * foot.W)
            {
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        opaque.Clear();
        seeThrough.Clear();
        Culled = 0;
    }
}

/// <summary>
/// One part of a renderer's mesh to draw, with the renderer's world matrix (game space), the part's sorting
/// distance from the camera, whether all of an opaque part lies beyond the end of the fog (so it shows
/// as nothing but the fog colour), and whether its box meets a faded volume (so it may be thinned).
/// </summary>
internal readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World, int Part, float Distance, bool InFullFog, bool Thinned = false);
