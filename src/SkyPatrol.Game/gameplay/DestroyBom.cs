using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Gameplay;

/// <summary>Removes a short-lived effect object (an explosion) 2 s of scaled time after its first frame.</summary>
public sealed class DestroyBom : Behaviour
{
    public const float Lifetime = 2f;

    protected override void Start() => Game.Destroy(GameObject, Lifetime);
}
