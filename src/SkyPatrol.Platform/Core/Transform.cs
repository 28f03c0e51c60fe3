using System.Numerics;

namespace SkyPatrol.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, with the world pose derived
/// on demand. Axes: x right, y up, z ahead. Main thread only.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Scale exactly one on every axis (most transforms): multiplying and dividing by it change nothing, so both are skipped.
    private bool unitScale = true;

    // The world rotation, its inverse, the inverse of the local rotation and the world position of the
    // origin, each worked out when first read after a change. INVARIANT: a transform whose world rotation
    // (or origin) is known has a parent whose world rotation (or origin) is known too, so a move, a turn
    // or a move to another parent forgets them down the tree only as far as they are known.
    private Quaternion worldRotation;
    private Quaternion inverseWorldRotation;
    private Quaternion inverseLocalRotation;
    private Vector3 worldOrigin;

    // Known with the origin: this transform and all its parents have a scale of exactly one, so a point
    // goes to the world by one turn and one move (the world rotation and the origin).
    private bool chainUnitScale;
    private Known known;

    // Which of the world rotation, its inverse and the origin some child may know (a child that works one out
    // marks it here), so that a move forgets down only into children that know something: a car's body moves
    // every step, and most of its parts are never asked for their world pose.
    private Known childrenKnow;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    /// <summary>Bumped whenever this transform's local pose changes (the renderer and physics use it to skip work).</summary>
    public int Version { get; private set; }

    /// <summary>Told of every change to this transform's own pose or parent (the physics world watches its still colliders).</summary>
    internal ITransformWatch? Watch { get; set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Forget(Known.Origin);
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            known &= ~Known.InverseLocal;
            Forget(Known.World | Known.InverseWorld | Known.Origin);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            unitScale = value == Vector3.One;
            Forget(Known.Origin);
            Changed();
        }
    }

    /// <summary>Local Euler angles in degrees, each within 0-360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            KnowOrigin();
            return worldOrigin;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Works out the world position of the origin (and whether the chain is unscaled) if not known.</summary>
    private void KnowOrigin()
    {
        if ((known & Known.Origin) != 0)
        {
            return;
        }

        if (Parent is null)
        {
            worldOrigin = localPosition;
            chainUnitScale = unitScale;
        }
        else
        {
            worldOrigin = Parent.TransformPoint(localPosition);
            chainUnitScale = unitScale && Parent.chainUnitScale;
            Parent.childrenKnow |= Known.Origin;
        }

        known |= Known.Origin;
    }

    public Quaternion Rotation
    {
        get
        {
            if ((known & Known.World) == 0)
            {
                worldRotation = Parent is null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
                known |= Known.World;
                Parent?.childrenKnow |= Known.World;
            }

            return worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Parent.InverseRotation);
    }

    /// <summary>The inverse of the world rotation.</summary>
    private Quaternion InverseRotation
    {
        get
        {
            if ((known & Known.InverseWorld) == 0)
            {
                inverseWorldRotation = Quaternion.Inverse(Rotation);
                known |= Known.InverseWorld;
                Parent?.childrenKnow |= Known.InverseWorld;
            }

            return inverseWorldRotation;
        }
    }

    private Quaternion InverseLocalRotation
    {
        get
        {
            if ((known & Known.InverseLocal) == 0)
            {
                inverseLocalRotation = Quaternion.Inverse(localRotation);
                known |= Known.InverseLocal;
            }

            return inverseLocalRotation;
        }
    }

    /// <summary>World Euler angles in degrees, each within 0-360.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local to world, as a System.Numerics row-vector matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        KnowOrigin();
        if (chainUnitScale)
        {
            // Nothing scales on the way up: the whole chain is one turn and one move.
            return Vector3.Transform(local, Rotation) + worldOrigin;
        }

        // Up the chain in a loop, parent by parent, without a call per level.
        var p = local;
        for (var t = this; t is not null; t = t.Parent)
        {
            p = Vector3.Transform(t.unitScale ? p : p * t.localScale, t.localRotation) + t.localPosition;
        }

        return p;
    }

    /// <summary>
    /// The world rotation, the same as <see cref="Rotation"/> gives, worked out without being kept: for a
    /// transform read about once a step under a parent that moves every step (a wheel's mount on its car),
    /// keeping it would only make each move of the parent walk down to forget it again.
    /// </summary>
    public Quaternion RotationUncached =>
        (known & Known.World) != 0 || Parent is null ? Rotation : Quaternion.Concatenate(localRotation, Parent.Rotation);

    /// <summary>A point to the world, the same as <see cref="TransformPoint"/> gives, without keeping this transform's world pose (see <see cref="RotationUncached"/>).</summary>
    public Vector3 TransformPointUncached(Vector3 local)
    {
        if ((known & Known.Origin) != 0 || Parent is null)
        {
            return TransformPoint(local);
        }

        // The sums of KnowOrigin and TransformPoint, with the origin and the rotation left in locals.
        var origin = Parent.TransformPoint(localPosition);
        if (unitScale && Parent.chainUnitScale)
        {
            return Vector3.Transform(local, RotationUncached) + origin;
        }

        var p = local;
        for (var t = this; t is not null; t = t.Parent)
        {
            p = Vector3.Transform(t.unitScale ? p : p * t.localScale, t.localRotation) + t.localPosition;
        }

        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        KnowOrigin();
        if (chainUnitScale)
        {
            return Vector3.Transform(world - worldOrigin, InverseRotation);
        }

        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, InverseLocalRotation);
        return unitScale ? p : new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, InverseRotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both locals are set before one walk forgets what hangs on them (a car's body and parts, every step).
        localPosition = Parent is null ? position : Parent.InverseTransformPoint(position);
        localRotation = Quaternion.Normalize(Parent is null ? rotation : Quaternion.Concatenate(rotation, Parent.InverseRotation));
        known &= ~Known.InverseLocal;
        Forget(Known.World | Known.InverseWorld | Known.Origin);
        Changed();
    }

    /// <summary>Turns by Euler angles in degrees, about the object's own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var turn = MathX.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = Quaternion.Concatenate(turn, localRotation);
        }
        else
        {
            Rotation = Quaternion.Concatenate(Rotation, turn);
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by an angle in degrees about an axis given in the object's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (relativeTo == Space.Self)
        {
            LocalRotation = Quaternion.Concatenate(turn, localRotation);
        }
        else
        {
            Rotation = Quaternion.Concatenate(Rotation, turn);
        }
    }

    /// <summary>Moves along the object's own axes (Self) or the world's.</summary>
    public void Translate(Vector3 offset, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        dir = Vector3.Normalize(dir);
        var yaw = MathF.Atan2(dir.X, dir.Z);
        var pitch = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Forget(Known.World | Known.InverseWorld | Known.Origin);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        Changed();
        GameObject.Game.OnParentChanged(GameObject);
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>A direct child by name, or a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The first descendant with the name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }

            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public IEnumerable<Transform> Children => children;

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Forget(Known.World | Known.InverseWorld | Known.Origin);
    }

    /// <summary>
    /// Forgets what is derived from the parents (<paramref name="what"/>) here and below. Every change
    /// forgets the origin: a child's origin hangs on its parent's turn and scale as well as its origin.
    /// </summary>
    private void Forget(Known what)
    {
        if ((known & what) == 0)
        {
            // Not known here, so not known anywhere below (see the invariant).
            return;
        }

        known &= ~what;
        if ((childrenKnow & what) == 0)
        {
            return;
        }

        childrenKnow &= ~what;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Forget(what);
        }
    }

    [Flags]
    private enum Known : byte
    {
        World = 1,
        InverseWorld = 2,
        InverseLocal = 4,
        Origin = 8,
    }

    private void Changed()
    {
        Version++;
        Watch?.TransformChanged(this);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
