using BenchmarkDotNet.Attributes;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Hosting;

namespace SkyPatrol.Bench;

/// <summary>One steady frame of the loop with 1,000 objects carrying two trivial components each.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var o = host.Game.CreateObject($"obj{i}");
            o.AddComponent<Spinner>();
            o.AddComponent<Counter>();
        }

        // Warm up: first-frame calls and buffer growth happen before measuring.
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Step();

    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => Transform.Rotate(0f, 90f * Game.Time.DeltaTime, 0f);
    }

    private sealed class Counter : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void Update() => Frames++;

        protected internal override void FixedUpdate() => Frames += 0;
    }
}
