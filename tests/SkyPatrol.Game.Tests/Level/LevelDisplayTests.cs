/*
 * Runs the real gameplay scene headless and checks what the main canvas shows while a car is hit,
 * passes checkpoints, flies and scores. A test builds its own LevelFixture, fetches the display
 * component with Part, sets the car's velocity, position or rotation directly, then steps the host
 * so physics and display catch up before it asserts. The pointer and flight tests call
 * OwnCheckpoints before reading the pointer, because the city's own checkpoints would otherwise
 * compete as targets. The tests share no fields; the scene state lives in the fixture and goes
 * when it is disposed.
 */
using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The in-game display: hits left, the way to the next checkpoint, and the flight readout.</summary>
[Collection("Statics")]
public sealed class LevelDisplayTests
{
    private static T Part<T>(LevelFixture f) where T : class => f.Level.mainCanvas!.GetComponent<T>()!;

    [Fact]
    public void TheGaugeLosesAPipAtEachHardHitFlashesAndWarnsBeforeTheLast()
    {
        using var f = new LevelFixture(mode: 1);
        var gauge = Part<DamageGauge>(f);
        f.Host.Step();
        Assert.Equal(5, gauge.HitsLeft);
        Assert.False(gauge.Warning!.ActiveSelf);
        // Taken before the first hit: the shake is measured as the sideways distance from this
        // resting position.
        var rest = gauge.Holder!.LocalPosition.X;

        for (var hit = 1; hit <= 5; hit++)
        {
            // Placed relative to where the car is now, since each hit leaves it further along. The
            // fixture tags the wall "CITY", which makes the impact count as a hard hit.
            var wall = f.Wall(f.Level.Car!.Transform.Position.Z + 10f);
            f.Body.Velocity = new Vector3(0f, 0f, 14f);
            var before = f.Vehicle.collisionCount;
            f.Host.StepUntil(() => f.Vehicle.collisionCount > before, 120, $"hard hit {hit}");
            f.Host.Step();

            var left = 5 - hit;
            Assert.Equal(left, gauge.HitsLeft);
            // Counts the pips by colour, so the picture has to agree with HitsLeft: after hit 2,
            // three pips are not yet PipGone.
            Assert.Equal(left, gauge.Pips.Count(p => p!.Color != DamageGauge.PipGone));
            Assert.True(gauge.Flashing && gauge.Flash!.ActiveSelf, $"hit {hit} flashes the gauge");
            // A swinging holder can be near its rest position in any one frame, so the largest
            // offset over eight steps is what counts.
            var shake = 0f;
            for (var i = 0; i < 8; i++)
            {
                shake = MathF.Max(shake, MathF.Abs(gauge.Holder!.LocalPosition.X - rest));
                f.Host.Step();
            }

            Assert.True(shake > 1f, $"hit {hit} shakes the gauge");
            // True for hit 4 alone (5 - 4 = 1). After hit 5 nothing is left, so the warning has to
            // be off again.
            Assert.True(gauge.Warning!.ActiveSelf == (left == 1), $"the last-hit warning after hit {hit}");

            f.Host.StepSeconds(DamageGauge.FlashSeconds + 0.1f);
            Assert.False(gauge.Flash!.ActiveSelf, "the flash ends");
            f.Game.Destroy(wall);
            // After the fifth hit the car is inactive, so it is brought to rest only when another
            // wall follows.
            if (hit < 5)
            {
                f.Body.Velocity = Vector3.Zero;
                f.Host.Step(3);
            }
        }

        Assert.False(f.Level.Car!.ActiveSelf, "the fifth hit wrecks the car");
    }

    /// <summary>Only the test's own checkpoints count: the city's are switched off.</summary>
    private static CheckPointScript[] OwnCheckpoints(LevelFixture f, params Vector3[] offsets)
    {
        // With no offsets this loop is the useful part: the caller gets an empty array and a city
        // without active checkpoints.
        foreach (var city in f.Game.FindObjectsOfType<CheckPointScript>())
        {
            city.GameObject.SetActive(false);
        }

        var car = f.Level.Car!.Transform.Position;
        // Offsets run along the world axes from the car's ground position, so +z is ahead only
        // while the car faces that way. ToArray creates the checkpoints here, once, before the
        // wait below.
        var made = offsets.Select(o => LevelWorld.Checkpoint(f.Game, null!, new Vector3(car.X, 0f, car.Z) + o).GetComponent<CheckPointScript>()!).ToArray();
        // The pointer picks its target at intervals, so waiting slightly longer than one interval
        // makes sure it has seen the change.
        f.Host.StepSeconds(CheckpointPointer.RefreshSeconds + 0.1f);
        return made;
    }

