using System.Numerics;
using Raylib_cs;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Draws the loaded scene through its main camera: the mesh parts that fall inside the view (see
/// <see cref="DrawPlan"/>), opaque ones near to far, then, after the caller has filled the background,
/// see-through ones far to near, lit by the sun and fogged (see <see cref="LitShader"/>); then particle
/// effects. Everything passes through <see cref="MirrorSpace"/> on the way to the window library.
/// </summary>
internal sealed class ScenePainter : IDisposable
{
    /// <summary>Where the sun comes from when a scene has none: high, from behind on the left.</summary>
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly LitShader shader;
    private readonly ParticleShader particles = new();
    private readonly MeshCache meshes;
    private readonly List<(MeshRenderer Renderer, GpuMesh Gpu)> renderers = [];
    private readonly List<ParticleSystem> effects = [];
    private readonly DrawPlan plan = new();
    private int drawn;

    public ScenePainter(MeshCache meshes)
    {
        this.meshes = meshes;
        shader = new LitShader();
    }

    /// <summary>Mesh parts drawn and culled in the last frame.</summary>
    public (int Drawn, int Culled) LastCounts { get; private set; }

    /// <summary>The ways a frame draws with the scene's programs, each readied on its own by <see cref="WarmPrograms"/>.</summary>
    public enum WarmPart
    {
        /// <summary>The opaque parts: without blending.</summary>
        Opaque,

        /// <summary>See-through materials, blended, and the sky.</summary>
        Blended,

        /// <summary>Opaque materials that fade (the trees), thinned inside a faded volume (a tree between the camera and the car): without blending.</summary>
        Faded,

        /// <summary>See-through materials that fade, thinned the same way: blended.</summary>
        FadedBlended,

        /// <summary>Particles of each kind.</summary>
        Particles,
    }

    /// <summary>
    /// Draws a mesh with each of the scene's programs, evenly scaled and stretched, lit and in full fog,
    /// in one of the ways a frame draws with them: a software driver compiles a program for each such way
    /// the first time it draws with it, which would otherwise fall in the first frames of a scene with a
    /// camera, or in play. Call between BeginMode3D and EndMode3D.
    /// </summary>
    public void WarmPrograms(Raylib_cs.Mesh mesh, WarmPart part)
    {
        shader.SetFrame(DefaultSun, Vector3.One, 0.5f, Vector3.One, new Vector2(10f, 20f), Rlgl.GetMatrixProjection());
        switch (part)
        {
            case WarmPart.Opaque:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                DrawEachProgram(mesh, null);
                Rlgl.EnableColorBlend();
                break;
            case WarmPart.Blended:
                DrawEachProgram(mesh, null);
                break;
            case WarmPart.Faded:
            case WarmPart.FadedBlended:
                var fades = new FadeVolumes();
                fades.Add(new FadeVolume(Vector3.Zero, 2f, 2f, 0.5f));
                shader.SetFades(fades);
                var faded = new Platform.Rendering.Material("warm-up") { Fades = true };
                if (part == WarmPart.Faded)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    DrawEachProgram(mesh, faded);
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    DrawEachProgram(mesh, faded);
                }

                fades.Clear();
                shader.SetFades(fades);
                break;
            default:
                // One of each kind, drawn as a frame draws its particles.
                var colour = new Color(255, 255, 255, 128);
                BeginParticles();
                DrawParticle(Vector3.Zero, 0.2f, colour, cube: true, Vector3.UnitX, Vector3.UnitY);
                DrawParticle(Vector3.Zero, 0.2f, colour, cube: false, Vector3.UnitX, Vector3.UnitY);
                EndParticles();
                break;
        }
    }

    private void DrawEachProgram(Raylib_cs.Mesh mesh, Platform.Rendering.Material? material)
    {
        shader.Draw(mesh, Matrix4x4.Identity, material);
        shader.Draw(mesh, Matrix4x4.CreateScale(1f, 2f, 1f), material);
        shader.DrawInFullFog(mesh, Matrix4x4.Identity);
    }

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

    /// <summary>
    /// Draws the opaque meshes in view, nearest first; call between BeginMode3D and EndMode3D, then
    /// <see cref="DrawSeeThrough"/> after whatever fills the background (the sky).
    /// </summary>
    public void DrawOpaque(GameInstance game, Camera3D view)
    {
        Collect(game);
        var settings = game.Scenes.Active.Render;
        var fogColor = settings.Sky?.Fog ?? settings.FogColor;
        var sun = Light.FindSun(game);
        var sunDirection = sun is null ? DefaultSun : SafeNormalize(sun.Direction, DefaultSun);
        var sunColor = sun is null ? new Vector3(1f, 0.96f, 0.88f) : sun.Color.ToVector3() * sun.Intensity;
        var fog = settings.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : (Vector2?)null;
        shader.SetFrame(MirrorSpace.Direction(sunDirection), sunColor, settings.Ambient, fogColor, fog, Rlgl.GetMatrixProjection());
        shader.SetFades(settings.Fades);

        plan.Begin(new Frustum(ViewProjection), view.Position, shader.FullFogDistance);
        plan.SetFades(shader.FadeFeet, shader.FadeSpans);
        foreach (var (r, gpu) in renderers)
        {
            plan.Add(r, gpu.Bounds);
        }

        plan.Sort();
        drawn = 0;

        // Opaque meshes replace what lies behind them: blending would only cost a read of every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var opaque = plan.Opaque;
        for (var i = 0; i < opaque.Count; i++)
        {
            DrawOne(opaque[i]);
        }

        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws the see-through meshes in view from far to near, then the particle effects; ends the frame's scene.</summary>
    public void DrawSeeThrough(Camera3D view)
    {
        var seeThrough = plan.SeeThrough;
        for (var i = 0; i < seeThrough.Count; i++)
        {
            DrawOne(seeThrough[i]);
        }

        DrawEffects(view);
        LastCounts = (drawn, plan.Culled);
        plan.Clear();
        renderers.Clear();
        effects.Clear();
    }

    private void DrawOne(in DrawItem item)
    {
        var part = meshes.Get(item.Renderer.Mesh!)!.Parts[item.Part];
        if (item.InFullFog)
        {
            shader.DrawInFullFog(part, MirrorSpace.Model(item.World));
        }
        else
        {
            shader.Draw(part, MirrorSpace.Model(item.World), item.Renderer.Material, item.Thinned);
        }

        drawn++;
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
        var perspective = view.Projection == CameraProjection.Perspective;
        var tanHalfFov = MathF.Tan(view.FovY * 0.5f * (MathF.PI / 180f));
        BeginParticles();
        foreach (var effect in effects)
        {
            var cubes = effect.RenderMode == ParticleRenderMode.Cube;
            foreach (ref readonly var p in effect.Particles)
            {
                var at = MirrorSpace.Point(p.Position);
                var size = perspective ? CappedParticleSize(p.Size, Vector3.Dot(at - view.Position, forward), tanHalfFov) : p.Size;
                if (size > 0f)
                {
                    DrawParticle(at, size, new Color(p.Color.R, p.Color.G, p.Color.B, p.Color.A), cubes, right, up);
                }
            }
        }

        EndParticles();
    }

    /// <summary>The most of the view's height one particle covers: a blast against the camera fills the screen with a few, not hundreds, of layers.</summary>
    public const float MaxParticleScreenShare = 0.4f;

    /// <summary>
    /// A particle's size as drawn at <paramref name="depth"/> along the view (world units): its own, or less
    /// where that would cover more than <see cref="MaxParticleScreenShare"/> of the view's height; 0 at or
    /// behind the eye. A software driver fills every layer of every particle, so one close to the camera
    /// cost as much as the rest of the frame.
    /// </summary>
    public static float CappedParticleSize(float size, float depth, float tanHalfFovY) =>
        depth <= 0f ? 0f : MathF.Min(size, MaxParticleScreenShare * 2f * depth * tanHalfFovY);

    // Particles are blended over the scene, tested against its depth but never hiding one another.
    private void BeginParticles()
    {
        Rlgl.DisableDepthMask();
        particles.Begin();
    }

    private static void EndParticles()
    {
        ParticleShader.End();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A small cube, or a square of the given size facing the camera (its right and up in mirrored space).</summary>
    private static void DrawParticle(Vector3 at, float size, Color c, bool cube, Vector3 right, Vector3 up)
    {
        if (cube)
        {
            Raylib.DrawCube(at, size, size, size, c);
            return;
        }

        var h = size * 0.5f;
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

    /// <summary>The renderers and effects that may draw, from every active object (loaded scene and persistent ones).</summary>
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
                    // Every renderer's mesh is fetched, in view or not, so the cache keeps (and uploads)
                    // what may turn into view; a mesh without triangles has nothing to draw.
                    case MeshRenderer { ShouldDraw: true } r when meshes.Get(r.Mesh!) is { } gpu:
                        renderers.Add((r, gpu));
                        break;
                    case ParticleSystem { AliveCount: > 0, IsActiveAndEnabled: true } ps:
                        effects.Add(ps);
                        break;
                }
            }
        }
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;

    public void Dispose()
    {
        shader.Dispose();
        particles.Dispose();
    }
}
