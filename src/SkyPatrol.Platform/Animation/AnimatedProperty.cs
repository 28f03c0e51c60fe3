namespace SkyPatrol.Platform.Animation;

/// <summary>Which part of a transform a curve drives (all local to the parent).</summary>
public enum AnimatedProperty
{
    Position,

    /// <summary>Euler angles in degrees, interpolated component by component.</summary>
    Rotation,

    Scale,
}
