using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// A propeller of the player's car. It breaks off once: it gets a rigid body of its own (it falls and
/// tumbles), the main one (<see cref="Imain"/> = 1) ends flying for good, and its object is removed
/// 3 s later (scaled time).
/// </summary>
public sealed class Fan : Behaviour
{
    /// <summary>Mass in kilograms of a propeller that broke off.</summary>
    public const float LooseMass = 5f;

    /// <summary>The car this propeller belongs to.</summary>
    public DriveMe? DM;

    /// <summary>1 for the main propeller; any other value for the others.</summary>
    public int Imain;

    /// <summary>1 once the propeller has broken off.</summary>
    private int Check;

    /// <summary>Whether the propeller has broken off.</summary>
    public bool IsBroken => Check != 0;

    /// <summary>Breaks the propeller off; a second call does nothing.</summary>
    public void ItsMe()
    {
        if (Check != 0)
        {
            return;
        }

        Check = 1;
        var body = GameObject.AddComponent<Rigidbody>();
        body.Mass = LooseMass;
        if (Imain == 1 && DM is not null)
        {
            DM.IsMainFan = true;
        }

        Game.Destroy(GameObject, 3f);
    }
}
