/*
 * Loads the sandbox scene and its flight, boost and crash variants by name and checks what each
 * one leads to. Each test registers the vehicle content and the scene in a new game before
 * loading, then steps frames so the level can create its car. The tests give no driving input;
 * they only step and read the level's car, its drive script and its controls.
 */
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Developer;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public sealed class SandboxSceneTests
{
    [Fact]
    public void TheLevelControllerCreatesTheOnlyCarOnTheRoadWithTheControlsAndTheCamera()
    {
        using var host = new TestGame();
        VehicleContent.Register(host.Game);
        SandboxScene.Register(host.Game);
        // Saved before the scene loads, because the level picks its car by this key: 2 gives
        // Police_Car_2.
        host.Game.Store.SetInt(SavedKeys.UserCar, 2);
        host.Game.Scenes.LoadNow(SandboxScene.Name);
        // Half a second at 60 frames a second, so the car exists and has its wheels on the road
        // before the ground is probed.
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
        using var host = new TestGame();
        VehicleContent.Register(host.Game);
        SandboxScene.Register(host.Game);
        host.Game.Scenes.LoadNow(SandboxScene.FlightName);
        host.Step();
        var level = host.Game.FindObjectOfType<SandboxLevel>()!;
        // A drive script that is still null compares as not established, so the wait simply goes
        // on.
        host.StepUntil(() => level.Drive?.IsTriger == true, 600, "an established flight");
        Assert.True(level.Drive!.joystick!.ActiveSelf);
        host.StepSeconds(3f);

        Assert.True(level.Drive.IsFlyCar, "still flying");
        Assert.InRange(level.Car!.Transform.Position.Y, 3f, DriveMe.Ceiling);
        Assert.Single(host.Game.FindObjectsOfType<DriveMe>());
    }

    [Fact]
    public void TheBoostVariantRaisesTheTopSpeedAndTheCrashVariantEndsInTheWreck()
    {
        // The block disposes this game before the crash game is created, so the two never run side
        // by side.
        using (var boost = new TestGame())
        {
            VehicleContent.Register(boost.Game);
            SandboxScene.Register(boost.Game);
            boost.Game.Scenes.LoadNow(SandboxScene.BoostName);
            boost.StepSeconds(6f);
            var level = boost.Game.FindObjectOfType<SandboxLevel>()!;
            Assert.True(level.Drive!.Booster);
            Assert.False(boost.Game.FindObjectOfType<PlayArea>()!.booster!.Interactable);
            Assert.True(level.CarControl!.Speed > 150f, $"{level.CarControl.Speed} km/h");
        }

        using var crash = new TestGame();
        VehicleContent.Register(crash.Game);
        SandboxScene.Register(crash.Game);
        crash.Game.Scenes.LoadNow(SandboxScene.CrashName);
        crash.Step();
        var crashLevel = crash.Game.FindObjectOfType<SandboxLevel>()!;
        // The wreck leaves the car switched off, not destroyed, so its drive script can still be
        // read afterwards.
        crash.StepUntil(() => !crashLevel.Car!.ActiveSelf, 900, "the wreck");
        Assert.NotNull(crashLevel.Drive!.Blast);
        Assert.Equal(DriveMe.HitsSurvived + 1, crashLevel.Drive.collisionCount);
    }
}
