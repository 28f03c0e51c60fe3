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
/// the longest of those. `pacing [seconds] [speed km/h] [all|game]`: with `game` the traffic groups are
/// left to the game, which runs a chunk's traffic only while the player is in it (so a chunk that jumps,
/// far behind, has none), instead of every group on.
/// The drive runs twice in one process, the level loaded afresh for each, and the second is the one
/// measured: the game compiles its code ahead of its first call while it boots, and the first drive stands
/// in for that here (its longest frames are printed too). The traffic turning across the avenue would stop
/// the car within half a minute (and a crash is a frame of its own), so the player's car and the traffic
/// cars are put on two layers that pass through each other, wheels included; everything else (the traffic
/// driving, its triggers, the buildings) is as in the game. STILLNOW=1 in the environment moves the jumping
/// chunks' still bodies in the engine's broad-phase tree in the step of the jump, as the engine's setters do.
/// </summary>
internal static class FramePacingBench
{
    private const int PlayerLayer = 30;
    private const int TrafficLayer = 31;

    public static void Run(string[] args)
    {
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        var speed = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 120f;
        var allTraffic = args.Length <= 3 || args[3] != "game";
        var warm = Drive(seconds, speed, allTraffic);
        var sortedWarm = warm.Times.Order().ToArray();
        Console.WriteLine($"First drive (the code compiling as it first runs): median {sortedWarm[sortedWarm.Length / 2]:0.000} ms, max {sortedWarm[^1]:0.000} ms, {warm.Jumps.Count} frames with chunk jumps, the longest {(warm.Jumps.Count > 0 ? warm.Jumps.Max(j => j.Ms) : 0):0.000} ms");
        var (times, jumps, distance) = Drive(seconds, speed, allTraffic);
        var frames = times.Length;
        var sorted = times.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var median = At(0.5);
        Console.WriteLine($"Frame pacing, Main at 60 fps for {seconds:0} s, {(allTraffic ? "every traffic group on" : "the traffic as the game runs it")}, the car driven {distance:0} m ({speed:0} km/h at most), {jumps.Count} frames with chunk jumps:");
        Console.WriteLine($"  median {median:0.000} ms, p99 {At(0.99):0.000} ms, p99.9 {At(0.999):0.000} ms, max {sorted[^1]:0.000} ms ({sorted[^1] / median:0.0}x the median)");
        Console.WriteLine($"  chunk jump frames: {string.Join(", ", jumps.Select(j => $"#{j.Frame} {j.Chunks} chunks {j.Ms:0.000} ms"))}");
        var jumpFrames = jumps.Select(j => j.Frame).ToHashSet();
        var slowest = times.Select((ms, frame) => (ms, frame)).OrderByDescending(f => f.ms).Take(8);
        Console.WriteLine($"  slowest frames: {string.Join(", ", slowest.Select(f => $"#{f.frame} {f.ms:0.000} ms{(jumpFrames.Contains(f.frame) || jumpFrames.Contains(f.frame - 1) ? " (chunk jump)" : "")}"))}");
        Console.WriteLine($"  frames after a chunk jump: {string.Join(", ", jumps.Where(j => j.Frame + 1 < frames).Select(j => $"#{j.Frame + 1} {times[j.Frame + 1]:0.000} ms"))}");
        if (jumps.Count > 0)
        {
            Console.WriteLine($"  longest chunk jump frame {jumps.Max(j => j.Ms):0.000} ms ({jumps.Max(j => j.Ms) / median:0.0}x the median)");
            var after = jumps.Where(j => j.Frame + 1 < frames).Select(j => times[j.Frame + 1]).Order().ToArray();
            var during = jumps.Select(j => j.Ms).Order().ToArray();
            Console.WriteLine($"  median of the chunk jump frames {during[during.Length / 2]:0.000} ms, of the frames after them {(after.Length > 0 ? after[after.Length / 2] : 0):0.000} ms");
        }
    }

    /// <summary>One drive in a freshly loaded level: each frame's time, the frames with chunk jumps, and how far the car went.</summary>
    private static (double[] Times, List<(int Frame, int Chunks, double Ms)> Jumps, float Distance) Drive(double seconds, float speed, bool allTraffic)
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        GameContent.Register(host.Game);
        host.Game.Scenes.LoadNow(LevelScene.Name);
        host.Game.Physics.SpreadStillMoves = Environment.GetEnvironmentVariable("STILLNOW") is null;
        host.Step(2);
        var level = host.Game.FindObjectOfType<PlayArea>()!;
        var car = level.CarControl!;
        car.ReadInput = false;
        car.MaxSpeed = speed;
        car.Throttle = 1f;
        foreach (var t in host.Game.FindObjectsOfType<Trigger>())
        {
            if (allTraffic)
            {
                t.AICars?.SetActive(true);
            }

            if (t.AICars is { } group)
            {
                SetLayer(group.Transform, TrafficLayer);
            }
        }

        host.Step(1);
        SetLayer(car.Transform, PlayerLayer);
        host.Game.Physics.IgnoreLayerCollision(PlayerLayer, TrafficLayer);
        foreach (var wheel in host.Game.FindObjectsOfType<SkyPatrol.Platform.Physics.WheelCollider>(includeInactive: true))
        {
            wheel.LayerMask = ~(1 << (wheel.GameObject.Layer == PlayerLayer ? TrafficLayer : PlayerLayer));
        }

        host.Step(119);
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

        return (times, jumps, Vector3.Distance(start, car.Transform.Position));
    }

    private static void SetLayer(SkyPatrol.Platform.Core.Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer);
        }
    }
}
