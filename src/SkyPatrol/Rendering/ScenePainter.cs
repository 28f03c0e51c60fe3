using System.Numerics;
using Raylib_cs;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;
using Material = SkyPatrol.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Draws the loaded scene through its main camera: the mesh renderers that fall inside the view,
/// opaque ones first, then see-through ones from far to near, lit by the sun and fogged; then particle
/// effects. Everything passes through <see cref="MirrorSpace"/> on the way to the window library.
/// </summary>
internal sealed class ScenePainter : IDisposable
{
    /// <summary>Where the sun comes from when a scene has none: high, from behind on the left.</summary>
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly LitShader shader;
    private readonly MeshCache meshes;
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<ParticleSystem> effects = [];
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World, float Distance)> transparent = [];
    private readonly RlMaterial material;

    public ScenePainter(MeshCache meshes)
    {
        this.meshes = meshes;
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Objects drawn and culled in the last frame.</summary>
    public (int Drawn, int Culled) LastCounts { get; private set; }

    /// <summary>The camera's view and projection (row-vector form, mirrored space) for the sky; identity without a camera.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>The camera of this frame, or null.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Works out the view for this frame; false when the scene has no camera.</summary>
    public bool BeginFrame(GameInstance game, int width, int height, out Camera3D view)
    {
        view = default;
        var camera = Camera = Camera.FindMain(game);
        if (camera is null || width <= 0 || height <= 0)
        {
            ViewProjection = Matrix4x4.Identity;
            return false;
        }

        var t = camera.Transform;
        var near = Math.Max(0.01f, camera.Near);
        var far = Math.Max(near + 1f, camera.Far);
        var eye = MirrorSpace.Point(t.Position);
        var forward = MirrorSpace.Direction(t.Forward);
        view = new Camera3D(eye, eye + forward, MirrorSpace.Direction(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        ViewProjection = MirrorSpace.View(t.Position, t.Rotation) * MirrorSpace.Perspective(camera.FieldOfView, (float)width / height, near, far);
        Rlgl.SetClipPlanes(near, far);
        return true;
    }

    /// <summary>Draws the scene's meshes and effects; call between BeginMode3D and EndMode3D.</summary>
    public void Draw(GameInstance game, Camera3D view)
    {
        Collect(game);
        var settings = game.Scenes.Active.Render;
        var fogColor = settings.Sky?.Fog ?? settings.FogColor;
        var sun = Light.FindSun(game);
        var sunDirection = sun is null ? DefaultSun : SafeNormalize(sun.Direction, DefaultSun);
        var sunColor = sun is null ? new Vector3(1f, 0.96f, 0.88f) : sun.Color.ToVector3() * sun.Intensity;
        var fogStart = settings.Fog ? settings.FogStart : float.MaxValue / 4;
        var fogEnd = settings.Fog ? settings.FogEnd : float.MaxValue / 2;
        shader.SetFrame(MirrorSpace.Direction(sunDirection), sunColor, settings.Ambient, view.Position, fogColor, fogStart, fogEnd);

        var frustum = new Frustum(ViewProjection);
        var drawn = 0;
        var culled = 0;
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            var gpu = meshes.Get(mesh);
            if (gpu is null)
            {
                continue;
            }

            var bounds = mesh.Bounds;
            var center = MirrorSpace.Point(Vector3.Transform(bounds.Center, world));
            var radius = bounds.Size.Length() * 0.5f * MirrorSpace.MaxScale(world);
            if (!frustum.Intersects(center, radius))
            {
                culled++;
                continue;
            }

            if (r.Material is { IsTransparent: true })
            {
                transparent.Add((r, world, Vector3.DistanceSquared(center, view.Position)));
                continue;
            }

            DrawOne(gpu.Value, r.Material, world);
            drawn++;
        }

        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (r, world, _) in transparent)
            {
                DrawOne(meshes.Get(r.Mesh!)!.Value, r.Material, world);
                drawn++;
            }

            transparent.Clear();
        }

        DrawEffects(view);
        LastCounts = (drawn, culled);
        renderers.Clear();
        effects.Clear();
    }

    private unsafe void DrawOne(Raylib_cs.Mesh gpu, Material? m, Matrix4x4 world)
    {
        var color = m?.Color ?? Color32.White;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(color.R, color.G, color.B, color.A);
        shader.SetMaterial(m?.Emissive.ToVector3() ?? Vector3.Zero, m?.Unlit ?? false);

        // Raylib takes column-major matrices: the transpose of ours.
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(MirrorSpace.Model(world)));
    }

    /// <summary>Particles: squares that face the camera, or small cubes; unlit, blended by their colour.</summary>
    private void DrawEffects(Camera3D view)
    {
        if (effects.Count == 0)
        {
            return;
        }

        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        Rlgl.DisableDepthMask();
        foreach (var effect in effects)
        {
            var cubes = effect.RenderMode == ParticleRenderMode.Cube;
            foreach (ref readonly var p in effect.Particles)
            {
                var at = MirrorSpace.Point(p.Position);
                var c = new Color(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                if (cubes)
                {
                    Raylib.DrawCube(at, p.Size, p.Size, p.Size, c);
                    continue;
                }

                var h = p.Size * 0.5f;
                var a = at + ((-right - up) * h);
                var b = at + ((right - up) * h);
                var d = at + ((right + up) * h);
                var e = at + ((-right + up) * h);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.Vertex3f(e.X, e.Y, e.Z);
                Rlgl.End();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The renderers and effects to draw, from every active object (loaded scene and persistent ones).</summary>
    private void Collect(GameInstance game)
    {
        renderers.Clear();
        effects.Clear();
        var all = game.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                continue;
            }

            var components = o.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case MeshRenderer { ShouldDraw: true } r:
                        renderers.Add(r);
                        break;
                    case ParticleSystem { AliveCount: > 0, IsActiveAndEnabled: true } ps:
                        effects.Add(ps);
                        break;
                }
            }
        }
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;

    /// <summary>Releases the material, which releases the scene shader with it.</summary>
    public void Dispose() => Raylib.UnloadMaterial(material);
}
