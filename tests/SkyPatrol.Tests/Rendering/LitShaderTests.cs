/*
 * Checks that a light direction can be turned into a mesh's own axes instead of turning each
 * normal into the world. One table of model matrices feeds both theories. The first checks which
 * matrices LitShader.TryRotation accepts; the second takes the accepted ones and compares the
 * lighting worked out both ways. Both ways must agree to within 1e-5, or a model would be lit
 * differently depending on the path taken.
 */
using System.Numerics;
using SkyPatrol.Desktop.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class LitShaderTests
{
    public static TheoryData<string, Matrix4x4, bool> Models => new()
    {
        // Columns: what the model does, its matrix (mirrored space, row vectors), whether it only turns and scales evenly.
        { "nothing", Matrix4x4.Identity, true },
        { "moves", Matrix4x4.CreateTranslation(300f, -2f, 41f), true },
        { "turns", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.9f), true },
        { "turns, scales by 3, moves", Matrix4x4.CreateScale(3f) * Matrix4x4.CreateFromYawPitchRoll(2.1f, 0.4f, -0.2f) * Matrix4x4.CreateTranslation(5f, 6f, 7f), true },
        { "turns in the mirror", Matrix4x4.CreateFromYawPitchRoll(-1.2f, 0.5f, 0.3f) * MirrorSpace.Mirror, true },
        { "stretches", Matrix4x4.CreateScale(1f, 2f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0f, 0f), false },
        { "shears", new Matrix4x4(1f, 0f, 0f, 0f, 0.5f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f), false },
        { "flattens to nothing", Matrix4x4.CreateScale(0f), false },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void TheLightGoesIntoTheMeshAxesOnlyForModelsThatTurnAndScaleEvenly(string what, Matrix4x4 model, bool rigid)
    {
        Assert.True(rigid == LitShader.TryRotation(model, out _), what);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void AMeshNormalMeetsTheLightInTheMeshAxesAsItsWorldNormalMeetsItInTheWorld(string what, Matrix4x4 model, bool rigid)
    {
        // Both theories share the table, so the uneven rows come here too and pass without a
        // check: they give no rotation, and the zero scale has no inverse.
        if (!rigid)
        {
            return;
        }

        Assert.True(LitShader.TryRotation(model, out var rotation));
        Assert.True(Matrix4x4.Invert(model, out var inverse));
        // Normals go through the inverse transpose. A scale of 3 leaves them a third as long, so
        // the world normal is normalised before it is compared.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var toSun = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.45f));
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 2f, -3f))];
        foreach (var n in normals)
        {
            var world = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));

            Assert.True(
                MathF.Abs(Vector3.Dot(world, toSun) - Vector3.Dot(n, LitShader.IntoMeshAxes(rotation, toSun))) < 1e-5f,
                $"{what}: normal {n}");
            // A dot product with UnitY is the Y component, so world.Y is the world side of the sky
            // light.
            Assert.True(
                MathF.Abs(world.Y - Vector3.Dot(n, LitShader.IntoMeshAxes(rotation, Vector3.UnitY))) < 1e-5f,
                $"{what}: sky light on normal {n}");
        }
    }
}
