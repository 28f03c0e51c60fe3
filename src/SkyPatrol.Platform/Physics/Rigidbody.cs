using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and on its children (down to
/// any child with a rigid body of its own) form one body. A dynamic body writes its pose back to the
/// transform after every physics step; a transform moved by game code, or a kinematic body's
/// transform, is carried into the body before the next step. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3? centerOfMass;
    private RigidbodyConstraints constraints;
    private CollisionDetectionMode collisionDetection = CollisionDetectionMode.Automatic;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private bool hasPendingVelocity;
    private bool attached;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            mass = value;
            Settings(massChanged: true);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Settings();
        }
    }

    /// <summary>A kinematic body is moved only by its transform and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            Settings();
        }
    }

    /// <summary>Linear velocity loss per second (0 keeps the speed; vehicles use 0).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(value, 0f);
            Settings();
        }
    }

    /// <summary>Angular velocity loss per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(value, 0f);
            Settings();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Settings();
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            Settings();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Unless set, it is the centre of the colliders'
    /// volume. Setting the same value again costs nothing; a value within a millimetre of the one in
    /// use counts as the same, so a point worked out through world space every frame (which differs
    /// by float round-off, more so far from the origin) neither moves the body nor wakes it.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            var b = EnsureBody();
            if (b is null)
            {
                return centerOfMass ?? Vector3.Zero;
            }

            var s = Transform.LossyScale;
            return new Vector3(Div(b.Com.X, s.X), Div(b.Com.Y, s.Y), Div(b.Com.Z, s.Z));
        }

        set
        {
            if (centerOfMass is { } old && Vector3.DistanceSquared(old, value) < SameCenterOfMass * SameCenterOfMass)
            {
                return;
            }

            centerOfMass = value;
            Settings(massChanged: true);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        Settings(massChanged: true);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => EnsureBody() is { } b ? JitterConvert.ToNumerics(b.Rigid.Position) : Transform.Position;

    /// <summary>Velocity in metres per second (world space).</summary>
    public Vector3 Velocity
    {
        get => EnsureBody() is { } b ? JitterConvert.ToNumerics(b.Rigid.Velocity) : pendingVelocity;
        set
        {
            if (EnsureBody() is { } b)
            {
                b.Rigid.Velocity = JitterConvert.ToJ(value);
            }
            else
            {
                pendingVelocity = value;
                hasPendingVelocity = true;
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world space).</summary>
    public Vector3 AngularVelocity
    {
        get => EnsureBody() is { } b ? JitterConvert.ToNumerics(b.Rigid.AngularVelocity) : pendingAngularVelocity;
        set
        {
            if (EnsureBody() is { } b)
            {
                b.Rigid.AngularVelocity = JitterConvert.ToJ(value);
            }
            else
            {
                pendingAngularVelocity = value;
                hasPendingVelocity = true;
            }
        }
    }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping => EnsureBody() is { } b && !b.Rigid.IsActive;

    internal PhysicsBody? Body { get; set; }

    internal bool Queued { get; set; }

    internal bool IsLive => !IsDestroyed && GameObject.ActiveInHierarchy;

    internal Vector3? ManualCenterOfMass => centerOfMass;

    /// <summary>The velocity of the body at a world point (includes the turn of the body).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => EnsureBody() is { } b ? b.PointVelocity(worldPoint) : pendingVelocity;

    /// <summary>Pushes the body at its centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (EnsureBody() is not { } b || !b.IsDynamic)
        {
            return;
        }

        var f = JitterConvert.ToJ(mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * mass : force);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            b.Rigid.AddForce(f);
        }
        else
        {
            b.Rigid.ApplyImpulse(f);
        }
    }

    /// <summary>Pushes the body at a world point (the push also turns it).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (EnsureBody() is not { } b || !b.IsDynamic)
        {
            return;
        }

        var f = JitterConvert.ToJ(mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * mass : force);
        var p = JitterConvert.ToJ(worldPoint);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            b.Rigid.AddForce(f, p);
        }
        else
        {
            b.Rigid.ApplyImpulse(f, p);
        }
    }

    /// <summary>An instant push in newton-seconds at a world point.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 worldPoint) => AddForceAtPosition(impulse, worldPoint, ForceMode.Impulse);

    /// <summary>Turns the body: a torque in newton-metres over the next step, or an angular impulse.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (EnsureBody() is not { } b || !b.IsDynamic)
        {
            return;
        }

        var step = mode is ForceMode.Force or ForceMode.Acceleration ? Game.Physics.StepSeconds : 1f;
        b.AddAngularImpulse(torque * step);
    }

    /// <summary>Lets the body fall asleep now (it wakes on a contact or a push).</summary>
    public void Sleep() => EnsureBody()?.Rigid.SetActivationState(false);

    public void WakeUp() => EnsureBody()?.RequestWake();

    internal override void OnAttached()
    {
        attached = true;
        Game.Physics.MarkDirty(this);
    }

    internal override void OnDetached() => Game.Physics.MarkDirty(this);

    internal override void OnHierarchyActiveChanged(bool active) => Game.Physics.MarkDirty(this);

    /// <summary>Hands over the velocities set before the body existed.</summary>
    internal bool TakePendingVelocity(out Vector3 velocity, out Vector3 angular)
    {
        velocity = pendingVelocity;
        angular = pendingAngularVelocity;
        var had = hasPendingVelocity;
        hasPendingVelocity = false;
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
        return had;
    }

    private PhysicsBody? EnsureBody()
    {
        if (Body is null && attached && IsLive)
        {
            Game.Physics.FlushStructure();
        }

        return Body;
    }

    private void Settings(bool massChanged = false)
    {
        if (Body is { } b)
        {
            b.ApplySettings();
            if (massChanged)
            {
                b.UpdateMass();
            }
        }
    }

    /// <summary>Centres of mass closer than this (metres) are the same point.</summary>
    private const float SameCenterOfMass = 1e-3f;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
