using SkyPatrol.Desktop.Audio;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Tests.Wiring;
using Xunit.Abstractions;

namespace SkyPatrol.Tests.Audio;

/// <summary>Skipped, saying why, where no PulseAudio server can be recorded from.</summary>
public sealed class RecordedSoundFactAttribute : FactAttribute
{
    public RecordedSoundFactAttribute()
    {
        if (SoundRecording.Unavailable() is { } why)
        {
            Skip = $"No sound recording here: {why}. (.ci/run starts PulseAudio with a null sink for this check.)";
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    /// <summary>Runs alone: the device is one per process, and a busy machine would starve its thread.</summary>
    public const string Name = "Sound device";
}

/// <summary>
/// The game played on the real sound device (a PulseAudio null sink), its output recorded from the
/// sink's monitor: the menu, the load into the level, the level with and without the siren, the car
/// at rest and at speed, the booster and a crash. Set SKYPATROL_SOUND_RECORDINGS to a folder to keep
/// the recording and its stretches as WAV files.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class RecordedSoundTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly WiredGameFixture fixture = new();
    private readonly List<(string Name, double From, double To)> stretches = [];
    private SoundRecording? recording;
    private RaylibAudioBackend? device;
    private SoundMixer? mixer;
    private double lastFrame;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The device's thread calls into this process until the device closes: a test that failed
        // halfway must still close it, or that thread runs on into the test host's shutdown and kills it.
        if (device is not null)
        {
            fixture.Game.Audio.Backend = null;
            device.Dispose();
        }

        recording?.Dispose();
        await fixture.DisposeAsync();
    }

    private GameInstance Game => fixture.Game;

