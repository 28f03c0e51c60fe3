using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

public sealed partial class DriveMe
{
    /// <summary>
    /// Contacts with the city or the road: a breakable propeller that touched breaks off (losing the
    /// main one ends flying), an established flight lands, and a hit against the city at 30 km/h or
    /// more counts towards the wreck, once per impact. The road ends a flight but never counts as a hit.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        var city = other.CompareTag("CITY");
        if (city || other.CompareTag("Road"))
        {
            if (DestroyFan && collision.ContactCount > 0 && collision.GetContact(0).ThisCollider is { } own && own.CompareTag("FAN"))
            {
                own.GameObject.GetComponentInChildren<Fan>()?.ItsMe();
                if (IsMainFan)
                {
                    LoseMainFan();
                }
            }

            if (IsFan && IsFlyCar && IsTriger)
            {
                FlyOff();
            }
        }

        // Inside a contact call the controller reports the speed the car struck with.
        if (city && CarControl is not null && CarControl.Speed >= HardHitSpeed && Game.Time.TimeExact - lastHardHit >= SameImpactSeconds)
        {
            lastHardHit = Game.Time.TimeExact;
            collisionCount++;
            gameOver();
        }
    }

    /// <summary>Checkpoint volumes the car drives into disappear.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("checkPoint"))
        {
            other.GameObject.SetActive(false);
        }
    }

    /// <summary>The main propeller is gone: the wings fold and the car falls as a driving body with its engine on.</summary>
    private void LoseMainFan() => FoldWings();

    /// <summary>Wrecks the car at the fifth hard hit while armed: wreck and explosion in its place, then the crash panel.</summary>
    public void gameOver()
    {
        if (!Crashed || collisionCount <= HitsSurvived)
        {
            return;
        }

        GameObject.SetActive(false);
        joystick?.SetActive(false);

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var wreck = WreckFor(GameObject.Name);
        if (wreck is not null && Game.Instantiate(wreck, position, rotation) is { } made)
        {
            Blast = made;
        }

        Game.Instantiate("Bomb_Blast", position, rotation);
        Game.FindObjectOfType<PlayArea>()?.CrashedGame();
        Crashed = false;
    }

    /// <summary>The wreck template for a car instance's name, or null for any other name.</summary>
    public static string? WreckFor(string carName) => carName switch
    {
        "Police_Car_0(Clone)" => "Police_1",
        "Police_Car_1(Clone)" => "Police_2",
        "Police_Car_2(Clone)" => "Police_3",
        _ => null,
    };
}
