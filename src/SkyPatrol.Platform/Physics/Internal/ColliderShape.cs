using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkyPatrol.Platform.Physics;

/// <summary>An engine shape placed inside its body, knowing the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    // What the placement's matrix gives, worked out once for the matrix it was worked out for: the
    // engine's bounding box of a placed shape works the quaternion out of the matrix every time it is
    // asked, and it is asked for every moving shape every step.
    private bool placementKnown;
    private JMatrix placementFor;
    private JQuaternion placementTurn;
    private bool turnOnly;
    private JVector axisX;
    private JVector axisY;
    private JVector axisZ;

    public ColliderShape(RigidBodyShape inner, Collider collider)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    /// <summary>The wrapped shape's own axes in its body, as the placement turns them.</summary>
    public void GetAxes(out JVector x, out JVector y, out JVector z)
    {
        KnowPlacement();
        (x, y, z) = (axisX, axisY, axisZ);
    }

    /// <summary>The engine's own box for a placed shape, with the placement's turn worked out once.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        KnowPlacement();
        if (!turnOnly)
        {
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        OriginalShape.CalculateBoundingBox(orientation * placementTurn, JVector.Transform(Translation, orientation) + position, out box);
    }

    /// <summary>
    /// Works out what the placement's matrix gives if it changed. The world calls it whenever it places a
    /// shape, so the engine's workers, stepping on several threads, only ever read it.
    /// </summary>
    internal void KnowPlacement()
    {
        var m = Transformation;
        if (placementKnown && m.Equals(placementFor))
        {
            return;
        }

        placementFor = m;
        turnOnly = MathHelper.IsRotationMatrix(m);
        placementTurn = JQuaternion.CreateFromMatrix(m);
        axisX = JVector.Transform(JVector.UnitX, m);
        axisY = JVector.Transform(JVector.UnitY, m);
        axisZ = JVector.Transform(JVector.UnitZ, m);
        placementKnown = true;
    }

    public Collider Collider { get; }

    /// <summary>Fixed when the shape is made: changing a collider's trigger flag makes a new shape.</summary>
    public bool IsTrigger { get; }

    /// <summary>The shape of a still collider's own body (set before it joins the world, and never changed).</summary>
    public bool IsStill { get; init; }

    /// <summary>Whether the short-ray grid lists this shape of the still world, and in which cells.</summary>
    internal bool InRayGrid { get; set; }

    internal (int X0, int Z0, int X1, int Z1) GridCells { get; set; }

    /// <summary>Moved since it was binned, and waiting in the short-ray grid's queue to be binned where it now is.</summary>
    internal bool GridPending { get; set; }

    /// <summary>Moved again while the short-ray grid was putting it into its new cells: binned again after.</summary>
    internal bool GridMovedAgain { get; set; }

    /// <summary>Waiting in the short-ray grid's queue to be binned for the first time (no cell lists it yet).</summary>
    internal bool GridNew { get; set; }

    /// <summary>Gone from the world: the short-ray grid passes it by, and its queue takes it out of the cells that still list it.</summary>
    internal bool GridGone { get; set; }

    /// <summary>
    /// The shape's box in the world as last worked out for a trigger test, with the body pose it was
    /// worked out for: a street-sized volume is tested against every car in it, so it is placed once a
    /// pose, not once a pair. Main thread only.
    /// </summary>
    internal BoxOverlap.WorldBox PlacedBox;

    internal JQuaternion PlacedOrientation;

    internal JVector PlacedPosition;

    internal bool HasPlacedBox;

    /// <summary>
    /// Casts the ray in the wrapped shape's own frame, so a box answers with its exact slab test rather
    /// than the general iterative search every wrapped shape would otherwise get. The placement is a
    /// rotation and an offset, so the ray's parameter is the same in both frames.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        var hit = OriginalShape.LocalRayCast(o, d, out var n, out lambda);
        normal = JVector.Transform(n, m);
        return hit;
    }
}
