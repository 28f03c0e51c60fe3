/*
 * Checks which of the car's sounds are playing, and how loud and high, while the rig is driven
 * through real situations. Rig creates the vehicle with the sound switch set, and Voice and Heard
 * then look for a clip by name among the game's active voices. Sounds follow the car's state a
 * frame or more later, so the tests step after each change before they listen. The gear test
 * instead calls the pitch and volume formulas directly.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;

namespace SkyPatrol.Game.Tests.Gameplay;

[Collection("Statics")]
public class CarSoundsTests
{
    /// <summary>
    /// Where the car is put back for its second run at the wall, 0.05 above the road so that it
    /// does not start inside the surface.
    /// </summary>
    private static readonly Vector3 Start = new(0f, VehicleRig.RoadTop + 0.05f, -800f);

    /// <summary>
    /// The switch is written before the two frames run, so the sounds have seen it by the time a
    /// test begins. The caller owns the rig and must dispose it.
    /// </summary>
    private static VehicleRig Rig(int soundSwitch)
    {
        var rig = new VehicleRig();
        rig.Game.Store.SetInt(BGSound.SoundKey, soundSwitch);
        rig.Step(2);
        return rig;
    }

    /// <summary>
    /// Returns the first voice playing the clip, or null when there is none, which is how the tests
    /// recognise silence.
    /// </summary>
    private static AudioVoice? Voice(VehicleRig rig, string clip) => rig.Game.Audio.Voices.FirstOrDefault(v => v.Clip.Name == clip);

    private static bool Heard(VehicleRig rig, string clip) => Voice(rig, clip) is not null;

    [Fact]
    public void TheEngineIdlesAtRestAndRisesInPitchAndLoudnessWithSpeed()
    {
        using var rig = Rig(1);
        rig.Step(30);
        var idle = Voice(rig, "Engine");
        Assert.NotNull(idle);
        // Copied out as numbers, so later changes to the voice cannot alter the values at rest.
        var (idleVolume, idlePitch) = (idle.Volume, idle.Pitch);

        rig.DriveTo(90f);
        rig.Step(30);
        var fast = Voice(rig, "Engine")!;
        Assert.True(fast.Volume > idleVolume * 1.5f, $"volume {idleVolume} at rest, {fast.Volume} at 90 km/h");
        Assert.True(fast.Pitch > idlePitch * 1.3f, $"pitch {idlePitch} at rest, {fast.Pitch} at 90 km/h");
    }

    [Fact]
    public void TheCarsSoundsAllocateNothingInASteadyDrivingFrame()
    {
        using var rig = Rig(1);
        rig.DriveTo(60f);
        // Lets the speed and sounds settle, so that starting a voice is not counted as steady
        // driving.
        rig.Step(30);
        Assert.True(Heard(rig, "Engine"));

        // The fewest of a few stretches: a contact's start may allocate in the physics now and then.
        var fewest = long.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Step(60);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // One stretch of 60 frames without a single allocated byte is enough. An allocation made
        // on each frame would show in all four stretches and fail here.
        Assert.Equal(0, fewest);
    }

    // columns: speed in km/h just before a gear change and just after it
    [Theory]
    [InlineData(27f, 29f)]
    [InlineData(91f, 93f)]
    public void TheEnginesPitchFallsBackAtEachGearChangeButClimbsOverall(float before, float after)
    {
        // Pitch drops across the change, for example from 27 to 29 km/h, yet at 170 km/h it must
        // be above the value just after either change. The last check holds speed constant and
        // raises only the second argument.
        Assert.True(CarSounds.EnginePitch(before, 1f) > CarSounds.EnginePitch(after, 1f));
        Assert.True(CarSounds.EnginePitch(170f, 1f) > CarSounds.EnginePitch(after, 1f));
        Assert.True(CarSounds.EngineVolume(after, 1f) > CarSounds.EngineVolume(after, 0f));
    }

    /// <summary>
    /// The steps build on each other: the wings must be out before the car can take off, and the
    /// landing is asked for only once IsTriger reports the flight established.
    /// </summary>
    [Fact]
    public void BoosterWingsTakeOffFlightAndLandingAreEachHeard()
    {
        using var rig = Rig(1);
        rig.Drive.BusterStart();
        rig.Step(10);
        Assert.True(Heard(rig, "Booster"), "the booster roars");
        rig.Drive.BusterOff_Crash();
        rig.Step(30);
        Assert.False(Heard(rig, "Booster"), "and stops with it");

        rig.Drive.PlaneTakeClick();
        rig.Step();
        Assert.True(Heard(rig, "Wings"), "the wings swing out");

        rig.CarControl.Throttle = 1f;
        rig.StepUntil(() => rig.Drive.IsFlyCar, 1200, "take-off");
        rig.Step();
        Assert.True(Heard(rig, "TakeOff"));
        rig.Step(40);
        Assert.True(Heard(rig, "Flight"), "wind and propeller in flight");
        Assert.False(Heard(rig, "Engine"), "the engine is off in flight");

        rig.StepUntil(() => rig.Drive.IsTriger, 60, "the flight established");
        rig.Drive.FlyOff();
        rig.Step();
        Assert.True(Heard(rig, "Landing"));
        rig.Step(60);
        Assert.False(Heard(rig, "Flight"));
        Assert.True(Heard(rig, "Engine"), "back on the road the engine runs again");
    }

    [Fact]
    public void AHardHitCrunchesAndTheWreckExplodesWhereItHappens()
    {
        using var rig = Rig(1);
        var wall = LandingTests.WallAhead(rig, "CITY", 1f).AddComponent<LandingTests.ContactCounter>();
        rig.Body.Velocity = new Vector3(0f, 0f, 40f / 3.6f);
        rig.StepUntil(() => rig.Drive.collisionCount == 1, 60, "a hard hit");
        rig.Step();
        Assert.True(Heard(rig, "Hit"));

        // Setting the count to the number of hits survived makes the next hard hit the wrecking
        // one, without driving through all the earlier ones.
        rig.Drive.collisionCount = DriveMe.HitsSurvived;
        rig.Body.Velocity = Vector3.Zero;
        rig.Car.Transform.SetPositionAndRotation(Start, Quaternion.Identity);
        // This pause separates the two runs, so the next contact counts as a new impact and not as
        // part of the first.
        rig.StepSeconds(DriveMe.SameImpactSeconds);
        var before = wall.Count;
        rig.Body.Velocity = new Vector3(0f, 0f, 40f / 3.6f);
        rig.StepUntil(() => !rig.Car.ActiveSelf, 60, "the wreck");
        rig.Step();

        var bang = Voice(rig, "Explosion");
        // The car is inactive by now, so the bang has to come from something that keeps playing
        // without it. The wall's higher contact count shows that a fresh hit caused the wreck.
        Assert.NotNull(bang);
        Assert.Equal(1f, bang.Source.SpatialBlend);
        Assert.True(wall.Count > before);
    }

    [Fact]
    public void TheHandbrakeAtSpeedSquealsAndRollingStraightDoesNot()
    {
        using var rig = Rig(1);
        rig.DriveTo(70f);
        rig.Step(20);
        Assert.False(Heard(rig, "Squeal"), "rolling straight");

        rig.CarControl.Throttle = 0f;
        rig.CarControl.Handbrake = true;
        rig.Step(20);
        Assert.True(Heard(rig, "Squeal"));
    }

    [Fact]
    public void WithTheSoundSwitchOffTheCarIsSilentWhateverItDoes()
    {
        using var rig = Rig(1);
        rig.Step(10);
        // Proves that the rig does make sound first, so the silence at the end is due to the
        // switch.
        Assert.True(Heard(rig, "Engine"));

        rig.Game.Store.SetInt(BGSound.SoundKey, 0);
        rig.Step(5);
        rig.Drive.BusterStart();
        rig.Drive.PlaneTakeClick();
        rig.CarControl.Throttle = 1f;
        rig.StepUntil(() => rig.Drive.IsFlyCar, 1200, "take-off");
        rig.Step(30);

        // Looks at the whole game's voices, so any sound at all fails the test, not just the
        // engine.
        Assert.Empty(rig.Game.Audio.Voices);
    }
}
