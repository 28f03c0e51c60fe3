using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// Finds what a short ray hits without walking the engine's whole bounding-volume tree: a flat grid of
/// square cells over the ground (x and z), each listing the solid shapes whose bounds reach into it.
/// The wheels cast hundreds of rays a step, each well under a metre, down onto a city of a thousand
/// boxes that all crowd the same few metres of height, where the tree has to open many overlapping
/// boxes per ray; a cell holds a handful of shapes.
/// Shapes of the still world stay binned and move only when their body moves (a map chunk jumping
/// ahead); shapes of moving bodies are binned again at the start of each wheel pass, from the bounds
/// the engine keeps for them. The answer is the same as the tree's: every shape whose bounds the ray
/// crosses is tested exactly by the engine's own ray test, and the nearest accepted hit wins.
/// </summary>
internal sealed class ShortRayGrid
{
    /// <summary>Cell edge in metres: a car fits in one to four cells, a wheel ray in one.</summary>
    public const float CellSize = 8f;

    /// <summary>Rays longer than this go to the engine's tree (a long ray would cross many cells).</summary>
    public const float MaxLength = 2f * CellSize;

    private const float InverseCell = 1f / CellSize;

    /// <summary>Bounds are widened by this much when binned, so a shape a hair over a cell edge is found.</summary>
    private const float Margin = 0.05f;

    /// <summary>
    /// Cells re-binned at most per step for still shapes that moved. A map chunk's jump moves a few hundred
    /// boxes over some fifteen thousand cells: binned in one step that is several milliseconds, so the work
    /// goes over the next second or two of steps, and short rays passing where they left or landed go to the
    /// engine's tree (which gives the same answers) until the grid has caught up. A door or a lone box
    /// moving is binned again within its own step.
    /// </summary>
    public const int MoveCellsPerStep = 500;

    /// <summary>A shape reaching over more cells than this (a test scene's endless floor) is tried by every ray instead.</summary>
    private const long MaxCellsPerShape = 4096;

    // Each cell lists its shapes with their bounds and bodies alongside, so a ray passing a shape by,
    // or starting inside its own car, is settled without reaching into the shape itself.
    private readonly CellTable<List<Entry>> stillCells = new(1024);
    private readonly List<Entry> wide = [];
    private readonly Stack<List<Entry>> spareLists = new();
    private readonly Queue<ColliderShape> pendingMoves = new();

    // The cells moved shapes waiting in the queue were binned in and now reach, as a few rectangles
    // (a map chunk's row leaves one strip of the city and lands in another).
    private readonly List<(int X0, int Z0, int X1, int Z1)> pendingAreas = [];
    private const int MostPendingAreas = 8;

    // Moving shapes: a chain per cell through parallel arrays, rebuilt each wheel pass without allocating.
    // Each moving shape's entry once, and per cell it reaches the entry's index.
    private readonly CellChains movingCells = new(64);
    private Entry[] movingEntries = new Entry[32];
    private int movingEntryCount;


    /// <summary>True between <see cref="BinMoving"/> and <see cref="ReleaseMoving"/>: moving bodies are where the grid has them.</summary>
    public bool MovingBinned { get; private set; }

    /// <summary>A moving body too big for the cells is about: short rays go to the tree for this pass.</summary>
    public bool Usable => MovingBinned && !movingWide;

