using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The reset action in the real level and city: the car back on a road lane, or the reason why not.</summary>
[Collection("Statics")]
public sealed class ResetTests
{
    private static void Press(LevelFixture f, Key key)
    {
        f.Game.Input.SetKey(key, true);
        f.Host.Step();
        f.Game.Input.SetKey(key, false);
        f.Host.Step();
    }

    private static ResetOffer Reset(LevelFixture f) => f.Game.FindObjectOfType<ResetOffer>()!;

    // columns: where the car is when the reset key goes down
    [Theory]
    [InlineData("on a roof")]
    [InlineData("upside down")]
    [InlineData("in mid-air")]
    [InlineData("flying")]
    [InlineData("nose up against a wall")]
    public void TheResetKeyPutsTheCarOnTheNearestLaneReadyToDrive(string where)
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepSeconds(0.5f);
        var car = f.Level.Car!.Transform;
        var start = car.Position;
        switch (where)
        {
            case "on a roof":
                var roof = NearestBuilding(f, start + new Vector3(0f, 0f, 60f));
                var top = roof.Transform.Position + new Vector3(0f, (roof.Size.Y / 2f) + 0.3f, 0f);
                f.Teleport(top);
                car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                f.Host.StepSeconds(1f);
                Assert.True(car.Position.Y > 5f, $"on the roof at {car.Position}");
                break;
            case "upside down":
                f.Teleport(start + new Vector3(0f, 1.5f, 30f));
                car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                f.Host.StepSeconds(1.5f);
                Assert.True(car.Up.Y < -0.5f, "on its roof");
                break;
            case "in mid-air":
                f.Teleport(start + new Vector3(8f, 12f, 40f));
                car.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.8f, 0.5f);
                f.Host.Step();
                break;
            case "flying":
                f.Vehicle.PlaneTakeClick();
                f.Game.Input.SetKey(Key.W, true);
                f.Host.StepUntil(() => f.Vehicle.IsTriger, 900, "the flight established");
                f.Game.Input.SetKey(Key.W, false);
                f.Host.StepSeconds(1f);
                break;
            case "nose up against a wall":
                // Pointing straight up: the roof says the car was going along +z.
                f.Teleport(start + new Vector3(0f, 2.5f, 50f));
                car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
                f.Host.Step();
                break;
        }

        var before = car.Position;
        var heading = where == "nose up against a wall" ? Vector3.UnitZ : car.Forward;
        var hits = f.Vehicle.collisionCount;
        Press(f, Key.T);

        AssertOnLane(f, heading);
        Assert.True(Vector3.Distance(car.Position with { Y = 0f }, before with { Y = 0f }) < 25f, $"a lane near {before}, not {car.Position}");
        Assert.Equal(hits, f.Vehicle.collisionCount);
        Assert.True(Reset(f).FadeAlpha > 0.5f, "the screen fades back in");
        f.Host.StepSeconds(ResetOffer.FadeSeconds);
        Assert.Equal(0f, Reset(f).FadeAlpha);
        AssertDrivesOff(f);
    }

    // columns: what stops play when the reset key goes down, the reason shown
    [Theory]
    [InlineData("pause", "Paused")]
    [InlineData("time up", "Time is up")]
    [InlineData("wrecked", "wrecked")]
    [InlineData("crash panel", "wrecked")]
    public void TheResetIsRefusedWithAReasonWhereDrivingIsNotPossible(string state, string reason)
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepSeconds(0.5f);
        var car = f.Level.Car!.Transform;
        f.Teleport(car.Position + new Vector3(0f, 1.5f, 30f));
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        f.Host.StepSeconds(1.5f);
        switch (state)
        {
            case "pause":
                f.Level.pauseClick();
                break;
            case "time up":
                f.Level.timerCounter = 0.01f;
                f.Host.Step();
                Assert.True(f.Level.timesUpCanvas!.ActiveSelf);
                break;
            default:
                f.Vehicle.collisionCount = DriveMe.HitsSurvived + 1;
                f.Vehicle.gameOver();
                if (state == "crash panel")
                {
                    f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 200, "the crash panel");
                }

                break;
        }

        var at = car.Position;
        var rotation = car.Rotation;
        Press(f, Key.T);

        var notice = Reset(f).Notice!;
        Assert.True(notice.ActiveInHierarchy, "the refusal is on screen");
        Assert.Contains(reason, Reset(f).NoticeText!.Value, StringComparison.Ordinal);
        // Not placed: a refused reset leaves the car where it lay (to a rounding of the body's last sync).
        Assert.True(Vector3.Distance(at, car.Position) < 1e-3f, $"the car stayed at {at}, not {car.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, car.Rotation)) > 0.99999f, "the car kept its rotation");

        if (state == "wrecked")
        {
            // The game over goes on as it would have: the crash panel 2 s after the wreck.
            f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 200, "the crash panel after a refused reset");
            Assert.True(f.Level.GameOver);
        }

        // The notice goes by itself, even while paused.
        f.Host.StepSeconds(ResetOffer.NoticeSeconds + 0.1f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void TheResetIsOfferedAfterThreeSecondsStuckWithTheThrottleHeld()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepSeconds(0.5f);
        var car = f.Level.Car!.Transform;
        var offer = Reset(f).Offer!;
        Assert.Contains("T", Reset(f).OfferText!.Value, StringComparison.Ordinal);

        // Standing still with no pedal: nothing offered.
        f.Host.StepSeconds(4f);
        Assert.False(offer.ActiveSelf);

        // On its roof with the throttle held: offered after 3 s, not before.
        f.Teleport(car.Position + new Vector3(0f, 1.5f, 30f));
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        f.Host.StepSeconds(1.5f);
        f.Game.Input.SetKey(Key.W, true);
        f.Host.StepSeconds(2f);

        // A pause in between neither counts nor starts the count again.
        f.Level.pauseClick();
        f.Host.StepSeconds(3f);
        f.Level.resumeClick();
        Assert.False(offer.ActiveSelf);
        f.Host.StepSeconds(0.8f);
        Assert.False(offer.ActiveSelf);
        f.Host.StepSeconds(0.4f);
        Assert.True(offer.ActiveInHierarchy, "the offer is on screen");

        // Taken: the car is back on the road and the offer goes.
        Press(f, Key.T);
        Assert.False(offer.ActiveSelf);
        f.Game.Input.SetKey(Key.W, false);
        AssertOnLane(f, Vector3.UnitZ);
    }

    // columns: the wall the car was wrecked against
    [Theory]
    [InlineData("across the road")]
    [InlineData("a building beside the road")]
    public void TheCrashContinuePutsTheCarOnTheRoadFacingAlongItAndItDrivesOff(string wall)
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepSeconds(0.5f);
        var car = f.Level.Car!.Transform;
        Vector3 heading;
        if (wall == "across the road")
        {
            f.Wall(car.Position.Z + 40f);
            f.Teleport(car.Position + new Vector3(0f, 0.1f, 38f));
            heading = Vector3.UnitZ;
        }
        else
        {
            // Off the road, nose first into a building.
            var building = NearestBuilding(f, car.Position + new Vector3(20f, 0f, 40f));
            var face = building.Transform.Position - new Vector3(0f, 0f, (building.Size.Z / 2f) + 2.6f);
            f.Teleport(face with { Y = 0.3f });
            heading = Vector3.UnitZ;
        }

        car.Rotation = Quaternion.Identity;
        f.Host.StepSeconds(0.5f);
        f.Vehicle.collisionCount = DriveMe.HitsSurvived + 1;
        f.Vehicle.gameOver();
        f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 200, "the crash panel");
        var wreckedAt = car.Position;

        // The interstitial that follows the panel, if one was ready, closed with Esc.
        f.Host.StepSeconds(1f);
        if (f.Network.Overlay is not null)
        {
            f.Host.StepUntil(() => f.Network.Overlay.CanClose, 600, "the interstitial's close button");
            Press(f, Key.Escape);
        }

        Assert.Equal(1f, f.Game.Time.TimeScale);
        f.Level.ResumeCrash();
        f.Host.Step();

        // Near the wreck, and never facing the wall: 30 m of road ahead are clear.
        var (_, forward) = AssertOnLane(f, wall == "across the road" ? Vector3.Zero : heading);
        Assert.True(Vector3.Distance(car.Position with { Y = 0f }, wreckedAt with { Y = 0f }) < 40f, $"placed at {car.Position}, wrecked at {wreckedAt}");
        Assert.False(f.Game.Physics.Raycast(car.Position + new Vector3(0f, 0.8f, 0f), forward, out var ahead, RoadLanes.ClearAhead, ignore: f.Body), $"{ahead.Collider?.GameObject.Name} ahead");
        AssertDrivesOff(f);
    }

    /// <summary>The car stands upright and at rest in the middle of the right-hand lane of a road, facing along it, ready to drive.</summary>
    private static (BoxCollider Road, Vector3 Forward) AssertOnLane(LevelFixture f, Vector3 heading)
    {
        var car = f.Level.Car!.Transform;
        var d = f.Vehicle;
        Assert.True(f.Game.Physics.Raycast(car.Position + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit, 3f, ignore: f.Body), $"ground under {car.Position}");
        Assert.True(hit.Collider.GameObject.CompareTag("Road"), $"on {hit.Collider.GameObject.Name}, not a road");
        var road = (BoxCollider)hit.Collider;
        var size = road.Size * road.Transform.LossyScale;
        var axis = size.X > size.Z ? Vector3.UnitX : Vector3.UnitZ;
        var width = MathF.Min(size.X, size.Z);

        var forward = car.Forward;
        Assert.True(MathF.Abs(Vector3.Dot(forward, axis)) > MathF.Cos(MathF.PI / 180f), $"facing {forward} along a road along {axis}");
        Assert.True(Vector3.Dot(forward with { Y = 0f }, heading with { Y = 0f }) >= 0f, $"facing {forward}, the way the car was heading ({heading})");
        Assert.True(car.Up.Y > 0.999f, "upright");
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var across = Vector3.Dot(car.Position - road.Transform.Position, right);
        Assert.Equal(width / 4f, across, 1);

        // At rest but for settling on the springs in the two frames since.
        Assert.True((f.Body.Velocity with { Y = 0f }).Length() < 0.2f && f.Body.AngularVelocity.Length() < 0.5f, $"at rest ({f.Body.Velocity}, {f.Body.AngularVelocity})");
        Assert.False(d.IsFan || d.IsFlyCar || d.IsTriger);
        Assert.True(f.Body.UseGravity && !f.Body.IsKinematic);
        Assert.True(f.Level.CarControl!.EngineRunning);
        Assert.Equal(0, f.Store.GetInt(DriveMe.PlaneKey));
        return (road, forward);
    }

    /// <summary>Full throttle for 3 s takes the car well along its lane.</summary>
    private static void AssertDrivesOff(LevelFixture f)
    {
        var car = f.Level.Car!.Transform;
        var from = car.Position;
        var forward = car.Forward;
        f.Game.Input.SetKey(Key.W, true);
        f.Host.StepSeconds(3f);
        f.Game.Input.SetKey(Key.W, false);
        var moved = Vector3.Dot(car.Position - from, forward);
        Assert.True(moved > 20f, $"drove {moved:0.0} m along the lane");
        Assert.True(f.Level.CarControl!.Speed > 40f, $"at {f.Level.CarControl.Speed:0} km/h");
    }

    private static BoxCollider NearestBuilding(LevelFixture f, Vector3 near) =>
        f.Game.FindObjectsOfType<BoxCollider>()
            .Where(b => b.GameObject.Name == "Building" && b.Size.Y > 6f)
            .OrderBy(b => Vector3.Distance(b.Transform.Position with { Y = 0f }, near with { Y = 0f }))
            .First();
}
