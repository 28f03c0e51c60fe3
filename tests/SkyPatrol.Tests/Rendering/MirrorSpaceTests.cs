using System.Numerics;
using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class MirrorSpaceTests
{
    private static Vector3 Project(Vector3 gamePoint, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var vp = MirrorSpace.View(cameraPosition, cameraRotation) * MirrorSpace.Perspective(60f, 16f / 9f, 0.1f, 1000f);
        var clip = Vector4.Transform(new Vector4(MirrorSpace.Point(gamePoint), 1f), vp);
        Assert.True(clip.W > 0, $"{gamePoint} is in front of the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    // Columns: camera yaw and pitch in degrees, a game point, its expected screen side (x sign, y sign).
    [Theory]
    [InlineData(0f, 0f, 3f, 0f, 10f, 1, 0)]
    [InlineData(0f, 0f, -3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 0f, 0f, 3f, 10f, 0, 1)]
    [InlineData(90f, 0f, 10f, 0f, -3f, 1, 0)]
    [InlineData(90f, 0f, 10f, 0f, 3f, -1, 0)]
    [InlineData(0f, 30f, 0f, -5.7735f, 10f, 0, 0)]
    public void GameRightShowsOnScreenRightAndUpShowsUp(float yaw, float pitch, float x, float y, float z, int sideX, int sideY)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);

        var ndc = Project(new Vector3(x, y, z), Vector3.Zero, rotation);

        Assert.Equal(sideX, Side(ndc.X));
        Assert.Equal(sideY, Side(ndc.Y));
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void AMirroredModelMatrixPutsAVertexWhereTheMirroredWorldPointIs()
    {
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f) * Matrix4x4.CreateTranslation(4f, 1f, 9f);
        var vertex = new Vector3(0.5f, -1f, 2f);

        var viaModel = Vector3.Transform(vertex, MirrorSpace.Model(world));

        Assert.Equal(MirrorSpace.Point(Vector3.Transform(vertex, world)), viaModel);
        Assert.Equal(2f, MirrorSpace.MaxScale(world), 4);
    }

    // Columns: a game point (camera at the origin looking along +z), whether a 1 m sphere there can be seen.
    [Theory]
    [InlineData(0f, 0f, 20f, true)]
    [InlineData(0f, 0f, -20f, false)]
    [InlineData(200f, 0f, 20f, false)]
    [InlineData(0f, 0f, 1500f, false)]
    [InlineData(0f, 0f, 0.5f, true)]
    [InlineData(12.5f, 0f, 20f, true)]
    public void SpheresOutsideTheViewAreCulled(float x, float y, float z, bool visible)
    {
        var vp = MirrorSpace.View(Vector3.Zero, Quaternion.Identity) * MirrorSpace.Perspective(60f, 16f / 9f, 0.1f, 1000f);
        var frustum = new Frustum(vp);

        Assert.Equal(visible, frustum.Intersects(MirrorSpace.Point(new Vector3(x, y, z)), 1f));
    }

    // Columns: a box's lowest and highest game corners (camera at the origin looking along +z, 1000 m of view;
    // at 20 m ahead the view reaches 20.5 m to either side), whether it can be seen.
    [Theory]
    [InlineData(-1f, -1f, 19f, 1f, 1f, 21f, true)]
    [InlineData(-1f, -1f, -21f, 1f, 1f, -19f, false)]
    [InlineData(-1f, -1f, 1400f, 1f, 1f, 1600f, false)]
    [InlineData(5f, -1f, 19f, 400f, 1f, 21f, true)]
    [InlineData(22f, -1f, 19f, 30f, 1f, 21f, false)]
    [InlineData(-500f, -1f, -500f, 500f, 0f, 500f, true)]
    public void BoxesWhollyOutsideTheViewAreCulledAndThoseReachingIntoItAreNot(float x0, float y0, float z0, float x1, float y1, float z1, bool visible)
    {
        var vp = MirrorSpace.View(Vector3.Zero, Quaternion.Identity) * MirrorSpace.Perspective(60f, 16f / 9f, 0.1f, 1000f);
        var box = new Bounds(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)).Transform(MirrorSpace.Mirror);

        Assert.Equal(visible, new Frustum(vp).Intersects(box.Min, box.Max));
    }

    private static int Side(float v) => MathF.Abs(v) < 1e-3f ? 0 : Math.Sign(v);
}
