using SkyPatrol.Platform.Audio;

namespace SkyPatrol.Platform.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip Clip(float seconds, string name = "tone") => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000, 1);

    private static (TestGame Host, AudioSource Source) Fixture(float clipSeconds = 1f, bool loop = false)
    {
        var host = new TestGame(frameTime: 0.1f);
        var source = host.Game.CreateObject("ForSound").AddComponent<AudioSource>();
        source.Clip = Clip(clipSeconds);
        source.Loop = loop;
        return (host, source);
    }

    [Fact]
    public void NonLoopingSourceStopsAtTheClipsEnd()
    {
        var (host, source) = Fixture();
        using var _ = host;
        source.Play();
        host.Step(6); // the first frame hands it to the backend at 0, five more move it on
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        host.Step(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(host.Game.Audio.Voices);
    }

    [Fact]
    public void LoopingSourceWrapsAndKeepsPlaying()
    {
        var (host, source) = Fixture(loop: true);
        using var _ = host;
        source.Play();
        host.Step(26);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void ListenerPauseHoldsTimeStillAndKeepsPlayingState()
    {
        var (host, source) = Fixture();
        using var _ = host;
        source.Play();
        host.Step(4);
        host.Game.Audio.Paused = true;
        host.Step(20);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);

        host.Game.Audio.Paused = false;
        host.Step(2);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void TimeRunsInRealTimeWhileTheGameIsPaused()
    {
        var (host, source) = Fixture(loop: true);
        using var _ = host;
        host.Game.Time.TimeScale = 0f;
        source.Play();
        host.Step(5);

        Assert.Equal(0.4f, source.Time, 3);
    }

    [Fact]
    public void PlayRestartsFromTheStartAndStopRewinds()
    {
        var (host, source) = Fixture();
        using var _ = host;
        source.Play();
        host.Step(6);
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);

        host.Step(2);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PauseAndUnPauseContinueFromTheSameTime()
    {
        var (host, source) = Fixture();
        using var _ = host;
        source.Play();
        host.Step(3);
        source.Pause();
        host.Step(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);

        source.UnPause();
        host.Step(1);
        Assert.Equal(0.3f, source.Time, 3);
    }

    [Fact]
    public void DeactivatingStopsAndPlayOnAwakeStartsOnEachActivation()
    {
        using var host = new TestGame(frameTime: 0.1f);
        var obj = host.Game.CreateObject("Music");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(10f);
        source.PlayOnAwake = true;
        Assert.True(source.IsPlaying);
        host.Step(4);
        Assert.Equal(0.3f, source.Time, 3);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        host.Step();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void OneShotsPlayOverTheSourceWithoutChangingItsState()
    {
        var (host, source) = Fixture();
        using var _ = host;
        source.PlayOneShot(Clip(0.3f, "click"), 0.5f);
        source.PlayOneShot(Clip(0.3f, "click"));

        Assert.False(source.IsPlaying);
        Assert.Equal(2, host.Game.Audio.Voices.Count);
        Assert.Equal(0.5f, host.Game.Audio.Voices[0].Volume);
        host.Step(5);
        Assert.Empty(host.Game.Audio.Voices);
    }

    [Fact]
    public void BackendSeesLiveVoicesWithMasterVolumeAndPause()
    {
        var (host, source) = Fixture();
        using var _ = host;
        var backend = new RecordingBackend();
        host.Game.Audio.Backend = backend;
        host.Game.Audio.MasterVolume = 0f;
        source.Volume = 0.5f;
        source.Play();
        host.Step();

        Assert.Equal(0f, backend.Master);
        var voice = Assert.Single(backend.Voices);
        Assert.Equal(0.5f, voice.Volume);

        var firstId = voice.Id;
        source.Play();
        host.Step();
        Assert.NotEqual(firstId, Assert.Single(backend.Voices).Id);

        source.Stop();
        host.Step();
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void AVoiceObjectIsUsedAgainOnlyAfterTheBackendHasSeenItGo()
    {
        var (host, source) = Fixture(clipSeconds: 0.25f);
        using var _ = host;
        var backend = new RecordingBackend();
        host.Game.Audio.Backend = backend;
        var other = host.Game.CreateObject("Other").AddComponent<AudioSource>();
        other.Clip = Clip(1f, "other");

        // Ends on its own three frames in: the backend must read it as finished where it leaves.
        source.Play();
        host.Step(3);
        var first = Assert.Single(backend.Voices);
        var firstId = first.Id;
        host.Step(2);
        Assert.Empty(backend.Voices);
        Assert.Contains((firstId, true), backend.Gone);

        // The next sound may take the same object, but under a new id and from the clip's start.
        other.Play();
        host.Step();
        var second = Assert.Single(backend.Voices);
        Assert.Same(first, second);
        Assert.NotEqual(firstId, second.Id);
        Assert.Equal("other", second.Clip.Name);
        Assert.False(second.Finished);
        Assert.Equal(0.0, second.Time, 3);

        // Stopped and started in the same frame: the stopped voice is not handed out again before
        // the backend has synced without it, so the restart is a voice of its own.
        other.Stop();
        other.Play();
        host.Step();
        var third = Assert.Single(backend.Voices);
        Assert.NotSame(second, third);
        Assert.Contains((second.Id, false), backend.Gone);
    }

    [Fact]
    public void SoundsComingAndGoingAllocateNothingFromTheFirst()
    {
        // The least of three new games: the first may touch what the runtime readies once for the whole
        // process (tests beside this one may or may not have done so already), and the thread's count jumps
        // by the rest of its allocation block when another test's collection lands inside a run (see
        // Allocations); sounds that really allocate do so in every game.
        Assert.Equal(0, Enumerable.Range(0, 3).Min(_ => AllocatedBySoundsComingAndGoing()));
    }

    // Forty sources at once, as traffic coming into earshot, started and stopped 50 times from the first
    // sound of a new game: the bytes the test's thread allocated meanwhile. The voices are made with the game.
    private static long AllocatedBySoundsComingAndGoing()
    {
        var (host, first) = Fixture(clipSeconds: 5f, loop: true);
        using var _ = host;
        var sources = new List<AudioSource> { first };
        for (var i = 1; i < 40; i++)
        {
            var s = host.Game.CreateObject($"Car {i}").AddComponent<AudioSource>();
            s.Clip = first.Clip;
            s.Loop = true;
            sources.Add(s);
        }

        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 50; round++)
        {
            foreach (var s in sources)
            {
                s.Play();
            }

            host.Step();
            foreach (var s in sources)
            {
                s.Stop();
            }

            host.Step();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void ChangingTheClipStopsThePlayback()
    {
        var (host, source) = Fixture();
        using var _ = host;
        source.Play();
        source.Clip = Clip(2f, "other");

        Assert.False(source.IsPlaying);
    }

    // samples, rate, channels, valid
    [Theory]
    [InlineData(4410, 44100, 1, true)]
    [InlineData(8820, 44100, 2, true)]
    [InlineData(3, 44100, 2, false)]
    [InlineData(100, 0, 1, false)]
    [InlineData(100, 44100, 0, false)]
    public void ClipCreationChecksItsShape(int samples, int rate, int channels, bool valid)
    {
        if (valid)
        {
            var clip = AudioClip.Create("c", new float[samples], rate, channels);
            Assert.Equal((float)samples / channels / rate, clip.Length, 5);
        }
        else
        {
            Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("c", new float[samples], rate, channels));
        }
    }

    // columns: where the sound is (x, z) from a listener at the origin looking along +z, how much of it
    // is placed, then the attenuation and pan expected (full volume within 5 m, then 5 / distance tapering to silence at 105 m)
    [Theory]
    [InlineData(0f, 3f, 1f, 1f, 0f)]
    [InlineData(10f, 0f, 1f, 0.475f, 1f)]
    [InlineData(-10f, 0f, 1f, 0.475f, -1f)]
    [InlineData(0f, 200f, 1f, 0f, 0f)]
    [InlineData(10f, 0f, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 0.5f, 0.7375f, 0.5f)]
    public void PlacedSoundsFallOffWithDistanceAndSitOnTheirSideOfTheListener(float x, float z, float blend, float attenuation, float pan)
    {
        var (host, source) = Fixture(loop: true);
        using var _ = host;
        host.Game.CreateObject("Camera").AddComponent<AudioListener>();
        source.Transform.Position = new System.Numerics.Vector3(x, 0f, z);
        source.SpatialBlend = blend;
        source.MinDistance = 5f;
        source.MaxDistance = 105f;
        source.Play();
        host.Step();

        var voice = Assert.Single(host.Game.Audio.Voices);
        Assert.Equal(attenuation, voice.Attenuation, 3);
        Assert.Equal(pan, voice.Pan, 3);
    }

    [Fact]
    public void TheNewestLiveListenerIsTheOneHeardFrom()
    {
        using var host = new TestGame();
        var menu = host.Game.CreateObject("ForSound").AddComponent<AudioListener>();
        var camera = host.Game.CreateObject("Camera").AddComponent<AudioListener>();
        Assert.Same(camera, host.Game.Audio.Listener);

        camera.GameObject.SetActive(false);
        Assert.Same(menu, host.Game.Audio.Listener);
        host.Game.Destroy(menu);
        host.Step();
        Assert.Null(host.Game.Audio.Listener);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<AudioVoice> Voices { get; } = [];

        /// <summary>Voices that left the list, with whether they had finished, read as they left.</summary>
        public List<(long Id, bool Finished)> Gone { get; } = [];

        public float Master { get; private set; } = -1f;

        public void Sync(IReadOnlyList<AudioVoice> voices, float masterVolume, bool paused)
        {
            foreach (var v in Voices)
            {
                if (!voices.Any(x => x.Id == v.Id))
                {
                    Gone.Add((v.Id, v.Finished));
                }
            }

            Voices.Clear();
            Voices.AddRange(voices);
            Master = masterVolume;
        }

        public void Dispose()
        {
        }
    }
}
