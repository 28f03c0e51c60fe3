using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class BoxOverlapTests
{
    /// <summary>
    /// The trigger's box test against the engine's general convex overlap search, over boxes of every
    /// size, turn and offset (inside their bodies too). Pairs within 1% of touching are left out: the
    /// two searches may round those either way. Second row: a car-sized box in and around a
    /// street-sized volume, wholly inside, poking out or clear of it; third, the same with the volume
    /// on the world's axes, as the city's are.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 4f, 3f, false)]
    [InlineData(20f, 60f, 30f, false)]
    [InlineData(20f, 60f, 30f, true)]
    public void AgreesWithTheEnginesGeneralOverlapTestOnPlacedBoxes(float bigMin, float bigMax, float spread, bool alignedVolume)
    {
        var random = new Random(5);
        var compared = 0;
        var overlapping = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = RandomBox(random, bigMin, bigMax, 3f, alignedVolume);
            var b = RandomBox(random, 0.2f, 4f, spread);
            var loose = EngineOverlap(a, b, 1.01f);
            var tight = EngineOverlap(a, b, 0.99f);
            if (loose != tight)
            {
                continue;
            }

            Assert.True(BoxOverlap.TryPlace(a.Shape, a.Orientation, a.Position, out var wa));
            Assert.True(BoxOverlap.TryPlace(b.Shape, b.Orientation, b.Position, out var wb));
            Assert.Equal(alignedVolume, wa.Aligned);
            Assert.True(loose == BoxOverlap.Overlaps(wa, wb), $"case {i}: engine says {loose}");
            Assert.Equal(BoxOverlap.Overlaps(wa, wb), BoxOverlap.Overlaps(wb, wa));
            compared++;
            overlapping += loose ? 1 : 0;
        }

        // Both answers must have come up often enough for the comparison to mean something.
        Assert.InRange(overlapping, compared / 5, compared * 4 / 5);
    }

    [Fact]
    public void OnlyBoxesArePlaced()
    {
        var sphere = new ColliderShape(new SphereShape(1f), new SphereCollider());
        Assert.False(BoxOverlap.TryPlace(sphere, JQuaternion.Identity, JVector.Zero, out _));
    }

    [Fact]
    public void WrappedBoxAnswersRaysInItsBodysFrame()
    {
        // A 2 x 4 x 6 box turned a quarter about y and lifted 1 m inside its body: its long side now runs along x.
        var shape = new ColliderShape(new BoxShape(2f, 4f, 6f), new BoxCollider())
        {
            Translation = new JVector(0f, 1f, 0f),
            Transformation = JitterConvert.ToJMatrix(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)),
        };

        Assert.True(shape.LocalRayCast(new JVector(10f, 1f, 0f), new JVector(-2f, 0f, 0f), out var normal, out var lambda));
        Assert.Equal(3.5f, lambda, 4);
        Assert.Equal(1f, normal.X, 4);
        Assert.True(shape.LocalRayCast(new JVector(0f, 10f, 0f), new JVector(0f, -1f, 0f), out normal, out lambda));
        Assert.Equal(7f, lambda, 4);
        Assert.Equal(1f, normal.Y, 4);
        Assert.False(shape.LocalRayCast(new JVector(0f, 10f, 2f), new JVector(0f, -1f, 0f), out _, out _));
        Assert.True(shape.LocalRayCast(new JVector(0f, 1f, 0f), new JVector(1f, 0f, 0f), out _, out lambda));
        Assert.Equal(0f, lambda);
    }

    private sealed record Placed(ColliderShape Shape, Vector3 Size, JVector Translation, JMatrix Transformation, JQuaternion Orientation, JVector Position);

    private static Placed RandomBox(Random random, float minSize, float maxSize, float spread, bool aligned = false)
    {
        float Range(float lo, float hi) => lo + ((float)random.NextDouble() * (hi - lo));
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)));
        var size = new Vector3(Range(minSize, maxSize), Range(minSize, maxSize), Range(minSize, maxSize));
        var translation = new JVector(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
        var transformation = aligned ? JMatrix.Identity : JitterConvert.ToJMatrix(Turn());
        var shape = new ColliderShape(new BoxShape(size.X, size.Y, size.Z), new BoxCollider())
        {
            Translation = translation,
            Transformation = transformation,
        };
        var orientation = aligned ? JQuaternion.Identity : JitterConvert.ToJ(Turn());
        return new Placed(shape, size, translation, transformation, orientation, new JVector(Range(-spread, spread), Range(-spread, spread), Range(-spread, spread)));
    }

    private static bool EngineOverlap(Placed a, Placed b, float grow)
    {
        var sa = new TransformedShape(new BoxShape(JitterConvert.ToJ(a.Size * grow)), a.Translation, a.Transformation);
        var sb = new TransformedShape(new BoxShape(JitterConvert.ToJ(b.Size * grow)), b.Translation, b.Transformation);
        return NarrowPhase.Overlap(sa, sb, a.Orientation, b.Orientation, a.Position, b.Position);
    }
}
