using System.Numerics;
using Raylib_cs;
using Material = SkyPatrol.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The scene shading: vertex colour times the material colour, lit by one directional light with an
/// ambient floor and a little sky light from above, then blended into the fog colour by distance.
/// </summary>
/// <remarks>
/// The light is worked out per vertex, in two parts: the ambient and sky light, which is linear in the normal
/// and so interpolates exactly, and the sun's unclamped dot product with the normal, which is clamped per
/// pixel so that the edge of the sunlight on round parts (tree tops, wheels) stays where per-pixel light
/// puts it. On the flat faces of the scenery every vertex has the face's normal, and the result is the
/// per-pixel one. The fog, which depends on the distance from the camera, is worked out per pixel from the
/// interpolated view-space position; that comes from the clip-space one (the projection's diagonal undone),
/// so no second matrix product runs per vertex. A model matrix that only turns and scales evenly (nearly
/// every one) lets the light go into the mesh's own axes once per draw, so the normals need no
/// transforming; other models use a program that transforms and normalises the normal per vertex.
/// Main thread only; owns its programs.
/// </remarks>
internal sealed class LitShader : IDisposable
{
    // What both vertex programs take and hand on; they differ only in how the normal reaches the world.
    private const string VertexHeader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 toSun;
        uniform vec3 skyUp;
        uniform vec3 sunColor;
        uniform vec3 ambientBase;
        uniform float ambientUp;
        uniform vec3 emissive;
        uniform vec2 viewScale;
        out vec4 shade;
        out vec4 sunPart;
        out vec3 fromEye;
        void shadeVertex(vec3 n)
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fromEye = vec3(gl_Position.xy * viewScale, gl_Position.w);
            vec4 base = vertexColor * colDiffuse;
            shade = vec4(base.rgb * (ambientBase + ambientUp * dot(n, skyUp)) + emissive, base.a);
            sunPart = vec4(base.rgb * sunColor, dot(n, toSun));
        }

        """;

    private const string RigidVertexSource = VertexHeader + """
        void main() { shadeVertex(vertexNormal); }
        """;

    private const string GeneralVertexSource = VertexHeader + """
        void main() { shadeVertex(normalize(mat3(matNormal) * vertexNormal)); }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 shade;
        in vec4 sunPart;
        in vec3 fromEye;
        uniform vec3 fogColor;
        uniform vec2 fogLine;
        out vec4 finalColor;
        void main()
        {
            vec3 lit = shade.rgb + sunPart.rgb * max(sunPart.a, 0.0);
            float fog = clamp(length(fromEye) * fogLine.x + fogLine.y, 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), shade.a);
        }
        """;

    // The see-through variants: the same shading, plus the world position, so that the parts of the
    // scenery inside a faded volume (a tree between the camera and the car) are thinned out by an
    // ordered dither pattern. Used only for see-through materials in a frame with faded volumes.
    private const string SeeVertexHeader = """
        uniform mat4 matModel;
        out vec3 worldPos;

        """;

    private const string RigidSeeVertexSource = VertexHeader + SeeVertexHeader + """
        void main() { shadeVertex(vertexNormal); worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz; }
        """;

    private const string GeneralSeeVertexSource = VertexHeader + SeeVertexHeader + """
        void main() { shadeVertex(normalize(mat3(matNormal) * vertexNormal)); worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz; }
        """;

    private const string SeeFragmentSource = """
        #version 330
        in vec4 shade;
        in vec4 sunPart;
        in vec3 fromEye;
        in vec3 worldPos;
        uniform vec3 fogColor;
        uniform vec2 fogLine;
        uniform vec4 seeFoot[8];
        uniform vec2 seeSpan[8];
        uniform int seeCount;
        out vec4 finalColor;
        const float dither[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        void main()
        {
            float thin = 0.0;
            for (int i = 0; i < seeCount; i++)
            {
                vec3 d = worldPos - seeFoot[i].xyz;
                if (d.y >= 0.0 && d.y <= seeSpan[i].x && dot(d.xz, d.xz) <= seeFoot[i].w * seeFoot[i].w)
                {
                    thin = max(thin, seeSpan[i].y);
                }
            }

            ivec2 cell = ivec2(gl_FragCoord.xy) & 3;
            if (thin * 0.92 > (dither[cell.y * 4 + cell.x] + 0.5) / 16.0)
            {
                discard;
            }

            vec3 lit = shade.rgb + sunPart.rgb * max(sunPart.a, 0.0);
            float fog = clamp(length(fromEye) * fogLine.x + fogLine.y, 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), shade.a);
        }
        """;

    private const string FullFogVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FullFogFragmentSource = """
        #version 330
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fogColor, 1.0);
        }
        """;

    private readonly Program rigid;
    private readonly Program general;
    private readonly Program rigidSee;
    private readonly Program generalSee;
    private readonly Program fullFog;
    private readonly Vector4[] seeFoot = new Vector4[Platform.Rendering.FadeVolumes.Capacity];
    private readonly Vector2[] seeSpan = new Vector2[Platform.Rendering.FadeVolumes.Capacity];
    private int seeCount;
    private Vector3 toSun = Vector3.UnitY;
    private Vector3 sunColor;
    private float ambient;

    public LitShader()
    {
        rigid = new Program(RigidVertexSource, FragmentSource);
        general = new Program(GeneralVertexSource, FragmentSource);
        rigidSee = new Program(RigidSeeVertexSource, SeeFragmentSource);
        generalSee = new Program(GeneralSeeVertexSource, SeeFragmentSource);
        fullFog = new Program(FullFogVertexSource, FullFogFragmentSource);
    }

    /// <summary>How far from the camera this frame's fog is full (infinity without fog).</summary>
    public float FullFogDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>Sets the frame's light and fog, all in the renderer's (mirrored) space.</summary>
    /// <param name="lightDirection">The direction the light travels, unit length.</param>
    /// <param name="fog">Where the fog starts and where it is full (metres from the camera); null for none.</param>
    /// <param name="projection">The projection the frame draws with (its diagonal turns clip space back into view space).</param>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, float ambientLight, Vector3 fogColor, Vector2? fog, in Matrix4x4 projection)
    {
        toSun = -lightDirection;
        sunColor = lightColor;
        ambient = ambientLight;

        // fog = (distance - start) / (end - start), as one multiply and add per pixel.
        var fogLine = Vector2.Zero;
        FullFogDistance = float.PositiveInfinity;
        if (fog is { } range)
        {
            var depth = MathF.Max(range.Y - range.X, 0.001f);
            fogLine = new Vector2(1f / depth, -range.X / depth);
            FullFogDistance = range.X + depth;
        }

        var viewScale = new Vector2(1f / projection.M11, 1f / projection.M22);
        foreach (var p in (ReadOnlySpan<Program>)[rigid, general, rigidSee, generalSee, fullFog])
        {
            p.SetFrame(fogColor, fogLine, viewScale);
        }
    }

    /// <summary>The frame's faded volumes, in the game's space; see-through materials are thinned inside them.</summary>
    public void SetFades(Platform.Rendering.FadeVolumes volumes)
    {
        seeCount = 0;
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (v.Amount <= 0f)
            {
                continue;
            }

            var foot = MirrorSpace.Point(v.Foot);
            seeFoot[seeCount] = new Vector4(foot, v.Radius);
            seeSpan[seeCount] = new Vector2(v.Height, v.Amount);
            seeCount++;
        }

        if (seeCount > 0)
        {
            rigidSee.SetFades(seeFoot, seeSpan, seeCount);
            generalSee.SetFades(seeFoot, seeSpan, seeCount);
        }
    }

    /// <summary>The frame's faded volumes in mirrored space: each foot with its radius in w.</summary>
    public ReadOnlySpan<Vector4> FadeFeet => seeFoot.AsSpan(0, seeCount);

    /// <summary>The frame's faded volumes' heights (x) and amounts (y), in the order of <see cref="FadeFeet"/>.</summary>
    public ReadOnlySpan<Vector2> FadeSpans => seeSpan.AsSpan(0, seeCount);

    /// <summary>Draws one mesh with a material (null: plain white, lit).</summary>
    /// <param name="model">The model matrix in mirrored space, row-vector form.</param>
    /// <param name="mayBeThinned">
    /// False when the mesh lies outside every faded volume: it is drawn with the plain program, which
    /// gives the same pixels and lets the driver drop hidden pixels before shading them.
    /// </param>
    public void Draw(RlMesh mesh, in Matrix4x4 model, Material? m, bool mayBeThinned = true)
    {
        var thinning = mayBeThinned && seeCount > 0 && m is { Fades: true };
        Program program;
        Vector3 meshToSun;
        Vector3 meshUp;
        if (TryRotation(model, out var rotation))
        {
            // A mesh normal n turns into n·R in the world (row vectors), and (n·R)·v = n·(R v).
            program = thinning ? rigidSee : rigid;
            meshToSun = IntoMeshAxes(rotation, toSun);
            meshUp = IntoMeshAxes(rotation, Vector3.UnitY);
        }
        else
        {
            program = thinning ? generalSee : general;
            meshToSun = toSun;
            meshUp = Vector3.UnitY;
        }

        var unlit = m?.Unlit ?? false;
        var color = m?.Color ?? Platform.Rendering.Color32.White;
        program.SetDraw(
            meshToSun,
            meshUp,
            unlit ? Vector3.Zero : sunColor,
            unlit ? Vector3.One : new Vector3(ambient * 0.8f),
            unlit ? 0f : ambient * 0.2f,
            m?.Emissive.ToVector3() ?? Vector3.Zero,
            new Color(color.R, color.G, color.B, color.A));

        // Raylib takes column-major matrices: the transpose of ours.
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(model));
    }

    /// <summary>
    /// Draws an opaque mesh that lies wholly beyond the end of the fog, where the lit shading would come out as
    /// the fog colour to the last bit: the same pixels in that colour, at the cost of transforming positions only.
    /// </summary>
    /// <param name="model">The model matrix in mirrored space, row-vector form.</param>
    public void DrawInFullFog(RlMesh mesh, in Matrix4x4 model) =>
        Raylib.DrawMesh(mesh, fullFog.Material, Matrix4x4.Transpose(model));

    /// <summary>
    /// The model's turn with its scale taken out, when it scales evenly along its axes (a mirror allowed);
    /// false when it stretches or shears, where normals need the full inverse transpose.
    /// </summary>
    internal static bool TryRotation(in Matrix4x4 m, out Matrix4x4 rotation)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var sx = x.LengthSquared();
        var sy = y.LengthSquared();
        var sz = z.LengthSquared();
        const float Tolerance = 1e-4f;
        var s = MathF.Max(sx, MathF.Max(sy, sz));
        if (s < 1e-12f ||
            MathF.Abs(sx - sy) > Tolerance * s || MathF.Abs(sx - sz) > Tolerance * s ||
            MathF.Abs(Vector3.Dot(x, y)) > Tolerance * s || MathF.Abs(Vector3.Dot(x, z)) > Tolerance * s ||
            MathF.Abs(Vector3.Dot(y, z)) > Tolerance * s)
        {
            rotation = default;
            return false;
        }

        var inverse = 1f / MathF.Sqrt(s);
        x *= inverse;
        y *= inverse;
        z *= inverse;
        rotation = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return true;
    }

    /// <summary>
    /// A world direction in the mesh's own axes, for a turn from <see cref="TryRotation"/>: a mesh normal n
    /// dotted with the result is the world normal dotted with the direction (each row of the turn dotted with it).
    /// </summary>
    internal static Vector3 IntoMeshAxes(in Matrix4x4 r, Vector3 v) => new(
        (r.M11 * v.X) + (r.M12 * v.Y) + (r.M13 * v.Z),
        (r.M21 * v.X) + (r.M22 * v.Y) + (r.M23 * v.Z),
        (r.M31 * v.X) + (r.M32 * v.Y) + (r.M33 * v.Z));

    public void Dispose()
    {
        rigid.Dispose();
        general.Dispose();
        rigidSee.Dispose();
        generalSee.Dispose();
        fullFog.Dispose();
    }

    /// <summary>One compiled program with its material and the uniforms it was last given.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int locToSun;
        private readonly int locSkyUp;
        private readonly int locSunColor;
        private readonly int locAmbientBase;
        private readonly int locAmbientUp;
        private readonly int locEmissive;
        private readonly int locFogColor;
        private readonly int locFogLine;
        private readonly int locViewScale;
        private readonly int locSeeFoot;
        private readonly int locSeeSpan;
        private readonly int locSeeCount;
        private RlMaterial material;
        private Vector3 lastToSun = new(float.NaN);
        private Vector3 lastSkyUp = new(float.NaN);
        private Vector3 lastSunColor = new(float.NaN);
        private Vector3 lastAmbientBase = new(float.NaN);
        private float lastAmbientUp = float.NaN;
        private Vector3 lastEmissive = new(float.NaN);

        public Program(string vertexSource, string fragmentSource)
        {
            var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException("The scene shader did not compile.");
            }

            locToSun = Raylib.GetShaderLocation(shader, "toSun");
            locSkyUp = Raylib.GetShaderLocation(shader, "skyUp");
            locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
            locAmbientBase = Raylib.GetShaderLocation(shader, "ambientBase");
            locAmbientUp = Raylib.GetShaderLocation(shader, "ambientUp");
            locEmissive = Raylib.GetShaderLocation(shader, "emissive");
            locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
            locFogLine = Raylib.GetShaderLocation(shader, "fogLine");
            locViewScale = Raylib.GetShaderLocation(shader, "viewScale");
            locSeeFoot = Raylib.GetShaderLocation(shader, "seeFoot");
            locSeeSpan = Raylib.GetShaderLocation(shader, "seeSpan");
            locSeeCount = Raylib.GetShaderLocation(shader, "seeCount");
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        public RlMaterial Material => material;

        private Shader Shader => material.Shader;

        public void SetFrame(Vector3 fogColor, Vector2 fogLine, Vector2 viewScale)
        {
            Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, locFogLine, fogLine, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, locViewScale, viewScale, ShaderUniformDataType.Vec2);
        }

        /// <summary>The faded volumes (see-through programs only).</summary>
        public void SetFades(Vector4[] feet, Vector2[] spans, int count)
        {
            Raylib.SetShaderValueV(Shader, locSeeFoot, feet, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, locSeeSpan, spans, ShaderUniformDataType.Vec2, count);
            Raylib.SetShaderValue(Shader, locSeeCount, count, ShaderUniformDataType.Int);
        }

        /// <summary>Sets one draw's uniforms, leaving out those that did not change since the last draw.</summary>
        public unsafe void SetDraw(Vector3 toSun, Vector3 skyUp, Vector3 sunColor, Vector3 ambientBase, float ambientUp, Vector3 emissive, Color color)
        {
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
            Set(locToSun, toSun, ref lastToSun);
            Set(locSkyUp, skyUp, ref lastSkyUp);
            Set(locSunColor, sunColor, ref lastSunColor);
            Set(locAmbientBase, ambientBase, ref lastAmbientBase);
            Set(locEmissive, emissive, ref lastEmissive);
            if (ambientUp != lastAmbientUp)
            {
                lastAmbientUp = ambientUp;
                Raylib.SetShaderValue(Shader, locAmbientUp, ambientUp, ShaderUniformDataType.Float);
            }
        }

        private void Set(int location, Vector3 value, ref Vector3 last)
        {
            if (value != last)
            {
                last = value;
                Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
            }
        }

        /// <summary>Releases the material, which releases the program with it.</summary>
        public void Dispose() => Raylib.UnloadMaterial(material);
    }
}
