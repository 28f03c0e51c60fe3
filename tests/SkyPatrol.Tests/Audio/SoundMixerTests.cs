/*
 * Checks how voices are mixed by rendering blocks of samples and comparing them with expected
 * numbers, with no sound device open. Most tests drive a mixer directly at a low rate with made-up
 * clips: a ramp shows which sample was read, a constant shows the gain applied. Rendering also
 * moves the voices on, so the order of commands and reads is the test's timeline. Two tests go
 * through a headless game and the audio backend instead, where a frame has to be stepped before
 * the mixer is read. The last checks the pan gains alone.
 */
using SkyPatrol.Desktop.Audio;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Tests.Audio;

/// <summary>
/// Making or disposing a TestGame resets class-wide fields for the whole process, so these tests
/// must not run beside others that use one.
/// </summary>
[Collection("Statics")]
public sealed class SoundMixerTests
{
    /// <summary>
    /// At 1 kHz one frame is one millisecond, so frame counts here read as times.
    /// </summary>
    private const int Rate = 1000;

    // 5 ms of fade at 1 kHz is 5 frames.
    private const int FadeFrames = 5;

    // A clip whose every sample is its own index / 1000, so what the mixer played tells where it read.
    private static AudioClip Ramp(int frames, float offset = 0f) =>
        AudioClip.Create("ramp", [.. Enumerable.Range(0, frames).Select(i => offset + (i / 1000f))], Rate, 1);

    /// <summary>
    /// With a flat clip, any change in the output comes from a fade or a gain and not from the
    /// sound itself.
    /// </summary>
    private static AudioClip Constant(int frames, float value) => AudioClip.Create("dc", [.. Enumerable.Repeat(value, frames)], Rate, 1);

    /// <summary>
    /// Renders the next frames and keeps the left channel. Calls that drop the result are there to
    /// move the mixer on.
    /// </summary>
    private static float[] Left(SoundMixer mixer, int frames)
    {
        // Samples are interleaved left, right, so a frame takes two floats and the left one sits
        // at the even index.
        var block = new float[frames * 2];
        mixer.Render(block);
        return [.. Enumerable.Range(0, frames).Select(f => block[2 * f])];
    }

    [Fact]
    public void AVoiceStartingAtSilenceIsPlayedFromItsFirstSampleWithNoFade()
    {
        var mixer = new SoundMixer(Rate);
        // The ramp's first sample is 0, so there is no jump to hide. A fade-in would show at once:
        // frame 1 would come out as 0.0004 (two fifths of 0.001) instead of 0.001.
        mixer.Start(1, Ramp(50), 0, loop: false, 1f, 1f, 1f, held: false);

        var played = Left(mixer, 10);

        Assert.Equal([0f, 0.001f, 0.002f, 0.003f, 0.004f, 0.005f, 0.006f, 0.007f, 0.008f, 0.009f], played, new Near(1e-6f));
    }

    // What interrupts a steady voice: a stop, a stop of everything, a hold (the listener's pause).
    [Theory]
    [InlineData("stop")]
    [InlineData("stop everything")]
    [InlineData("hold")]
    public void StopsAndPausesFadeOverFiveMillisecondsInsteadOfCutting(string what)
    {
        var mixer = new SoundMixer(Rate);
        mixer.Start(1, Constant(1000, 0.5f), 0, loop: true, 1f, 1f, 1f, held: false);
        // Gets past the five-frame fade-in, so the voice stands at its full 0.5 when it is
        // interrupted.
        Left(mixer, 20);

        switch (what)
        {
            case "stop":
                mixer.Stop(1);
                break;
            case "stop everything":
                mixer.StopAll();
                break;
            default:
                // Gains, pitch and loop stay as they were at the start, so the hold alone causes
                // the fade.
                mixer.Set(1, 1f, 1f, 1f, held: true, loop: true);
                break;
        }

        var after = Left(mixer, 20);

        // Each frame steps down by a fifth of the level: no jump bigger than that, silence after.
        var steps = after.Prepend(0.5f).Zip(after, (a, b) => a - b).ToArray();
        // The fade runs 0.4, 0.3, 0.2, 0.1, 0, so a step is at most 0.5 / 5 = 0.1, with a little
        // room for rounding.
        Assert.True(steps.All(s => s <= (0.5f / FadeFrames) + 1e-5f), $"{what}: steps {string.Join(", ", steps)}");
        Assert.True(after[0] > 0.35f, $"{what}: the fade starts from the level, not from silence");
        // From frame 5 on the silence must be exact, with no tolerance.
        Assert.All(after.Skip(FadeFrames), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AStartMidWaveFadesInAndAResumedVoiceFadesBackIn()
    {
        var mixer = new SoundMixer(Rate);
        mixer.Start(1, Constant(1000, 0.5f), 0, loop: true, 1f, 1f, 1f, held: false);

        var start = Left(mixer, 8);
        // A constant 0.5 starts with a jump, so the gain climbs by a fifth each frame: 0.5 × 1/5 =
        // 0.1, then 0.2, up to 0.5 in the fifth.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.5f, 0.5f, 0.5f], start, new Near(1e-5f));

        mixer.Set(1, 1f, 1f, 1f, held: true, loop: true);
        // Ten frames outlast the fade-out, so the resume starts from full silence and gives the
        // same climb as a fresh start.
        Left(mixer, 10);
        mixer.Set(1, 1f, 1f, 1f, held: false, loop: true);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.5f], Left(mixer, 6), new Near(1e-5f));
    }

