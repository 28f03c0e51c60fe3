using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Traffic;

/// <summary>
/// The trigger volume on a child of a traffic car: while a collider whose own object is tagged "Player"
/// is inside, the car is held (stopped at once, full brakes, no steering); when it leaves, the car runs
/// again from the waypoint it was heading for.
/// </summary>
public sealed class AITrigger : Behaviour
{
    /// <summary>The driving component of the parent object, taken on the first frame.</summary>
    public AICarDriving? AC;

    protected override void Start() => AC = Transform.Parent?.GameObject.GetComponent<AICarDriving>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (AC is null || !other.GameObject.CompareTag("Player"))
        {
            return;
        }

        AC.IsRunnable = false;
        if (AC.myCarRB is not null)
        {
            AC.myCarRB.Velocity = Vector3.Zero;
        }

        AC.brakeCar();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (AC is not null && other.GameObject.CompareTag("Player"))
        {
            AC.IsRunnable = true;
        }
    }
}
