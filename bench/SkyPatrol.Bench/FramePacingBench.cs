using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SkyPatrol.Game;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Hosting;

namespace SkyPatrol.Bench;

/// <summary>
/// Frame pacing in a drive: "Main" headless at 60 frames a second, every traffic group on, the player's car
/// driving down the avenue at speed for a minute of game time, which takes it past several map chunk
/// jumps. Prints the median, p99, p99.9 and the longest frame, the frames in which a chunk jumped, and
/// the longest of those. `pacing [seconds] [speed km/h]`.
/// </summary>
internal static class FramePacingBench
{
    public static void Run(string[] args)
    {
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        var speed = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 120f;
        GameStatics.ResetAll();
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        GameContent.Register(host.Game);
        host.Game.Scenes.LoadNow(LevelScene.Name);
        host.Step(2);
        var level = host.Game.FindObjectOfType<PlayArea>()!;
        var car = level.CarControl!;
        car.ReadInput = false;
        car.MaxSpeed = speed;
        car.Throttle = 1f;
        foreach (var t in host.Game.FindObjectsOfType<Trigger>())
        {
            t.AICars?.SetActive(true);
        }

        host.Step(120);
        var chunks = host.Game.FindObjectsOfType<MapPooling>();
        var where = chunks.Select(c => c.Transform.Position).ToArray();
        var frames = (int)(seconds * 60);
        var times = new double[frames];
        var jumps = new List<(int Frame, int Chunks, double Ms)>();
        var start = car.Transform.Position;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var moved = 0;
            for (var k = 0; k < chunks.Count; k++)
            {
                var p = chunks[k].Transform.Position;
                if (p != where[k])
                {
                    where[k] = p;
                    moved++;
                }
            }

            if (moved > 0)
            {
                jumps.Add((i, moved, times[i]));
            }
        }

        var sorted = times.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var median = At(0.5);
        var end = car.Transform.Position;
        Console.WriteLine($"Frame pacing, Main at 60 fps for {seconds:0} s, the car driven {Vector3.Distance(start, end):0} m ({speed:0} km/h at most), {jumps.Count} frames with chunk jumps:");
        Console.WriteLine($"  median {median:0.000} ms, p99 {At(0.99):0.000} ms, p99.9 {At(0.999):0.000} ms, max {sorted[^1]:0.000} ms ({sorted[^1] / median:0.0}x the median)");
        Console.WriteLine($"  chunk jump frames: {string.Join(", ", jumps.Select(j => $"#{j.Frame} {j.Chunks} chunks {j.Ms:0.000} ms"))}");
        var jumpFrames = jumps.Select(j => j.Frame).ToHashSet();
        var slowest = times.Select((ms, frame) => (ms, frame)).OrderByDescending(f => f.ms).Take(8);
        Console.WriteLine($"  slowest frames: {string.Join(", ", slowest.Select(f => $"#{f.frame} {f.ms:0.000} ms{(jumpFrames.Contains(f.frame) || jumpFrames.Contains(f.frame - 1) ? " (chunk jump)" : "")}"))}");
        Console.WriteLine($"  frames after a chunk jump: {string.Join(", ", jumps.Where(j => j.Frame + 1 < frames).Select(j => $"#{j.Frame + 1} {times[j.Frame + 1]:0.000} ms"))}");
        if (jumps.Count > 0)
        {
            Console.WriteLine($"  longest chunk jump frame {jumps.Max(j => j.Ms):0.000} ms ({jumps.Max(j => j.Ms) / median:0.0}x the median)");
        }
    }
}
