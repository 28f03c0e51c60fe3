using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// Still bodies that moved (a map chunk jumping ahead) are put where they belong at once, but their places
/// in the engine's broad-phase tree are moved over the next steps: a chunk row's jump moves a few hundred
/// boxes, and each move in the tree searches it twice for the pairs the box leaves and meets (about 0.8 ms
/// in one step). A chunk lands far from the player, so nothing touches most of its boxes for a while:
/// <list type="bullet">
/// <item>before each step, every box waiting whose new bounds come within <see cref="StillMoveReach"/> of a
/// moving body's is moved in the tree then, so the engine meets every pair it would have met (the cars and
/// the traffic volume riding along with a chunk, a body driving up to where one landed);</item>
/// <item>rays that go to the tree also try the boxes waiting, so they hit what the tree would have hit;</item>
/// <item>the rest go <see cref="StillMovesPerStep"/> a step, less the bodies placed in the step (none in the step of a jump), in the order they moved.</item>
/// </list>
/// The engine never tests two still bodies against each other, and a waiting box is tested nowhere but where
/// it now is, so the motion is the same as moving every box in the tree at once (the tests and the
/// benchmarks' fingerprints hold the two bit for bit).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Still bodies moved in the tree at most per step, beyond those a moving body comes near.</summary>
    internal const int StillMovesPerStep = 24;

    /// <summary>
    /// How near (metres, each way) a moving body's bounds may come to a waiting box's before the box is moved
    /// in the tree: far more than anything moves in a step, so the box is in place before the engine could
    /// pair it with anything.
    /// </summary>
    internal const float StillMoveReach = 4f;

    // The bodies waiting, in the order they moved, with their new bounds widened by the reach; a body dealt
    // with out of turn leaves a gap.
    private PhysicsBody?[] stillMoves = new PhysicsBody?[64];
    private JBoundingBox[] stillMoveBoxes = new JBoundingBox[64];
    private int stillMoveStart;
    private int stillMoveEnd;
    private int stillMovesWaiting;

    // All the waiting boxes' widened bounds together: a moving body clear of it is clear of all of them.
    private JBoundingBox stillMoveArea;

    // The waiting boxes by coarse cells of the ground (x and z), as chains through parallel arrays, so a ray
    // or a body looks only at the few boxes about it. A box too big for the cells is tried by every query.
    private const float StillMoveCell = 64f;
    private const int MostStillMoveCells = 64;
    private readonly CellChains stillMoveCells = new(256);
    private readonly List<int> stillMoveWide = [];

    // Each slot's mark of the last query that met it, so a box over several cells is tried once.
    private int[] stillMoveSeen = new int[64];
    private int stillMoveQuery;
    private readonly List<int> stillMoveFound = [];

    // Still bodies placed in this step: they take from the step's share of moves in the tree (and in the
    // short-ray grid), so a chunk's jump does little else in its step and a lone box moving still leaves room.
    private int stillPlacedThisStep;

    /// <summary>
    /// Whether moved still bodies take their new places in the broad phase's tree over the next steps (the
    /// game's way), or at once through the engine's setters, which gives the same motion, slower.
    /// </summary>
    internal bool SpreadStillMoves { get; set; } = true;

    /// <summary>Still bodies put where they belong but not yet moved in the engine's broad-phase tree.</summary>
    internal int StillMovesWaiting => stillMovesWaiting;

    /// <summary>
    /// Puts a still body at its transform's new pose. The engine's own setters would move it in the tree at
    /// once; this writes the pose, works its shape's bounds out there, does what the setters do for the
    /// bodies touching it (their contact points are stale and they wake), and queues the move in the tree.
    /// </summary>
    private void PlaceStill(PhysicsBody b, in JVector position, in JQuaternion orientation)
    {
        stillPlacedThisStep++;
        var rigid = b.Rigid;
        ref var data = ref rigid.Data;
        data.Position = position;
        data.Orientation = orientation;
        rigid.ClearContactCache();
        foreach (var contact in rigid.Contacts)
        {
            var other = contact.Body1 == rigid ? contact.Body2 : contact.Body1;
            if (other.MotionType != MotionType.Static)
            {
                other.SetActivationState(true);
            }
        }

        var shape = b.StaticCollider!.Shape!;
        shape.UpdateWorldBoundingBox();
        var box = shape.WorldBoundingBox;
        var reach = new JVector(StillMoveReach);
        box.Min -= reach;
        box.Max += reach;
        if (b.StillMoveSlot >= 0)
        {
            // Moved again before its turn: it waits where it is in the queue, with its new bounds.
            stillMoveBoxes[b.StillMoveSlot] = box;
        }
        else
        {
            if (stillMoveEnd == stillMoves.Length)
            {
                CompactStillMoves();
            }

            b.StillMoveSlot = stillMoveEnd;
            stillMoves[stillMoveEnd] = b;
            stillMoveBoxes[stillMoveEnd] = box;
            stillMoveEnd++;
            stillMovesWaiting++;
        }

        // A box moved again is listed in its new cells too; in the old ones its test fails.
        IndexStillMove(b.StillMoveSlot, box);

        stillMoveArea = stillMovesWaiting == 1 ? box : JBoundingBox.CreateMerged(stillMoveArea, box);
    }

    /// <summary>
    /// Moves in the tree the waiting boxes that a moving body comes near, then the next few in turn. Runs
    /// once every body is where the step starts from (bodies made this step included), before the wheels and
    /// the engine's step.
    /// </summary>
    private void SettleStillMoves()
    {
        var placed = stillPlacedThisStep;
        stillPlacedThisStep = 0;
        if (stillMovesWaiting == 0)
        {
            return;
        }

        for (var i = 0; i < movingBodies.Count && stillMovesWaiting > 0; i++)
        {
            var members = movingBodies[i].Members;
            for (var m = 0; m < members.Count; m++)
            {
                if (members[m].Shape is not { } shape)
                {
                    continue;
                }

                var box = shape.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, stillMoveArea))
                {
                    continue;
                }

                FindStillMoves(box.Min.X, box.Min.Z, box.Max.X, box.Max.Z);
                foreach (var k in stillMoveFound)
                {
                    if (stillMoves[k] is { } waiting && !JBoundingBox.Disjoint(box, stillMoveBoxes[k]))
                    {
                        MoveStillInTree(waiting);
                    }
                }
            }
        }

        for (var done = Math.Min(placed, StillMovesPerStep); done < StillMovesPerStep && stillMoveStart < stillMoveEnd; stillMoveStart++)
        {
            if (stillMoves[stillMoveStart] is { } next)
            {
                MoveStillInTree(next);
                done++;
            }
        }

        while (stillMoveStart < stillMoveEnd && stillMoves[stillMoveStart] is null)
        {
            stillMoveStart++;
        }

        if (stillMovesWaiting == 0)
        {
            stillMoveStart = 0;
            stillMoveEnd = 0;
            stillMoveCells.Clear();
            stillMoveWide.Clear();
        }
    }

    private static int StillMoveCellOf(float v) => (int)MathF.Floor(Math.Clamp(v / StillMoveCell, -1e9f, 1e9f));

    /// <summary>Lists a waiting box in the cells its widened bounds reach.</summary>
    private void IndexStillMove(int slot, in JBoundingBox box)
    {
        var (x0, z0) = (StillMoveCellOf(box.Min.X), StillMoveCellOf(box.Min.Z));
        var (x1, z1) = (StillMoveCellOf(box.Max.X), StillMoveCellOf(box.Max.Z));
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > MostStillMoveCells)
        {
            stillMoveWide.Add(slot);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                stillMoveCells.Add(x, z, slot);
            }
        }
    }

    /// <summary>
    /// Fills <see cref="stillMoveFound"/> with the slots of the waiting boxes listed in the cells of a ground
    /// rectangle (each once, some of them gaps), or of all of them when the rectangle is too big for the cells.
    /// </summary>
    private void FindStillMoves(float minX, float minZ, float maxX, float maxZ)
    {
        stillMoveFound.Clear();
        var (x0, z0) = (StillMoveCellOf(minX), StillMoveCellOf(minZ));
        var (x1, z1) = (StillMoveCellOf(maxX), StillMoveCellOf(maxZ));
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > MostStillMoveCells)
        {
            for (var k = stillMoveStart; k < stillMoveEnd; k++)
            {
                stillMoveFound.Add(k);
            }

            return;
        }

        if (stillMoveSeen.Length < stillMoves.Length)
        {
            Array.Resize(ref stillMoveSeen, stillMoves.Length);
        }

        var mark = ++stillMoveQuery;
        foreach (var k in stillMoveWide)
        {
            if (stillMoveSeen[k] != mark)
            {
                stillMoveSeen[k] = mark;
                stillMoveFound.Add(k);
            }
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                for (var n = stillMoveCells.First(x, z); n >= 0; n = stillMoveCells.Next(n))
                {
                    var k = stillMoveCells.Value(n);
                    if (stillMoveSeen[k] != mark)
                    {
                        stillMoveSeen[k] = mark;
                        stillMoveFound.Add(k);
                    }
                }
            }
        }
    }

    /// <summary>Moves a waiting still body in the tree, where the engine's setters would have moved it.</summary>
    private void MoveStillInTree(PhysicsBody b)
    {
        ForgetStillMove(b);
        world.DynamicTree.Update(b.StaticCollider!.Shape!);
    }

    /// <summary>Takes a body out of the queue (moved in the tree, or leaving the world).</summary>
    private void ForgetStillMove(PhysicsBody b)
    {
        stillMoves[b.StillMoveSlot] = null;
        b.StillMoveSlot = -1;
        stillMovesWaiting--;
    }

    /// <summary>Closes the gaps in the queue, or makes it longer when it has none.</summary>
    private void CompactStillMoves()
    {
        var to = 0;
        for (var k = stillMoveStart; k < stillMoveEnd; k++)
        {
            if (stillMoves[k] is { } b)
            {
                stillMoveBoxes[to] = stillMoveBoxes[k];
                stillMoves[to] = b;
                b.StillMoveSlot = to++;
            }
        }

        Array.Clear(stillMoves, to, stillMoves.Length - to);
        stillMoveStart = 0;
        stillMoveEnd = to;
        if (to > stillMoves.Length / 2)
        {
            Array.Resize(ref stillMoves, stillMoves.Length * 2);
            Array.Resize(ref stillMoveBoxes, stillMoveBoxes.Length * 2);
        }

        // The slots changed: list the boxes again.
        stillMoveCells.Clear();
        stillMoveWide.Clear();
        for (var k = 0; k < to; k++)
        {
            IndexStillMove(k, stillMoveBoxes[k]);
        }
    }

    /// <summary>
    /// Tries a ray that went to the tree on the waiting boxes too (the tree still has them where they were,
    /// and there they are missed, as the engine tests the shapes where their bodies are). Keeps the nearest
    /// hit, the tree's on a tie, as the tree itself would take the first it met.
    /// </summary>
    private bool CastAtStillMoves(in JVector origin, in JVector direction, float maxLambda, ref Jitter2.Collision.IDynamicTreeProxy? proxy,
        ref JVector normal, ref float lambda, bool found)
    {
        var best = found ? lambda : maxLambda;
        var end = origin + (direction * best);
        FindStillMoves(MathF.Min(origin.X, end.X), MathF.Min(origin.Z, end.Z), MathF.Max(origin.X, end.X), MathF.Max(origin.Z, end.Z));
        foreach (var k in stillMoveFound)
        {
            if (stillMoves[k] is not { } b || !RayNearBox(origin, direction, best, stillMoveBoxes[k]))
            {
                continue;
            }

            var shape = b.StaticCollider!.Shape!;
            if (!AcceptRayCandidate(shape) || !shape.RayCast(origin, direction, out var n, out var l) || !(l < best))
            {
                continue;
            }

            best = l;
            proxy = shape;
            normal = n;
            lambda = l;
            found = true;
        }

        return found;
    }

    /// <summary>Whether the ray's first <paramref name="length"/> units can reach into the (widened) box.</summary>
    private static bool RayNearBox(in JVector origin, in JVector direction, float length, in JBoundingBox box)
    {
        var near = 0f;
        var far = length;
        return Slab(box.Min.X, box.Max.X, origin.X, direction.X, ref near, ref far)
            && Slab(box.Min.Y, box.Max.Y, origin.Y, direction.Y, ref near, ref far)
            && Slab(box.Min.Z, box.Max.Z, origin.Z, direction.Z, ref near, ref far);

        static bool Slab(float min, float max, float o, float d, ref float near, ref float far)
        {
            if (d == 0f)
            {
                return o >= min && o <= max;
            }

            var t0 = (min - o) / d;
            var t1 = (max - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            return near <= far;
        }
    }
}
