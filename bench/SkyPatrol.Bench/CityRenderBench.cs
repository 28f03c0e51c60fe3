using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Game;
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Rendering;
using Camera = SkyPatrol.Platform.Rendering.Camera;

namespace SkyPatrol.Bench;

/// <summary>
/// The desktop renderer drawing the gameplay scene "Main" (the city from the chase camera, the car standing
/// at the start) in a window, against a bare raylib loop drawing the same visible set: every mesh part of
/// every drawn renderer whose box is in view (the renderer's own parts and culling test), with raylib's
/// default material, into the same multisampled picture with the same samples, resolved into the window the
/// same way. In the same run and window, a game frame and a bare frame in turn. Run under xvfb-run:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet SkyPatrol.Bench.dll render [off|2x|4x] [width height]</c>.
/// Prints medians of the time spent drawing a frame (the renderer's part of a game frame; the bare loop's
/// whole frame). <c>render loads [n]</c> loads "Main" through the loading screen n times with the
/// renderer in the window and prints the process's working set after each load. <c>render blast [width height]</c>
/// sets off the explosion at the car, as a wreck or a blown-up traffic car does, eight times, then eight
/// times 2 m before the camera (where a wreck against a wall leaves it), and prints for each place the
/// renderer's time for the frames of each explosion's first second against the frames between them; with
/// <c>SKYPATROL_BLAST_SHOTS</c> naming a folder, it saves a picture of the first blast at each place there.
/// </summary>
internal static class CityRenderBench
{
    private const int Warmup = 60;
    private const int Frames = 300;

