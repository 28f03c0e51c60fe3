using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using SkyPatrol.Platform.Core;
using EngineHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// Hinges this object's rigid body (a door) to <see cref="ConnectedBody"/>, or to the world when that
/// is null, about <see cref="Axis"/> through <see cref="Anchor"/> (both in this object's local space).
/// Angles are measured from the pose the two bodies had when the joint was made. The door can be
/// locked where it is or freed within limits at any time. Main thread only.
/// </summary>
public sealed class HingeJoint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitY;
    private bool locked;
    private float lockedAngle;
    private float minDegrees = -180f;
    private float maxDegrees = 180f;
    private bool attached;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            if (attached)
            {
                Game.Physics.MarkStructureDirty();
            }
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            ForceRebuild();
        }
    }

    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitY;
            ForceRebuild();
        }
    }

    /// <summary>True while the door is held at one angle.</summary>
    public bool IsLocked => locked;

    /// <summary>The current angle about the axis, in degrees.</summary>
    public float Angle => Joint is { } j ? j.HingeAngle.Angle.Degree : (locked ? lockedAngle : 0f);

    internal EngineHinge? Joint { get; private set; }

    internal PhysicsBody? JointBody { get; private set; }

    internal PhysicsBody? JointConnected { get; private set; }

    internal bool IsLive => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Holds the door at the angle it has now.</summary>
    public void Lock()
    {
        if (attached)
        {
            Game.Physics.FlushStructure();
        }

        lockedAngle = Angle;
        locked = true;
        ApplyLimit();
    }

    /// <summary>Lets the door swing between two angles in degrees.</summary>
    public void Free(float minAngle, float maxAngle)
    {
        if (attached)
        {
            Game.Physics.FlushStructure();
        }

        minDegrees = Math.Min(minAngle, maxAngle);
        maxDegrees = Math.Max(minAngle, maxAngle);
        locked = false;
        ApplyLimit();
    }

    /// <summary>Lets the door swing all the way round.</summary>
    public void Free() => Free(-180f, 180f);

    internal void CreateJoint(World world, PhysicsBody own, PhysicsBody? connected)
    {
        var t = Transform;
        var center = JitterConvert.ToJ(t.TransformPoint(anchor));
        var worldAxis = JitterConvert.ToJ(Vector3.Normalize(t.TransformDirection(axis)));
        Joint = new EngineHinge(world, connected?.Rigid ?? world.NullBody, own.Rigid, center, worldAxis, AngularLimit.Full, JointDrive.None);
        JointBody = own;
        JointConnected = connected;
        ApplyLimit();
    }

    internal void ForgetJoint()
    {
        Joint = null;
        JointBody = null;
        JointConnected = null;
    }

    internal override void OnAttached()
    {
        attached = true;
        Game.Physics.Register(this);
    }

    internal override void OnDetached() => Game.Physics.Unregister(this);

    internal override void OnHierarchyActiveChanged(bool active) => Game.Physics.MarkStructureDirty();

    private void ForceRebuild()
    {
        if (!attached)
        {
            return;
        }

        if (Joint is { } j)
        {
            j.Remove();
            ForgetJoint();
        }

        Game.Physics.MarkStructureDirty();
    }

    private void ApplyLimit()
    {
        if (Joint is not { } j)
        {
            return;
        }

        j.HingeAngle.Limit = locked
            ? new AngularLimit(JAngle.FromDegree(lockedAngle), JAngle.FromDegree(lockedAngle))
            : AngularLimit.FromDegree(minDegrees, maxDegrees);
        JointBody?.RequestWake();
    }
}
