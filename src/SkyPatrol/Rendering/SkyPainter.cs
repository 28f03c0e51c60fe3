using System.Numerics;
using Raylib_cs;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Fills the screen with the sky: a vertical gradient from the ground colour below the horizon
/// through the horizon colour to the zenith, blended towards the fog colour at the horizon. The
/// gradient follows the camera's view, computed per pixel from the inverse of its projection.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private const string FragmentSource = """
        #version 330
        uniform mat4 inverseViewProjection;
        uniform vec2 resolution;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 fog;
        uniform float fogAmount;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy / resolution) * 2.0 - 1.0;
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec4 near = inverseViewProjection * vec4(ndc, -1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - near.xyz / near.w);
            float up = dir.y;
            vec3 c = up >= 0.0 ? mix(horizon, zenith, pow(clamp(up, 0.0, 1.0), 0.6))
                               : mix(horizon, ground, clamp(-up * 4.0, 0.0, 1.0));
            float haze = fogAmount * exp(-abs(up) * 12.0);
            finalColor = vec4(mix(c, fog, haze), 1.0);
        }
        """;

    private Shader shader;
    private bool loaded;
    private int locInverse;
    private int locResolution;
    private int locZenith;
    private int locHorizon;
    private int locGround;
    private int locFog;
    private int locFogAmount;

    /// <summary>The view and projection the sky is seen through (System.Numerics convention, row vectors).</summary>
    public Matrix4x4 ViewProjection { get; set; } = Matrix4x4.Identity;

    /// <param name="background">Cleared to where the scene has no sky.</param>
    public void Draw(RenderSettings settings, int width, int height, Color background)
    {
        if (settings.Sky is not { } sky)
        {
            Raylib.ClearBackground(background);
            return;
        }

        EnsureLoaded();
        Raylib.ClearBackground(ColorOf(sky.Horizon));
        Matrix4x4.Invert(ViewProjection, out var inverse);

        // Raylib takes matrices column-major: hand it the transpose of ours.
        Raylib.SetShaderValueMatrix(shader, locInverse, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(shader, locResolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locZenith, sky.Zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locHorizon, sky.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locGround, sky.Ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFog, sky.Fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogAmount, settings.Fog ? 0.85f : 0f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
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

        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        locInverse = Raylib.GetShaderLocation(shader, "inverseViewProjection");
        locResolution = Raylib.GetShaderLocation(shader, "resolution");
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
