/*
 * Checks how trigger volumes report bodies that enter, rest in, leave or vanish from them, and
 * that they do so without pushing anything. Each test builds its own PhysicsScene, hangs a
 * PhysicsRecorder on a trigger object, steps the simulation and compares the recorded text log
 * with the exact sequence expected. The recorder has to be attached before the stepping that
 * matters, since the assertions read the whole log from its start. Later assertions repeat the
 * earlier entries, so a duplicate or stray event fails them too.
 */
using System.Numerics;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void BodyPassingThroughReportsOneEnterAndOneExitOnBothSidesWithoutBeingPushed()
    {
        using var scene = new PhysicsScene();
        // The box is 2 m deep around x = 5, so the ball, flying along x from the origin, meets it
        // between x = 4 and x = 6 and is well past it at the end.
        var volume = scene.StaticBox("Checkpoint", new Vector3(5f, 0f, 0f), new Vector3(2f, 4f, 4f), trigger: true);
        var volumeLog = scene.Add<PhysicsRecorder>(volume.GameObject);
        var ball = scene.Ball("Player", Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(10f, 0f, 0f);
        var ballLog = scene.Add<PhysicsRecorder>(ball.GameObject);

        scene.Step(150);

        Assert.Equal(["trigger enter Player", "trigger exit Player"], volumeLog.Log);
        Assert.Equal(["trigger enter Checkpoint", "trigger exit Checkpoint"], ballLog.Log);
        Assert.Same(volume, ballLog.TriggerEnters[0]);
        // Gravity is off, so a speed still at 10 shows that the volume did not act as a solid
        // obstacle.
        Assert.InRange(ball.Velocity.X, 9.99f, 10.01f);
        Assert.True(ball.Transform.Position.X > 14f);
    }

    [Fact]
    public void BodyThatFallsAsleepInsideStaysInsideUntilItLeaves()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var volume = scene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var log = scene.Add<PhysicsRecorder>(volume.GameObject);
        // The crate spans heights 0.1 to 1.1, already within the zone's 0 to 2, so its enter comes
        // without any sideways motion.
        var crate = scene.Crate("Crate", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 1f));

        scene.StepUntil(() => crate.IsSleeping, 1000, "the crate falls asleep");
        // Two more seconds asleep must add nothing to the log: sleep may be taken neither for
        // leaving nor for a fresh entry.
        scene.StepSeconds(2f);
        Assert.True(crate.IsSleeping);
        Assert.Equal(["trigger enter Crate"], log.Log);

        // Setting the transform moves the sleeping crate straight to x = 10, beyond the zone's
        // edge at x = 2. The exit must come although no motion carried the crate across that edge.
        crate.Transform.Position = new Vector3(10f, 0.6f, 0f);
        scene.Step(3);
        Assert.Equal(["trigger enter Crate", "trigger exit Crate"], log.Log);
    }

    [Fact]
    public void ARestingBodyStaysInsideWhileAnotherPassesThroughAndLeavesNoExitWhenDestroyed()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var volume = scene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), trigger: true);
        var log = scene.Add<PhysicsRecorder>(volume.GameObject);
        var crate = scene.Crate("Crate", new Vector3(-2f, 0.6f, 0f), new Vector3(1f, 1f, 1f));
        scene.StepUntil(() => crate.IsSleeping, 1000, "the crate falls asleep");
        scene.Step(20);

        // While the crate rests inside, a ball passes through: its enter and exit, nothing for the crate.
        var ball = scene.Ball("Ball", new Vector3(2f, 1f, -8f), radius: 0.3f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 10f);
        scene.Step(200);
        Assert.True(crate.IsSleeping);
        Assert.Equal(["trigger enter Crate", "trigger enter Ball", "trigger exit Ball"], log.Log);

        // The resting crate is destroyed: it leaves the volume without an exit, and nothing comes after.
        scene.Game.Destroy(crate.GameObject);
        scene.Step(20);
        Assert.Equal(["trigger enter Crate", "trigger enter Ball", "trigger exit Ball"], log.Log);
    }

    [Fact]
    public void SensorMovedInsideAStillBodyEntersAndLeavesAVolume()
    {
        // The body holds still (no gravity, awake); only its sensor moves along its arm. The volume is a
        // diamond: the sensor's resting place is inside the diamond's bounds but outside the diamond, so the
        // pair stays under test the whole time and the answer must follow the sensor, not the body.
        using var scene = new PhysicsScene();
        scene.Physics.AllowSleeping = false;
        var volume = scene.StaticBox("Zone", new Vector3(6f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        // Turned by 45 degrees, the box reaches 1.41 from its centre along x and y. The sensor at
        // (5, 1) has its nearest corner at (5.25, 0.75), where the offsets add up to 1.5: just
        // outside the slanted face, yet inside the bounds.
        volume.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var log = scene.Add<PhysicsRecorder>(volume.GameObject);
        var crane = scene.Crate("Crane", Vector3.Zero, new Vector3(1f, 1f, 1f));
        crane.UseGravity = false;
        var sensor = scene.Game.CreateObject("Sensor", crane.Transform);
        sensor.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        var box = sensor.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        box.IsTrigger = true;
        scene.Step(5);
        Assert.Empty(log.Log);

        sensor.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        scene.Step(3);
        Assert.Equal(["trigger enter Sensor"], log.Log);

        sensor.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        scene.Step(3);
        Assert.Equal(["trigger enter Sensor", "trigger exit Sensor"], log.Log);
        // Both colliders that overlapped are triggers, so the crane must not have been shifted by
        // the contact.
        Assert.InRange(crane.Transform.Position.Length(), 0f, 0.01f);
    }

    [Fact]
    public void TriggerOnAMovingBodySeesStaticCollidersAndRidesWithItsBody()
    {
        using var scene = new PhysicsScene();
        var post = scene.StaticBox("Post", new Vector3(6f, 0f, 0f), new Vector3(0.5f, 2f, 0.5f));
        var car = scene.Crate("Car", Vector3.Zero, new Vector3(1f, 1f, 1f), mass: 10f);
        car.UseGravity = false;
        var sensorObj = scene.Game.CreateObject("Sensor", car.Transform);
        var sensor = sensorObj.AddComponent<SkyPatrol.Platform.Physics.BoxCollider>();
        sensor.Size = new Vector3(3f, 1f, 3f);
        sensor.IsTrigger = true;
        var sensorLog = scene.Add<PhysicsRecorder>(sensorObj);
        car.Velocity = new Vector3(4f, 0f, 0f);

        scene.StepUntil(() => sensorLog.TriggerEnters.Count > 0, 200, "the sensor reaches the post");

        Assert.Same(post, sensorLog.TriggerEnters[0]);
        // The sensor reached the post before the body did: 1.5 m of sensor ahead of 0.5 m of body.
        Assert.InRange(car.Transform.Position.X, 4.1f, 4.5f);
        Assert.InRange(car.Velocity.X, 3.99f, 4.01f);
    }
}
