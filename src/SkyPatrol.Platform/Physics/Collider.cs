using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>A collision shape on an object. With a rigid body on it or a parent it joins that body; otherwise it is static.</summary>
public abstract class Collider : Component
{
    /// <summary>Trigger volumes report enter and exit and never push anything.</summary>
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;
}
