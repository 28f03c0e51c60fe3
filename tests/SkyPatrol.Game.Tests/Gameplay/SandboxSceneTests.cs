using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public sealed class SandboxSceneTests
{
    [Fact]
    public void TheLevelControllerCreatesTheOnlyCarOnTheRoadWithTheControlsAndTheCamera()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost();
        VehicleContent.Register(host.Game);
        host.Game.Store.SetInt(SavedKeys.UserCar, 2);
        host.Game.Scenes.LoadNow(SandboxScene.Name);
        host.Step(30);

        var car = Assert.Single(host.Game.FindObjectsOfType<DriveMe>());
        Assert.Equal("Police_Car_2(Clone)", car.GameObject.Name);
        Assert.True(car.FLC!.GetGroundHit(out var hit), "standing on its wheels");
        Assert.Equal("Road", hit.Collider!.GameObject.Tag);
        Assert.NotNull(car.JoyObject);
        Assert.False(car.joystick!.ActiveSelf, "the stick shows only in flight");
        Assert.Same(car.Transform, host.Game.FindObjectOfType<FollowCamera>()!.Target);
        Assert.Equal(3, car.CarControl!.IndicatorsOn);
    }

    [Fact]
    public void TheAutopilotVariantTakesOffClimbsAndFliesOnTheSameCar()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost();
        VehicleContent.Register(host.Game);
        host.Game.Scenes.LoadNow(SandboxScene.FlightName);
        host.Step();
        var level = host.Game.FindObjectOfType<SandboxLevel>()!;
        host.StepUntil(() => level.Drive?.IsTriger == true, 600, "an established flight");
        Assert.True(level.Drive!.joystick!.ActiveSelf);
        host.StepSeconds(3f);

        Assert.True(level.Drive.IsFlyCar, "still flying");
        Assert.InRange(level.Car!.Transform.Position.Y, 3f, DriveMe.Ceiling);
        Assert.Single(host.Game.FindObjectsOfType<DriveMe>());
    }
}
