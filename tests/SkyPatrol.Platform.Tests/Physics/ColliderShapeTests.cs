/*
 * Compares the bounding box that ColliderShape computes with the one from the engine's
 * TransformedShape, given the same inner box, placement and pose. Random but seeded cases cover
 * identity, turned and stretched placements.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class ColliderShapeTests
{
    [Fact]
    public void BoundingBoxesAreTheEnginesOwnBitForBitForAnyPlacementAndPose()
    {
        using var scene = new PhysicsScene();
        var collider = scene.StaticBox("Box", Vector3.Zero, new Vector3(1f, 2f, 3f));
        var random = new Random(11);
        JQuaternion Turn() => JQuaternion.Normalize(new JQuaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle()));
        // Centred on zero: a range of 4 gives offsets within 2 m, a range of 2000 gives positions
        // within 1,000 m.
        JVector Place(float range) => new((random.NextSingle() - 0.5f) * range, (random.NextSingle() - 0.5f) * range, (random.NextSingle() - 0.5f) * range);

        for (var i = 0; i < 2000; i++)
        {
            var inner = new BoxShape(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
            // Turns, the identity, and now and then a stretch (not a turn), which takes the engine's general way.
            var matrix = (i % 7) switch
            {
                0 => JMatrix.Identity,
                1 => JMatrix.CreateScale(1.5f, 1f, 0.5f),
                _ => JMatrix.CreateFromQuaternion(Turn()),
            };
            var translation = Place(4f);
            // The collider is the same in each round and its 1 x 2 x 3 size plays no part; the
            // inner box sets the dimensions.
            var ours = new ColliderShape(inner, collider) { Translation = translation, Transformation = matrix };
            var engines = new TransformedShape(inner, translation, matrix);
            var orientation = Turn();
            var position = Place(2000f);
            ours.CalculateBoundingBox(orientation, position, out var a);
            engines.CalculateBoundingBox(orientation, position, out var b);
            // Exact equality, with no tolerance: even a different order of the same float
            // operations could change the last bit and fail here.
            Assert.True(a.Min.Equals(b.Min) && a.Max.Equals(b.Max), $"placement {i}: ours {a.Min}..{a.Max}, the engine's {b.Min}..{b.Max}");
        }
    }
}
