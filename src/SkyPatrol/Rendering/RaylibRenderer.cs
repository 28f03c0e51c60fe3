using Raylib_cs;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Draws a frame of the game in the window: the loaded scene's opaque meshes lit by its sun and fogged
/// into the sky, the sky in the pixels they leave uncovered, see-through meshes and particle effects, the
/// interface canvas scaled to the window, the interface pass's immediate drawing, and the advert network's
/// banner and screens on top. Main thread only; GPU resources are made lazily on first use and released
/// in <see cref="Dispose"/>, which must run while the window is still open.
/// </summary>
internal sealed partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly GameLog log;

    private readonly SkyPainter sky;
    private readonly FontSet fonts;
    private readonly TextureCache textures;
    private readonly CanvasPainter canvas;
    private readonly MeshCache meshes;
    private readonly ScenePainter scenePainter;
    private readonly AdPainter adverts;

    public RaylibRenderer(GameLog log)
    {
        this.log = log;
        sky = new SkyPainter();
        fonts = new FontSet(log);
        textures = new TextureCache();
        canvas = new CanvasPainter(fonts, textures);
        meshes = new MeshCache();
        scenePainter = new ScenePainter(meshes);
        adverts = new AdPainter(fonts);
    }

    /// <summary>Mesh parts drawn and culled in the last frame.</summary>
    public (int Drawn, int Culled) LastCounts => scenePainter.LastCounts;

    /// <summary>When set, the next frame drawn is saved as a PNG here (then cleared).</summary>
    public string? CaptureTo { get; set; }

    /// <summary>True when a requested picture could not be saved.</summary>
    public bool CaptureFailed { get; private set; }

    public void Render(GameInstance game) => Draw(game, interfacePass: true);

    /// <summary>Draws the scene and canvas as they stand, without running the interface pass (paused window, closing picture).</summary>
    public void RenderStill(GameInstance game) => Draw(game, interfacePass: false);

    private void Draw(GameInstance game, bool interfacePass)
    {
        Raylib.BeginDrawing();
        var scene = game.Scenes.Active;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var hasCamera = scenePainter.BeginFrame(game, width, height, out var view);
        sky.ViewProjection = scenePainter.ViewProjection;
        var background = scenePainter.Camera?.Background ?? Color32.FromVector3(scene.Render.FogColor);
        SkyPainter.Clear(scene.Render, CanvasPainter.ToColor(background));
        if (hasCamera)
        {
            // The sky goes after the opaque scene, into the pixels it left uncovered, and before
            // see-through objects, which blend over it.
            Raylib.BeginMode3D(view);
            scenePainter.DrawOpaque(game, view);
            sky.DrawBehindScene(scene.Render);
            scenePainter.DrawSeeThrough(view);
            DebugPainter.Draw(game);
            Raylib.EndMode3D();
        }
        else
        {
            sky.DrawFullScreen(scene.Render);
        }

        canvas.DrawCanvases(game);
        if (interfacePass)
        {
            game.RunInterfacePass();
        }

        canvas.DrawImmediate(game);

        // The advert network's banner and screens lie over the game's own interface, fade included.
        adverts.Draw(game);

        if (CaptureTo is { } path)
        {
            CaptureTo = null;
            Capture(path);
        }

        Raylib.EndDrawing();
        textures.EndFrame();
        meshes.EndFrame();
    }

    private void Capture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Shapes and texts wait in the draw batch until the frame ends: flush them before reading the pixels.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok)
            {
                log.Info($"Saved the frame to {path}.");
            }
            else
            {
                CaptureFailed = true;
                log.Error($"Could not save the frame to {path}.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CaptureFailed = true;
            log.Error($"Could not save the frame to {path}: {ex.Message}");
        }
    }


    public void Dispose()
    {
        sky.Dispose();
        scenePainter.Dispose();
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
