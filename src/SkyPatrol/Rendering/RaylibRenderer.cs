using Raylib_cs;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Draws a frame of the game in the window: the sky, the loaded scene's meshes lit by its sun and
/// fogged into the sky, particle effects, the interface canvas scaled to the window, and the
/// interface pass's immediate drawing on top. Main thread only; GPU resources are made lazily on
/// first use and released in <see cref="Dispose"/>.
/// </summary>
internal sealed partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly GameLog log;

    public RaylibRenderer(GameLog log)
    {
        this.log = log;
        sky = new SkyPainter();
    }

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
        sky.Draw(scene.Render, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (interfacePass)
        {
            game.RunInterfacePass();
        }

        if (CaptureTo is { } path)
        {
            CaptureTo = null;
            Capture(path);
        }

        Raylib.EndDrawing();
    }

    private readonly SkyPainter sky;

    private void Capture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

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
    }
}
