using System.Numerics;
using Jitter2.Collision.Shapes;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// A collision shape on an object. With a rigid body on the object or a parent it becomes part of
/// that body (all colliders of one body form one compound); otherwise it is a static body of its own.
/// Changes to its settings, its object's activation or its transform take effect at the next physics step.
/// Main thread only.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private bool enabled = true;
    private Vector3 center;
    private bool attached;

    /// <summary>Trigger volumes report enter and exit and never push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => Set(ref isTrigger, value);
    }

    public bool Enabled
    {
        get => enabled;
        set => Set(ref enabled, value);
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => Set(ref center, value);
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner ?? PhysicsWorld.FindOwner(GameObject);

    /// <summary>Enabled, not destroyed and on an active object.</summary>
    internal bool IsLive => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal PhysicsBody? Body { get; set; }

    internal ColliderShape? Shape { get; set; }

    internal bool Queued { get; set; }

    /// <summary>A setting changed: the shape is rebuilt at the next step.</summary>
    internal bool GeometryDirty { get; set; }

    /// <summary>Offset of the shape's centre from its body's object, in the body's frame (metres).</summary>
    internal Vector3 RelativePosition { get; set; }

    internal Quaternion RelativeRotation { get; set; } = Quaternion.Identity;

    /// <summary>The world scale the shape was built for.</summary>
    internal Vector3 BuiltScale { get; set; }

    /// <summary>Transform versions between this collider and its body's object when the shape was placed.</summary>
    internal int LocalStamp { get; set; }

    /// <summary>Makes the engine shape for the given world scale of the object.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>An extra turn of the engine shape inside the object (a capsule's axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal override void OnAttached()
    {
        attached = true;
        Game.Physics.MarkDirty(this, geometry: true);
    }

    internal override void OnDetached() => Game.Physics.MarkDirty(this, geometry: false);

    internal override void OnHierarchyActiveChanged(bool active) => Game.Physics.MarkDirty(this, geometry: false);

    /// <summary>Sets a field and schedules the shape to be rebuilt if the value changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (attached)
        {
            Game.Physics.MarkDirty(this, geometry: true);
        }
    }
}
