using System.Diagnostics;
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
/// at the start) in a 1280 × 720 window, against a bare raylib loop drawing the same merged scenery meshes
/// from the same camera with raylib's default material, in the same run and window. Run under xvfb-run:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release -- render</c>. Prints medians of the
/// time spent drawing a frame (the renderer's part of a game frame; the bare loop's whole frame).
/// </summary>
internal static class CityRenderBench
{
    private const int Warmup = 60;
    private const int Frames = 300;

    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "SkyPatrol render bench");
        var log = new GameLog();
        GameStatics.ResetAll();
        using var game = new GameInstance(new GameOptions { Log = log });
        GameContent.Register(game);
        using var inner = new RaylibRenderer(log);
        var timed = new TimedRenderer(inner);
        game.Renderer = timed;
        game.Scenes.LoadNow(LevelScene.Name);
        for (var i = 0; i < Warmup; i++)
        {
            game.Frame(1f / 60f);
        }

        timed.Samples.Clear();
        for (var i = 0; i < Frames; i++)
        {
            game.Frame(1f / 60f);
        }

        var gameMedian = Median(timed.Samples);
        var (drawn, culled) = inner.LastCounts;

        // The bare loop: the same merged meshes, uploaded once, drawn every frame from the same camera.
        var camera = Camera.FindMain(game)!;
        var t = camera.Transform;
        var eye = MirrorSpace.Point(t.Position);
        var view = new Camera3D(eye, eye + MirrorSpace.Direction(t.Forward), MirrorSpace.Direction(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        using var cache = new MeshCache();
        var merged = new List<(Raylib_cs.Mesh Gpu, Matrix4x4 Model)>();
        foreach (var r in game.FindObjectsOfType<MeshRenderer>())
        {
            if (r.IsStatic && r.ShouldDraw && cache.Get(r.Mesh!) is { } gpu)
            {
                merged.Add((gpu, Matrix4x4.Transpose(MirrorSpace.Model(r.Transform.LocalToWorld))));
            }
        }

        var material = Raylib.LoadMaterialDefault();
        var bare = new List<double>();
        for (var i = 0; i < Warmup + Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Rlgl.SetClipPlanes(camera.Near, camera.Far);
            Raylib.BeginMode3D(view);
            foreach (var (gpu, model) in merged)
            {
                Raylib.DrawMesh(gpu, material, model);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i >= Warmup)
            {
                bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        var bareMedian = Median(bare);
        Console.WriteLine($"Renderer, Main from the chase camera at 1280x720: median {gameMedian:0.00} ms a frame ({drawn} objects drawn, {culled} culled)");
        Console.WriteLine($"Bare raylib, the same {merged.Count} merged meshes: median {bareMedian:0.00} ms a frame");
        Console.WriteLine($"Ratio {gameMedian / bareMedian:0.00} (goal at most 1.2); goal 16.7 ms: {(gameMedian <= 16.7 ? "met" : "missed")}");
        Raylib.CloseWindow();
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Times the renderer's part of each game frame.</summary>
    private sealed class TimedRenderer(RaylibRenderer inner) : IFrameRenderer
    {
        public List<double> Samples { get; } = [];

        public void Render(GameInstance game)
        {
            var start = Stopwatch.GetTimestamp();
            inner.Render(game);
            Samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
