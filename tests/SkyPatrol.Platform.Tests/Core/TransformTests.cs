using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // Euler angles in, forward / up / right out: yaw right turns +z to +x, pitch tips the nose down, roll lifts +x.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void EulerAnglesFollowTheGameAxes(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new TestGame();
        var t = host.Game.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
        if (z == 90f)
        {
            Near(Vector3.UnitY, t.Right);
        }
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 181f, 359f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(45f, 300f, 200f)]
    public void EulerAnglesReadBackWithinZeroToThreeSixty(float x, float y, float z)
    {
        using var host = new TestGame();
        var t = host.Game.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        var q1 = MathX.Euler(x, y, z);
        var q2 = MathX.Euler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back} is not the same rotation as ({x}, {y}, {z})");
    }

    [Fact]
    public void ChildWorldPoseFollowsParentAndSetParentKeepsWorldPose()
    {
        using var host = new TestGame();
        var parent = host.Game.CreateObject("p").Transform;
        var child = host.Game.CreateObject("c", parent).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        child.LocalPosition = new Vector3(0, 0, 5);

        Near(new Vector3(15, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.SetParent(null);
        Near(new Vector3(15, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void RotateInOwnFrameTurnsAboutTheObjectsAxes()
    {
        using var host = new TestGame();
        var t = host.Game.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // Pitch in its own frame after facing +x: the nose goes down, still heading +x.
        t.Rotate(new Vector3(30, 0, 0));
        Near(Vector3.Normalize(new Vector3(MathF.Cos(MathX.Deg2Rad * 30), -MathF.Sin(MathX.Deg2Rad * 30), 0)), t.Forward);
        Near(new Vector3(30, 90, 0), t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void FindByNameTagAndTypeSeeOnlyActiveObjects()
    {
        using var host = new TestGame();
        var g = host.Game;
        var a = g.CreateObject("Main Camera");
        a.Tag = "Player";
        var hidden = g.CreateObject("Main Camera");
        hidden.SetActive(false);
        g.CreateObject("child", a.Transform);

        Assert.Same(a, g.Find("Main Camera"));
        Assert.Same(a, g.FindWithTag("Player"));
        Assert.NotNull(g.Find("Main Camera/child"));
        a.SetActive(false);
        Assert.Null(g.Find("Main Camera"));
        Assert.Null(g.FindWithTag("Player"));
        Assert.Null(g.Find("child"));
    }

    /// <summary>The world rotation worked out from the local rotations alone, root first, as the transform defines it.</summary>
    private static Quaternion ComposedRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Concatenate(t.LocalRotation, ComposedRotation(t.Parent));

    [Fact]
    public void WorldPoseReadsMatchTheLocalsAfterEveryKindOfChangeAnywhereInTheTree()
    {
        // A tree of seven: two roots, a chain of three under the first, and two leaves. Each step makes
        // one change somewhere, then every transform's world rotation, position and inverse point must
        // be what its locals give now, however much was read (and kept) before the change: the rotation
        // exactly, points as the pose matrices give them.
        using var host = new TestGame();
        var g = host.Game;
        var rootA = g.CreateObject("rootA").Transform;
        var rootB = g.CreateObject("rootB").Transform;
        var mid = g.CreateObject("mid", rootA).Transform;
        var low = g.CreateObject("low", mid).Transform;
        var leaf1 = g.CreateObject("leaf1", low).Transform;
        var leaf2 = g.CreateObject("leaf2", mid).Transform;
        var spare = g.CreateObject("spare", rootB).Transform;
        Transform[] all = [rootA, rootB, mid, low, leaf1, leaf2, spare];
        var random = new Random(7);
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 1f));
        Vector3 Place() => new((random.NextSingle() * 20f) - 10f, random.NextSingle() * 5f, (random.NextSingle() * 20f) - 10f);

        for (var step = 0; step < 400; step++)
        {
            var t = all[random.Next(all.Length)];
            switch (random.Next(8))
            {
                case 0:
                    t.LocalRotation = Turn();
                    break;
                case 1:
                    t.Rotation = Turn();
                    break;
                case 2:
                    t.SetPositionAndRotation(Place(), Turn());
                    break;
                case 3:
                    t.Rotate(new Vector3(3f, 7f, 1f), Space.World);
                    break;
                case 4:
                    t.LocalPosition = Place();
                    break;
                case 5:
                    // Back to one as often as not: an unscaled chain takes a shorter way to the world.
                    t.LocalScale = random.Next(2) == 0 ? Vector3.One : new Vector3(1f + random.NextSingle(), 1f, 1f + random.NextSingle());
                    break;
                default:
                    // Move under another transform (never under its own descendant), or to the top.
                    var to = all[random.Next(all.Length)];
                    var loop = false;
                    for (var p = to; p is not null; p = p.Parent)
                    {
                        loop |= p == t;
                    }

                    t.SetParent(loop || random.Next(5) == 0 ? null : to, worldPositionStays: random.Next(2) == 0);
                    break;
            }

            foreach (var x in all)
            {
                // Some transforms are read in part or not at all, so that changes come while only parts of the
                // tree know their world pose; the reads that keep nothing must give what the others give.
                var expected = ComposedRotation(x);
                var probe = new Vector3(1f, -2f, 3f);
                switch (random.Next(5))
                {
                    case 0:
                        break;
                    case 1:
                        Assert.True(expected.Equals(x.Rotation), $"step {step}: {x.Name} reads {x.Rotation}, its locals give {expected}");
                        break;
                    case 2:
                        Near(Vector3.Transform(Vector3.Zero, x.LocalToWorld), x.Position, 1e-2f);
                        break;
                    case 3:
                        var rotation = x.RotationUncached;
                        var point = x.TransformPointUncached(probe);
                        Assert.True(expected.Equals(rotation), $"step {step}: {x.Name} reads {rotation} without keeping it, its locals give {expected}");
                        Assert.Equal(x.TransformPoint(probe), point);
                        break;
                    default:
                        Assert.True(expected.Equals(x.Rotation), $"step {step}: {x.Name} reads {x.Rotation}, its locals give {expected}");
                        Near(Vector3.Transform(probe, x.LocalToWorld), x.TransformPoint(probe), 1e-2f);
                        Near(probe, x.InverseTransformPoint(x.TransformPoint(probe)), 1e-2f);
                        Near(Vector3.Transform(Vector3.Zero, x.LocalToWorld), x.Position, 1e-2f);
                        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(expected));
                        Assert.Equal(back, x.InverseTransformDirection(Vector3.UnitZ));
                        break;
                }
            }
        }
    }
}