    [Fact]
    public void ThePointerShowsTheNearestPayingCheckpointAheadAndMovesOnAtAPass()
    {
        using var f = new LevelFixture(mode: 1);
        f.Body.Velocity = Vector3.Zero;
        var pointer = Part<CheckpointPointer>(f);
        // The third checkpoint is the closest, at 15 m, but lies behind. Expecting the one at 40 m
        // shows that being ahead outranks being near.
        var points = OwnCheckpoints(f, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 110f), new Vector3(0f, 0f, -15f));

        Assert.Same(points[0], pointer.Target);
        Assert.InRange(pointer.DistanceMetres, 39f, 41.5f);
        Assert.InRange(pointer.BearingDegrees, -3f, 3f);
        Assert.Equal($"{MathF.Round(pointer.DistanceMetres):0} m", pointer.Distance!.Value);
        Assert.True(pointer.Display!.ActiveSelf);

        // Through the first arch: it pays, its marker goes, and the pointer moves on to the next one ahead.
        var coins = f.Store.GetInt(SavedKeys.Money);
        f.Body.Velocity = new Vector3(0f, 0f, 16f);
        f.Host.StepUntil(() => f.Store.GetInt(SavedKeys.Money) > coins, 300, "the first checkpoint pays");
        f.Host.Step();
        Assert.Same(points[1], pointer.Target);
        // Worked out from live positions, because the car has driven on and the starting offset of
        // 110 m no longer applies.
        var expected = Vector3.Distance(f.Level.Car!.Transform.Position, points[1].Transform.Position);
        Assert.InRange(pointer.DistanceMetres, expected - 0.5f, expected + 0.5f);

