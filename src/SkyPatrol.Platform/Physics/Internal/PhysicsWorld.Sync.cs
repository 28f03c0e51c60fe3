using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly StillWatch stillWatch = new();
    private readonly HashSet<Transform> stillWatched = [];
    private readonly List<WatchedTransform> stillParents = [];
    private readonly HashSet<Transform> stillParentSet = [];
    private int stillWatchVersion = -1;

    /// <summary>Bumped when a still collider comes or goes (the watch then needs making again).</summary>
    private int stillSetVersion;

    /// <summary>
    /// A fingerprint of the transform versions from <paramref name="from"/> up to (not including)
    /// <paramref name="stopAt"/>: it changes whenever any of those transforms moved.
    /// </summary>
    internal static int ChainStamp(Transform from, Transform? stopAt)
    {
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
        PushStillPoses();
        CatchUpRayGrid();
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

                // Each of the engine's pose setters moves the body's shapes in the broad phase's tree: a body
                // carried along with its chunk keeps its turn, so only what changed is set.
                var orientation = JitterConvert.ToJ(rot);
                if (!orientation.Equals(b.Rigid.Orientation))
                {
                    b.Rigid.Orientation = orientation;
                }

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
            if ((!active && !b.WasActive) || b.Owner!.IsKinematic)
            {
                continue;
            }

            b.WasActive = active;
            var rot = b.Orientation;
            var t = b.Transform;
            t.SetPositionAndRotation(b.Position - Vector3.Transform(b.Com, rot), rot);
            b.Stamp = ChainStamp(t, null);
        }
    }

    /// <summary>
    /// The still world's colliders hardly ever move (a map chunk jumping ahead), so rather than looking at
    /// every collider each step, each one's transform and every transform above them is watched: only in a
    /// step after one of those was set are the colliders' chains walked.
    /// </summary>
    private void PushStillPoses()
    {
        if (stillWatchVersion != stillSetVersion)
        {
            RebuildStillWatch();
        }

        if (!stillWatch.Moved)
        {
            return;
        }

        stillWatch.Moved = false;

        // A parent that went to another parent changes the chains: the watch is made again after this step.
        var rebuild = false;
        foreach (var w in stillParents)
        {
            rebuild |= w.Transform.Parent != w.Parent;
        }

        for (var i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            var t = b.StillTransform!;

            // Moved to another parent, whose chain the watch does not hold yet.
            if (t.Parent != b.StillParent)
            {
                b.StillParent = t.Parent;
                rebuild = true;
            }

            var stamp = ChainStamp(t, null);
            if (stamp == b.Stamp)
            {
                continue;
            }

            b.Stamp = stamp;
            var c = b.StaticCollider!;
            if (t.LossyScale != c.BuiltScale)
            {
                MarkDirty(c, geometry: true);
                continue;
            }

            // Where it belongs at once; its place in the broad phase's tree follows (see PlaceStill).
            var rotation = JitterConvert.ToJ(t.Rotation);
            if (SpreadStillMoves)
            {
                PlaceStill(b, JitterConvert.ToJ(t.Position), rotation);
            }
            else
            {
                // The engine's setters, each moving the body in the tree there and then.
                b.Rigid.Position = JitterConvert.ToJ(t.Position);
                if (!rotation.Equals(b.Rigid.Orientation))
                {
                    b.Rigid.Orientation = rotation;
                }
            }

            rayGrid.MoveStillLater(c.Shape!);
        }

        if (rebuild)
        {
            stillWatchVersion = -1;
        }
    }

    /// <summary>
    /// Bins every still shape waiting for the short-ray grid at once, and lays in the grid's spare cell
    /// lists for the chunks' jumps. Called when a scene has just been built, behind the loading screen's
    /// last picture: a level's whole city would otherwise be binned a step's share at a time over its
    /// first second, its wheel rays going to the engine's slower tree meanwhile.
    /// </summary>
    internal void ReadyRayGridForPlay()
    {
        FlushStructure();
        if (rayGrid.PendingMoves > 0)
        {
            rayGrid.CatchUp(int.MaxValue);
        }

        rayGrid.KeepSpareLists();
    }

    /// <summary>
    /// Bins a step's share of the still shapes that moved where they now are (see <see cref="ShortRayGrid.MoveCellsPerStep"/>),
    /// less what placing this step's moved bodies cost: the step of a chunk's jump has enough to do placing them.
    /// </summary>
    private void CatchUpRayGrid()
    {
        var budget = ShortRayGrid.MoveCellsPerStep - (stillPlacedThisStep * CellsPerPlacement);
        if (rayGrid.PendingMoves > 0 && budget > 0)
        {
            rayGrid.CatchUp(budget);
        }
    }

    /// <summary>About what placing one moved still body costs, in cells of the short-ray grid binned.</summary>
    private const int CellsPerPlacement = 8;

    /// <summary>
    /// Watches every still collider's transform and every parent (and grandparent, and so on) of them, and
    /// lets go of transforms no longer among them. A fresh watch has seen nothing yet, so the step it is
    /// made in walks every chain.
    /// </summary>
    private void RebuildStillWatch()
    {
        foreach (var t in stillWatched)
        {
            if (t.Watch == stillWatch)
            {
                t.Watch = null;
            }
        }

        stillWatched.Clear();
        stillParents.Clear();
        stillParentSet.Clear();
        for (var i = 0; i < staticBodies.Count; i++)
        {
            var own = staticBodies[i].StillTransform!;
            if (stillWatched.Add(own))
            {
                own.Watch = stillWatch;
            }

            // Once a parent is listed, so is everything above it.
            for (var t = own.Parent; t is not null && stillParentSet.Add(t); t = t.Parent)
            {
                stillParents.Add(new WatchedTransform { Transform = t, Parent = t.Parent });
                if (stillWatched.Add(t))
                {
                    t.Watch = stillWatch;
                }
            }
        }

        stillWatchVersion = stillSetVersion;
        stillWatch.Moved = true;
    }

    private struct WatchedTransform
    {
        public Transform Transform;
        public Transform? Parent;
    }

    /// <summary>Remembers that a watched still transform was set (main thread only).</summary>
    private sealed class StillWatch : ITransformWatch
    {
        public bool Moved;

        public void TransformChanged(Transform transform) => Moved = true;
    }
}
