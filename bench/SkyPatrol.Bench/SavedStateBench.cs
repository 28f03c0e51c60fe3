using BenchmarkDotNet.Attributes;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Bench;

/// <summary>
/// The saved state on a real file: a durable write (synced write-ahead log) is what a checkpoint
/// coin costs the frame it happens in; the goal is a median of 2 ms or less.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SavedStateBench
{
    private string folder = string.Empty;
    private SavedState store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "skypatrol-bench-" + Guid.NewGuid().ToString("N"));
        store = SavedState.Open(Path.Combine(folder, UserPaths.StoreFileName), new GameLog());
        store.SetInt("PoliceTotal_Money", 0);
        store.SetString("SceneName", "Main");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void DurableSetInt() => store.SetInt("PoliceTotal_Money", ++value);

    [Benchmark]
    public void DurableSetString() => store.SetString("SceneName", (++value & 1) == 0 ? "Main" : "Splash");

    [Benchmark]
    public int GetInt() => store.GetInt("PoliceTotal_Money");
}
