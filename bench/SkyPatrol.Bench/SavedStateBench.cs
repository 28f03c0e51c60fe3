using BenchmarkDotNet.Attributes;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Bench;

/// <summary>
/// The saved state on a real file: a durable write (synced write-ahead log) on a store that syncs at
/// every commit, with a goal of a median of 2 ms or less; and the same write on a store that syncs
/// beside its caller, as the game's store does, which is what a checkpoint coin costs the frame it
/// happens in (the frame waits for the sync only at its end, after its drawing).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SavedStateBench
{
    private string folder = string.Empty;
    private SavedState store = null!;
    private SavedState beside = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "skypatrol-bench-" + Guid.NewGuid().ToString("N"));
        store = SavedState.Open(Path.Combine(folder, UserPaths.StoreFileName), new GameLog());
        store.SetInt("PoliceTotal_Money", 0);
        store.SetString("SceneName", "Main");
        beside = SavedState.Open(Path.Combine(folder, "beside", UserPaths.StoreFileName), new GameLog());
        beside.SyncInBackground();
        beside.SetInt("PoliceTotal_Money", 0);
        beside.WaitUntilSynced();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        beside.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void DurableSetInt() => store.SetInt("PoliceTotal_Money", ++value);

    [Benchmark]
    public void DurableSetString() => store.SetString("SceneName", (++value & 1) == 0 ? "Main" : "Splash");

    /// <summary>The commit alone, on the caller's thread; the syncs run on a pool thread meanwhile.</summary>
    [Benchmark]
    public void SetIntSyncedBeside() => beside.SetInt("PoliceTotal_Money", ++value);

    [IterationCleanup(Target = nameof(SetIntSyncedBeside))]
    public void LetTheSyncsFinish() => beside.WaitUntilSynced();

    [Benchmark]
    public int GetInt() => store.GetInt("PoliceTotal_Money");
}
