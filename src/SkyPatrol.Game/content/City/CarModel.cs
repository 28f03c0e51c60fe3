using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>The kinds of everyday car the city's traffic is made of.</summary>
internal enum CarShape
{
    Hatchback,
    Sedan,
    Van,
    Pickup,
    Taxi,
}

/// <summary>Measures of a car model in metres and kilograms; the root sits on the ground, nose along +z.</summary>
internal sealed record CarModel(string Name, CarShape Shape, float Length, float Width, float BodyHeight, float CabinHeight, float CabinLength, float CabinOffset, Color32 Paint, float Mass)
{
    /// <summary>Height of the body's underside above the ground.</summary>
    public const float Clearance = 0.3f;

    public const float WheelRadius = 0.33f;

    /// <summary>Height of the wheel mounts above the ground: the wheels rest at half travel there.</summary>
    public const float MountHeight = 0.43f;

    public float TotalHeight => Clearance + BodyHeight + CabinHeight;
}
