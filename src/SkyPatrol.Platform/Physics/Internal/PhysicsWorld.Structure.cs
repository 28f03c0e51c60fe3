/*
 * Gathers changes to bodies, colliders, wheels and hinges as they happen and applies them together
 * in FlushStructure. The marking methods only queue and set flags. The flush then settles rigid
 * bodies, colliders, masses, wheels and hinges in that order, because the later stages read the
 * Body references the earlier ones set. A live collider ends up either as a member of its owner's
 * moving body or with a static body of its own. The maps and stamps written here serve the rest of
 * the class: shapeColliders turns shape ids back into colliders for triggers, and stillSetVersion
 * tells the pose sync to rebuild its watch.
 */
using System.Numerics;
using Jitter2.Dynamics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> dirtyRigidbodies = [];
    private readonly List<Collider> dirtyColliders = [];
    private bool structureDirty;

    /// <summary>Bumped whenever bodies, colliders, wheels or joints were rearranged.</summary>
    internal int StructureVersion { get; private set; }

    internal void MarkDirty(Collider collider, bool geometry)
    {
        if (disposed)
        {
            return;
        }

        // Set even when the collider is already queued, so a geometry change is not lost behind an
        // earlier request that only concerned membership.
        if (geometry)
        {
            collider.GeometryDirty = true;
        }

        if (!collider.Queued)
        {
            collider.Queued = true;
            dirtyColliders.Add(collider);
        }

        structureDirty = true;
    }

    internal void MarkDirty(Rigidbody body)
    {
        if (disposed)
        {
            return;
        }

        // The flag keeps the list free of duplicates without searching it; FlushStructure clears
        // it as it reaches the entry.
        if (!body.Queued)
        {
            body.Queued = true;
            dirtyRigidbodies.Add(body);
        }

        structureDirty = true;
    }

    /// <summary>Something else changed (a wheel or a joint came or went).</summary>
    internal void MarkStructureDirty()
    {
        if (!disposed)
        {
            structureDirty = true;
        }
    }

    internal void Register(WheelCollider wheel)
    {
        wheels.Add(wheel);
        MarkStructureDirty();
    }

    internal void Unregister(WheelCollider wheel)
    {
        wheels.Remove(wheel);
        MarkStructureDirty();
    }

    internal void Register(HingeJoint hinge)
    {
        hinges.Add(hinge);
        MarkStructureDirty();
    }

    internal void Unregister(HingeJoint hinge)
    {
        hinges.Remove(hinge);
        // The hinge has just left the list that RefreshHinges walks, so its joint has to be
        // removed here.
        RemoveJoint(hinge);
        MarkStructureDirty();
    }

    /// <summary>
    /// Applies every pending change: rigid bodies that came or went, colliders that joined, left or
    /// changed, mass updates, wheels and joints. Runs at the start of each step and whenever a
    /// component needs its body now. Never during the engine's step.
    /// </summary>
    internal void FlushStructure()
    {
        if (!structureDirty || disposed)
        {
            return;
        }

        // Cleared before the work, so a mark made during the pass survives and the next call runs
        // again.
        structureDirty = false;
        for (var i = 0; i < dirtyRigidbodies.Count; i++)
        {
            var rb = dirtyRigidbodies[i];
            rb.Queued = false;
            // Only a mismatch between IsLive and Body needs work: a body switched on and off again
            // before the flush matches neither branch.
            if (rb.IsLive && rb.Body is null)
            {
                CreateMovingBody(rb);
            }
            else if (!rb.IsLive && rb.Body is { } gone)
            {
                RemoveMovingBody(gone);
            }
        }

        dirtyRigidbodies.Clear();

        // Colliders can be queued while this runs (members of a body that went away): index loop.
        for (var i = 0; i < dirtyColliders.Count; i++)
        {
            UpdateCollider(dirtyColliders[i]);
        }

        dirtyColliders.Clear();

        // Runs after all colliders are settled, so a body that gained or lost several shapes has
        // its mass worked out once.
        foreach (var b in movingBodies)
        {
            if (b.MassDirty)
            {
                b.UpdateMass();
            }
        }

        RefreshWheels();
        RefreshHinges();
        StructureVersion++;
    }

    private void CreateMovingBody(Rigidbody rb)
    {
        var rigid = world.CreateRigidBody();
        // ListIndex is read before the Add below, so it equals the slot the body gets; SwapRemove
        // relies on that.
        var body = new PhysicsBody(this, rigid, rb, null) { ListIndex = movingBodies.Count };
        movingBodies.Add(body);
        rb.Body = body;
        var t = rb.Transform;
        if (rb.ManualCenterOfMass is { } manual)
        {
            // The centre of mass is kept in the body's axes with scale applied: (0, 1, 0) at scale
            // 2 becomes (0, 2, 0).
            body.Com = manual * t.LossyScale;
        }

        var rot = t.Rotation;
        rigid.Orientation = JitterConvert.ToJ(rot);
        // The engine's position is the centre of mass, not the transform's origin. With the
        // transform at (10, 0, 0), Com (0, 0, 1) and a quarter turn about Y that takes Z to X, the
        // body goes to (11, 0, 0). PullPoses subtracts the same offset.
        rigid.Position = JitterConvert.ToJ(t.Position + Vector3.Transform(body.Com, rot));
        rigid.BeginCollide += onBeginCollide;
        rigid.EndCollide += onEndCollide;
        body.ApplySettings();
        // Marks the pose just copied as seen, so PushPoses leaves the body alone until a transform
        // in its chain changes.
        body.Stamp = ChainStamp(t, null);
        body.WasActive = true;
        body.MassDirty = true;

        // A velocity already waiting on the component wins over one inherited from a parent body.
        if (rb.TakePendingVelocity(out var v, out var w))
        {
            rigid.Velocity = JitterConvert.ToJ(v);
            rigid.AngularVelocity = JitterConvert.ToJ(w);
        }
        else if (!rb.IsKinematic && t.Parent is not null && FindOwner(t.Parent.GameObject)?.Body is { IsDynamic: true } parentBody)
        {
            // A part breaking off a moving body keeps the speed it had there.
            rigid.Velocity = JitterConvert.ToJ(parentBody.PointVelocity(t.Position));
            rigid.AngularVelocity = parentBody.Rigid.AngularVelocity;
        }

        // The colliders below it (up to nested rigid bodies) now belong to it.
        QueueColliders(rb.GameObject);
    }

    /// <summary>
    /// Walks the whole subtree, nested rigid bodies included. Their colliders cost only a check,
    /// since UpdateCollider finds their owner unchanged and returns.
    /// </summary>
    private void QueueColliders(GameObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c)
            {
                MarkDirty(c, geometry: false);
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            QueueColliders(obj.Transform.GetChild(i).GameObject);
        }
    }

    private void RemoveMovingBody(PhysicsBody body)
    {
        // Contacts and the map entry go while the shape id can still be read. Each member is
        // queued again, so the running flush finds it a new owner or gives it a static body.
        foreach (var c in body.Members)
        {
            DropContactsOfShape(c.Shape!.ShapeId);
            shapeColliders.Remove(c.Shape.ShapeId);
            c.Body = null;
            c.Shape = null;
            MarkDirty(c, geometry: false);
        }

        body.Members.Clear();
        foreach (var h in hinges)
        {
            if (h.JointBody == body || h.JointConnected == body)
            {
                // The engine removes a body's constraints with it.
                h.ForgetJoint();
            }
        }

        world.Remove(body.Rigid);
        SwapRemove(movingBodies, body);
        body.Owner!.Body = null;
    }

    /// <summary>
    /// Leads to one of three ends: a collider that is not live is only detached, a live one without
    /// an owner gets a static body, and a live one with an owner joins that owner's body.
    /// </summary>
    private void UpdateCollider(Collider c)
    {
        c.Queued = false;
        PhysicsBody? target = null;
        var wantStatic = false;
        if (c.IsLive)
        {
            var owner = FindOwner(c.GameObject);
            if (owner is null)
            {
                wantStatic = true;
            }
            else
            {
                if (owner.Body is null)
                {
                    // This queues the owner's colliders, including this one again; the second
                    // visit finds it already attached and returns.
                    CreateMovingBody(owner);
                }

                target = owner.Body;
            }
        }

        var current = c.Body;
        if (current is not null && !c.GeometryDirty &&
            ((wantStatic && current.StaticCollider == c) || (target is not null && current == target)))
        {
            return;
        }

        // A still collider made again on the same transform under the same parent (a map chunk switches its
        // ground slab off and on for its jump) leaves the watched transforms as they were.
        var watchHolds = wantStatic && current?.StaticCollider == c && current.StillParent == c.Transform.Parent;
        // Detaching and creating each raise the version, say from 7 to 9. If the watch was up to
        // date at 7 and still holds, 7 is put back below and PushStillPoses skips the rebuild; a
        // watch that was already stale stays stale.
        var setVersion = stillSetVersion;
        if (current is not null)
        {
            DetachCollider(c);
        }

        if (wantStatic)
        {
            c.GeometryDirty = false;
            CreateStaticBody(c, rebuilt: current is not null);
            if (watchHolds && stillWatchVersion == setVersion)
            {
                stillSetVersion = setVersion;
            }
        }
        else if (target is not null)
        {
            c.GeometryDirty = false;
            AttachCollider(c, target);
        }
    }

    /// <summary>
    /// Needs a collider with both Body and Shape set, and leaves both null.
    /// </summary>
    private void DetachCollider(Collider c)
    {
        var body = c.Body!;
        var shape = c.Shape!;
        DropContactsOfShape(shape.ShapeId);
        shapeColliders.Remove(shape.ShapeId);
        if (body.StaticCollider == c)
        {
            rayGrid.RemoveStillLater(shape);
            if (body.StillMoveSlot >= 0)
            {
                ForgetStillMove(body);
            }

            stillSetVersion++;
            world.Remove(body.Rigid);
            SwapRemove(staticBodies, body);
        }
        else
        {
            // Preserve leaves the engine's mass as it is; MassDirty has the flush recompute it
            // later.
            body.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Members.Remove(c);
            body.MassDirty = true;
        }

        c.Body = null;
        c.Shape = null;
    }

    private void AttachCollider(Collider c, PhysicsBody body)
    {
        var scale = c.Transform.LossyScale;
        var shape = new ColliderShape(c.CreateShape(scale), c);
        // PushPoses compares this with the current scale: a difference means a new shape,
        // otherwise moving the existing one is enough.
        c.BuiltScale = scale;
        c.Body = body;
        c.Shape = shape;
        // Reads c.Shape, so it must come after the assignment above; the shape then enters the
        // body already in place.
        PlaceInBody(c, body);
        body.Rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Members.Add(c);
        body.MassDirty = true;
        shapeColliders[shape.ShapeId] = c;
    }

    /// <summary>Puts the collider's shape where the collider sits relative to its body's object.</summary>
    private static void PlaceInBody(Collider c, PhysicsBody body)
    {
        var bodyT = body.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Inverse(bodyT.Rotation);
        var worldCenter = ct.TransformPoint(c.Center);
        // For an unturned body at (10, 0, 0) and a collider centre at (12, 1, 0) this gives (2, 1,
        // 0). With Com (0.5, 0, 0) the shape's translation is then (1.5, 1, 0), as the engine
        // measures from the centre of mass.
        c.RelativePosition = Vector3.Transform(worldCenter - bodyT.Position, inv);
        c.RelativeRotation = Quaternion.Concatenate(ct.Rotation, inv);
        // Stops short of the body's own transform, so moving the whole body does not count as the
        // part moving inside it.
        c.LocalStamp = ChainStamp(ct, bodyT);
        var shape = c.Shape!;
        shape.Translation = JitterConvert.ToJ(c.RelativePosition - body.Com);
        shape.Transformation = JitterConvert.ToJMatrix(Quaternion.Concatenate(c.AxisRotation, c.RelativeRotation));
        shape.KnowPlacement();
        // Place checks its cached box against the body's pose only, so without this a part moved
        // inside a resting body would keep its old box.
        shape.HasPlacedBox = false;
    }

    /// <summary>
    /// Makes a still collider's own body. A collider made again (a map chunk switches its ground slab off and
    /// on for its jump) is binned in the short-ray grid over the next steps, as a moved one is.
    /// </summary>
    private void CreateStaticBody(Collider c, bool rebuilt)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var rigid = world.CreateRigidBody();
        var body = new PhysicsBody(this, rigid, null, c) { ListIndex = staticBodies.Count };
        // The body sits at the transform's origin, so the collider's centre becomes a scaled
        // offset of the shape: (0, 1, 0) at scale (1, 2, 1) gives (0, 2, 0).
        var shape = new ColliderShape(c.CreateShape(scale), c)
        {
            IsStill = true,
            Translation = JitterConvert.ToJ(c.Center * scale),
            Transformation = JitterConvert.ToJMatrix(c.AxisRotation),
        };
        shape.KnowPlacement();
        rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rigid.MotionType = MotionType.Static;
        rigid.Position = JitterConvert.ToJ(t.Position);
        rigid.Orientation = JitterConvert.ToJ(t.Rotation);
        if (rebuilt)
        {
            rayGrid.AddStillLater(shape);
        }
        else
        {
            rayGrid.AddStill(shape);
        }

        staticBodies.Add(body);
        c.BuiltScale = scale;
        c.Body = body;
        c.Shape = shape;
        // The stamp and the parent below are what PushStillPoses compares to notice that the
        // collider moved or changed parent.
        body.Stamp = ChainStamp(t, null);
        body.StillTransform = t;
        body.StillParent = t.Parent;
        stillSetVersion++;
        shapeColliders[shape.ShapeId] = c;
    }

    private void RefreshWheels()
    {
        // Counts start again from zero, so wheels that left or changed owner need no subtracting.
        foreach (var b in movingBodies)
        {
            b.WheelCount = 0;
        }

        foreach (var w in wheels)
        {
            var owner = w.IsLive ? FindOwner(w.GameObject) : null;
            w.Body = owner?.Body;
            if (w.Body is not null)
            {
                w.Body.WheelCount++;
            }
        }
    }

    private void RefreshHinges()
    {
        foreach (var h in hinges)
        {
            var own = h.IsLive ? h.GetComponent<Rigidbody>()?.Body : null;
            var connected = h.ConnectedBody?.Body;
            // A hinge that names a connected body waits until that one has an engine body too; one
            // that names none needs only its own.
            var want = own is not null && (h.ConnectedBody is null || connected is not null);
            if (!want)
            {
                RemoveJoint(h);
            }
            else if (h.Joint is null || h.JointBody != own || h.JointConnected != connected)
            {
                // Drops a joint still tying the previous pair of bodies; does nothing if there is
                // none.
                RemoveJoint(h);
                h.CreateJoint(world, own!, connected);
            }
        }
    }

    private static void RemoveJoint(HingeJoint h)
    {
        if (h.Joint is { } j)
        {
            j.Remove();
            h.ForgetJoint();
        }
    }

    /// <summary>
    /// Removes in constant time by moving the last entry into the gap, so order is not kept: taking
    /// A from [A, B, C] leaves [C, B] with C's ListIndex set to 0. The body must be in the given
    /// list at its ListIndex.
    /// </summary>
    private static void SwapRemove(List<PhysicsBody> list, PhysicsBody body)
    {
        var i = body.ListIndex;
        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].ListIndex = i;
        }

        list.RemoveAt(last);
    }
}
