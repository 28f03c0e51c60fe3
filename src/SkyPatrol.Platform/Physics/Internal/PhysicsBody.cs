using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// One engine body: a rigid body's compound of colliders, or a single static collider. Keeps the
/// offset of the centre of mass from the object's origin, so the object's pose and the body's
/// (which sits at the centre of mass) convert into each other.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld world;

    public PhysicsBody(PhysicsWorld world, RigidBody rigid, Rigidbody? owner, Collider? staticCollider)
    {
        this.world = world;
        Rigid = rigid;
        Owner = owner;
        StaticCollider = staticCollider;
        rigid.Tag = this;
    }

    public RigidBody Rigid { get; }

    /// <summary>The rigid body component; null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    public Collider? StaticCollider { get; }

    /// <summary>Colliders that form this body (rigid bodies only).</summary>
    public List<Collider> Members { get; } = [];

    /// <summary>Centre of mass relative to the object's origin, in the object's rotated frame, in metres.</summary>
    public Vector3 Com { get; set; }

    /// <summary>Transform versions of the object and its parents when the pose was last exchanged.</summary>
    public int Stamp { get; set; }

    /// <summary>A still collider's transform.</summary>
    public Transform? StillTransform { get; set; }

    /// <summary>The still collider's parent when its chain was last walked.</summary>
    public Transform? StillParent { get; set; }

    public bool MassDirty { get; set; }

    /// <summary>A still body's place in the world's queue of moves still to make in the broad phase's tree; -1 when none waits.</summary>
    public int StillMoveSlot { get; set; } = -1;

    /// <summary>Index in the world's list of its kind, for removal in constant time.</summary>
    public int ListIndex { get; set; }

    /// <summary>Wheel colliders that ride on this body.</summary>
    public int WheelCount { get; set; }

    public bool WasActive { get; set; }

    /// <summary>Where this body's packed copy sits during the wheels' grip passes; -1 outside them.</summary>
    public int GripSlot { get; set; } = -1;

    /// <summary>The last share in this step's queue of grip shares that pushes this body or stands on it.</summary>
    public int LastGripShare { get; set; }

    public bool CcdOn { get; set; }

    /// <summary>Velocity going into the engine's step, with the step's gravity: what a contact begun in the step saw.</summary>
    public Vector3 StepVelocity { get; private set; }

    public Vector3 StepAngularVelocity { get; private set; }

    public void RememberStepVelocity(Vector3 gravityStep)
    {
        StepVelocity = JitterConvert.ToNumerics(Rigid.Velocity) + (Rigid.AffectedByGravity && IsDynamic ? gravityStep : Vector3.Zero);
        StepAngularVelocity = JitterConvert.ToNumerics(Rigid.AngularVelocity);
    }

    public Transform Transform => Owner?.Transform ?? StaticCollider!.Transform;

    public bool IsDynamic => Owner is { IsKinematic: false };

    public bool IsMoving => Owner is not null;

    public Vector3 Position => JitterConvert.ToNumerics(Rigid.Position);

    public Quaternion Orientation => JitterConvert.ToNumerics(Rigid.Orientation);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        if (Owner is null)
        {
            return Vector3.Zero;
        }

        ref var d = ref Rigid.Data;
        var v = JitterConvert.ToNumerics(d.Velocity);
        var w = JitterConvert.ToNumerics(d.AngularVelocity);
        return v + Vector3.Cross(w, worldPoint - JitterConvert.ToNumerics(d.Position));
    }

    /// <summary>
    /// How much the point's speed along each of two directions (a wheel's rolling and sideways) changes
    /// per newton-second pushed there along it.
    /// </summary>
    public void InverseEffectiveMasses(Vector3 worldPoint, Vector3 first, Vector3 second, out float kFirst, out float kSecond)
    {
        ref var d = ref Rigid.Data;
        var r = worldPoint - JitterConvert.ToNumerics(d.Position);
        var inverseMass = 1f / Rigid.Mass;
        var inertia = d.InverseInertiaWorld;
        var rn = Vector3.Cross(r, first);
        kFirst = inverseMass + Vector3.Dot(rn, JitterConvert.Transform(inertia, rn));
        rn = Vector3.Cross(r, second);
        kSecond = inverseMass + Vector3.Dot(rn, JitterConvert.Transform(inertia, rn));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint, bool wakeUp)
    {
        var j = JitterConvert.ToJ(impulse);
        var p = JitterConvert.ToJ(worldPoint);
        Rigid.ApplyImpulse(j, p, wakeUp);
    }

    /// <summary>The physics step <see cref="WheelUp"/> and the rest were read for.</summary>
    private int wheelStep = -1;

    /// <summary>The body's up axis in this step, read once for all its wheels (the pose holds still while they push).</summary>
    public Vector3 WheelUp { get; private set; }

    /// <summary>The body's forward axis in this step.</summary>
    public Vector3 WheelForward { get; private set; }

    /// <summary>Each wheel's share of the body's weight in this step (0 without gravity or wheels).</summary>
    public float WheelWeight { get; private set; }

    /// <summary>Reads the pose values the wheels share, once per step.</summary>
    public void BeginWheelStep(int step, float gravity)
    {
        if (wheelStep == step)
        {
            return;
        }

        wheelStep = step;
        var rot = Orientation;
        WheelUp = Vector3.Transform(Vector3.UnitY, rot);
        WheelForward = Vector3.Transform(Vector3.UnitZ, rot);
        WheelWeight = Owner!.UseGravity && WheelCount > 0 ? Rigid.Mass * gravity / WheelCount : 0f;
    }

    public void AddAngularImpulse(Vector3 angularImpulse)
    {
        var inv = Rigid.Data.InverseInertiaWorld;
        var dw = JitterConvert.Transform(inv, angularImpulse);
        Rigid.AngularVelocity += JitterConvert.ToJ(dw);
        RequestWake();
    }

    /// <summary>Copies the component's settings (motion type, gravity, drag, frozen axes, sweeping) into the engine body.</summary>
    public void ApplySettings()
    {
        if (Owner is null)
        {
            return;
        }

        var wantType = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Rigid.MotionType != wantType)
        {
            var v = Rigid.Velocity;
            var w = Rigid.AngularVelocity;
            Rigid.MotionType = wantType;
            if (wantType == MotionType.Kinematic)
            {
                // A kinematic body follows its transform; it keeps no momentum of its own.
                Rigid.Velocity = JVector.Zero;
                Rigid.AngularVelocity = JVector.Zero;
            }
            else
            {
                Rigid.Velocity = v;
                Rigid.AngularVelocity = w;
            }
        }

        Rigid.AffectedByGravity = Owner.UseGravity;
        var dt = world.StepSeconds;
        Rigid.Damping = (1f - MathF.Exp(-Owner.Drag * dt), 1f - MathF.Exp(-Owner.AngularDrag * dt));
        Rigid.AllowedMotion = ToMotionAxes(Owner.Constraints);
        var mode = Owner.CollisionDetection;
        if (mode != CollisionDetectionMode.Automatic)
        {
            CcdOn = mode == CollisionDetectionMode.Continuous;
            Rigid.EnableCcd = CcdOn;
        }

        RequestWake();
    }

    /// <summary>Steps left in which to wake the body again (see <see cref="RequestWake"/>).</summary>
    public int WakeSteps { get; set; }

    /// <summary>
    /// Wakes the body now and in the next two steps: a body whose rest timer has just run out would
    /// otherwise fall asleep in the very step that was meant to wake it.
    /// </summary>
    public void RequestWake()
    {
        Rigid.SetActivationState(true);
        WakeSteps = 2;
    }

    /// <summary>
    /// Recomputes the centre of mass (the set one, or the centre of the non-trigger shapes' volume)
    /// and the inertia about it, scaled to the component's mass. Trigger shapes weigh nothing.
    /// </summary>
    public void UpdateMass()
    {
        MassDirty = false;
        if (Owner is null)
        {
            return;
        }

        Vector3 com;
        if (Owner.ManualCenterOfMass is { } manual)
        {
            com = manual * Owner.Transform.LossyScale;
        }
        else
        {
            var sum = Vector3.Zero;
            var total = 0f;
            foreach (var c in Members)
            {
                if (c.IsTrigger || c.Shape is null)
                {
                    continue;
                }

                c.Shape.CalculateMassInertia(out _, out var shapeCom, out var m);
                sum += (JitterConvert.ToNumerics(shapeCom) + Com) * m;
                total += m;
            }

            com = total > 0f ? sum / total : Vector3.Zero;
        }

        if (Vector3.DistanceSquared(com, Com) > 1e-14f)
        {
            var rot = Orientation;
            var objectOrigin = Position - Vector3.Transform(Com, rot);
            Com = com;
            foreach (var c in Members)
            {
                c.Shape!.Translation = JitterConvert.ToJ(c.RelativePosition - com);
                c.Shape.HasPlacedBox = false;
            }

            Rigid.Position = JitterConvert.ToJ(objectOrigin + Vector3.Transform(com, rot));
        }

        var inertia = JSymmetricMatrix.Zero;
        var mass = 0f;
        foreach (var c in Members)
        {
            if (c.IsTrigger || c.Shape is null)
            {
                continue;
            }

            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var m);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            mass += m;
        }

        if (mass <= 0f || inertia.Determinant() <= 1e-12f)
        {
            inertia = JSymmetricMatrix.Identity;
            mass = 2.5f;
        }

        var scaled = JSymmetricMatrix.Multiply(inertia, Owner.Mass / mass);
        Rigid.SetMassInertia(scaled, Owner.Mass, false);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
