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
using Mesh = SkyPatrol.Platform.Rendering.Mesh;

namespace SkyPatrol.Bench;

/// <summary>
/// The desktop renderer drawing the gameplay scene "Main" (the city from the chase camera, the car standing
/// at the start) in a 1280 × 720 window, against a bare raylib loop drawing the same merged scenery meshes
/// from the same camera with raylib's default material and no culling, in the same run and window, a game
/// frame and a bare frame in turn. Run under xvfb-run:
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
        var inner = new RaylibRenderer(log);
        var timed = new TimedRenderer(inner);
        game.Renderer = timed;
        game.Scenes.LoadNow(LevelScene.Name);

        // The bare loop: the same merged meshes, uploaded once and whole, drawn every frame from the same camera.
        var bareMeshes = new MeshCache(Mesh.MaxVertices);
        var merged = new List<(Raylib_cs.Mesh Gpu, Matrix4x4 Model)>();
        foreach (var r in game.FindObjectsOfType<MeshRenderer>())
        {
            if (r.IsStatic && r.ShouldDraw && bareMeshes.Get(r.Mesh!) is { } gpu)
            {
                merged.Add((gpu.Parts[0], Matrix4x4.Transpose(MirrorSpace.Model(r.Transform.LocalToWorld))));
            }
        }

        var material = Raylib.LoadMaterialDefault();
        var camera = Camera.FindMain(game)!;

        // Game frames and bare frames take turns, so that both see the same load from the rest of the machine.
        var bare = new List<double>();
        for (var i = 0; i < Warmup + Frames; i++)
        {
            if (i == Warmup)
            {
                timed.Samples.Clear();
            }

            game.Frame(1f / 60f);
            var start = Stopwatch.GetTimestamp();
            DrawBare(camera, merged, material);
            if (i >= Warmup)
            {
                bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        var gameMedian = Median(timed.Samples);
        var bareMedian = Median(bare);
        var (drawn, culled) = inner.LastCounts;
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default";
        Console.WriteLine($"Software rasteriser threads: {threads}");
        Console.WriteLine($"Renderer, Main from the chase camera at 1280x720: median {gameMedian:0.00} ms a frame ({drawn} mesh parts drawn, {culled} culled)");
        Console.WriteLine($"Bare raylib, the same {merged.Count} merged meshes: median {bareMedian:0.00} ms a frame");
        Console.WriteLine($"Ratio {gameMedian / bareMedian:0.00} (goal at most 1.2); goal 16.7 ms: {(gameMedian <= 16.7 ? "met" : "missed")}");

        // GPU resources go before the window that owns them.
        Raylib.UnloadMaterial(material);
        bareMeshes.Dispose();
        inner.Dispose();
        Raylib.CloseWindow();
    }

    private static void DrawBare(Camera camera, List<(Raylib_cs.Mesh Gpu, Matrix4x4 Model)> merged, Raylib_cs.Material material)
    {
        var t = camera.Transform;
        var eye = MirrorSpace.Point(t.Position);
        var view = new Camera3D(eye, eye + MirrorSpace.Direction(t.Forward), MirrorSpace.Direction(t.Up), camera.FieldOfView, CameraProjection.Perspective);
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
