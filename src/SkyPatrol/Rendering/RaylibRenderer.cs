using System.Numerics;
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
internal sealed partial class RaylibRenderer : IFrameRenderer, ISceneWarmup, IDisposable
{
    private readonly GameLog log;

    private readonly SkyPainter sky;
    private readonly FontSet fonts;

    /// <summary>The frame of the first scene without a camera at which the driver's warm-up starts (after the boot scene's first pictures).</summary>
    private const int WarmDriverAfter = 3;
    private int framesWithoutCamera;
    private int warmSteps;
    private bool shownCamera;
    private double warmSeconds;
    private readonly WarmPacing warmPacing = new();

    /// <summary>Whether the last frame drawn had a camera (a scene with one keeps its frames to the cap's beat).</summary>
    public bool DrewCamera { get; private set; }
    private readonly TextureCache textures;
    private readonly CanvasPainter canvas;
    private readonly MeshCache meshes;
    private readonly ScenePainter scenePainter;
    private readonly AdPainter adverts;
    private readonly AntialiasingMode antialiasingMode;
    private readonly AntialiasingMemory? antialiasingMemory;
    private AntialiasingGovernor? antialiasing;
    private int drawnWidth;
    private int drawnHeight;
    private int lastFrameCap = 60;
    private MultisampleTarget? multisample;
    private Platform.Scenes.Scene? lastScene;
    private bool lastFrameMultisampled;
    private bool drewMultisampled;

    /// <param name="antialiasing">How the scene's edges are smoothed (see <see cref="AntialiasingGovernor"/>).</param>
    /// <param name="fontRaster">The interface fonts' glyphs, rasterised on a worker while the window opened; rasterised here when null.</param>
    /// <param name="antialiasingMemory">Where auto keeps what it found between runs; null to judge afresh each run.</param>
    public RaylibRenderer(GameLog log, AntialiasingMode antialiasing = AntialiasingMode.Off, Task<FontRaster>? fontRaster = null, AntialiasingMemory? antialiasingMemory = null)
    {
        this.log = log;
        antialiasingMode = antialiasing;
        this.antialiasingMemory = antialiasingMemory;
        sky = new SkyPainter();
        fonts = new FontSet(log, fontRaster?.GetAwaiter().GetResult());
        textures = new TextureCache();
        canvas = new CanvasPainter(fonts, textures);
        meshes = new MeshCache();
        scenePainter = new ScenePainter(meshes);
        adverts = new AdPainter(fonts);
    }

    /// <summary>Mesh parts drawn and culled in the last frame.</summary>
    public (int Drawn, int Culled) LastCounts => scenePainter.LastCounts;

    /// <summary>The scene the last frame shown drew.</summary>
    public Platform.Scenes.Scene? LastDrawnScene { get; private set; }

    /// <summary>Samples a pixel the scene is drawn with now (1: none).</summary>
    public int Samples => antialiasing?.Samples ?? AntialiasingChoice.Samples(antialiasingMode);

    /// <summary>
    /// The seconds the last frame worked (game and drawing, without the wait for the cap), for the
    /// automatic antialiasing, which judges the frames that drew a scene through a camera.
    /// </summary>
    public void FrameWorked(double seconds, int frameCap)
    {
        lastFrameCap = frameCap;
        if (lastFrameMultisampled)
        {
            antialiasing?.FrameDrawn(seconds, frameCap);
        }
    }

    /// <summary>When set, the next frame drawn is saved as a PNG here (then cleared).</summary>
    public string? CaptureTo { get; set; }

    /// <summary>True when a requested picture could not be saved.</summary>
    public bool CaptureFailed { get; private set; }

    public void Render(GameInstance game) => Draw(game, interfacePass: true);

    /// <summary>Draws the scene and canvas as they stand, without running the interface pass (paused window, closing picture).</summary>
    public void RenderStill(GameInstance game) => Draw(game, interfacePass: false);

    /// <summary>
    /// A scene was just built, behind the loading screen's last picture: draws it once where nobody sees
    /// it, so its meshes go up to the GPU and the driver readies its programs for what the scene draws,
    /// and the level's first frame pays for neither.
    /// </summary>
    public void Warm(GameInstance game)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var uploads = meshes.Uploads;

