using System.Collections;
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// Keeps one map chunk of the endless city near the player's car. Once a second it compares the chunk's
/// world position with the car's; a chunk more than <see cref="zDist"/> ahead or behind along z jumps by
/// <see cref="zMove"/> to the car's side, and likewise along x. At most one jump per axis per check, so a
/// chunk several repeat lengths away comes back over several checks. The height is never changed. The
/// chunk's first box collider (on itself or below) is switched off for the jump and on again after it.
/// </summary>
public sealed class MapPooling : Behaviour
{
    private static readonly WaitForSeconds FindDelay = new(0.2f);
    private static readonly WaitForSeconds OneFrame = new(0f);
    private static readonly WaitForSeconds CheckInterval = new(1f);

    /// <summary>The player's car (the object tagged "Player"), looked up once 0.2 s after the first frame.</summary>
    public GameObject? goPlayer;

    /// <summary>Largest allowed distance along x between chunk and player.</summary>
    public float xDist = 750f;

    /// <summary>Largest allowed distance along z between chunk and player.</summary>
    public float zDist = 750f;

    /// <summary>Jump length along x: the city's repeat length along x.</summary>
    public float xMove = 1100.24f;

    /// <summary>Jump length along z: the city's repeat length along z.</summary>
    public float zMove = 1320.62f;

    /// <summary>The last difference computed (for inspection only).</summary>
    public float diff;

    /// <summary>The player's z at the last check.</summary>
    public float PlayerPositionZ;

    /// <summary>The chunk's z at the last check.</summary>
    public float MapPositionZ;

    protected override void Start() => StartRoutine(nameof(FindPlayer), FindPlayer());

    private IEnumerator FindPlayer()
    {
        yield return FindDelay;
        goPlayer = Game.FindWithTag("Player");
        StartRoutine(nameof(MapPool), MapPool());
    }

    private IEnumerator MapPool()
    {
        yield return OneFrame;
        while (true)
        {
            Check();
            yield return CheckInterval;
        }
    }

    /// <summary>One check of both axes; nothing happens while there is no player car to follow.</summary>
    internal void Check()
    {
        if (goPlayer is null || goPlayer.IsDestroyed)
        {
            return;
        }

        var player = goPlayer.Transform.Position;
        PlayerPositionZ = player.Z;
        MapPositionZ = Transform.Position.Z;

        diff = MapPositionZ - PlayerPositionZ;
        if (diff > zDist)
        {
            Jump(2, Transform.Position.Z - zMove);
        }

        diff = PlayerPositionZ - MapPositionZ;
        if (diff > zDist)
        {
            Jump(2, Transform.Position.Z + zMove);
        }

        var playerX = goPlayer.Transform.Position.X;
        var mapX = Transform.Position.X;
        diff = mapX - playerX;
        if (diff > xDist)
        {
            Jump(0, Transform.Position.X - xMove);
        }

        diff = playerX - mapX;
        if (diff > xDist)
        {
            Jump(0, Transform.Position.X + xMove);
        }
    }

    /// <summary>Moves the chunk to <paramref name="value"/> on one axis (0 = x, 2 = z), its collider off meanwhile.</summary>
    private void Jump(int axis, float value)
    {
        var box = GetComponentInChildren<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = false;
        }

        var p = Transform.Position;
        Transform.Position = axis == 0 ? new Vector3(value, p.Y, p.Z) : new Vector3(p.X, p.Y, value);
        if (box is not null)
        {
            box.Enabled = true;
        }
    }
}
