namespace SkyPatrol.Platform.Physics;

/// <summary>Whether a rigid body sweeps its motion so that it cannot pass through thin walls.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Sweeps while the body moves faster than <see cref="PhysicsWorld.CcdSpeedThreshold"/>.</summary>
    Automatic,

    /// <summary>Never sweeps (cheapest; fast bodies may tunnel through thin walls).</summary>
    Discrete,

    /// <summary>Always sweeps.</summary>
    Continuous,
}
