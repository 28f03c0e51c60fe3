namespace SkyPatrol.Platform.Vehicles;

/// <summary>
/// Everything the chase camera's feel depends on, in one place: where it sits behind the car on the
/// ground and in flight, how far it looks ahead, how much the view widens with speed, how stiffly it
/// follows, and how close it may come to a wall. Distances in metres, speeds in km/h, dampings per second.
/// </summary>
public sealed class ChaseSettings
{
    /// <summary>Distance behind the target on the ground.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Height above the target on the ground.</summary>
    public float Height { get; set; } = 2.9f;

    /// <summary>Height above the target of the point looked at, on the ground.</summary>
    public float LookHeight { get; set; } = 1f;

    /// <summary>Distance behind a flying target: far enough that its wings leave the way ahead in view.</summary>
    public float FlightDistance { get; set; } = 12f;

    /// <summary>Height above a flying target.</summary>
    public float FlightHeight { get; set; } = 4.6f;

    /// <summary>Height above a flying target of the point looked at; the car sits low in the picture.</summary>
    public float FlightLookHeight { get; set; } = 2.6f;

    /// <summary>How quickly the camera moves between its ground and flight places.</summary>
    public float ModeDamping { get; set; } = 1.5f;

    /// <summary>The point looked at leads the target by its velocity times this.</summary>
    public float LookAheadSeconds { get; set; } = 0.3f;

    /// <summary>The lead of the point looked at never exceeds this.</summary>
    public float MaxLookAhead { get; set; } = 8f;

    /// <summary>
    /// How far from the middle of the picture the target may sit, as a share of half the vertical field
    /// of view: a lead that would aim the camera further from the target (a car climbing steeply, its
    /// nose to the sky) is turned back until the target sits this far out.
    /// </summary>
    public float KeepInView { get; set; } = 0.6f;

    /// <summary>Vertical field of view at rest, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Vertical field of view at <see cref="WidenFull"/> and beyond.</summary>
    public float MaxFieldOfView { get; set; } = 76f;

    /// <summary>Below this speed the view does not widen.</summary>
    public float WidenFrom { get; set; } = 40f;

    /// <summary>At this speed the view is at its widest.</summary>
    public float WidenFull { get; set; } = 200f;

    /// <summary>How quickly the field of view follows the speed.</summary>
    public float FieldOfViewDamping { get; set; } = 2.5f;

    /// <summary>How quickly the camera closes on its place (larger is stiffer).</summary>
    public float PositionDamping { get; set; } = 5f;

    /// <summary>How quickly the camera swings round behind a turning target.</summary>
    public float HeadingDamping { get; set; } = 3f;

    /// <summary>How far the camera keeps in front of a wall that comes between it and the target.</summary>
    public float Clearance { get; set; } = 0.4f;

    /// <summary>The camera never comes closer to the target than this, wall or not.</summary>
    public float MinDistance { get; set; } = 1.2f;
}