        // Every mesh goes up first, what is switched off for now too (the traffic of chunks the player has
        // not reached), so switching it on later costs no upload in play.
        // Whether the scene draws, as it stands, in the ways the warm-up readies apart (fading parts,
        // particles): the menu does not, though the cars it copied its models from (switched off, destroyed
        // at the end of this frame) carry jets.
        var occasional = false;
        var all = game.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var components = all[i].Components;
            var kept = all[i].ActiveInHierarchy && !all[i].IsDestroyed;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is MeshRenderer { Mesh: { } mesh } renderer)
                {
                    meshes.Get(mesh);
                    occasional |= kept && renderer.Material is { Fades: true };
                }
                else if (components[k] is ParticleSystem)
                {
                    occasional |= kept;
                }
            }
        }

        var drawing = System.Diagnostics.Stopwatch.GetTimestamp();
        Draw(game, interfacePass: false, present: false);

        // The driver draws that picture's pixels here, behind the loading screen, not in the level's first frame
        // shown (with a software driver that doubled the first frame: its textures readied, its programs run once).
        var finished = GlFramebuffers.Finish();
        var firstDrawing = System.Diagnostics.Stopwatch.GetElapsedTime(drawing).TotalSeconds;

        if (finished)
        {
            JudgeAhead(game, firstDrawing);
        }

        if (occasional && scenePainter.Camera is not null && !OccasionalReadyAt(Samples))
        {
            // What only some frames draw (a tree faded between the camera and the car, particles) is readied
            // with the samples the scene's frames will have, when the boot readied it with others.
            var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            foreach (var part in (ReadOnlySpan<ScenePainter.WarmPart>)[ScenePainter.WarmPart.Faded, ScenePainter.WarmPart.FadedBlended, ScenePainter.WarmPart.Particles])
            {
                WarmDrawing(part, width, height);
            }
        }

        var released = meshes.ReleaseUnusedThisFrame();
        log.Info($"Scene {game.Scenes.Active.Name} readied to draw in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms ({meshes.Uploads - uploads} meshes uploaded, {released} of the scene before released).");
    }

    /// <summary>Drawings of a new scene timed for auto before its first frame, at each count it is judged at.</summary>
    private const int JudgedDrawings = 3;

    /// <summary>
    /// Lets auto judge a scene just built by drawing it where nobody sees it, up to a few times, the driver
    /// made to finish each: when the quickest takes most of the frame cap's period, auto steps down before the
    /// scene's first frame (and judges the lower count the same way), instead of playing its first second at
    /// a rate the machine cannot give. Behind the loading screen's last picture, as the rest of the warm-up.
    /// </summary>
    private void JudgeAhead(GameInstance game, double firstDrawing)
    {
        var stepped = false;
        for (var level = 0; level < 3 && antialiasing is { Watching: true } && drewMultisampled; level++)
        {
            // The warm-up's drawing, with the driver's first use of its programs and textures, took at least as
            // long as a drawing of the scene takes: once it or a later one is quick enough, no more are
            // drawn, since more could only be quicker.
            var quickest = level == 0 ? firstDrawing : double.MaxValue;
            for (var i = 0; i < JudgedDrawings && quickest >= AntialiasingGovernor.AheadBar(lastFrameCap); i++)
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                Draw(game, interfacePass: false, present: false);
                GlFramebuffers.Finish();
                quickest = Math.Min(quickest, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
            }

            if (!antialiasing.JudgeAhead(quickest, lastFrameCap))
            {
                break;
            }

            stepped = true;
        }

        if (stepped)
        {
            // Once more at the count auto settled on, so the first frame finds that picture readied too.
            Draw(game, interfacePass: false, present: false);
            GlFramebuffers.Finish();
        }
    }

    /// <summary>
    /// The driver's warm-up, one step a frame: first what the menu draws (the scene's plain and blended
    /// programs, the interface's pictures, its panels' shapes, the large glyphs), then what only the level
    /// draws (fading parts, see-through fading parts, particles).
    /// </summary>
    private static readonly WarmStep[] WarmSteps =
    [
        WarmStep.Opaque, WarmStep.Blended, WarmStep.Pictures, WarmStep.Shapes, WarmStep.Glyphs,
        WarmStep.Faded, WarmStep.FadedBlended, WarmStep.Particles,
    ];

    /// <summary>The steps the menu needs, readied while the boot counts; the rest wait for a later scene without a camera (the loading screen).</summary>
    private const int MenuWarmSteps = 5;

    // A step that draws a box one way the scene draws has that way's number; the others come after them.
    private enum WarmStep
    {
        Opaque = ScenePainter.WarmPart.Opaque,
        Blended = ScenePainter.WarmPart.Blended,
        Faded = ScenePainter.WarmPart.Faded,
        FadedBlended = ScenePainter.WarmPart.FadedBlended,
        Particles = ScenePainter.WarmPart.Particles,
        Pictures,
        Shapes,
        Glyphs,
    }

    /// <summary>
    /// While a scene without a camera shows, one step a frame: the boot scene's count readies what the menu
    /// draws, and the loading screen's count, once a scene with a camera has been shown, what the level
    /// draws besides. A software driver compiles a program for each way it first draws (on a machine's
    /// first run, a tenth of a second or more each), which would otherwise fall in the frame the menu or
    /// the level is built in, or in play; the level's own ways are left out of the boot, where on such a
    /// run they held the boot's count up by half a second or more. One step a frame keeps each frame well
    /// under the third of a second a frame may count for the boot's waits, and <see cref="WarmPacing"/> puts
    /// each step where it leaves the next of those waits on time.
    /// </summary>
    private void WarmDriver(int step, int width, int height)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        switch (WarmSteps[step])
        {
            case WarmStep.Pictures:
                WarmPictures();
                break;
            case WarmStep.Shapes:
                WarmShapes();
                break;
            case WarmStep.Glyphs:
                fonts.UploadLarge();
                break;
            case var drawing:
                WarmDrawing((ScenePainter.WarmPart)drawing, width, height);
                break;
        }

        GlFramebuffers.Finish();
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        warmSeconds += took;
        warmPacing.Took(took);
        if (step == MenuWarmSteps - 1)
        {
            log.Info($"The menu's programs and the interface's pictures readied in {warmSeconds * 1000:0} ms over {MenuWarmSteps} frames, before the first scene with a camera ({warmPacing.HeldFrames} frames held back to leave the boot's counts on time).");
            warmSeconds = 0;
        }
        else if (step == WarmSteps.Length - 1)
        {
            log.Info($"The level's own programs (fading parts, particles) readied in {warmSeconds * 1000:0} ms over {WarmSteps.Length - MenuWarmSteps} frames of a scene without a camera.");
        }
    }

    // Bit n: the parts only some frames draw (faded, particles) are readied with n samples a pixel.
    private int occasionalReady;

    private bool OccasionalReadyAt(int samples) => (occasionalReady & (1 << Math.Clamp(samples, 0, 30))) != 0;

    /// <summary>Draws a box one way the scene's frames draw, where nobody sees it, with the samples the frames have now.</summary>
    private void WarmDrawing(ScenePainter.WarmPart part, int width, int height)
    {
        var multisampled = BeginMultisampled(width, height);
        SkyPainter.Clear(new RenderSettings(), Color.Black);
        var mesh = MeshCache.WarmUpBox();
        Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 0f, 4f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        scenePainter.WarmPrograms(mesh, part);
        if (part == ScenePainter.WarmPart.Blended)
        {
            sky.DrawBehindScene(new RenderSettings { Sky = new SkyMaterial("warm-up", Vector3.UnitZ, Vector3.One, Vector3.Zero, Vector3.One) });
        }

        Raylib.EndMode3D();
        if (multisampled && !multisample!.End(out var problem))
        {
            antialiasing!.Refused(problem!);
        }

        Raylib.UnloadMesh(mesh);
        if (part == ScenePainter.WarmPart.Particles)
        {
            // The last of the occasional parts, in the boot's order and in the level's.
            occasionalReady |= 1 << Math.Clamp(multisampled ? Samples : 1, 0, 30);
        }
    }

    /// <summary>
    /// The interface's pictures (posters, icons) drawn as the canvas draws them, one of a power-of-two size
    /// and one not (the driver treats the two apart); the frame clears them before it draws.
    /// </summary>
    private static void WarmPictures()
    {
        foreach (var size in (ReadOnlySpan<int>)[4, 3])
        {
            var image = Raylib.GenImageColor(size, size, Color.White);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, size, size), new Rectangle(0, 0, 64, 64), Vector2.Zero, 0f, Color.White);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, size, size), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(texture);
        }
    }

    /// <summary>
    /// The panels' rounded and round shapes, drawn as the canvas draws them: the driver readies a program
    /// for each (on a machine's first run, about 70 ms apiece, which fell in the frame the menu was built in).
    /// </summary>
    private static void WarmShapes()
    {
        foreach (var shape in (ReadOnlySpan<Platform.Interface.ImageShape>)[Platform.Interface.ImageShape.Rounded, Platform.Interface.ImageShape.Circle, Platform.Interface.ImageShape.Rectangle])
        {
            CanvasPainter.DrawShape(new Rectangle(0, 0, 48, 32), shape, 8f, Color.White);
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void Draw(GameInstance game, bool interfacePass, bool present = true)
    {
        if (present)
        {
            Raylib.BeginDrawing();
        }

        var scene = game.Scenes.Active;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var hasCamera = scenePainter.BeginFrame(game, width, height, out var view);
        sky.ViewProjection = scenePainter.ViewProjection;
        if (!ReferenceEquals(scene, lastScene))
        {
            lastScene = scene;
            antialiasing?.SceneLoaded();
        }

        shownCamera |= hasCamera;
        DrewCamera = hasCamera;
        if (!hasCamera && warmSteps < (shownCamera ? WarmSteps.Length : MenuWarmSteps) && ++framesWithoutCamera >= WarmDriverAfter
            && warmPacing.Fits(game.Routines.NextWait(), game.Time.UnscaledDeltaTime))
        {
            WarmDriver(warmSteps++, width, height);
        }

        var multisampled = hasCamera && BeginMultisampled(width, height);
        drewMultisampled = multisampled;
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
            if (multisampled && !multisample!.End(out var problem))
            {
                antialiasing!.Refused(problem!);
            }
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

        if (!present)
        {
            // Nothing of this goes to the screen: the next frame clears the picture before drawing.
            Rlgl.DrawRenderBatchActive();
            return;
        }

        if (CaptureTo is { } path)
        {
            CaptureTo = null;
            Capture(path);
        }

        Raylib.EndDrawing();
        LastDrawnScene = scene;
        lastFrameMultisampled = multisampled;
        textures.EndFrame();
        meshes.EndFrame();
    }

    /// <summary>Directs the scene into the multisampled picture when the frame is drawn with samples; false to draw on the window.</summary>
    private bool BeginMultisampled(int width, int height)
    {
        drawnWidth = width;
        drawnHeight = height;
        if (antialiasing is null)
        {
            StartAntialiasing();
        }

        if (antialiasing!.Samples <= 1 || multisample is null)
        {
            return false;
        }

        if (multisample.Begin(width, height, antialiasing.Samples, out var problem))
        {
            return true;
        }

        antialiasing.Refused(problem!);
        return false;
    }

    /// <summary>Looks up the driver's framebuffers once the window's context is current, and says in the log what the scene will be drawn with.</summary>
    private void StartAntialiasing()
    {
        var wanted = AntialiasingChoice.Samples(antialiasingMode);
        if (wanted > 1 && GlFramebuffers.Load(out var problem) is { } gl)
        {
            multisample = new MultisampleTarget(gl);
        }
        else
        {
            problem = wanted > 1 ? "this system's OpenGL could not be asked for multisampled pictures" : null;
        }

        antialiasing = new AntialiasingGovernor(antialiasingMode, log, multisample is { } m ? m.Granted : null);
        if (problem is not null)
        {
            antialiasing.Refused(problem);
        }
        else if (antialiasingMemory is { } memory && antialiasingMode == AntialiasingMode.Auto && multisample?.Driver is { } driver)
        {
            if (memory.Recall(driver, drawnWidth, drawnHeight) is { } recalled)
            {
                antialiasing.StartFrom(recalled);
            }

            antialiasing.SteppedDown = samples => memory.Remember(driver, drawnWidth, drawnHeight, samples);
        }

        var name = AntialiasingChoice.Name(antialiasingMode);
        if (multisample is { } target && antialiasing.Samples > 1)
        {
            log.Info($"Antialiasing {name}: drawing the scene with {target.Granted(antialiasing.Samples)} samples a pixel (the driver offers up to {target.MaxSamples}; a request of 2 gives {target.Granted(2)}).");
        }
        else
        {
            log.Info($"Antialiasing {name}: the scene is drawn with one sample a pixel.");
        }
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
        multisample?.Dispose();
        sky.Dispose();
        scenePainter.Dispose();
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