        // Turned 45 degrees to the left, the car has the next checkpoint ahead on its right: so has the dial.
        f.Level.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f);
        f.Body.Velocity = Vector3.Zero;
        f.Body.AngularVelocity = Vector3.Zero;
        f.Host.Step();
        Assert.Same(points[1], pointer.Target);
        // Positive bearings are to the right. The range allows 7 degrees around 45, as the car
        // need not be exactly in line with the arch.
        Assert.InRange(pointer.BearingDegrees, 38f, 52f);
        Assert.True(pointer.Dot!.LocalPosition.X > 8f && pointer.Dot.LocalPosition.Y > 8f, $"the dot is ahead on the right, at {pointer.Dot.LocalPosition}");
    }

    [Fact]
    public void ThePointerFollowsACheckpointWhoseChunkJumps()
    {
        using var f = new LevelFixture(mode: 1);
        f.Body.Velocity = Vector3.Zero;
        OwnCheckpoints(f);
        var car = f.Level.Car!.Transform.Position;
        var chunk = f.Game.CreateObject("Test Chunk");
        chunk.Transform.Position = new Vector3(car.X, 0f, car.Z - 800f);
        var point = LevelWorld.Checkpoint(f.Game, chunk.Transform, chunk.Transform.Position).GetComponent<CheckPointScript>()!;
        var pooling = chunk.AddComponent(new MapPooling { goPlayer = f.Level.Car });

        // The test makes the chunk's check itself.
        pooling.Enabled = false;
        var pointer = Part<CheckpointPointer>(f);
        f.Host.StepSeconds(CheckpointPointer.RefreshSeconds + 0.1f);

        // Only one behind the car: it is pointed at, straight behind.
        Assert.Same(point, pointer.Target);
        Assert.InRange(pointer.DistanceMetres, 799f, 801.5f);
        // Straight behind can read as just under 180 or just above -180, so the sign is dropped.
        Assert.InRange(MathF.Abs(pointer.BearingDegrees), 177f, 180f);

        pooling.Check();
        f.Host.Step();
        Assert.Same(point, pointer.Target);
        // The check moves the chunk 1320.62 m forward: 800 m behind becomes about 520.62 m ahead.
        // The earlier bounds are mirrored, giving 519.12 to 521.62.
        Assert.InRange(pointer.DistanceMetres, 1320.62f - 801.5f, 1320.62f - 799f);
        Assert.InRange(pointer.BearingDegrees, -3f, 3f);
        Assert.Equal($"{MathF.Round(pointer.DistanceMetres):0} m", pointer.Distance!.Value);
    }

    [Fact]
    public void InFlightTheReadoutShowsFlightSpeedAndHeightAndThePointerStillPoints()
    {
        using var f = new LevelFixture(mode: 1);
        var readout = Part<SpeedReadout>(f);
        var points = OwnCheckpoints(f, new Vector3(0f, 0f, 300f));
        f.Host.Step();
        // On the ground -1 stands for "no height", and the label ends after the speed.
        Assert.Equal(-1, readout.HeightMetres);
        Assert.EndsWith(" km/h", readout.Label!.Value);

        f.Level.FlyingClick();
        f.Body.Velocity = new Vector3(0f, 0f, 16f);
        f.Host.StepUntil(() => f.Vehicle.IsFlyCar, 300, "the take-off");
        f.Host.StepSeconds(0.6f);
        var p = f.Level.Car!.Transform.Position;
        f.Level.Car.Transform.Position = new Vector3(p.X, 20f, p.Z);
        f.Host.Step(30);

        // moveSkySpeed is in metres per second; 10 would show as 36 km/h. One either way absorbs
        // rounding and a change between steps.
        var kmh = (int)MathF.Round(f.Vehicle.moveSkySpeed * 3.6f);
        Assert.InRange(readout.Kmh, kmh - 1, kmh + 1);
        Assert.True(readout.Kmh > 0, "the flight speed shows, not the car's 0 km/h");
        var height = f.Level.Car.Transform.Position.Y;
        // The cast drops the fraction: at 20.7 m the readout may show 18 to 21.
        Assert.InRange(readout.HeightMetres, (int)height - 2, (int)height + 1);
        Assert.Equal($"{readout.Kmh} km/h · {readout.HeightMetres} m up", readout.Label.Value);

        var pointer = Part<CheckpointPointer>(f);
        Assert.Same(points[0], pointer.Target);
        // Height is part of the distance: 20 m up and 300 m away along the ground gives about
        // 300.7 m.
        var expected = Vector3.Distance(f.Level.Car.Transform.Position, points[0].Transform.Position);
        Assert.InRange(pointer.DistanceMetres, expected - 0.5f, expected + 0.5f);

        var touch = Part<TouchControls>(f);
        Assert.False(touch.DrivePadShown, "pedals, arrows and gear hide in flight");
    }

    // columns: the game's sound switch, whether the coin blip plays
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void EachPassPopsAPlusOneBesideTheCoinsWithTheBlip(int sound, bool heard)
    {
        // The prepare callback runs before the scene loads and after the fixture's defaults, so
        // this sound value replaces the default of 1.
        using var f = new LevelFixture(mode: 1, s => { s.SetInt(SavedKeys.Sound, sound); s.SetInt(SavedKeys.Lock(1), 1); });
        var pop = Part<CoinPop>(f);
        f.Host.Step();
        Assert.False(pop.Label!.GameObject.ActiveSelf);

        f.Level.UpdateScore();
        f.Host.Step();
        Assert.Equal(1, pop.Pops);
        Assert.True(pop.Label.GameObject.ActiveSelf);
        Assert.Equal(CoinPop.PopText, pop.Label.Value);
        Assert.Equal(heard, pop.Sound!.IsPlaying);

        // Two passes close together show twice; the "+1" goes after its moment.
        f.Level.UpdateScore();
        f.Host.Step();
        // The label is already visible from the first pass, so only the counter can prove a second
        // pop.
        Assert.Equal(2, pop.Pops);
        f.Host.StepSeconds(CoinPop.PopSeconds + 0.1f);
        Assert.False(pop.Label.GameObject.ActiveSelf);
    }
}
