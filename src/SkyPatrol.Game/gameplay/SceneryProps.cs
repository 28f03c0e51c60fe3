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
    private readonly SceneryProp[] props = [];

    public SceneryProp[] Props
    {
        get => props;
        init
        {
            props = value;
            Min = new Vector3(float.MaxValue);
            Max = new Vector3(float.MinValue);
            foreach (var p in value)
            {
                var reach = new Vector3(p.Radius, 0f, p.Radius);
                Min = Vector3.Min(Min, p.Foot - reach);
                Max = Vector3.Max(Max, p.Foot + reach + new Vector3(0f, p.Height, 0f));
            }
        }
    }

    /// <summary>The corner of the box round all the props, in the chunk's space, with the least coordinates.</summary>
    public Vector3 Min { get; private set; }

    /// <summary>The corner of the box round all the props with the greatest coordinates.</summary>
    public Vector3 Max { get; private set; }
}
