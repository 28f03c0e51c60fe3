using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Gameplay;

/// <summary>The propeller spinner: turns its object 20 degrees about its own z axis every frame while enabled (per frame, not per second).</summary>
public sealed class FanRotate : Behaviour
{
    public const float DegreesPerFrame = 20f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerFrame), Space.Self);
}