    public static void Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "loads")
        {
            Loads(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10);
            return;
        }

        if (args.Length > 1 && args[1] == "blast")
        {
            Blasts(args.Length > 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1920, args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1080);
            return;
        }

        AntialiasingChoice.TryParse(args.Length > 1 ? args[1] : "off", out var mode);
        var width = args.Length > 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1280;
        var height = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 720;
        var (game, inner, timed) = OpenLevel(width, height, mode);
        using var owned = game;

        var gl = GlFramebuffers.Load(out _);
        var bare = new BareLoop(gl is null ? null : new MultisampleTarget(gl), AntialiasingChoice.Samples(mode));
        var camera = Camera.FindMain(game)!;

        // Game frames and bare frames take turns, so that both see the same load from the rest of the machine.
        var bareTimes = new List<double>();
        for (var i = 0; i < Warmup + Frames; i++)
        {
            if (i == Warmup)
            {
                timed.Samples.Clear();
            }

            game.Frame(1f / 60f);
            var start = Stopwatch.GetTimestamp();
            bare.Draw(game, camera, width, height);
            if (i >= Warmup)
            {
                bareTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        var gameMedian = Median(timed.Samples);
        var bareMedian = Median(bareTimes);
        var (drawn, culled) = inner.LastCounts;
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default";
        Console.WriteLine($"Software rasteriser threads: {threads}; antialiasing {AntialiasingChoice.Name(mode)} ({inner.Samples} samples a pixel drawn)");
        Console.WriteLine($"Renderer, Main from the chase camera at {width}x{height}: median {gameMedian:0.00} ms a frame ({drawn} mesh parts drawn, {culled} culled)");
        Console.WriteLine($"Bare raylib, the same visible set ({bare.LastDrawn} parts, {bare.LastCulled} culled), default material: median {bareMedian:0.00} ms a frame");
        Console.WriteLine($"Ratio {gameMedian / bareMedian:0.00} (goal at most 1.10); {1000 / gameMedian:0} frames a second of drawing");

        // GPU resources go before the window that owns them.
        bare.Dispose();
        inner.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Loads "Main" through the loading screen again and again with the renderer drawing, printing the working set after each.</summary>
    private static void Loads(int loads)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "SkyPatrol render bench");
        var log = new GameLog();
        GameStatics.ResetAll();
        using var game = new GameInstance(new GameOptions { Log = log });
        GameContent.Register(game);
        var renderer = new RaylibRenderer(log, AntialiasingMode.Off);
        game.Renderer = renderer;
        var sizes = new List<long>();
        for (var n = 0; n < loads; n++)
        {
            game.Store.SetString("SceneName", LevelScene.Name);
            game.Scenes.LoadNow(LoadingScene.Name);
            var frames = 0;
            while (game.Scenes.Active.Name != LevelScene.Name && frames++ < 600)
            {
                game.Frame(1f / 60f);
            }

            for (var i = 0; i < 120; i++)
            {
                game.Frame(1f / 60f);
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            sizes.Add(Environment.WorkingSet);
            Console.WriteLine($"load {n + 1}: working set {Environment.WorkingSet / 1048576.0:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
        }

        var first = sizes[Math.Min(1, sizes.Count - 1)];
        Console.WriteLine($"Working set from the second load to the last: {first / 1048576.0:0.0} to {sizes[^1] / 1048576.0:0.0} MB ({(sizes[^1] - first) * 100.0 / first:+0.0;-0.0} %; goal within 5 %)");
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Opens the window and loads "Main" with the renderer, timed, drawing it.</summary>
    private static (GameInstance Game, RaylibRenderer Inner, TimedRenderer Timed) OpenLevel(int width, int height, AntialiasingMode mode)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "SkyPatrol render bench");
        var log = new GameLog();
        GameStatics.ResetAll();
        var game = new GameInstance(new GameOptions { Log = log });
        GameContent.Register(game);
        var inner = new RaylibRenderer(log, mode);
        var timed = new TimedRenderer(inner);
        game.Renderer = timed;
        game.Scenes.LoadNow(LevelScene.Name);
        return (game, inner, timed);
    }

    /// <summary>The explosion at the car standing at the start, seen from the chase camera, with antialiasing off as auto leaves it there.</summary>
    private static void Blasts(int width, int height)
    {
        var (game, inner, timed) = OpenLevel(width, height, AntialiasingMode.Off);
        using var owned = game;
        for (var i = 0; i < 60; i++)
        {
            game.Frame(1f / 60f);
        }

        var car = game.FindWithTag("Player")!.Transform;
        var camera = game.FindObjectOfType<Camera>()!.Transform;
        foreach (var (where, at) in new (string, Func<Vector3>)[]
        {
            ("at the car", () => car.Position),

            // Where a wreck against a wall puts it: the chase camera pressed up to the blast.
            ("2 m before the camera", () => camera.Position + (camera.Forward * 2f)),
        })
        {
            var blast = new List<double>();
            var between = new List<double>();
            for (var n = 0; n < 8; n++)
            {
                timed.Samples.Clear();
                game.Instantiate("Bomb_Blast", at(), car.Rotation);
                for (var i = 0; i < 120; i++)
                {
                    game.Frame(1f / 60f);
                    if (n == 0 && i == 9 && Environment.GetEnvironmentVariable("SKYPATROL_BLAST_SHOTS") is { Length: > 0 } shots)
                    {
                        // A sixth of a second in, where the fire is thickest: the picture the cap is judged by.
                        var picture = Raylib.LoadImageFromScreen();
                        Raylib.ExportImage(picture, Path.Combine(shots, $"blast-{where.Replace(' ', '-')}.png"));
                        Raylib.UnloadImage(picture);
                    }
                }

                blast.AddRange(timed.Samples.Take(60));
                between.AddRange(timed.Samples.Skip(90));
            }

            Console.WriteLine($"Explosion {where}, {width}x{height}, antialiasing off: the first second of each of 8, median {Median(blast):0.00} ms, max {blast.Max():0.00} ms; between them, median {Median(between):0.00} ms");
        }

        inner.Dispose();
        Raylib.CloseWindow();
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Raylib's default material over the renderer's own mesh parts, culled by the same test, in the same kind of picture.</summary>
    private sealed class BareLoop(MultisampleTarget? target, int samples) : IDisposable
    {
        private readonly MeshCache meshes = new();
        private readonly Raylib_cs.Material material = Raylib.LoadMaterialDefault();

        public int LastDrawn { get; private set; }

        public int LastCulled { get; private set; }

        public void Draw(GameInstance game, Camera camera, int width, int height)
        {
            var t = camera.Transform;
            var eye = MirrorSpace.Point(t.Position);
            var view = new Camera3D(eye, eye + MirrorSpace.Direction(t.Forward), MirrorSpace.Direction(t.Up), camera.FieldOfView, CameraProjection.Perspective);
            var near = Math.Max(0.01f, camera.Near);
            var far = Math.Max(near + 1f, camera.Far);
            var frustum = new Frustum(MirrorSpace.View(t.Position, t.Rotation) * MirrorSpace.Perspective(camera.FieldOfView, (float)width / height, near, far));
            Raylib.BeginDrawing();
            var multisampled = samples > 1 && target is not null && target.Begin(width, height, samples, out _);
            Raylib.ClearBackground(Color.SkyBlue);
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(view);
            LastDrawn = LastCulled = 0;
            var all = game.AllObjects;
            for (var i = 0; i < all.Count; i++)
            {
                var components = all[i].Components;
                for (var k = 0; k < components.Count; k++)
                {
                    if (components[k] is not MeshRenderer { ShouldDraw: true } r || meshes.Get(r.Mesh!) is not { } gpu)
                    {
                        continue;
                    }

                    var model = MirrorSpace.Model(r.Transform.LocalToWorld);
                    for (var p = 0; p < gpu.Parts.Length; p++)
                    {
                        var box = gpu.Bounds[p].Transform(model);
                        if (!frustum.Intersects(box.Min, box.Max))
                        {
                            LastCulled++;
                            continue;
                        }

                        Raylib.DrawMesh(gpu.Parts[p], material, Matrix4x4.Transpose(model));
                        LastDrawn++;
                    }
                }
            }

            Raylib.EndMode3D();
            if (multisampled)
            {
                target!.End(out _);
            }

            Raylib.EndDrawing();
            meshes.EndFrame();
        }

        public void Dispose()
        {
            target?.Dispose();
            Raylib.UnloadMaterial(material);
            meshes.Dispose();
        }
    }

    /// <summary>Times the renderer's part of each game frame.</summary>
    private sealed class TimedRenderer(RaylibRenderer inner) : IFrameRenderer, ISceneWarmup
    {
        public List<double> Samples { get; } = [];

        public void Render(GameInstance game)
        {
            var start = Stopwatch.GetTimestamp();
            inner.Render(game);
            Samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        public void Warm(GameInstance game) => inner.Warm(game);
    }
}
