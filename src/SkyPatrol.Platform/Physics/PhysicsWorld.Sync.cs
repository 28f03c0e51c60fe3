/*
 * Keeps game transforms and engine bodies in agreement on both sides of the engine step. `Step`
 * calls `PushPoses` before the wheels and the engine run, and `PullPoses` right after the engine.
 * Both rest on the stamp kept in each body: a stamp that differs from the transform chain's
 * current one means game code moved something, so pulling must renew it. Colliders whose scale
 * changed are only marked dirty here, and the `FlushStructure` that follows `PushPoses` takes them
 * up.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A fingerprint of the transform versions from <paramref name="from"/> up to (not including)
    /// <paramref name="stopAt"/>: it changes whenever any of those transforms moved.
    /// </summary>
    internal static int ChainStamp(Transform from, Transform? stopAt)
    {
        // Overflow may wrap, since stamps are only compared for equality. One transform at version
        // 3 gives 17 * 31 + 3 = 530; when `from` is `stopAt`, the result stays 17.
        unchecked
        {
            var h = 17;
            for (var t = from; t is not null && t != stopAt; t = t.Parent)
            {
                h = (h * 31) + t.Version;
            }

            return h;
        }
    }

    /// <summary>Carries transforms moved by game code (and kinematic bodies' transforms) into the bodies.</summary>
    private void PushPoses()
    {
        for (var i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            var c = b.StaticCollider!;
            var t = c.Transform;
            var stamp = ChainStamp(t, null);
            if (stamp == b.Stamp)
            {
                continue;
            }

            b.Stamp = stamp;
            if (t.LossyScale != c.BuiltScale)
            {
                MarkDirty(c, geometry: true);
                continue;
            }

            b.Rigid.Position = JitterConvert.ToJ(t.Position);
            b.Rigid.Orientation = JitterConvert.ToJ(t.Rotation);
            rayGrid.MoveStill(c.Shape!);
        }

        var threshold = CcdSpeedThreshold * CcdSpeedThreshold;
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            var t = b.Transform;
            var stamp = ChainStamp(t, null);
            if (stamp != b.Stamp)
            {
                b.Stamp = stamp;
                var rot = t.Rotation;
                b.Rigid.Orientation = JitterConvert.ToJ(rot);
                // The engine's position is the centre of mass, not the transform's origin: with
                // `Com` (0, 1, 0), no rotation and a transform at (5, 0, 0), the body goes to (5,
                // 1, 0).
                b.Rigid.Position = JitterConvert.ToJ(t.Position + Vector3.Transform(b.Com, rot));
                b.WasActive = true;
            }

            if (b.WakeSteps > 0)
            {
                b.WakeSteps--;
                b.Rigid.SetActivationState(true);
                b.WasActive = true;
            }

            var members = b.Members;
            for (var m = 0; m < members.Count; m++)
            {
                var c = members[m];
                // Stops below the body's own transform, so moving the whole body leaves its parts'
                // stamps alone.
                var local = ChainStamp(c.Transform, t);
                if (local == c.LocalStamp)
                {
                    continue;
                }

                // A part moved inside its body (a spinning propeller): move its shape along.
                if (c.Transform.LossyScale != c.BuiltScale)
                {
                    MarkDirty(c, geometry: true);
                }
                else
                {
                    PlaceInBody(c, b);
                }
            }

            if (b.Owner!.CollisionDetection == CollisionDetectionMode.Automatic)
            {
                var speed2 = b.Rigid.Velocity.LengthSquared();
                // Two limits on squared speed keep the mode from flickering: 0.64 is 0.8 squared,
                // so at a threshold of 10 sweeping starts above 10 m/s and ends at 8.
                var on = b.CcdOn ? speed2 > threshold * 0.64f : speed2 > threshold;
                if (on != b.CcdOn)
                {
                    b.CcdOn = on;
                    b.Rigid.EnableCcd = on;
                }
            }
        }
    }

    /// <summary>Writes the poses of dynamic bodies that moved back to their transforms.</summary>
    private void PullPoses()
    {
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            var active = b.Rigid.IsActive;
            // A body that has just fallen asleep still has `WasActive` set, so its final pose is
            // written once before it is skipped.
            if ((!active && !b.WasActive) || b.Owner!.IsKinematic)
            {
                continue;
            }

            b.WasActive = active;
            var rot = b.Orientation;
            var t = b.Transform;
            t.SetPositionAndRotation(b.Position - Vector3.Transform(b.Com, rot), rot);
            // Without the new stamp, the next `PushPoses` would take this write for a move by game
            // code.
            b.Stamp = ChainStamp(t, null);
        }
    }
}
