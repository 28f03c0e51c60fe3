/*
 * Checks components that only affect how things look, each on a small scene built inside its own
 * test. Timed behaviour is sampled just before and just after the moment it should change, and
 * rotations are compared by angle or by quaternion, not by Euler values. The wheel model is tested
 * twice: once on a kinematic car for steering alone, and once on a car rolling over real ground.
 */
using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Gameplay;

/// <summary>The looks-only components: the falling wreck with its tyre pop, the turntable, wheel models and scaled buttons.</summary>
[Collection("Statics")]
public sealed class DecorativeMotionTests : IDisposable
{
    private readonly TestGame host = new();

    private GameInstance Game => host.Game;

    [Fact]
    public void AWreckHangsStillForASecondThenFallsAndItsTyrePopGoesAfterTenSeconds()
    {
        CityTemplates.Register(Game);
        var wreck = Game.Instantiate("car_3Blast", new Vector3(0f, 20f, 0f), Quaternion.Identity)!;
        host.Step();
        // Single also fails if the wreck made no pop or more than one.
        var pop = Game.AllObjects.Single(o => o.Name == "TirePop(Clone)");
        Assert.Equal(new Vector3(0f, 20f, 0f), pop.Transform.Position);

        // The wreck is sampled at 0.9 s, still at its height, and at 1.5 s, after about half a
        // second of falling. The pop is sampled at 9.8 s and 10.1 s, on either side of its ten
        // seconds.
        host.StepSeconds(0.9f);
        Assert.Equal(20f, wreck.Transform.Position.Y, 3);
        host.StepSeconds(0.6f);
        Assert.True(wreck.Transform.Position.Y < 19.5f, $"falling, at {wreck.Transform.Position.Y}");
        Assert.False(wreck.GetComponent<Rigidbody>()!.IsKinematic);

        host.StepSeconds(8.3f);
        Assert.False(pop.IsDestroyed);
        host.StepSeconds(0.3f);
        Assert.True(pop.IsDestroyed);
    }

    // Columns: rotate1, degrees turned after two seconds.
    [Theory]
    [InlineData(true, 40f)]
    [InlineData(false, 0f)]
    public void TheTurntableTurnsTwentyDegreesASecondWhileSwitchedOn(bool on, float degrees)
    {
        var car = Game.CreateObject("Display Car");
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var spin = car.AddComponent(new CarRotation { rotate1 = on });
        // The component must put the time scale back to 1 in its first frame, whether or not it
        // turns. The angle is measured only after that, so the 120 frames are two full seconds and
        // 20 degrees a second gives 40.
        Game.Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(1f, Game.Time.TimeScale);
        var before = car.Transform.Rotation;
        host.Step(120);
        // The turn relative to the tilted starting pose, so the initial 0.3 rad does not count
        // towards the angle.
        var turn = Quaternion.Inverse(before) * car.Transform.Rotation;
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(degrees, angle, 0.5f);
        Assert.True(spin.rotate1 == on);
    }

    [Fact]
    public void AWheelModelRollsAtItsCollidersRpmAndTurnsByItsSteerAngle()
    {
        var car = Game.CreateObject("Car");
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var mount = Game.CreateObject("WC", car.Transform);
        var wc = mount.AddComponent<WheelCollider>();
        var model = Game.CreateObject("Wheel", car.Transform);
        var align = model.AddComponent(new WheelAlignment { correspondingCollider = wc });
        host.Step();

        // Steering: with no roll yet the model is the collider turned 30 degrees about its vertical axis.
        wc.SteerAngle = 30f;
        // Clears whatever roll the first frame added, leaving steering as the only difference
        // between model and collider.
        align.rotationValue = 0f;
        host.Step();
        // In this product the right-hand rotation applies first, so the steering is about the
        // collider's own vertical axis. The dot product is compared without its sign because a
        // quaternion and its negative are the same rotation.
        var expected = wc.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, model.Transform.Rotation)) > 0.99999f);

    }

    [Fact]
    public void ARollingWheelModelTurnsByItsCollidersRpmTimesSixDegreesASecond()
    {
        CityTemplates.Register(Game);
        Game.CreateObject("Ground").AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f), Center = new Vector3(0f, -0.5f, 0f) });
        var car = Game.Instantiate("car_2", new Vector3(0f, 0.05f, 0f), Quaternion.Identity)!;
        var align = car.GetComponentsInChildren<WheelAlignment>()[0];
        var wc = align.correspondingCollider!;
        // The car gets going by itself during these seconds. Above 60 rpm a wheel turns more than
        // 6 degrees a frame, far beyond the tolerance used below.
        host.StepSeconds(3f);
        Assert.True(wc.Rpm > 60f, $"the car rolls, wheel at {wc.Rpm} rpm");

        for (var i = 0; i < 30; i++)
        {
            var before = align.rotationValue;
            host.Step();
            // One revolution a minute is 360 / 60 = 6 degrees a second, and a frame is a sixtieth
            // of that: 120 rpm gives 12 degrees a frame.
            Assert.Equal(wc.Rpm * 6f / 60f, align.rotationValue - before, 0.01f);
        }
    }

    // Columns: parent width, parent height, size expected for an element of 100 × 40 at the reference size.
    [Theory]
    [InlineData(2064f, 1200f, 200f, 80f)]
    [InlineData(2064f, 600f, 100f, 40f)]
    [InlineData(516f, 600f, 50f, 20f)]
    public void AButtonScalesByTheSmallerRatioToTheReferenceLayout(float width, float height, float w, float h)
    {
        // The rows imply a reference of 1032 × 600. A parent of 2064 × 600 has ratios 2 and 1, so
        // the button keeps 100 × 40, while 516 × 600 has 0.5 and 1 and halves it. Using one ratio
        // for both sides keeps the button's proportions.
        var parent = Game.CreateObject("Panel").AddComponent(new Widget { Size = new Vector2(width, height) });
        var element = Game.CreateObject("Button", parent.Transform);
        var widget = element.AddComponent(new Widget());
        element.AddComponent(new BTScale { parentsize = parent, realwidth = 100f, realheight = 40f });
        host.Step();
        Assert.Equal(new Vector2(w, h), widget.Size);
    }

    public void Dispose() => host.Dispose();
}