    [Fact]
    public void AReleasedOneShotPlaysToItsEndButAReleasedLoopStops()
    {
        var mixer = new SoundMixer(Rate);
        mixer.Start(1, Ramp(30), 0, loop: false, 1f, 1f, 1f, held: false);
        mixer.Start(2, Constant(10, 0.25f), 0, loop: true, 1f, 1f, 1f, held: false);
        Left(mixer, 10);

        // The game's clock says both are done (it ran ahead through a long frame).
        mixer.Release(1);
        // Neither voice gets a Stop: a release alone has to let the one-shot run out and end the
        // loop, which has no end of its own.
        mixer.Release(2);
        // The one-shot has 20 of its 30 frames left, so the last ten frames of this block must be
        // silent.
        var rest = Left(mixer, 30);

        // Frames 10..29 of the one-shot come out; the loop fades out in its five frames and is gone.
        var expected = Enumerable.Range(10, 20).Select(i => i / 1000f).ToArray();
        // The loop's 0.25 falling by a fifth per frame: 0.25 × 4/5 = 0.2, then 0.15, and so on to
        // 0.
        var loopShare = new[] { 0.2f, 0.15f, 0.1f, 0.05f, 0f };
        for (var f = 0; f < 20; f++)
        {
            var loop = f < loopShare.Length ? loopShare[f] : 0f;
            Assert.Equal(expected[f] + loop, rest[f], 4);
        }

        Assert.All(rest.Skip(20), s => Assert.Equal(0f, s));
        // Voices that have ended must leave the mixer too, not just fall silent.
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void TheLimiterKeepsTheSumBelowMinusOneDecibelAndLeavesAQuietMixUntouched()
    {
        var mixer = new SoundMixer(Rate);
        for (var id = 1; id <= 4; id++)
        {
            mixer.Start(id, Constant(2000, 0.6f), 0, loop: true, 1f, 1f, 1f, held: false);
        }

        var loud = Left(mixer, 200);
        Assert.True(loud.Max(MathF.Abs) <= SoundMixer.Ceiling, $"peak {loud.Max(MathF.Abs)}");
        // Four voices at 0.6 add up to 2.4. A gain of 0.5 would still leave 1.2, above full scale,
        // so the limiter must have gone lower.
        Assert.True(mixer.TakeLowestLimiterGain() < 0.5f);

        var quiet = new SoundMixer(Rate);
        quiet.Start(1, Ramp(100, offset: 0.2f), 0, loop: false, 0.5f, 0.5f, 1f, held: false);
        var played = Left(quiet, 100);
        // This clip starts at 0.2 and not at silence, so its first five frames are faded and are
        // left out.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => 0.5f * (0.2f + (i / 1000f))).Skip(FadeFrames), played.Skip(FadeFrames), new Near(1e-6f));
        Assert.Equal(1f, quiet.TakeLowestLimiterGain());
    }

    [Fact]
    public void PitchReadsTheClipFasterAndGainsGlideInsteadOfJumping()
    {
        var mixer = new SoundMixer(Rate);
        mixer.Start(1, Ramp(400), 0, loop: false, 1f, 1f, 2f, held: false);
        var fast = Left(mixer, 4);
        // At pitch 2 the cursor moves two samples per frame, so every second value of the ramp
        // comes out.
        Assert.Equal([0f, 0.002f, 0.004f, 0.006f], fast, new Near(1e-6f));

        var tone = new SoundMixer(Rate);
        tone.Start(1, Constant(1000, 0.5f), 0.5, loop: true, 1f, 1f, 1f, held: false);
        Left(tone, 20);
        tone.Set(1, 0f, 0f, 1f, held: false, loop: true);
        var falling = Left(tone, 20);
        var steps = falling.Prepend(0.5f).Zip(falling, (a, b) => a - b).ToArray();
        // The bound is half the 0.1 step of a stop's fade, so a gain change has to move more
        // gently than a stop.
        Assert.True(steps.Max() < 0.05f, $"largest step {steps.Max()}");
        Assert.True(falling[^1] < 0.1f, "the gain gets there within a few tens of milliseconds");
    }

    [Fact]
    public void ASoundStartedInAFrameIsFedFromItsFirstSampleEvenWhenTheNextFrameIsLong()
    {
        // The game at 60 frames a second with the backend on a mixer of its own (no device).
        using var host = new TestGame();
        var mixer = new SoundMixer(RaylibAudioBackend.MixRate);
        host.Game.Audio.Backend = new RaylibAudioBackend(new AudioSettings { MusicVolume = 1f }, new GameLog(), mixer, openDevice: false);
        // The sine starts at 0, so no fade-in alters the first samples and the output can be
        // compared with the clip one to one.
        var click = AudioClip.Create("click", [.. Enumerable.Range(0, 1323).Select(i => MathF.Sin(i * 0.3f) * 0.5f)], RaylibAudioBackend.MixRate, 1);
        var source = host.Game.CreateObject("Button").AddComponent<AudioSource>();
        source.Clip = click;
        var player = source.GameObject.AddComponent<PlayOnFrame>();
        // Counted from the current frame, so that Play falls in the last of the three frames
        // stepped below.
        player.Frame = host.Game.Time.FrameCount + 3;
        host.Step(3);
        Assert.True(source.IsPlaying, "started in the third frame");

        // A long frame (a scene load): the game's clock runs past the 30 ms clip and ends it.
        host.Game.Frame(1f / 3f);
        Assert.False(source.IsPlaying);

        // The device meanwhile pulls the whole clip, from its first sample.
        var played = Left(mixer, 1400);
        // The mixer is read only after the source has ended, so this fails if the end of the
        // source cuts the voice short.
        Assert.Equal(click.Samples, played.Take(1323), new Near(1e-6f));
        Assert.All(played.Skip(1323), s => Assert.Equal(0f, s));
    }

    // Columns: master, music and effects volumes of the settings; the level of a looping 6 s music clip and
    // of a one-shot effect, both at 0.5, as the device gets them.
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.25f)]
    [InlineData(1f, 0.8f, 0.5f, 0.4f, 0.25f)]
    public void TheVolumeSettingsScaleMusicAndEffectsApart(float master, float music, float effects, float musicLevel, float effectLevel)
    {
        using var host = new TestGame();
        var mixer = new SoundMixer(RaylibAudioBackend.MixRate);
        host.Game.Audio.Backend = new RaylibAudioBackend(new AudioSettings { MasterVolume = master, MusicVolume = music, EffectsVolume = effects }, new GameLog(), mixer, openDevice: false);
        var tune = host.Game.CreateObject("Music").AddComponent<AudioSource>();
        tune.Clip = AudioClip.Create("tune", [.. Enumerable.Repeat(0.5f, 6 * RaylibAudioBackend.MixRate)], RaylibAudioBackend.MixRate, 1);
        tune.Loop = true;
        tune.Play();
        host.Step();
        // The last of 400 frames lies past the fade-in and shows the settled level: with music at
        // 0.8 and master at 1, 0.5 × 1 × 0.8 = 0.4.
        var tuneLevel = Left(mixer, 400)[^1];
        tune.Stop();
        host.Step();
        // Plays out the tune's fade, which would otherwise add to the level measured for the
        // chime.
        Left(mixer, 400);

        var shot = host.Game.CreateObject("Chime").AddComponent<AudioSource>();
        shot.Clip = AudioClip.Create("chime", [.. Enumerable.Repeat(0.5f, RaylibAudioBackend.MixRate)], RaylibAudioBackend.MixRate, 1);
        shot.Play();
        host.Step();

        Assert.Equal(musicLevel, tuneLevel, 4);
        Assert.Equal(effectLevel, Left(mixer, 400)[^1], 4);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0.4472f, 1f)]
    [InlineData(-1f, 1f, 0.4472f)]
    public void PlacedSoundsLeanTowardsTheirSideAndCentredOnesKeepFullVolume(float pan, float left, float right)
    {
        // A sound fully to one side keeps gain 1 there and 0.4472 (about -7 dB) on the other, so
        // neither channel goes silent.
        var (l, r) = RaylibAudioBackend.Gains(1f, pan);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
    }

    private sealed class PlayOnFrame : Behaviour
    {
        public long Frame;

        protected internal override void Update()
        {
            // An exact match plays the source in one frame only; a later Play would start the clip
            // again after it ended.
            if (Game.Time.FrameCount == Frame)
            {
                GetComponent<AudioSource>()!.Play();
            }
        }
    }

    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that differ slightly can count as equal, and equal values need equal hashes, so
        /// all share one.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