    /// <summary>
    /// Whether a ray from <paramref name="origin"/> to <paramref name="end"/> can go through the grid: it is
    /// usable, and the ray's cells keep clear of the places still shapes waiting to be binned again left
    /// and went to (those rays go to the engine's tree until the grid has caught up).
    /// </summary>
    public bool UsableFor(in JVector origin, in JVector end)
    {
        if (!Usable)
        {
            return false;
        }

        if (pendingMoves.Count == 0)
        {
            return true;
        }

        var x0 = Cell(MathF.Min(origin.X, end.X));
        var x1 = Cell(MathF.Max(origin.X, end.X));
        var z0 = Cell(MathF.Min(origin.Z, end.Z));
        var z1 = Cell(MathF.Max(origin.Z, end.Z));
        foreach (var (ax0, az0, ax1, az1) in CollectionsMarshal.AsSpan(pendingAreas))
        {
            if (x1 >= ax0 && x0 <= ax1 && z1 >= az0 && z0 <= az1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Still shapes that moved and wait to be binned where they now are.</summary>
    public int PendingMoves => pendingMoves.Count;

    private bool movingWide;

    /// <summary>Puts a shape of the still world into the cells its bounds reach (triggers are never binned).</summary>
    public void AddStill(ColliderShape shape)
    {
        if (shape.IsTrigger || shape.InRayGrid)
        {
            return;
        }

        var entry = new Entry(shape);
        var (x0, z0, x1, z1) = CellsOf(entry.Box);
        shape.InRayGrid = true;
        shape.GridCells = (x0, z0, x1, z1);
        if (IsWide(x0, z0, x1, z1))
        {
            wide.Add(entry);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                ref var list = ref stillCells.GetOrAdd(x, z, out _);
                list ??= spareLists.Count > 0 ? spareLists.Pop() : new List<Entry>(4);
                list.Add(entry);
            }
        }
    }

    /// <summary>
    /// Keeps spare cell lists for a share of the cells in use, made now rather than in play. A row of the
    /// city's map chunks that jumps fills its new cells before its old ones are emptied, and such a row
    /// is about a quarter of the city's cells: without spares, a drive's first jump made some five
    /// thousand lists, two megabytes in the steps after it. Later jumps hand the same lists on.
    /// </summary>
    public void KeepSpareLists(int cellsPerSpare = 4)
    {
        for (var want = stillCells.Count / cellsPerSpare; spareLists.Count < want;)
        {
            spareLists.Push(new List<Entry>(4));
        }
    }

    /// <summary>Takes a shape of the still world out of the grid.</summary>
    public void RemoveStill(ColliderShape shape)
    {
        if (!shape.InRayGrid)
        {
            return;
        }

        shape.InRayGrid = false;
        RemoveCells(shape);
    }

    /// <summary>
    /// Takes a shape of the still world out of the grid at once for every ray, and out of its cells' lists over
    /// the next steps with the moves (see <see cref="CatchUp"/>): a map chunk's ground slab, switched off and on
    /// for its jump, lists itself in some fourteen hundred cells.
    /// </summary>
    public void RemoveStillLater(ColliderShape shape)
    {
        if (!shape.InRayGrid)
        {
            return;
        }

        shape.InRayGrid = false;
        shape.GridGone = true;
        if (shape.GridPending)
        {
            // The queue takes it out of whatever cells list it when its turn comes.
            return;
        }

        if (IsWide(shape.GridCells.X0, shape.GridCells.Z0, shape.GridCells.X1, shape.GridCells.Z1) || CellCount(shape.GridCells) <= SmallShapeCells)
        {
            RemoveCells(shape);
            return;
        }

        shape.GridPending = true;
        pendingMoves.Enqueue(shape);
    }

    /// <summary>
    /// Puts a new shape of the still world into the grid over the next steps, as a moved one is (see
    /// <see cref="MoveStillLater"/>): until then rays where it is go to the engine's tree. A small shape is binned at once.
    /// </summary>
    public void AddStillLater(ColliderShape shape)
    {
        if (shape.IsTrigger || shape.InRayGrid)
        {
            return;
        }

        var cells = CellsOf(shape.WorldBoundingBox);
        if (IsWide(cells.X0, cells.Z0, cells.X1, cells.Z1) || CellCount(cells) <= SmallShapeCells)
        {
            AddStill(shape);
            return;
        }

        shape.InRayGrid = true;
        shape.GridNew = true;
        shape.GridCells = cells;
        shape.GridPending = true;
        pendingMoves.Enqueue(shape);
        AddPendingArea(cells);
    }

    /// <summary>Shapes over no more cells than this are binned and taken out at once.</summary>
    private const int SmallShapeCells = 64;

    /// <summary>Takes a shape out of the lists of the cells it was binned in.</summary>
    private void RemoveCells(ColliderShape shape)
    {
        var (x0, z0, x1, z1) = shape.GridCells;
        if (IsWide(x0, z0, x1, z1))
        {
            RemoveFrom(wide, shape);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (stillCells.TryGetValue(x, z, out var list))
                {
                    RemoveFrom(list, shape);
                    if (list.Count == 0)
                    {
                        stillCells.Remove(x, z);
                        spareLists.Push(list);
                    }
                }
            }
        }
    }

    /// <summary>
    /// A still shape's body was moved: it is binned where it now is by <see cref="CatchUp"/>, and until then
    /// rays that pass where it was or where it is go to the engine's tree (see <see cref="UsableFor"/>). Shapes are binned in the order they moved, so the cells end up
    /// listing their shapes as binning each at once would have.
    /// </summary>
    public void MoveStillLater(ColliderShape shape)
    {
        if (!shape.InRayGrid)
        {
            return;
        }

        // Moved again before it was binned: the queue has it, but rays must keep off where it went now too.
        AddPendingArea(CellsOf(shape.WorldBoundingBox));
        if (shape.GridNew)
        {
            // Not in any cell yet: it is binned where it is when its turn comes.
            shape.GridCells = CellsOf(shape.WorldBoundingBox);
            return;
        }

        if (shape.GridPending)
        {
            // Moved while its new cells were being filled: it is binned again once they are.
            if (working == shape && workingAdds)
            {
                shape.GridMovedAgain = true;
            }

            return;
        }

        shape.GridPending = true;
        pendingMoves.Enqueue(shape);
        AddPendingArea(shape.GridCells);
    }

    /// <summary>Takes a rectangle of cells into the areas rays avoid, joining the first area it touches (or, when there are many, the first area).</summary>
    private void AddPendingArea((int X0, int Z0, int X1, int Z1) c)
    {
        var areas = CollectionsMarshal.AsSpan(pendingAreas);
        for (var i = 0; i < areas.Length; i++)
        {
            ref var a = ref areas[i];
            if ((c.X1 >= a.X0 - 1 && c.X0 <= a.X1 + 1 && c.Z1 >= a.Z0 - 1 && c.Z0 <= a.Z1 + 1) || (i == 0 && pendingAreas.Count >= MostPendingAreas))
            {
                a = (Math.Min(a.X0, c.X0), Math.Min(a.Z0, c.Z0), Math.Max(a.X1, c.X1), Math.Max(a.Z1, c.Z1));
                return;
            }
        }

        pendingAreas.Add(c);
    }

    /// <summary>
    /// Works through the queue of still shapes that moved, came or went, <paramref name="cellBudget"/> cells at
    /// most: a shape's old cells are emptied of it, then its new cells filled, a big one (a chunk's ground slab,
    /// fourteen hundred cells) over several steps. Until the queue is empty, rays where any of them were or
    /// are go to the engine's tree, and rays skip a shape gone from the world, so a shape half binned is never seen.
    /// </summary>
    public void CatchUp(int cellBudget = MoveCellsPerStep)
    {
        var spent = 0;
        while (pendingMoves.Count > 0 && spent < cellBudget)
        {
            var shape = pendingMoves.Peek();
            if (working != shape && !StartWork(shape))
            {
                continue;
            }

            spent += WorkOn(cellBudget - spent);
        }

        if (pendingMoves.Count == 0)
        {
            pendingAreas.Clear();
        }
    }

    // The shape at the head of the queue being worked through: taking it out of workingCells, or putting
    // workingEntry into them, workingDone cells done.
    private ColliderShape? working;
    private bool workingAdds;
    private (int X0, int Z0, int X1, int Z1) workingCells;
    private int workingDone;
    private Entry workingEntry;

    /// <summary>Begins the work on the head of the queue; false when there is none to do (it has left the queue).</summary>
    private bool StartWork(ColliderShape shape)
    {
        working = shape;
        workingDone = 0;

        // Nothing to do: gone from the world before it was ever binned, or taken out of the grid meanwhile.
        if (shape.GridGone ? shape.GridNew : !shape.InRayGrid)
        {
            FinishWork();
            return false;
        }

        // New to the grid: straight to its cells. Otherwise (moved, or gone from the world) it leaves the
        // cells it was binned in first.
        if (!shape.GridGone && shape.GridNew)
        {
            BeginAdding();
            return true;
        }

        workingAdds = false;
        workingCells = shape.GridCells;
        return true;
    }

    /// <summary>The shape is put into the cells its bounds reach now, as it now is.</summary>
    private void BeginAdding()
    {
        var shape = working!;
        workingEntry = new Entry(shape);
        workingCells = CellsOf(workingEntry.Box);
        shape.GridCells = workingCells;
        shape.GridNew = false;
        shape.GridMovedAgain = false;
        workingAdds = true;
        workingDone = 0;
    }

    /// <summary>Does up to <paramref name="budget"/> cells of the work on the head of the queue; the cells done.</summary>
    private int WorkOn(int budget)
    {
        var shape = working!;
        if (workingAdds && shape.GridGone)
        {
            // Gone while being put in: out of the cells it was put in so far.
            workingAdds = false;
            workingDone = 0;
        }

        var (x0, z0, x1, z1) = workingCells;
        var spent = 0;
        if (IsWide(x0, z0, x1, z1))
        {
            if (workingAdds)
            {
                wide.Add(workingEntry);
            }
            else
            {
                RemoveFrom(wide, shape);
            }

            spent = 1;
        }
        else
        {
            var depth = z1 - z0 + 1;
            var total = (x1 - x0 + 1) * depth;
            for (; workingDone < total && spent < budget; workingDone++, spent++)
            {
                var x = x0 + (workingDone / depth);
                var z = z0 + (workingDone % depth);
                if (workingAdds)
                {
                    ref var list = ref stillCells.GetOrAdd(x, z, out _);
                    list ??= spareLists.Count > 0 ? spareLists.Pop() : new List<Entry>(4);
                    list.Add(workingEntry);
                }
                else if (stillCells.TryGetValue(x, z, out var list))
                {
                    RemoveFrom(list, shape);
                    if (list.Count == 0)
                    {
                        stillCells.Remove(x, z);
                        spareLists.Push(list);
                    }
                }
            }

            if (workingDone < total)
            {
                return spent;
            }
        }

        // This part is done.
        if (!workingAdds)
        {
            if (shape.GridGone)
            {
                FinishWork();
            }
            else
            {
                BeginAdding();
            }
        }
        else if (shape.GridMovedAgain)
        {
            // Moved again while being put in: out of these cells and into where it is now.
            shape.GridMovedAgain = false;
            workingAdds = false;
            workingDone = 0;
        }
        else
        {
            FinishWork();
        }

        return spent;
    }

    private void FinishWork()
    {
        var shape = pendingMoves.Dequeue();
        shape.GridPending = false;
        working = null;
        workingEntry = default;
    }

    private static int CellCount((int X0, int Z0, int X1, int Z1) c) =>
        IsWide(c.X0, c.Z0, c.X1, c.Z1) ? 1 : (c.X1 - c.X0 + 1) * (c.Z1 - c.Z0 + 1);

    private static void RemoveFrom(List<Entry> list, ColliderShape shape)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Shape == shape)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Bins the solid shapes of the moving bodies where they are now, for one wheel pass.</summary>
    public void BinMoving(List<PhysicsBody> bodies)
    {
        movingCells.Clear();
        movingEntryCount = 0;
        movingWide = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var members = bodies[i].Members;
            for (var m = 0; m < members.Count; m++)
            {
                if (members[m].Shape is not { IsTrigger: false } shape)
                {
                    continue;
                }

                var entry = new Entry(shape);
                var (x0, z0, x1, z1) = CellsOf(entry.Box);
                if (IsWide(x0, z0, x1, z1))
                {
                    // Bigger than any car: left to the engine's tree.
                    movingWide = true;
                    continue;
                }

                if (movingEntryCount == movingEntries.Length)
                {
                    Array.Resize(ref movingEntries, movingEntryCount * 2);
                }

                var index = movingEntryCount++;
                movingEntries[index] = entry;
                for (var x = x0; x <= x1; x++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        movingCells.Add(x, z, index);
                    }
                }
            }
        }

        MovingBinned = true;
    }

    /// <summary>Ends the wheel pass: bodies are about to move, so the moving cells no longer hold.</summary>
    public void ReleaseMoving()
    {
        MovingBinned = false;
        Array.Clear(movingEntries, 0, movingEntryCount);
        movingEntryCount = 0;
    }

    /// <summary>
    /// The nearest shape the ray hits within <paramref name="maxDistance"/> on a layer in
    /// <paramref name="layerMask"/>, passing through the shapes of <paramref name="ignore"/> (the caster's
    /// own body). <paramref name="direction"/> is unit length. Only while the moving bodies are binned.
    /// </summary>
    public bool CastRay(in JVector origin, in JVector direction, float maxDistance, int layerMask, RigidBody? ignore,
        out ColliderShape? hitShape, out JVector hitNormal, out float hitDistance)
    {
        var ray = new Ray(origin, direction, layerMask, ignore, maxDistance);
        var end = origin + (direction * maxDistance);
        var x0 = Cell(MathF.Min(origin.X, end.X));
        var x1 = Cell(MathF.Max(origin.X, end.X));
        var z0 = Cell(MathF.Min(origin.Z, end.Z));
        var z1 = Cell(MathF.Max(origin.Z, end.Z));
        foreach (ref readonly var e in CollectionsMarshal.AsSpan(wide))
        {
            ray.Test(e);
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (stillCells.TryGetValue(x, z, out var list))
                {
                    foreach (ref readonly var e in CollectionsMarshal.AsSpan(list))
                    {
                        ray.Test(e);
                    }
                }

                for (var k = movingCells.First(x, z); k >= 0; k = movingCells.Next(k))
                {
                    ray.Test(movingEntries[movingCells.Value(k)]);
                }
            }
        }

        hitShape = ray.Best;
        hitNormal = ray.BestNormal;
        hitDistance = ray.BestDistance;
        return hitShape is not null;
    }

    /// <summary>A shape in a cell, with what a passing ray needs to know before looking at the shape itself.</summary>
    /// <remarks>
    /// The body's pose is copied in as well: nothing moves while the grid is in use (a still body's entry
    /// is made again when it moves), and the ray then turns into the body's frame with these numbers
    /// exactly as the engine's own world-space ray test would, without a trip to the body.
    /// </remarks>
    private readonly struct Entry
    {
        public readonly JBoundingBox Box;
        public readonly RigidBody Body;
        public readonly ColliderShape Shape;

        /// <summary>The collider's object, whose layer the ray's mask is held against.</summary>
        public readonly GameObject Owner;

        public readonly JQuaternion Orientation;
        public readonly JVector Position;

        /// <summary>
        /// Neither the body nor the shape's placement in it turns anything, and the placement moves
        /// nothing (most of a city's boxes): the turns would give back what they were given, so the ray
        /// goes to the shape itself after the move alone.
        /// </summary>
        public readonly bool Unturned;

        public Entry(ColliderShape shape)
        {
            Box = shape.WorldBoundingBox;
            Body = shape.RigidBody;
            Shape = shape;
            Owner = shape.Collider.GameObject;
            ref var data = ref Body.Data;
            Orientation = data.Orientation;
            Position = data.Position;
            Unturned = Orientation.X == 0f && Orientation.Y == 0f && Orientation.Z == 0f && Orientation.W == 1f
                && shape.Translation.Equals(JVector.Zero) && shape.Transformation.Equals(JMatrix.Identity);
        }
    }

    /// <summary>One ray on its way through the cells: what it may hit, and the nearest hit so far.</summary>
    private struct Ray(in JVector origin, in JVector direction, int layerMask, RigidBody? ignore, float maxDistance)
    {
        private readonly JVector origin = origin;
        private readonly JVector direction = direction;
        private readonly JVector inverse = new(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        private readonly int layerMask = layerMask;
        private readonly RigidBody? ignore = ignore;

        public ColliderShape? Best = null;
        public JVector BestNormal = default;
        public float BestDistance = maxDistance;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Test(in Entry e)
        {
            if (e.Body == ignore || !CrossesBox(e.Box, origin, inverse, BestDistance) || e.Shape.GridGone)
            {
                return;
            }

            if (((layerMask >> e.Owner.Layer) & 1) == 0)
            {
                return;
            }

            var shape = e.Shape;
            if (e.Unturned)
            {
                if (shape.OriginalShape.LocalRayCast(origin - e.Position, direction, out var n, out var l) && l <= BestDistance && (Best is null || l < BestDistance))
                {
                    Best = shape;
                    BestNormal = n;
                    BestDistance = l;
                }

                return;
            }

            // The engine's world-space ray test, on the pose kept in the entry.
            var localDirection = JVector.ConjugatedTransform(direction, e.Orientation);
            var localOrigin = JVector.ConjugatedTransform(origin - e.Position, e.Orientation);
            if (shape.LocalRayCast(localOrigin, localDirection, out var normal, out var lambda) && lambda <= BestDistance && (Best is null || lambda < BestDistance))
            {
                Best = shape;
                BestNormal = JVector.Transform(normal, e.Orientation);
                BestDistance = lambda;
            }
        }
    }

    /// <summary>Whether the ray's first <paramref name="length"/> metres pass through the box (widened by the margin).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CrossesBox(in JBoundingBox box, in JVector origin, in JVector inverse, float length)
    {
        var near = 0f;
        var far = length;
        return Slab(box.Min.X - Margin, box.Max.X + Margin, origin.X, inverse.X, ref near, ref far)
            && Slab(box.Min.Y - Margin, box.Max.Y + Margin, origin.Y, inverse.Y, ref near, ref far)
            && Slab(box.Min.Z - Margin, box.Max.Z + Margin, origin.Z, inverse.Z, ref near, ref far);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float min, float max, float origin, float inverse, ref float near, ref float far)
    {
        if (float.IsInfinity(inverse))
        {
            // Parallel to this pair of faces: inside the slab or never.
            return origin >= min && origin <= max;
        }

        var t0 = (min - origin) * inverse;
        var t1 = (max - origin) * inverse;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        near = MathF.Max(near, t0);
        far = MathF.Min(far, t1);
        return near <= far;
    }

    private static bool IsWide(int x0, int z0, int x1, int z1) => ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > MaxCellsPerShape;

    private static (int X0, int Z0, int X1, int Z1) CellsOf(in JBoundingBox box) =>
        (Cell(box.Min.X - Margin), Cell(box.Min.Z - Margin), Cell(box.Max.X + Margin), Cell(box.Max.Z + Margin));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * InverseCell, -1e9f, 1e9f));
}
