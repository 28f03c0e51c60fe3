using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>Throws a body created at run time (a wreck) upwards on its first frame: an impulse of (0, 5, 0) on its rigid body.</summary>
public sealed class Blast : Behaviour
{
    public static readonly Vector3 Impulse = new(0f, 5f, 0f);

    protected override void Start() => GetComponent<Rigidbody>()?.AddForce(Impulse, ForceMode.Impulse);
}
