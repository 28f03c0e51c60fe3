using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The objects that live for the whole run: "ForSound" with the sound player and its four sources,
/// and "ForAdd" with the advert manager. A scene started on its own creates them; a later copy
/// removes itself, so there is always exactly one of each.
/// </summary>
public static class PersistentObjects
{
    private static readonly Lock ClipsGate = new();
    private static (AudioClip Music, AudioClip Siren, AudioClip Click, AudioClip Chime)? clips;

    /// <summary>The four clips, synthesised once per process (they never change).</summary>
    public static (AudioClip Music, AudioClip Siren, AudioClip Click, AudioClip Chime) Clips
    {
        get
        {
            lock (ClipsGate)
            {
                clips ??= (
                    AudioClip.Create("Music", SoundSynth.BackgroundMusic(), SoundSynth.SampleRate, 1),
                    AudioClip.Create("Siren", SoundSynth.PoliceSiren(), SoundSynth.SampleRate, 1),
                    AudioClip.Create("Click", SoundSynth.ButtonClick(), SoundSynth.SampleRate, 1),
                    AudioClip.Create("Chime", SoundSynth.CheckpointChime(), SoundSynth.SampleRate, 1));
                return clips.Value;
            }
        }
    }

    /// <summary>Creates the sound player object in the loaded scene (it keeps itself across loads).</summary>
    public static GameObject CreateSoundPlayer(GameInstance game)
    {
        var (music, siren, click, chime) = Clips;
        var obj = game.CreateObject(BGSound.ObjectName);
        var player = new BGSound
        {
            BackgroundSound = obj.AddComponent(new AudioSource { Clip = music, Loop = true, Volume = 1f }),
            PoliceSound = obj.AddComponent(new AudioSource { Clip = siren, Loop = true, Volume = 0.35f }),
            BTSound = obj.AddComponent(new AudioSource { Clip = click, Volume = 0.8f }),
            CheckPoint = obj.AddComponent(new AudioSource { Clip = chime, Volume = 0.9f }),
        };
        obj.AddComponent<AudioListener>();
        obj.AddComponent(player);
        return obj;
    }

    /// <summary>Creates the advert manager object in the loaded scene (it keeps itself across loads).</summary>
    public static GameObject CreateAdvertManager(GameInstance game)
    {
        var obj = game.CreateObject(GoogleMobileAdsDemoScript.ObjectName);
        obj.AddComponent<GoogleMobileAdsDemoScript>();
        return obj;
    }

    /// <summary>Creates whichever of the two is missing (a scene started on its own).</summary>
    public static void Ensure(GameInstance game)
    {
        if (game.Find(BGSound.ObjectName) is null)
        {
            CreateSoundPlayer(game);
        }

        if (game.Find(GoogleMobileAdsDemoScript.ObjectName) is null)
        {
            CreateAdvertManager(game);
        }
    }
}
