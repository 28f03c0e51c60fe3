using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// A body's velocities copied out of the engine for the wheels' grip passes. The passes push every
/// wheel's body many times a step; working on these packed copies and writing them back once keeps the
/// passes in a few cache lines instead of touching every wheel's body in the engine's memory on every
/// push. The arithmetic is the engine's own impulse, so the result is the same to the last bit.
/// </summary>
internal struct GripBody
{
    public PhysicsBody Body;
    public JVector Velocity;
    public JVector AngularVelocity;
    public JVector Position;
    public JSymmetricMatrix InverseInertia;
    public float InverseMass;

    /// <summary>A wheel that drives asked for the body to be woken when its pushes are written back.</summary>
    public bool Wake;

    /// <summary>The first grip round free of this body's wheels (see <see cref="GripRounds"/>).</summary>
    public int Round;

    public void Load(PhysicsBody body)
    {
        Body = body;
        ref var d = ref body.Rigid.Data;
        Velocity = d.Velocity;
        AngularVelocity = d.AngularVelocity;
        Position = d.Position;
        InverseInertia = d.InverseInertiaWorld;
        InverseMass = 1f / body.Rigid.Mass;
        Wake = false;
        Round = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly JVector PointVelocity(in JVector point) => Velocity + JVector.Cross(AngularVelocity, point - Position);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ApplyImpulse(in JVector impulse, in JVector point)
    {
        var torque = JVector.Cross(point - Position, impulse);
        Velocity += impulse * InverseMass;
        AngularVelocity += JVector.Transform(torque, InverseInertia);
    }

    /// <summary>Writes the velocities back into the engine's body.</summary>
    public readonly void Store()
    {
        var rigid = Body.Rigid;
        ref var d = ref rigid.Data;
        d.Velocity = Velocity;
        d.AngularVelocity = AngularVelocity;
        if (Wake)
        {
            // A push of nothing, for the engine's own way of waking a body that is pushed.
            rigid.ApplyImpulse(JVector.Zero, Position, true);
        }
    }
}
