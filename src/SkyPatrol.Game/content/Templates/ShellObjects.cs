using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Sheets;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The shell's shared pieces as the scenes set them up: the three persistent service objects
/// ("ForAdd", "ForSound", the analytics manager), the game catalogue asset, the synthesised sounds
/// and the screen fade. Assets are made once per game instance and kept in its services.
/// </summary>
public static class ShellObjects
{
    /// <summary>Name of the analytics manager's object.</summary>
    public const string AnalyticsObjectName = "AnalyticsManager";

    /// <summary>
    /// The game catalogue asset: made on first use from the settings (the promotion spreadsheet's id,
    /// this game's own store link) and kept for the whole run.
    /// </summary>
    public static GameURL Catalogue(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Services.Get<GameURL>() is { } catalogue)
        {
            return catalogue;
        }

        catalogue = new GameURL
        {
            spreadsheetId = (game.Services.Get<ShellSettings>() ?? new ShellSettings()).SpreadsheetId,
            applink = (game.Services.Get<AdvertSettings>() ?? new AdvertSettings()).AppLink,
        };
        game.Services.Set(catalogue);
        return catalogue;
    }

    /// <summary>The analytics manager, holding the catalogue; a second one removes itself.</summary>
    public static AnalyticsManager CreateAnalyticsManager(GameInstance game)
    {
        var manager = game.CreateObject(AnalyticsObjectName).AddComponent<AnalyticsManager>();
        manager.gameURL = Catalogue(game);
        return manager;
    }

    /// <summary>The advert manager on "ForAdd"; its store links go through the device layer, which checks them.</summary>
    public static GoogleMobileAdsDemoScript CreateAdvertManager(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.CreateObject(GoogleMobileAdsDemoScript.ObjectName).AddComponent<GoogleMobileAdsDemoScript>();
    }

    /// <summary>The sound player on "ForSound" with its four sources: looping music and siren, the click and the chime.</summary>
    public static BGSound CreateSoundPlayer(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var clips = Clips(game);
        var obj = game.CreateObject(BGSound.ObjectName);
        var player = obj.AddComponent<BGSound>();
        player.BackgroundSound = Source(game, obj, "BackgroundSound", clips.Music, loop: true, volume: 0.8f);
        // The level's mix: the siren sits a little above the level's music (which plays at half volume)
        // and the car's engine, so all three are heard; the click and the chime leave headroom over them.
        player.PoliceSound = Source(game, obj, "PoliceSound", clips.Siren, loop: true, volume: 0.12f);
        player.BTSound = Source(game, obj, "BTSound", clips.Click, loop: false, volume: 0.5f);
        player.CheckPoint = Source(game, obj, "CheckPoint", clips.Chime, loop: false, volume: 0.45f);
        obj.AddComponent<AudioListener>();
        return player;
    }

    /// <summary>Creates whichever of "ForSound" and "ForAdd" is missing, as when a level is started on its own.</summary>
    public static void EnsurePersistent(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Find(BGSound.ObjectName) is null)
        {
            CreateSoundPlayer(game);
        }

        if (game.Find(GoogleMobileAdsDemoScript.ObjectName) is null)
        {
            CreateAdvertManager(game);
        }
    }

    /// <summary>A full-screen black overlay that fades to clear when its scene starts.</summary>
    public static Fading CreateFade(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var fade = game.CreateObject("Fade").AddComponent<Fading>();
        fade.fadeOutTexture = ShellArt.Black();
        return fade;
    }

    /// <summary>
    /// Has the game take its four sounds from a synthesis on a worker, so that the boot scene, built once
    /// the window is open, finds them made instead of spending its first frame on the music. The desktop
    /// program starts the synthesis as it starts (<see cref="SoundsAhead.Start"/>), before any game
    /// exists, and hands it over here while it wires the game beside the opening window; without one,
    /// the synthesis starts now.
    /// </summary>
    public static void SynthesiseSoundsAhead(GameInstance game, SoundsAhead? started = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Services.Get<SoundClips>() is null && game.Services.Get<SoundSynthesis>() is null)
        {
            game.Services.Set(new SoundSynthesis((started ?? SoundsAhead.Start()).Clips));
        }
    }

    /// <summary>The four sounds, synthesised once per game instance (or taken from the synthesis started ahead).</summary>
    internal static SoundClips Clips(GameInstance game)
    {
        if (game.Services.Get<SoundClips>() is { } clips)
        {
            return clips;
        }

        // Started ahead, the synthesis has long finished by the time the boot scene asks; if not, the
        // scene waits for the rest of it, which is shorter than doing it all here.
        clips = game.Services.Get<SoundSynthesis>() is { } ahead ? ahead.Clips.GetAwaiter().GetResult() : Synthesise();
        game.Services.Set(clips);
        return clips;
    }

    private static SoundClips Synthesise() => new(
        AudioClip.Create("Music", SoundSynth.BackgroundMusic(), SoundSynth.SampleRate, 1),
        AudioClip.Create("Siren", SoundSynth.PoliceSiren(), SoundSynth.SampleRate, 1),
        AudioClip.Create("Click", SoundSynth.ButtonClick(), SoundSynth.SampleRate, 1),
        AudioClip.Create("Chime", SoundSynth.CheckpointChime(), SoundSynth.SampleRate, 1));

    private static AudioSource Source(GameInstance game, GameObject parent, string name, AudioClip clip, bool loop, float volume)
    {
        var source = game.CreateObject(name, parent.Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    /// <summary>The synthesised clips of one game instance.</summary>
    internal sealed record SoundClips(AudioClip Music, AudioClip Siren, AudioClip Click, AudioClip Chime);

    /// <summary>The sounds being synthesised on a worker.</summary>
    private sealed record SoundSynthesis(Task<SoundClips> Clips);

    /// <summary>
    /// The four sounds being synthesised on a worker for one game, which needs nothing of the game: the
    /// work (about a tenth of a second) can start before the settings are read. Give it to one game only.
    /// </summary>
    public sealed class SoundsAhead
    {
        private SoundsAhead(Task<SoundClips> clips) => Clips = clips;

        internal Task<SoundClips> Clips { get; }

        /// <summary>Starts the synthesis on the thread pool; returns at once.</summary>
        public static SoundsAhead Start() => new(Task.Run(Synthesise));
    }
}
