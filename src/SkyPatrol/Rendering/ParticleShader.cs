using Raylib_cs;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The program particles are drawn with: each vertex's colour and nothing else. Raylib's own program
/// multiplies that colour by a texture and a tint, both plain white for particles, so the pixels are the
/// same; but the software driver samples the texture at every pixel, and an explosion near the camera
/// covers the picture several times over.
/// </summary>
internal sealed class ParticleShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader shader;
    private bool loaded;

    /// <summary>Starts drawing with the particle program (raylib's immediate shapes: quads, cubes) until <see cref="End"/>.</summary>
    public void Begin()
    {
        if (!loaded)
        {
            shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            if (shader.Id == 0)
            {
                throw new InvalidOperationException("The particle shader did not compile.");
            }

            loaded = true;
        }

        Raylib.BeginShaderMode(shader);
    }

    /// <summary>Draws what was batched with the particle program and goes back to raylib's own.</summary>
    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadShader(shader);
            loaded = false;
        }
    }
}
