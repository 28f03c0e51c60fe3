/*
 * Runs the shell's sound player and screen fade in a bare TestGame with three small scenes,
 * without a level. The constructor loads "First", which puts the player into BGSound.Instance, and
 * the tests reach it through there. They write the sound switch to the store, call the play and
 * stop methods, and look at the state and time of the audio sources. "Second" builds another
 * player to test the duplicate, and "Faded" holds only the fade. Time moves only when the host is
 * stepped, so a position read before and after a call can be compared exactly.
 */
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The sound player on "ForSound" with its synthesised clips, and the screen fade.</summary>
[Collection("Statics")]
public sealed class SoundAndFadeTests : IDisposable
{
    /// <summary>
    /// Built anew for each test case, since xUnit makes a new instance of the class per case, and
    /// released in Dispose.
    /// </summary>
    private readonly TestGame host;

    public SoundAndFadeTests()
    {
        var log = new GameLog();
        // The store lives in memory, so a switch set by one test is gone in the next.
        host = new TestGame(new GameOptions { Log = log, Store = SavedState.InMemory(log) });
        host.Game.Scenes.Register("First", g => ShellObjects.CreateSoundPlayer(g));
        host.Game.Scenes.Register("Second", g => ShellObjects.CreateSoundPlayer(g));
        host.Game.Scenes.Register("Faded", g => ShellObjects.CreateFade(g));
        host.Game.Scenes.LoadNow("First");
        host.Step();
    }

    private GameInstance Game => host.Game;

    /// <summary>
    /// Reads the static instance at each use. It is set once the constructor has loaded "First".
    /// </summary>
    private BGSound Player => BGSound.Instance!;

    private void SoundSwitch(int value) => Game.Store.SetInt(BGSound.SoundKey, value);

    public void Dispose()
    {
        host.Dispose();
    }

    public static TheoryData<string> PlayCalls => new() { nameof(BGSound.BGPlay), nameof(BGSound.SironPlay), nameof(BGSound.CheckPoinPlay), nameof(BGSound.BTEffect) };

    /// <summary>
    /// Pairs a method with the source it should start. The last arm takes every other name, so a
    /// new entry in PlayCalls needs its own arm here or it will be tested as the button click.
    /// </summary>
    private (Action Call, AudioSource Source) Play(string call) => call switch
    {
        nameof(BGSound.BGPlay) => (Player.BGPlay, Player.BackgroundSound!),
        nameof(BGSound.SironPlay) => (Player.SironPlay, Player.PoliceSound!),
        nameof(BGSound.CheckPoinPlay) => (Player.CheckPoinPlay, Player.CheckPoint!),
        _ => (Player.BTEffect, Player.BTSound!),
    };

    [Theory]
    [MemberData(nameof(PlayCalls))]
    public void EachSoundPlaysOnlyWhileTheSwitchIsOnAndTheSwitchIsReadOnEveryCall(string call)
    {
        var (play, source) = Play(call);

        // Columns: saved switch value, whether the call plays. Only 1 is on; a missing key reads 0.
        foreach (var (value, plays) in new[] { (0, false), (2, false), (1, true), (-1, false) })
        {
            // Without this stop, the sound started at value 1 would still be playing at -1 and
            // fail that row.
            source.Stop();
            SoundSwitch(value);
            play();
            Assert.True(plays == source.IsPlaying, $"{call} with the switch at {value}");
        }
    }

    [Fact]
    public void StopsWorkWhateverTheSwitch()
    {
        SoundSwitch(1);
        Player.BGPlay();
        Player.SironPlay();
        // Turned off while both sounds play, so a stop that looked at the switch first would leave
        // them running.
        SoundSwitch(0);

        Player.BGStop();
        Player.SironStop();

        Assert.False(Player.BackgroundSound!.IsPlaying);
        Assert.False(Player.PoliceSound!.IsPlaying);
    }

