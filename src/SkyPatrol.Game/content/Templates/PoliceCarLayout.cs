using System.Numerics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Content;

/// <summary>Where the parts of every police car sit (metres, car frame; the root is at road level under the car's centre).</summary>
internal static class PoliceCarLayout
{
    public const float BodyWidth = 1.76f;
    public const float BodyLength = 4.6f;
    public const float BodyBottom = 0.3f;
    public const float WheelRadius = CarBuilder.WheelRadius;
    public const float WheelWidth = 0.26f;
    public const float Wheelbase = CarBuilder.Wheelbase;

    /// <summary>Wings: pivots on the roof edges; folded they lie on the roof pointing back, unfolded they spread sideways.</summary>
    public const float WingSpan = 2.6f;
    public const float WingChord = 0.9f;
    public const float WingPivotX = 0.74f;

    /// <summary>How long the wings take to unfold (the clip "Take 001").</summary>
    public const float WingSeconds = 1f;

    public const float MainPropellerRadius = 0.44f;
    public const float SidePropellerRadius = 0.3f;

    /// <summary>The main propeller's centre on the nose: it stands well ahead of the bumper, so it meets a wall first.</summary>
    public static readonly Vector3 MainPropeller = new(0f, 0.74f, (BodyLength * 0.5f) + 0.2f);

    /// <summary>Side propellers at the wing tips, in the wing pivot's frame (x towards the tip).</summary>
    public const float SidePropellerAlongSpan = WingSpan - 0.05f;

    public static readonly Vector3 JetLeft = new(-0.5f, 0.55f, -(BodyLength * 0.5f) - 0.14f);
    public static readonly Vector3 JetRight = new(0.5f, 0.55f, -(BodyLength * 0.5f) - 0.14f);

    /// <summary>Wing pivot yaw when folded (degrees): the left wing turns -90 to lie back along the roof, the right +90.</summary>
    public const float FoldedYaw = 90f;

    public static float WingPivotY(PoliceCarStyle s) => s.RoofHeight + 0.04f;

    public static float WingPivotZ(PoliceCarStyle s) => LightBarZ(s) - 0.25f;

    /// <summary>The light bar at the front of the roof.</summary>
    public static float LightBarZ(PoliceCarStyle s) => s.CabinOffset + (s.CabinLength * 0.5f) - 0.3f;
}
