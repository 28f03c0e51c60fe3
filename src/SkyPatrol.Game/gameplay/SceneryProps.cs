using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Gameplay;

/// <summary>A tree or post of the city as an upright cylinder standing on <see cref="Foot"/> (in its chunk's space).</summary>
public readonly record struct SceneryProp(Vector3 Foot, float Radius, float Height);

/// <summary>
/// The trees and posts of one city chunk, which are drawn merged into the chunk's meshes and have no
/// colliders: the chase camera looks here for what stands between it and the car.
/// </summary>
public sealed class SceneryProps : Component
{
    public SceneryProp[] Props { get; init; } = [];
}
