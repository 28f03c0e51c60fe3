using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>A traffic volume: its group of AI cars is active only while the player is inside.</summary>
public class Trigger : Behaviour
{
    public GameObject? AICars;

    protected override void Start() => AICars?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player"))
        {
            AICars?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player"))
        {
            AICars?.SetActive(false);
        }
    }
}
