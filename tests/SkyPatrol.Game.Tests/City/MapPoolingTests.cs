/*
 * Checks how a map chunk is recycled around the player. The constructor makes the tagged player,
 * and each test then places a chunk through the Chunk helper, steps the game past a check and
 * compares the chunk's position with where it began. The expected rule is that a chunk more than
 * 750 away along x or z moves by one repeat length, 1100.24 or 1320.62, towards the player's other
 * side. Elapsed game time matters as much as distance, since checks come once a second.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.City;

/// <summary>One map chunk (a ground box on a child) and a player object, checked by the chunk's own routines.</summary>
[Collection("Statics")]
public sealed class MapPoolingTests : IDisposable
{
    private readonly TestGame host = new();
    private readonly GameObject player;

    public MapPoolingTests()
    {
        player = host.Game.CreateObject("Player Car");
        player.Tag = "Player";
    }

    private GameInstance Game => host.Game;

    /// <summary>
    /// Builds a chunk whose ground box is 1 thick and centred 0.5 below the chunk, so the walkable
    /// surface lies exactly at the chunk's own height. The box hangs on a child, so it has to
    /// follow when the parent jumps.
    /// </summary>
    private (GameObject Chunk, BoxCollider Ground, MapPooling Pool) Chunk(Vector3 position)
    {
        var chunk = Game.CreateObject("MapChunk");
        chunk.Transform.Position = position;
        var ground = Game.CreateObject("Ground", chunk.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
        return (chunk, box, chunk.AddComponent<MapPooling>());
    }

    // Columns: chunk offset from the player along x and z, where the chunk ends up relative to its start.
    [Theory]
    [InlineData(0f, 750f, 0f, 0f)]
    [InlineData(0f, 751f, 0f, -1320.62f)]
    [InlineData(0f, -750f, 0f, 0f)]
    [InlineData(0f, -751f, 0f, 1320.62f)]
    [InlineData(750f, 0f, 0f, 0f)]
    [InlineData(751f, 0f, -1100.24f, 0f)]
    [InlineData(-751f, 0f, 1100.24f, 0f)]
    [InlineData(800f, -800f, -1100.24f, 1320.62f)]
    [InlineData(-800f, 800f, 1100.24f, -1320.62f)]
    public void AChunkTooFarAlongAnAxisJumpsOneRepeatLengthToThePlayersSide(float dx, float dz, float jumpX, float jumpZ)
    {
        // The player stands away from the origin so that a rule measuring from the world's centre
        // would fail. With dz = 751 the chunk starts at z 1151 and lands at -169.62, which is
        // 569.62 behind the player and back within the limit.
        player.Transform.Position = new Vector3(30f, 2f, 400f);
        // The player's height cancels out and leaves the chunk at y = 5, which the jump must not
        // change.
        var start = player.Transform.Position + new Vector3(dx, -2f + 5f, dz);
        var (chunk, _, _) = Chunk(start);

        // The first check comes 0.2 s (finding the player) and a frame after the first frame.
        host.StepSeconds(0.5f);
        var expected = start + new Vector3(jumpX, 0f, jumpZ);
        Assert.Equal(expected.X, chunk.Transform.Position.X, 2);
        Assert.Equal(start.Y, chunk.Transform.Position.Y);
        Assert.Equal(expected.Z, chunk.Transform.Position.Z, 2);
    }

    /// <summary>
    /// At 3000 the chunk needs two jumps to come within 750, so its position shows how many checks
    /// have run: 1679.38 after one and 358.76 after two. The samples at 0.5, 1.1 and 1.6 s fall
    /// after the first check, before the second and after the second.
    /// </summary>
    [Fact]
    public void ChecksComeOnceASecondAndMoveAChunkAtMostOneRepeatPerAxisEachTime()
    {
        player.Transform.Position = Vector3.Zero;
        var (chunk, _, pool) = Chunk(new Vector3(0f, 0f, 3000f));
        host.StepSeconds(0.5f);
        Assert.Equal(3000f - 1320.62f, chunk.Transform.Position.Z, 2);
        Assert.Equal(3000f - 1320.62f, pool.MapPositionZ + (chunk.Transform.Position.Z - pool.MapPositionZ), 2);

        host.StepSeconds(0.6f);
        Assert.Equal(3000f - 1320.62f, chunk.Transform.Position.Z, 2);
        host.StepSeconds(0.5f);
        Assert.Equal(3000f - (2 * 1320.62f), chunk.Transform.Position.Z, 2);
        Assert.Equal(0f, pool.PlayerPositionZ);
    }

    [Fact]
    public void AfterAJumpTheGroundColliderIsOnAndSolidWhereTheChunkLanded()
    {
        player.Transform.Position = Vector3.Zero;
        var (chunk, ground, _) = Chunk(new Vector3(0f, 0f, -760f));
        host.StepSeconds(0.5f);
        host.Step();

        Assert.Equal(-760f + 1320.62f, chunk.Transform.Position.Z, 2);
        Assert.True(ground.Enabled);
        // The ray starts 10 above the landing point, -760 + 1320.62 = 560.62, and reaches down to
        // y = -10, so it must meet the ground's top at 0.
        Assert.True(Game.Physics.Raycast(new Vector3(0f, 10f, 560.62f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.False(Game.Physics.Raycast(new Vector3(0f, 10f, -760f), -Vector3.UnitY, out _, 20f), "nothing is left where it was");
    }

    [Fact]
    public void WithoutAPlayerNothingMoves()
    {
        Game.Destroy(player);
        var (chunk, _, _) = Chunk(new Vector3(0f, 0f, 5000f));
        // Three seconds leave room for several checks, and 5000 is far past the limit, so a chunk
        // that stays put shows that no check moved it.
        host.StepSeconds(3f);
        Assert.Equal(5000f, chunk.Transform.Position.Z);
    }

    public void Dispose() => host.Dispose();
}