    [Fact]
    public void MusicIsNotRestartedByASecondPlayButTheClickIs()
    {
        SoundSwitch(1);
        Player.BGPlay();
        Player.BTEffect();
        host.Step(2); // the click lasts 30 ms: heard in the first frame, one frame in after the second
        var music = Player.BackgroundSound!.Time;
        var click = Player.BTSound!.Time;
        Assert.True(music > 0f && click > 0f);

        Player.BGPlay();
        Player.BTEffect();

        Assert.True(Player.BackgroundSound.Time >= music, "the music goes on");
        // No frame passes between the click and this check, so a restarted clip stands exactly at
        // 0. The music's time, in contrast, must not fall.
        Assert.Equal(0f, Player.BTSound.Time);
        Assert.True(Player.BTSound.IsPlaying);
    }

    [Fact]
    public void ASecondSoundPlayerInALaterSceneRemovesItselfAndTheMusicGoesOn()
    {
        var first = Player;
        SoundSwitch(1);
        first.BGPlay();
        host.StepSeconds(1f);
        // About 1 s in. The music is at least 8 s long, so it can't loop back to a smaller time in
        // the three frames below.
        var before = first.BackgroundSound!.Time;

        Game.Scenes.Load("Second");
        // These frames let the scene change finish and the second player remove itself before the
        // player is counted.
        host.Step(3);

        Assert.Same(first, BGSound.Instance);
        Assert.Single(Game.FindObjectsOfType<BGSound>());
        Assert.Same(first.GameObject, Game.Find(BGSound.ObjectName));
        Assert.True(first.BackgroundSound.IsPlaying);
        Assert.True(first.BackgroundSound.Time > before, "no break in the music");
    }

    [Fact]
    public void TheClipsAreRealSoundsAndOnlyMusicAndSirenLoop()
    {
        var sources = new[] { Player.BackgroundSound!, Player.PoliceSound!, Player.BTSound!, Player.CheckPoint! };
        Assert.All(sources, s => Assert.True(s.Clip is { Length: > 0f }, s.Name));
        // In the order of the array above: music, siren, click, checkpoint.
        Assert.Equal([true, true, false, false], sources.Select(s => s.Loop));
        Assert.True(Player.BackgroundSound!.Clip!.Length >= 8f, "the music is an arrangement, not a beep");
    }

    [Fact]
    public void FadeIsClearWithinOneAndAQuarterSecondsAndStaysInRange()
    {
        Game.Scenes.LoadNow("Faded");
        var fade = Game.FindObjectOfType<Fading>()!;
        // A fade speed of 0.8 a second clears the screen in 1 / 0.8 = 1.25 s. At 60 frames a
        // second that is about 75 frames, and rounding up makes sure the last part of a frame is
        // covered.
        var frames = (int)Math.Ceiling(1.25f / host.FrameTime);
        var seen = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(fade.alpha);
        }

        Assert.Equal(0f, fade.alpha);
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
        // Zipping the list with itself shifted by one pairs each frame's alpha with the next
        // one's.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First), "the overlay only clears");
        // After half the frames, about 0.62 s, alpha is near 1 - 0.8 x 0.62 = 0.5.
        Assert.True(seen[frames / 2] is > 0.3f and < 0.7f, "about half clear half way");

        // The overlay is still drawn, clear, over the whole window at the front.
        var drawn = Game.Interface.Gui.Commands.Single();
        Assert.Equal(0f, drawn.Color.W);
        Assert.Equal(-1000, drawn.Depth);
        Assert.Equal((Game.Interface.Gui.ScreenWidth, Game.Interface.Gui.ScreenHeight), (drawn.Rect.Width, drawn.Rect.Height));

        fade.EndFade();
        // Slightly more than the 1.25 s of a full fade, so alpha reaches 1 and must stop there.
        host.StepSeconds(1.3f);
        Assert.Equal(1f, fade.alpha);
        // BeginFade returns the fade speed, not the direction it was given. The direction ends up
        // in fadeDir, where -1 clears and 1 darkens.
        Assert.Equal(0.8f, fade.BeginFade(-1f));
        Assert.Equal(-1f, fade.fadeDir);
    }
}
