using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public class PropellerTests
{
    /// <summary>Flying with breakable propellers: wings out for more than 3 s, the flight established.</summary>
    private static VehicleRig FlyingWithBreakableFans()
    {
        var rig = new VehicleRig();
        rig.Body.Velocity = new Vector3(0f, 0f, 44f / 3.6f);
        rig.Fly();
        rig.StepUntil(() => rig.Drive.DestroyFan, 240, "breakable propellers");
        Assert.True(rig.Drive.IsFlyCar && rig.Drive.IsTriger);
        return rig;
    }

    /// <summary>A thin post of the city straight ahead of <paramref name="fan"/>, clear of the rest of the car.</summary>
    private static Platform.Core.GameObject PostAhead(VehicleRig rig, Fan fan)
    {
        var t = rig.Car.Transform;
        var at = fan.Transform.Position + (t.Forward * 1.2f);
        return rig.Static("Post", "CITY", at, new Vector3(0.3f, 0.3f, 0.3f));
    }

    [Fact]
    public void LosingTheMainPropellerInFlightFoldsTheWingsAndBlocksTakeOffForGood()
    {
        using var rig = FlyingWithBreakableFans();
        var fan = rig.MainFan;
        var post = PostAhead(rig, fan);
        rig.StepUntil(() => fan.IsBroken, 60, "the main propeller hits the post");
        rig.Game.Destroy(post);

        // The wings go in with everything that shows them: the button, the saved flag and the jets
        // agree with the wings, and the car falls as a driving body with its engine running.
        var d = rig.Drive;
        Assert.True(d.IsMainFan);
        LandingTests.AssertLanded(rig);

        // The propeller is a body of its own now, left behind; it is removed 3 s after it broke.
        var loose = fan.GetComponent<Rigidbody>()!;
        Assert.Equal(Fan.LooseMass, loose.Mass);
        Assert.Same(loose, fan.GetComponent<Collider>()!.AttachedRigidbody);
        var brokeAt = fan.Transform.Position;
        rig.StepSeconds(1f);
        Assert.True(fan.Transform.Position.Y < brokeAt.Y - 0.2f, "the loose propeller falls");
        rig.StepSeconds(1.5f);
        Assert.False(fan.GameObject.IsDestroyed);
        rig.StepSeconds(0.6f);
        Assert.True(fan.GameObject.IsDestroyed);

        // The wings come out again with the button, jets burning, but at any speed the car stays on the ground.
        d.PlaneTakeClick();
        Assert.True(d.IsFan);
        Assert.Equal(1, rig.Plane);
        Assert.Equal(DriveMe.PlaneOnColour, rig.PlaneImage.Color);
        Assert.All(d.booster, jet => Assert.True(jet.IsPlaying));
        Assert.True(rig.CarControl.EngineRunning);
        rig.DriveTo(60f);
        Assert.False(d.IsFlyCar);
    }

    [Fact]
    public void LosingASidePropellerLandsTheCarWhichCanTakeOffAgain()
    {
        using var rig = FlyingWithBreakableFans();
        var fan = rig.SideFan(Content.PoliceCarTemplate.WingLeftName);
        PostAhead(rig, fan);
        rig.StepUntil(() => fan.IsBroken, 60, "the side propeller hits the post");
        rig.Step();

        Assert.False(rig.Drive.IsMainFan);
        Assert.False(rig.MainFan.IsBroken);
        LandingTests.AssertLanded(rig);

        rig.Drive.PlaneTakeClick();
        rig.DriveTo(45f);
        rig.Step();
        Assert.True(rig.Drive.IsFlyCar, "takes off again");
    }

    [Fact]
    public void PropellersThatTouchTheCityBeforeTheyTurnBreakableStayOn()
    {
        using var rig = new VehicleRig();
        rig.Body.Velocity = new Vector3(0f, 0f, 44f / 3.6f);
        rig.Fly();
        Assert.False(rig.Drive.DestroyFan);
        var fan = rig.MainFan;
        PostAhead(rig, fan);
        rig.StepUntil(() => !rig.Drive.IsFlyCar, 60, "the contact lands the car");
        Assert.False(fan.IsBroken);
        Assert.False(rig.Drive.IsMainFan);
        LandingTests.AssertLanded(rig);
    }

    // columns: main propeller
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondItsMeDoesNothing(bool main)
    {
        using var rig = new VehicleRig();
        var fan = main ? rig.MainFan : rig.SideFan(Content.PoliceCarTemplate.WingRightName);
        fan.ItsMe();
        Assert.Equal(main, rig.Drive.IsMainFan);
        rig.Drive.IsMainFan = false;
        rig.StepSeconds(2f);

        fan.ItsMe();
        Assert.False(rig.Drive.IsMainFan, "a broken propeller reports nothing again");
        Assert.Single(fan.GameObject.GetComponents<Rigidbody>());

        // Removed 3 s after the first call, not after the second.
        rig.StepSeconds(1.1f);
        Assert.True(fan.GameObject.IsDestroyed);
    }
}
