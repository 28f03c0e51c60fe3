using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SkyPatrol.Game;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Hosting;

namespace SkyPatrol.Bench;

/// <summary>
/// The cost of a map chunk jump alone: "Main" headless with every traffic group on, one row of chunks
/// moved ahead by the city's repeat length and back every 40 frames, as the chunks' own check moves
/// them, with the frame times of the jumping frames and the quiet frames between them.
/// `chunk-jumps [jumps] [frames between jumps, 40 by default]`; point a profiler at it to see the jump's work.
/// A row's jump leaves some 40,000 cells of the short-ray grid to bin again (its ground slabs made anew
/// included), more than 40 steps' share: at 40 frames apart the grid never catches up and the quiet frames are
/// never quiet, so `chunk-jumps 100 200` shows the game's own case, a jump every few seconds. STILLNOW=1 in the environment moves
/// the still bodies in the engine's broad-phase tree in the step of the jump, as the engine's setters do.
/// </summary>
internal static class ChunkJumpProbe
{
    public static void Run(string[] args)
    {
        var jumps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        var quietFrames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40;
        GameStatics.ResetAll();
        using var host = new HeadlessHost(frameTime: 0.01f);
        GameContent.Register(host.Game);
        host.Game.Scenes.LoadNow(LevelScene.Name);
        host.Game.Physics.SpreadStillMoves = Environment.GetEnvironmentVariable("STILLNOW") is null;
        host.Step(2);
        foreach (var t in host.Game.FindObjectsOfType<Trigger>())
        {
            t.AICars?.SetActive(true);
        }

        host.Step(300);
        var chunks = host.Game.FindObjectsOfType<MapPooling>();
        var row = chunks.Where(c => MathF.Abs(c.Transform.Position.Z - chunks.Min(k => k.Transform.Position.Z)) < 1f).ToList();
        var jumping = new List<double>();
        var after = new List<double>();
        var quiet = new List<double>();
        var moving = new List<double>();
        var physics = host.Game.Physics;
        var (treeSteps, gridSteps, treeRun, gridRun) = (0, 0, 0, 0);
        var jumpStages = new double[(int)Jitter2.World.Timings.Last];
        var quietStages = new double[(int)Jitter2.World.Timings.Last];
        for (var i = 0; i < jumps; i++)
        {
            var by = (i % 2 == 0 ? 1 : -1) * row[0].zMove;
            var moveStart = Stopwatch.GetTimestamp();
            foreach (var c in row)
            {
                c.Transform.Position += new Vector3(0f, 0f, by);
            }

            moving.Add(Stopwatch.GetElapsedTime(moveStart).TotalMilliseconds);

            // The jump, the frames while its work may still go on, and quiet frames.
            for (var f = 0; f < quietFrames; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                treeRun = physics.StillMovesWaiting > 0 ? treeRun + 1 : 0;
                gridRun = physics.ShortRayGridPending > 0 ? gridRun + 1 : 0;
                (treeSteps, gridSteps) = (Math.Max(treeSteps, treeRun + 1), Math.Max(gridSteps, gridRun + 1));
                (f == 0 ? jumping : f < quietFrames / 2 ? after : quiet).Add(ms);
                var timings = host.Game.Physics.Engine.DebugTimings;
                var into = f == 0 ? jumpStages : f >= quietFrames / 2 ? quietStages : null;
                if (into is not null)
                {
                    for (var k = 0; k < into.Length; k++)
                    {
                        into[k] += timings[k];
                    }
                }
            }
        }

        // FNV-1a over the bits of every body's pose and velocity after the jumps: a change that should not
        // alter the game leaves it as it was.
        var hash = 14695981039346656037UL;
        foreach (var rb in host.Game.FindObjectsOfType<SkyPatrol.Platform.Physics.Rigidbody>())
        {
            var (p, q, v) = (rb.Transform.Position, rb.Transform.Rotation, rb.Velocity);
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z])
            {
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        Console.WriteLine($"the engine's step in the frame after a jump against a quiet one, mean: {string.Join(", ", Enumerable.Range(0, jumpStages.Length).Select(k => $"{(Jitter2.World.Timings)k} {jumpStages[k] * 1000 / jumps:0} / {quietStages[k] * 1000 / (jumps * (quietFrames / 2)):0} us"))}");
        Console.WriteLine($"bodies' fingerprint after the jumps: {hash:X16}");
        Console.WriteLine($"moved still bodies were all in place in the broad phase's tree within {treeSteps} steps of a move, in the short-ray grid within {gridSteps} (the longest, the chunks' own checks moving some back meanwhile)");
        static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        Console.WriteLine($"{row.Count} chunks jumping, {jumps} jumps {quietFrames} frames apart, frames of 0.01 s: setting the chunks' places median {Median(moving):0.000} ms (max {moving.Max():0.000}); the frame after median {Median(jumping):0.000} ms (max {jumping.Max():0.000}); the {(quietFrames / 2) - 1} after it median {Median(after):0.000} ms (max {after.Max():0.000}); quiet frames median {Median(quiet):0.000} ms");
    }
}
