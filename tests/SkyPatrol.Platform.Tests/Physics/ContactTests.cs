/*
 * Checks what collision callbacks report: who touched whom, how fast, at which collider, and when
 * contact ends. Each test attaches PhysicsRecorder listeners to the objects of interest, steps the
 * scene until the expected event is logged or a step limit runs out, and then examines the
 * recorded collisions. The last test covers fast bodies and thin walls.
 */
using System.Numerics;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void DropReportsImpactSpeedOnBothSidesWithinFivePercent()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = scene.Add<PhysicsRecorder>(ground.GameObject);
        const float height = 5f;
        var ball = scene.Ball("Ball", new Vector3(0f, height + 0.5f, 0f));
        var ballLog = scene.Add<PhysicsRecorder>(ball.GameObject);

        scene.StepUntil(() => ballLog.Enters.Count > 0, 300, "the ball lands");

        // Speed after a free fall of 5 m: the square root of 2 x 9.81 x 5 is about 9.9 m/s, so 9.4
        // to 10.4 passes.
        var expected = MathF.Sqrt(2f * 9.81f * height);
        var seenByBall = ballLog.Enters[0];
        Assert.Same(ground.GameObject, seenByBall.GameObject);
        Assert.Same(ground, seenByBall.Collider);
        Assert.InRange(seenByBall.RelativeVelocity.Length(), expected * 0.95f, expected * 1.05f);
        // The ground comes up towards the ball.
        Assert.True(seenByBall.RelativeVelocity.Y > 0f);
        Assert.True(seenByBall.ContactCount > 0);
        Assert.True(seenByBall.GetContact(0).Normal.Y > 0.9f, "the normal points from the ground towards the ball");

        var seenByGround = Assert.Single(groundLog.Enters);
        Assert.Same(ball.GameObject, seenByGround.GameObject);
        Assert.Same(ball, seenByGround.Rigidbody);
        // Both sides get the same impact seen from opposite ends: the velocity is the other
        // object's relative to the listener's own, so the sign flips exactly.
        Assert.Equal(-seenByBall.RelativeVelocity, seenByGround.RelativeVelocity);
        Assert.True(seenByGround.GetContact(0).Normal.Y < -0.9f);
    }

    [Fact]
    public void WallHitReportsApproachSpeedAndExitWhenParted()
    {
        using var scene = new PhysicsScene();
        var wall = scene.StaticBox("Wall", new Vector3(5f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        var ball = scene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(12f, 0f, 0f);
        var log = scene.Add<PhysicsRecorder>(ball.GameObject);

        // The wall's near face is at x = 4.75, so at 12 m/s the ball arrives after roughly a third
        // of a second, well within the limit.
        scene.StepUntil(() => log.Enters.Count > 0, 200, "the ball hits the wall");
        var hit = log.Enters[0];
        Assert.Same(wall, hit.Collider);
        // The speed must be the one before the bounce; the wall stands still, so relative to the
        // ball it moves at -12.
        Assert.InRange(hit.RelativeVelocity.X, -12f * 1.05f, -12f * 0.95f);

        ball.Transform.Position = new Vector3(-5f, 0f, 0f);
        // Without this, any speed left from the bounce would stay with the ball after the move.
        ball.Velocity = Vector3.Zero;
        scene.StepUntil(() => log.Exits.Count > 0, 50, "the contact ends");
        Assert.Equal(["enter Wall", "exit Wall"], log.Log);
    }

    [Fact]
    public void ContactPointsNameTheChildColliderOfACompoundAndCallBothItsObjects()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var root = scene.Crate("Car", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 4f), mass: 100f);
        var fanObj = scene.Game.CreateObject("Fan", root.Transform);
        // The fan's underside is at 2 - 0.75 - 0.25 = 1 m and the root's at 1.75 m, so the fan is
        // the first to touch the ground.
        fanObj.Transform.LocalPosition = new Vector3(0f, -0.75f, 1.5f);
        fanObj.Tag = "FAN";
        var fan = fanObj.AddComponent<BoxCollider>();
        fan.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rootLog = scene.Add<PhysicsRecorder>(root.GameObject);
        var fanLog = scene.Add<PhysicsRecorder>(fanObj);
        var groundLog = scene.Add<PhysicsRecorder>(ground.GameObject);

        scene.StepUntil(() => rootLog.Enters.Count > 0, 300, "the hanging part touches the ground");

        var seen = rootLog.Enters[0];
        Assert.Same(fan, seen.GetContact(0).ThisCollider);
        Assert.Same(ground, seen.GetContact(0).OtherCollider);
        // The root and the child that was hit are handed the very same collision object, not two
        // equal ones.
        Assert.Same(seen, Assert.Single(fanLog.Enters));
        var fromGround = Assert.Single(groundLog.Enters);
        // For the ground, the object is the one that owns the body, while the collider is the
        // child part that touched.
        Assert.Same(root.GameObject, fromGround.GameObject);
        Assert.Same(fan, fromGround.Collider);
        Assert.Same(ground, fromGround.GetContact(0).ThisCollider);
        Assert.Same(fan, fromGround.GetContact(0).OtherCollider);
        Assert.Same(root, fan.AttachedRigidbody);
    }

    // columns: collision detection of the bullet, stopped by the wall
    [Theory]
    [InlineData(CollisionDetectionMode.Automatic, true)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void BodyAt110MetresPerSecondIsStoppedByThinWall(CollisionDetectionMode mode, bool stopped)
    {
        // After 8 steps the bullet is at 9.3 and after 9 at 10.4. With its 0.2 m radius it touches
        // the wall only between 9.7 and 10.3, so checks at step ends alone miss it.
        using var scene = new PhysicsScene();
        scene.StaticBox("Wall", new Vector3(10f, 0f, 0f), new Vector3(0.2f, 6f, 6f));
        // Started so that its 1.1 m steps land either side of the wall, never on it.
        var bullet = scene.Ball("Bullet", new Vector3(0.5f, 0f, 0f), radius: 0.2f);
        bullet.UseGravity = false;
        bullet.CollisionDetection = mode;
        bullet.Velocity = new Vector3(110f, 0f, 0f);
        var log = scene.Add<PhysicsRecorder>(bullet.GameObject);

        scene.Step(60);

        // Without the sweep the fixture shows the fault the sweep is there for.
        Assert.Equal(stopped, bullet.Transform.Position.X < 10f);
        // A bullet that passes through must also go unreported, so the same flag answers both
        // questions.
        Assert.Equal(stopped, log.Enters.Count > 0);
    }
}
