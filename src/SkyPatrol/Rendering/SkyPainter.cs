using System.Numerics;
using Raylib_cs;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The sky: a vertical gradient from the ground colour below the horizon through the horizon colour to
/// the zenith, blended towards the fog colour at the horizon, following the camera's view. With a camera
/// it is drawn after the opaque scene as one screen-filling quad on the far plane, tested against the
/// scene's depth and writing none, so only the pixels the scene leaves uncovered are shaded. The view
/// direction comes from the quad's corners (it is linear across the screen) and is normalised per pixel.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 inverseViewProjection;
        out vec3 direction;
        void main()
        {
            vec4 far = inverseViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            vec4 near = inverseViewProjection * vec4(vertexPosition.xy, -1.0, 1.0);
            direction = far.xyz / far.w - near.xyz / near.w;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 direction;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 fog;
        uniform float fogAmount;
        out vec4 finalColor;
        void main()
        {
            float up = direction.y * inversesqrt(dot(direction, direction));
            vec3 c = up >= 0.0 ? mix(horizon, zenith, pow(clamp(up, 0.0, 1.0), 0.6))
                               : mix(horizon, ground, clamp(-up * 4.0, 0.0, 1.0));
            float haze = fogAmount * exp(-abs(up) * 12.0);
            finalColor = vec4(mix(c, fog, haze), 1.0);
        }
        """;

    private Shader shader;
    private bool loaded;
    private int locInverse;
    private int locZenith;
    private int locHorizon;
    private int locGround;
    private int locFog;
    private int locFogAmount;

    /// <summary>The view and projection the sky is seen through (System.Numerics convention, row vectors).</summary>
    public Matrix4x4 ViewProjection { get; set; } = Matrix4x4.Identity;

    /// <summary>Clears the frame (colour and depth) to the sky's horizon colour, or to <paramref name="background"/> when the scene has no sky.</summary>
    public static void Clear(RenderSettings settings, Color background) =>
        Raylib.ClearBackground(settings.Sky is { } sky ? ColorOf(sky.Horizon) : background);

    /// <summary>
    /// Shades the pixels where nothing has been drawn yet: call inside 3D mode after the opaque scene and
    /// before see-through objects. Does nothing when the scene has no sky.
    /// </summary>
    public void DrawBehindScene(RenderSettings settings) => DrawQuad(settings, depthTested: true);

    /// <summary>Fills the whole screen with the sky, for a frame without a camera (the gradient is then the horizon's).</summary>
    public void DrawFullScreen(RenderSettings settings) => DrawQuad(settings, depthTested: false);

    private void DrawQuad(RenderSettings settings, bool depthTested)
    {
        if (settings.Sky is not { } sky)
        {
            return;
        }

        EnsureLoaded();
        Matrix4x4.Invert(ViewProjection, out var inverse);

        // Raylib takes matrices column-major: hand it the transpose of ours.
        Raylib.SetShaderValueMatrix(shader, locInverse, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(shader, locZenith, sky.Zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locHorizon, sky.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locGround, sky.Ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFog, sky.Fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogAmount, settings.Fog ? 0.85f : 0f, ShaderUniformDataType.Float);

        // The quad lies on the far plane (depth 1, the cleared depth): the depth test (less or equal)
        // lets it through only where the scene drew nothing, and it must not write depth itself.
        Rlgl.DrawRenderBatchActive();
        if (depthTested)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }

        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    internal static Color ColorOf(Vector3 linear) => new(
        (byte)Math.Clamp(linear.X * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(linear.Y * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(linear.Z * 255f + 0.5f, 0f, 255f),
        (byte)255);

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0)
        {
            throw new InvalidOperationException("The sky shader did not compile.");
        }

        locInverse = Raylib.GetShaderLocation(shader, "inverseViewProjection");
        locZenith = Raylib.GetShaderLocation(shader, "zenith");
        locHorizon = Raylib.GetShaderLocation(shader, "horizon");
        locGround = Raylib.GetShaderLocation(shader, "ground");
        locFog = Raylib.GetShaderLocation(shader, "fog");
        locFogAmount = Raylib.GetShaderLocation(shader, "fogAmount");
        loaded = true;
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadShader(shader);
            loaded = false;
        }
    }
}