    /// <summary>Runs the game in real time at 60 frames a second (a slow frame is as long as it takes) for a number of seconds.</summary>
    private void Play(double seconds, Func<bool>? until = null)
    {
        var end = recording!.Now + seconds;
        while (recording.Now < end && until?.Invoke() != true)
        {
            var now = recording.Now;
            Game.Frame((float)(now - lastFrame));
            lastFrame = now;
            var next = now + (1.0 / 60.0);
            while (recording.Now < next)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Where the device's stream has got to, in seconds of sound mixed: the recording's own clock.</summary>
    private double Mixed => mixer!.FramesRendered / (double)mixer.OutputRate;

    /// <summary>Plays on for a number of seconds and names that stretch of the recording, leaving out its first half second.</summary>
    private void Stretch(string name, double seconds)
    {
        var from = Mixed + 0.5;
        Play(seconds);
        stretches.Add((name, from, Mixed));
    }

    [RecordedSoundFact]
    public async Task TheGameRecordedFromTheDeviceHasNoGapThroughTheLoadStaysBelowFullScaleAndItsEngineRisesWithSpeed()
    {
        var settings = fixture.Settings();
        await fixture.StartAsync(settings);
        Game.Store.SetInt(BGSound.SoundKey, 1);
        recording = SoundRecording.Start(Path.Combine(fixture.DataFolder, "recording.raw"));
        var backend = device = new RaylibAudioBackend(settings.Audio, fixture.Log);
        mixer = backend.Mixer;
        Assert.True(backend.Ready, "the sound device opens on the PulseAudio server");
        Game.Audio.Backend = backend;
        lastFrame = recording.Now;

        Game.Scenes.LoadNow(IntroInit.MenuScene);
        Stretch("menu", 3.5);

        var click = Mixed;
        Game.FindObjectOfType<Splash>()!.ModeClick(1);
        Play(30, () => Game.Scenes.Active.Name == "Main" && Game.FindObjectOfType<PlayArea>()?.Car is not null);
        Assert.Equal("Main", Game.Scenes.Active.Name);
        var inLevel = recording.Now;
        output.WriteLine($"The load into the level took {inLevel - click:F2} s.");
        Play(1);
        var loadEnd = Mixed;

        var level = Game.FindObjectOfType<PlayArea>()!;
        var car = level.Car!;
        var drive = car.GetComponent<DriveMe>()!;
        var control = car.GetComponent<SkyPatrol.Platform.Vehicles.CarController>()!;
        control.ReadInput = false;
        Stretch("level, siren on", 3);

        var player = BGSound.Instance!;
        player.SironStop();
        Stretch("level, siren off", 3);

        // The engine alone: the music off as well.
        player.BGStop();
        Stretch("engine at rest", 2.5);

        control.Throttle = 1f;
        Play(10, () => control.Speed >= 90f);
        var speed = control.Speed;
        Stretch("engine at speed", 1.5);
        output.WriteLine($"At speed: {speed:F0} km/h going in, {control.Speed:F0} km/h after, {drive.collisionCount} hard hits.");

        drive.BusterStart();
        Stretch("booster", 2.5);

        output.WriteLine($"The crash at {control.Speed:F0} km/h, {(Game.Audio.Listener!.Transform.Position - car.Transform.Position).Length():F1} m from the listener.");
        drive.collisionCount = DriveMe.HitsSurvived + 1;
        drive.gameOver();
        var crash = Mixed;
        Play(2.5);
        stretches.Add(("crash", crash, Mixed));
        Play(1);

        Game.Audio.Backend = null;
        backend.Dispose();
        var stoppedAt = Mixed;
        recording.Stop();

        // The stretches are in the time of the sound mixed, which the recording follows a constant latency
        // behind: line the two up where the first sound (the menu music) came in.
        var lag = recording.FirstSound() - (mixer.FirstVoiceFrame / (double)mixer.OutputRate);
        for (var i = 0; i < stretches.Count; i++)
        {
            stretches[i] = (stretches[i].Name, stretches[i].From + lag, stretches[i].To + lag);
        }

        // A recorder starved of time loses stretches of sound, and with them the gaps this looks for;
        // the last moments may still sit in the server's buffer when it stops.
        var lost = stoppedAt + lag - recording.Seconds;
        output.WriteLine($"Recorded {recording.Seconds:F1} s, {lost * 1000:F0} ms short of the sound mixed; sound mixed at t is in the recording at t {lag:+0.000;-0.000} s.");
        Assert.True(lost < 0.4, $"the recording holds {recording.Seconds:F2} s of the {stoppedAt + lag:F2} s played: the recorder lost sound, so it proves nothing");
        output.WriteLine("stretch                      RMS dBFS  peak dBFS");
        foreach (var (name, from, to) in stretches)
        {
            output.WriteLine($"{name,-28} {recording.RmsDb(from, to),8:F1} {recording.PeakDb(from, to),10:F1}");
        }

        Keep();

        var (gap, at) = recording.LongestSilence(click + lag, loadEnd + lag);
        output.WriteLine($"Longest silence from the mode button to a second into the level: {gap * 1000:F1} ms at {at:F2} s.");
        Assert.True(gap <= 0.010, $"a gap of {gap * 1000:F1} ms at {at:F2} s while the level loaded");

        var peak = recording.PeakDb(0, recording.Seconds);
        Assert.True(peak <= -0.9, $"the recording peaks at {peak:F2} dBFS");

        double Rms(string name) => stretches.Where(s => s.Name == name).Select(s => recording.RmsDb(s.From, s.To)).Single();
        Assert.True(Rms("engine at speed") >= Rms("engine at rest") + 3, $"engine {Rms("engine at rest"):F1} dBFS at rest, {Rms("engine at speed"):F1} at speed");
        Assert.True(Rms("level, siren on") > Rms("level, siren off"), "the siren is heard");
        Assert.True(Rms("level, siren on") - Rms("level, siren off") < 10, "but does not bury the level's music");
    }

    private void Keep()
    {
        if (Environment.GetEnvironmentVariable("SKYPATROL_SOUND_RECORDINGS") is not { Length: > 0 } folder)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        recording!.WriteWav(Path.Combine(folder, "whole.wav"), 0, recording.Seconds);
        foreach (var (name, from, to) in stretches)
        {
            recording.WriteWav(Path.Combine(folder, name.Replace(", ", "-", StringComparison.Ordinal).Replace(' ', '-') + ".wav"), from, to);
        }

        output.WriteLine($"Kept in {folder}.");
    }
}
