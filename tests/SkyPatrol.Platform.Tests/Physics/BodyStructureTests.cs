/*
 * Checks that changes made to game objects at run time reach the bodies of the physics world:
 * components added, objects switched off or destroyed, transforms and parents moved, body settings
 * flipped. Each test builds its own PhysicsScene, changes objects the way game code would, steps
 * the scene and reads the outcome through raycasts, BodyCount or positions. The step between
 * change and check is where the change gets carried over; only the ray after a reactivation is
 * cast without one.
 */
using System.Numerics;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class BodyStructureTests
{
    /// <summary>
    /// The fan starts with a collider but no body of its own, so it counts as part of the car's
    /// body until a Rigidbody is added to it.
    /// </summary>
    [Fact]
    public void RigidBodyAddedToAChildAtRunTimeTakesItsColliderAwayFromTheParentBody()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = scene.Crate("Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), mass: 1000f);
        var fanObj = scene.Game.CreateObject("Fan", car.Transform);
        fanObj.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var fan = fanObj.AddComponent<BoxCollider>();
        fan.Size = new Vector3(0.4f, 0.4f, 0.4f);
        scene.StepSeconds(1f);
        Assert.Same(car, fan.AttachedRigidbody);
        // Read while the fan still belongs to the car's body, so the split has to show up as
        // exactly one body more.
        var before = scene.Physics.BodyCount;

        var broken = fanObj.AddComponent<Rigidbody>();
        broken.Mass = 5f;
        scene.Step();

        Assert.Same(broken, fan.AttachedRigidbody);
        Assert.Equal(before + 1, scene.Physics.BodyCount);
        // It now falls by itself, off the car, and lands on the car's roof.
        scene.StepSeconds(1.5f);
        // The roof is at 0.5 + 0.5 = 1 m, and half the fan's 0.4 m puts its centre at 1.2 m. The
        // drop from 2.5 m takes about half a second, so 1.5 s leaves time to settle.
        Assert.InRange(fanObj.Transform.Position.Y, 1.1f, 1.3f);
        Assert.Equal(5f, broken.Mass);
        // The car no longer carries the part's shape: a ray that ignores the car still finds the part.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, ignore: car));
        Assert.Same(fan, hit.Collider);
        Assert.Same(broken, hit.Rigidbody);
    }

    [Fact]
    public void DeactivatingRemovesTheBodyAndReactivatingBringsItBack()
    {
        using var scene = new PhysicsScene();
        var box = scene.StaticBox("Block", new Vector3(0f, 0f, 5f), Vector3.One);
        scene.Step();
        // The cube's near face is at z = 4.5, straight ahead of the ray, so hit or miss tells
        // whether its body is in the world.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        box.GameObject.SetActive(false);
        scene.Step();
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        box.GameObject.SetActive(true);
        // No step comes first here: a reactivated body must answer queries at once, while the
        // removals are checked only after a step.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        scene.Game.Destroy(box.GameObject);
        scene.Step();
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(0, scene.Physics.BodyCount);
    }

    [Fact]
    public void TransformsMovedByGameCodeArePushedIntoTheirBodies()
    {
        using var scene = new PhysicsScene();
        var chunk = scene.Game.CreateObject("Chunk");
        var floorObj = scene.Game.CreateObject("Floor", chunk.Transform);
        floorObj.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floorObj.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var crate = scene.Crate("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        scene.StepSeconds(1f);

        // The map chunk jumps 1,100 m ahead, and the crate is carried there by game code.
        chunk.Transform.Position = new Vector3(0f, 0f, 1100f);
        crate.Transform.Position = new Vector3(0f, 0.5f, 1100f);
        scene.StepSeconds(1f);

        // The floor's top at y = 0 holds the crate's centre at 0.5. The collider sits on a child
        // of the chunk that moved; had its body stayed near the origin, the crate would have
        // fallen about 4.9 m in this second.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(crate.Transform.Position.Z, 1099.9f, 1100.1f);
        // Coming from above, the ray meets the crate's top at y = 1 before the floor at 0, so the
        // crate's body must have made the jump too.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 1100f), -Vector3.UnitY, out var hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void StillCollidersFollowEveryParentUpTheChainAndTheirNewParentAfterAMove()
    {
        using var scene = new PhysicsScene();
        var city = scene.Game.CreateObject("City");
        var block = scene.Game.CreateObject("Block", city.Transform);
        var other = scene.Game.CreateObject("Other block");
        other.Transform.Position = new Vector3(200f, 0f, 0f);
        var wallObj = scene.Game.CreateObject("Wall", block.Transform);
        wallObj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var wall = wallObj.GetComponent<BoxCollider>()!;
        scene.Step(2);

        // Looks straight down from y = 10 to y = -10 and gives the collider found there, or null.
        // The colliders here are centred on y = 0, so only x and z decide the answer.
        Collider? Below(float x, float z) =>
            scene.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var hit, maxDistance: 20f) ? hit.Collider : null;

        // The grandparent moves: the wall goes with it.
        city.Transform.Position = new Vector3(0f, 0f, 50f);
        scene.Step();
        Assert.Same(wall, Below(0f, 50f));
        Assert.Null(Below(0f, 0f));

        // Moved under another parent, then that parent moves: the wall follows its new parent.
        wallObj.Transform.SetParent(other.Transform, worldPositionStays: false);
        scene.Step();
        // The wall keeps its local position of zero under the new parent, which puts it at that
        // parent's own place, (200, 0, 0).
        Assert.Same(wall, Below(200f, 0f));
        other.Transform.Position = new Vector3(200f, 0f, 30f);
        scene.Step();
        Assert.Same(wall, Below(200f, 30f));

        // Its old parents no longer carry it.
        city.Transform.Position = Vector3.Zero;
        block.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        scene.Step();
        Assert.Same(wall, Below(200f, 30f));
        // The wall would be here, at (5, 0, 0), if it still followed the block.
        Assert.Null(Below(5f, 0f));

        // A parent of a collider goes under another parent, and that one moves: the collider follows.
        var lampObj = scene.Game.CreateObject("Lamp", block.Transform);
        lampObj.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 1f);
        var lamp = lampObj.GetComponent<BoxCollider>()!;
        var square = scene.Game.CreateObject("Square");
        scene.Step();
        Assert.Same(lamp, Below(5f, 0f));
        // The block keeps its world position, so the lamp does not move in this step. Only the
        // square's later move to z = -40 shows whether the new link in the chain was noticed.
        block.Transform.SetParent(square.Transform, worldPositionStays: true);
        scene.Step();
        square.Transform.Position = new Vector3(0f, 0f, -40f);
        scene.Step();
        Assert.Same(lamp, Below(5f, -40f));
        Assert.Null(Below(5f, 0f));
    }

    [Fact]
    public void GravityAndKinematicSwitchesTakeEffectAtOnce()
    {
        using var scene = new PhysicsScene();
        var floating = scene.Ball("Floating", new Vector3(0f, 10f, 0f));
        floating.UseGravity = false;
        var held = scene.Ball("Held", new Vector3(5f, 10f, 0f));
        held.IsKinematic = true;
        var falling = scene.Ball("Falling", new Vector3(-5f, 10f, 0f));

        scene.StepSeconds(1f);
        Assert.Equal(10f, floating.Transform.Position.Y, 3);
        Assert.Equal(10f, held.Transform.Position.Y, 3);
        // Free fall over 1 s covers 9.81 / 2 = 4.9 m, leaving about 5.1 m; the band allows for the
        // error of fixed steps.
        Assert.InRange(falling.Transform.Position.Y, 4.9f, 5.3f);

        // A kinematic body follows its transform.
        held.Transform.Position = new Vector3(5f, 3f, 0f);
        scene.Step();
        // Asks for the centre of mass because the transform was just set by the test and would
        // prove nothing.
        Assert.InRange(held.WorldCenterOfMass.Y, 2.99f, 3.01f);

        held.IsKinematic = false;
        floating.UseGravity = true;
        scene.StepSeconds(0.5f);
        // Half a second of fall is about 1.23 m, so 3 m becomes roughly 1.77 m, and the floating
        // ball's 10 m roughly 8.77 m.
        Assert.True(held.Transform.Position.Y < 2f);
        Assert.True(floating.Transform.Position.Y < 9f);
    }

    [Fact]
    public void FrozenBodyKeepsItsPoseWhenPushed()
    {
        using var scene = new PhysicsScene();
        var crate = scene.Crate("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        crate.Constraints = RigidbodyConstraints.FreezeAll;
        crate.AddImpulseAtPoint(new Vector3(5f, 5f, 0f), new Vector3(0.5f, 3.5f, 0f));
        scene.StepSeconds(1f);
        // Compared without tolerance: neither gravity nor the push may shift a frozen body even
        // slightly.
        Assert.Equal(new Vector3(0f, 3f, 0f), crate.Transform.Position);

        crate.Constraints = RigidbodyConstraints.None;
        // Applied 0.5 m above the centre and at right angles to that arm, so the push both moves
        // and turns the crate.
        crate.AddImpulseAtPoint(new Vector3(5f, 0f, 0f), new Vector3(0f, 3.5f, 0f));
        scene.StepSeconds(0.2f);
        Assert.True(crate.Transform.Position.X > 0.5f);
        Assert.True(crate.AngularVelocity.Length() > 0.1f, "a push above the centre also turns it");
    }
}
