using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>A checkpoint: a coin and the chime when the player passes; the marker is gone for 10 s.</summary>
public class CheckPointScript : Behaviour
{
    /// <summary>Seconds of game time before a passed marker shows again.</summary>
    public const float RespawnSeconds = 10f;

    private GameObject? forSound;
    private BGSound? BGS;

    /// <summary>The level controller, looked up on the first frame.</summary>
    public PlayArea? PA;

    /// <summary>The visible marker that is hidden and shown again.</summary>
    public GameObject? CP;

    protected override void Start()
    {
        PA = Game.FindObjectOfType<PlayArea>();
        forSound = Game.Find(PlayArea.SoundPlayerName);
        if (forSound is not null)
        {
            BGS = forSound.GetComponent<BGSound>();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        BGS?.CheckPoinPlay();
        PA?.UpdateScore();
        Invoke(ReSpawn, RespawnSeconds);
        CP?.SetActive(false);
    }

    public void ReSpawn() => CP?.SetActive(true);
}
