/*
 * Checks ray queries, layer filtering and hinge joints against positions worked out by hand. Each
 * test builds its own PhysicsScene, so layer settings and bodies do not carry over to the next.
 * The ray tests can query straight after placing bodies, while the layer and hinge tests step the
 * scene first to let bodies fall or swing.
 */
using System.Numerics;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class QueryAndJointTests
{
    [Fact]
    public void RayFromInsideABodyIgnoresThatBodyWhenAsked()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var crate = scene.Crate("Crate", new Vector3(0f, 3f, 0f), new Vector3(2f, 2f, 2f));
        crate.IsKinematic = true;

        // The ray starts at the crate's centre, inside its box, so the crate itself is reported at
        // distance 0.
        Assert.True(scene.Physics.Raycast(crate.Transform.Position, -Vector3.UnitY, out var own));
        Assert.Same(crate.GetComponent<BoxCollider>(), own.Collider);
        Assert.Equal(0f, own.Distance, 3);

        // The direction is 7 long, yet the distance comes back as 3, from the centre at y = 3 to
        // the ground's top at 0: distances are in world units, not multiples of the direction. The
        // last cast stops at 2.5, short of the ground, and misses.
        Assert.True(scene.Physics.Raycast(crate.Transform.Position, -Vector3.UnitY * 7f, out var hit, ignore: crate));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(3f, hit.Distance, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.False(scene.Physics.Raycast(crate.Transform.Position, -Vector3.UnitY, out _, maxDistance: 2.5f, ignore: crate));
    }

    [Fact]
    public void LayersThatIgnoreEachOtherPassThroughAndRaysFilterByLayer()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        ground.GameObject.Layer = 8;
        var ghost = scene.Ball("Ghost", new Vector3(0f, 2f, 0f));
        ghost.GameObject.Layer = 9;
        var solid = scene.Ball("Solid", new Vector3(3f, 2f, 0f));
        scene.Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, because the ignore rule must hold in both directions.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(9, 8));

        scene.StepSeconds(1f);
        // The slab's underside is at y = -1, so a centre below that has gone right through; the
        // solid ball rests at its radius, 0.5.
        Assert.True(ghost.Transform.Position.Y < -1f, "the ghost fell through the ground");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);

        // x = -3 is clear of both balls, so only the ground's layer decides whether these rays
        // hit.
        Assert.False(scene.Physics.Raycast(new Vector3(-3f, 5f, 0f), -Vector3.UnitY, out _, layerMask: ~(1 << 8)));
        Assert.True(scene.Physics.Raycast(new Vector3(-3f, 5f, 0f), -Vector3.UnitY, out var hit, layerMask: 1 << 8));
        Assert.Same(ground, hit.Collider);
    }

    [Fact]
    public void TriggersAreSkippedByRaysUnlessAsked()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Zone", new Vector3(0f, 0f, 5f), Vector3.One, trigger: true);
        var wall = scene.StaticBox("Wall", new Vector3(0f, 0f, 10f), Vector3.One);

        // The zone's near face is at z = 4.5 and the wall's at 9.5, so the zone would win if
        // triggers counted.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var plain));
        Assert.Same(wall, plain.Collider);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var withTriggers, hitTriggers: true));
        Assert.Same(volume, withTriggers.Collider);
    }

    [Fact]
    public void LockedHingeHoldsTheDoorAndAFreedOneSwingsWithinItsLimits()
    {
        using var scene = new PhysicsScene();
        var door = scene.Crate("Door", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), mass: 20f);
        door.UseGravity = false;
        var hinge = door.GameObject.AddComponent<HingeJoint>();
        // The door is 1 wide and centred at x = 0.5, so this local anchor puts the hinge on its
        // edge at x = 0.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.Lock();
        scene.Step();

        Push(door);
        scene.StepSeconds(1f);
        Assert.True(hinge.IsLocked);
        Assert.InRange(hinge.Angle, -2f, 2f);
        Assert.InRange(door.Transform.Position.X, 0.48f, 0.52f);

        hinge.Free(-60f, 60f);
        Push(door);
        var widest = 0f;
        for (var i = 0; i < 200; i++)
        {
            scene.Step();
            // The largest swing is kept because the door may have turned back from the limit by
            // the last step.
            widest = MathF.Max(widest, MathF.Abs(hinge.Angle));
        }

        Assert.False(hinge.IsLocked);
        // It swings out to the limit (a little past it while the limit catches it) and no further.
        Assert.InRange(widest, 55f, 68f);
        // The hinge edge stays where it was.
        Assert.InRange(door.Transform.TransformPoint(hinge.Anchor).X, -0.02f, 0.02f);

        hinge.Lock();
        // Locking holds the door at the angle it has now, not at zero, so the check is relative to
        // it.
        var held = hinge.Angle;
        Push(door);
        scene.StepSeconds(1f);
        Assert.InRange(hinge.Angle, held - 2f, held + 2f);
    }

    /// <summary>
    /// Hits the free edge, wherever the door has turned to, with an impulse along world +Z; at the
    /// far end from the hinge it turns the door most.
    /// </summary>
    private static void Push(Rigidbody door) =>
        door.AddImpulseAtPoint(new Vector3(0f, 0f, 30f), door.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f)));
}
