using BenchmarkDotNet.Attributes;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Replays;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Bench;

/// <summary>
/// What recording a level run costs a frame: the recorder's look at the input before a steady frame
/// (the throttle held, nothing changing), which must allocate nothing, against a frame of the level
/// itself. `SkyPatrol.Bench --filter *ReplayRecorderBench*`.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ReplayRecorderBench
{
    private HeadlessHost host = null!;
    private ReplayRecorder recorder = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new GameLog();
        var store = SavedState.InMemory(log);
        store.SetInt(SavedKeys.Mode, 1);
        host = new HeadlessHost(new GameOptions { Log = log, Store = store, RandomSeed = 5 });
        AdNetwork.Attach(host.Game, new AdOptions(), new Random(3));
        recorder = ReplayRecorder.Attach(host.Game, folder: null);
        GameContent.Register(host.Game);
        host.Game.Scenes.LoadNow(LevelScene.Name);
        host.Game.Input.SetKey(Key.W, true);
        host.Step(60);
        if (!recorder.Recording)
        {
            throw new InvalidOperationException("The level did not start recording.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void LevelFrame() => host.Step();

    [Benchmark]
    public float RecorderSteadyFrame() => recorder.BeforeFrame(host.Game, 1f / 60f);
}
