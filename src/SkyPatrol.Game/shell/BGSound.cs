using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Shell;

/// <summary>
/// The game's one sound player, on the persistent object "ForSound": background music, the police
/// siren, the button click and the checkpoint chime. Each sound plays only while the player's sound
/// switch ("Flying_Game_Sound" = 1) is on; the switch is read from the saved state on every call,
/// never cached. The first player created serves the whole run and survives scene loads; a copy in a
/// later scene removes its own object when it is created. Main thread only.
/// </summary>
public sealed class BGSound : Behaviour
{
    /// <summary>The name of the scene object the player sits on; the menu and the level look it up by it.</summary>
    public const string ObjectName = "ForSound";

    /// <summary>Saved key of the sound switch: 1 = on, anything else = off.</summary>
    public const string SoundKey = "Flying_Game_Sound";

    private static BGSound? instance;

    /// <summary>Background music.</summary>
    public AudioSource? BackgroundSound;

    /// <summary>Police siren.</summary>
    public AudioSource? PoliceSound;

    /// <summary>Button click effect.</summary>
    public AudioSource? BTSound;

    /// <summary>Checkpoint chime.</summary>
    public AudioSource? CheckPoint;

    /// <summary>The live sound player, or null before the first one is created. Never cleared in a run.</summary>
    public static BGSound? Instance => instance;

    private bool SoundOn => SoundSwitch.IsOn(Game);

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } live && live != this)
        {
            Game.Destroy(GameObject);
            return;
        }

        instance = this;
        Game.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Starts the music while the switch is on and it is not already playing (a second call does not restart it).</summary>
    public void BGPlay()
    {
        if (SoundOn && BackgroundSound is { IsPlaying: false } music)
        {
            music.Play();
        }
    }

    /// <summary>Stops the music, whatever the switch.</summary>
    public void BGStop() => BackgroundSound?.Stop();

    /// <summary>Starts the siren while the switch is on and it is not already playing.</summary>
    public void SironPlay()
    {
        if (SoundOn && PoliceSound is { IsPlaying: false } siren)
        {
            siren.Play();
        }
    }

    /// <summary>Stops the siren, whatever the switch.</summary>
    public void SironStop() => PoliceSound?.Stop();

    /// <summary>Plays the chime from its start while the switch is on (also when it already plays).</summary>
    public void CheckPoinPlay()
    {
        if (SoundOn)
        {
            CheckPoint?.Play();
        }
    }

    /// <summary>Plays the click from its start while the switch is on.</summary>
    public void BTEffect()
    {
        if (SoundOn)
        {
            BTSound?.Play();
        }
    }
}
