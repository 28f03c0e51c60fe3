using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// Finds where a car can be put back on the road: the middle of a driving lane of a road (a box
/// collider tagged "Road", long along one of its horizontal axes, two lanes wide), facing along
/// it with the lane on the car's right. The lane chosen is the nearest one whose direction agrees
/// with the way the car was mostly heading, on a spot that is free (no wall or building over it,
/// no other body on it) and clear ahead; a nearby lane the other way round when that one is
/// blocked. Main thread only.
/// </summary>
public static class RoadLanes
{
    /// <summary>Metres between the spots tried along one road.</summary>
    public const float Spacing = 6f;

    /// <summary>Spots tried either side of the nearest point of each road.</summary>
    public const int SpotsEachWay = 6;

    /// <summary>Metres of road ahead of a spot that must be free of walls.</summary>
    public const float ClearAhead = 30f;

    /// <summary>Metres added to a spot's distance when it faces against the car's heading.</summary>
    public const float AgainstHeadingCost = 25f;

    /// <summary>How far other bodies must stand from a spot.</summary>
    public const float BodyClearance = 4.5f;

    /// <summary>
    /// The lane spot nearest <paramref name="from"/> for a car heading along <paramref name="heading"/>
    /// (any direction; only its part along the ground counts), with the rotation that faces along the
    /// lane, standing upright. False when the scene has no road.
    /// </summary>
    public static bool TryFind(GameInstance game, Vector3 from, Vector3 heading, Rigidbody? self, out Vector3 position, out Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(game);
        // Made per call, not kept class-wide: a reset is rare, and game instances must not share it.
        var candidates = new List<(float Score, Vector3 Point, Vector3 Direction)>();
        var flat = heading with { Y = 0f };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        foreach (var box in game.FindObjectsOfType<BoxCollider>())
        {
            if (box.Enabled && !box.IsTrigger && box.GameObject.CompareTag("Road"))
            {
                AddSpots(candidates, box, from, flat);
            }
        }

        position = default;
        rotation = Quaternion.Identity;
        if (candidates.Count == 0)
        {
            return false;
        }

        candidates.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        var bodies = OtherBodies(game, self);
        var chosen = candidates[0];
        foreach (var c in candidates)
        {
            if (IsFree(game, c.Point, c.Direction, self, bodies))
            {
                chosen = c;
                break;
            }
        }

        position = chosen.Point;
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(chosen.Direction.X, chosen.Direction.Z));
        return true;
    }

    /// <summary>The spots along one road box, in both directions, each scored by its distance from the car.</summary>
    private static void AddSpots(List<(float Score, Vector3 Point, Vector3 Direction)> candidates, BoxCollider box, Vector3 from, Vector3 heading)
    {
        var t = box.Transform;
        var size = Vector3.Abs(box.Size * t.LossyScale);
        var center = t.TransformPoint(box.Center);
        var alongX = size.X >= size.Z;
        var axis = Vector3.Normalize(t.TransformDirection(alongX ? Vector3.UnitX : Vector3.UnitZ) with { Y = 0f });
        var length = alongX ? size.X : size.Z;
        var width = alongX ? size.Z : size.X;
        if (width < 4f || length < width)
        {
            return;
        }

        var top = center.Y + (size.Y / 2f);
        var half = MathF.Max(0f, (length / 2f) - 3f);
        var nearest = Math.Clamp(Vector3.Dot(from - center, axis), -half, half);
        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var direction = axis * sign;
            var right = new Vector3(direction.Z, 0f, -direction.X);
            var against = Vector3.Dot(direction, heading) < 0f ? AgainstHeadingCost : 0f;
            for (var k = -SpotsEachWay; k <= SpotsEachWay; k++)
            {
                var along = nearest + (k * Spacing);
                if (along < -half || along > half)
                {
                    continue;
                }

                var point = center + (axis * along) + (right * (width / 4f));
                point.Y = top + 0.1f;
                var d = point - from;
                var score = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)) + against;
                candidates.Add((score, point, direction));
            }
        }
    }

    /// <summary>No solid over the car's length at the spot, nothing solid ahead for a while, and no other body on it.</summary>
    private static bool IsFree(GameInstance game, Vector3 point, Vector3 direction, Rigidbody? self, List<Vector3> bodies)
    {
        foreach (var body in bodies)
        {
            var d = body - point;
            if ((d.X * d.X) + (d.Z * d.Z) < BodyClearance * BodyClearance)
            {
                return false;
            }
        }

        var physics = game.Physics;
        foreach (var offset in (ReadOnlySpan<float>)[-2.5f, 0f, 2.5f])
        {
            var above = point + (direction * offset) + new Vector3(0f, 6f, 0f);
            if (physics.Raycast(above, -Vector3.UnitY, out var hit, 5.8f, ignore: self) && !hit.Collider.GameObject.CompareTag("Road"))
            {
                return false;
            }
        }

        var eye = point + new Vector3(0f, 0.8f, 0f) - (direction * 2.5f);
        return !physics.Raycast(eye, direction, out _, ClearAhead + 2.5f, ignore: self);
    }

    /// <summary>Where the other moving bodies are (traffic, loose parts), not counting the car's own.</summary>
    private static List<Vector3> OtherBodies(GameInstance game, Rigidbody? self)
    {
        var list = new List<Vector3>();
        var own = self?.Transform.Root;
        foreach (var body in game.FindObjectsOfType<Rigidbody>())
        {
            if (!ReferenceEquals(body.Transform.Root, own))
            {
                list.Add(body.Transform.Position);
            }
        }

        return list;
    }
}
