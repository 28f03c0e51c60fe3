using System.Diagnostics;
using System.Globalization;
using SkyPatrol.Game;
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Hosting;

namespace SkyPatrol.Bench;

/// <summary>
/// A level starting, headless: the loader scene counts while "Main" loads, as from the menu, and the
/// frames around the moment the level takes over are timed: the frame at whose end it is built (behind
/// the count's last picture), its first three frames, and the median of the steady frames after, with a
/// fingerprint of the bodies 200 frames in. `level-start [loads]`; each load after the first is warm.
/// </summary>
internal static class LevelStartBench
{
    public static void Run(string[] args)
    {
        var loads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        GameStatics.ResetAll();
        var log = new SkyPatrol.Platform.Log.GameLog();
        if (Environment.GetEnvironmentVariable("PROBE") is not null) log.AddSink(new SkyPatrol.Platform.Log.ConsoleLogSink());
        using var host = new HeadlessHost(new SkyPatrol.Platform.Core.GameOptions { Log = log }, frameTime: 1f / 60f);
        var game = host.Game;
        GameContent.Register(game);
        for (var n = 0; n < loads; n++)
        {
            game.Store.SetString("SceneName", LevelScene.Name);
            game.Scenes.LoadNow(LoadingScene.Name);
            var frames = new List<double>();
            var takeover = -1;
            for (var i = 0; i < 60 * 8 && (takeover < 0 || frames.Count < takeover + 200); i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (takeover < 0 && game.Scenes.Active.Name == LevelScene.Name)
                {
                    takeover = frames.Count - 1;
                }
            }

            if (takeover < 0)
            {
                throw new TimeoutException("The level did not take over within 8 s.");
            }

            // FNV-1a over every body's pose and velocity 200 frames in: a change to the loading that should not
            // alter the game leaves it as it was.
            var hash = 14695981039346656037UL;
            foreach (var rb in game.FindObjectsOfType<SkyPatrol.Platform.Physics.Rigidbody>())
            {
                var (p, q, v) = (rb.Transform.Position, rb.Transform.Rotation, rb.Velocity);
                foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z])
                {
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
                }
            }

            var counting = frames.Take(takeover).ToList();
            var steady = frames.Skip(takeover + 60).Order().ToList();
            var median = steady[steady.Count / 2];
            Console.WriteLine($"load {n + 1}: the count's longest frame {counting.Max():0.0} ms; the level was built in a frame of {frames[takeover]:0.0} ms behind the count's last picture; its first frames {frames[takeover + 1]:0.0}, {frames[takeover + 2]:0.0}, {frames[takeover + 3]:0.0} ms; steady median {median:0.00} ms; first frame {frames[takeover + 1] / median:0}x the steady one; bodies' fingerprint {hash:X16}");
        }
    }
}
