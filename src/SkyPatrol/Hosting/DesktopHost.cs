using System.Diagnostics;
using Raylib_cs;
using SkyPatrol.Desktop.Audio;
using SkyPatrol.Desktop.CommandLine;
using SkyPatrol.Desktop.Input;
using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Desktop.Wiring;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Options;
using SkyPatrol.Game.Replays;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// The game in a window: opens it, feeds the input into the game each frame, runs the frame (which
/// draws through the renderer), holds the frame cap, and closes everything in order. Esc is a key
/// like any other here: a scene that wants Esc to quit asks the game to quit.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const string Title = "Sky Patrol";

    private readonly Task<StartingSettings> starting;
    private GameSettings settings = null!;
    private readonly ProgramArguments args;
    private readonly GameLog log;
    private readonly string dataFolder;
    private readonly Task<LocalServices> services;
    private WiredGame? wired;
    private ReplaySession? replay;
    private GameInstance? game;
    private RaylibRenderer? renderer;
    private RaylibAudioBackend? audio;
    private bool windowOpen;
    private Task<FontRaster>? fontRaster;

    /// <summary>Where the options panel saves the settings.</summary>
    public string SettingsPath { get; init; } = SettingsFile.FileName;

    /// <summary>The start-up's clock, told in the log when the menu first shows.</summary>
    public StartupTimes Startup { get; init; } = new();

    /// <summary>The interface fonts, rasterising on a worker since the program started; started here when null.</summary>
    public Task<FontRaster>? Fonts { get; init; }

    /// <summary>The game's sounds, synthesised on a worker since the program started; started with the wiring when null.</summary>
    public ShellObjects.SoundsAhead? Sounds { get; init; }

    /// <summary>The sound device, opening on a worker since the program started; opened once the window is when null.</summary>
    public Task<bool>? AudioDevice { get; init; }

    /// <summary>
    /// The window's size and mode read alone from the settings file, the command line applied: the window
    /// opens on them while the whole file is still being read. Null: the window waits for the whole file.
    /// </summary>
    public WindowSettings? WindowAhead { get; init; }

    /// <param name="dataFolder">The user's data folder (saved state, analytics record).</param>
    /// <param name="services">The local services starting (or not needed); awaited once the window is open, before the first scene.</param>
    /// <param name="settings">The settings being read (on a worker, beside the opening window).</param>
    public DesktopHost(Task<StartingSettings> settings, ProgramArguments args, GameLog log, string dataFolder, Task<LocalServices> services)
    {
        starting = settings;
        this.args = args;
        this.log = log;
        this.dataFolder = dataFolder;
        this.services = services;
    }

    /// <summary>Runs until the window closes, the game quits, or the frame count is reached. Returns the exit code.</summary>
    public int Run()
    {
        // The interface fonts rasterise on a worker while the game is wired and the window opens (or since the program started).
        fontRaster = Fonts ?? FontRaster.Start();
        if (args.Replay is { } file)
        {
            settings = starting.GetAwaiter().GetResult().Settings;

            // A recorded run plays in a game of its own, on a saved state in memory: the player's is never opened.
            replay = OpenReplay(file);
            if (replay is null)
            {
                return 2;
            }

            game = replay.Game;
        }
        else
        {
            // The game is wired (saved state, physics world, scenes) on a worker once the settings are read,
            // while the window opens; nothing in it needs the window. Without a display the window's refusal
            // waits for the wiring, so a scene that does not exist is still told first.
            var wiring = starting.ContinueWith(
                t => WiredGame.Create(t.GetAwaiter().GetResult().Settings, dataFolder, log, sounds: Sounds),
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
            if (Display.Available())
            {
                try
                {
                    OpenWindow(WindowAhead ?? starting.GetAwaiter().GetResult().Settings.Window);
                }
                catch
                {
                    // No game is run without its window: the one being wired closes its saved state when done.
                    _ = wiring.ContinueWith(t => { if (t.IsCompletedSuccessfully) { t.GetAwaiter().GetResult().Dispose(); } }, TaskScheduler.Default);
                    throw;
                }

                Startup.Mark("window opened, the settings and the game wiring beside it");
            }

            var read = starting.GetAwaiter().GetResult();
            settings = read.Settings;
            if (windowOpen && WindowAhead is { } opened)
            {
                FitWindow(opened, settings.Window);
            }

            wired = wiring.GetAwaiter().GetResult();
            game = wired.Game;
            game.Services.Set<IOptionsHost>(new DesktopOptionsHost(settings, SettingsPath, log, new RaylibWindowControl(), read.Saved));
            Startup.Mark("game wired");
        }

        var first = args.Scene ?? GameContent.FirstScene;
        if (replay is null && !game.Scenes.Exists(first))
        {
            log.Error($"There is no scene named \"{first}\". Scenes: {string.Join(", ", game.Scenes.Names)}.");
            return 2;
        }

        if (replay is null && first == LevelScene.Name)
        {
            LevelScene.ChooseModeIfNone(game);
        }

        if (!windowOpen)
        {
            OpenWindow(settings.Window);
            Startup.Mark("window opened");
        }

        AntialiasingChoice.TryParse(settings.Window.Antialiasing, out var antialiasing);
        var memory = antialiasing == AntialiasingMode.Auto ? new AntialiasingMemory(Path.Combine(dataFolder, AntialiasingMemory.FileName), log) : null;
        renderer = new RaylibRenderer(log, antialiasing, fontRaster, memory);
        game.Renderer = renderer;
        Startup.Mark("renderer");
        audio = new RaylibAudioBackend(settings.Audio, log, AudioDevice);
        game.Audio.Backend = audio;
        Startup.Mark("sound");

        // The services started while the window opened; the first scene already asks them.
        if (wired is not null)
        {
            wired.UseEndpoints(services.GetAwaiter().GetResult().Endpoints(settings));
            Startup.Mark("waiting for the local services");
            game.Scenes.LoadNow(first);
        }
        Startup.Mark("first scene built");

        // Once the first scene stands, so that the compiling does not compete with building it.
        CodeWarmup.Start(log, CodeWarmup.GameAssemblies(typeof(DesktopHost).Assembly, typeof(GameInstance).Assembly, typeof(GameContent).Assembly));

        var watch = replay is null ? null : ReplayWatch.Attach(game, replay.Player);
        var clock = Stopwatch.StartNew();
        var limiter = new FrameLimiter(() => clock.Elapsed.TotalSeconds, Raylib.WaitTime) { Cap = settings.Window.FrameCap };
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var randomInput = args.RandomInput is { } run ? new RandomInput(TimeSpan.FromSeconds(run.Seconds), run.Seed) : null;
        var hadFocus = false;
        var captured = false;
        var busySeconds = 0.0;
        var sceneFrames = new SceneFrameWatch(log);
        while (!Raylib.WindowShouldClose() && !game.QuitRequested)
        {
            CrashGuard.ThrowIfWorkerFailed();
            var now = clock.Elapsed.TotalSeconds;
            var delta = (float)(now - last);
            last = now;

            // Under a bare X server the window never gets the focus; only a focus that was had and lost counts.
            // The game goes on without it (adverts keep their timing); a level in play pauses itself.
            var focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            var lostFocus = hadFocus && !focused && args.Frames is null;

            RaylibInput.Fill(game.Input);
            if (watch is not null && !WatchKeys(watch))
            {
                break;
            }
            if (randomInput?.Apply(game) == false)
            {
                break;
            }

            game.Input.WindowFocused = !lostFocus;
            limiter.Cap = lostFocus ? BackgroundFrameCap(settings.Window.FrameCap) : settings.Window.FrameCap;
            SettingsApplier.ApplyFrame(game, settings);
            frames++;
            var lastFrame = args.Frames is { } n && frames >= n;
            if (lastFrame && args.Screenshot is { } shot)
            {
                renderer.CaptureTo = shot;
                captured = true;
            }

            if (ReplayRewatch.Of(game) is { Watch: { } watching } rewatch)
            {
                // Watching the run from an end panel: the same keys as a replay; Esc goes back to the panel.
                if (!WatchKeys(watching) || rewatch.BackRequested)
                {
                    rewatch.Back();
                }
                else
                {
                    WatchFrame(watching, renderer, delta);
                }
            }
            else if (watch is not null)
            {
                WatchFrame(watch, renderer, delta);
            }
            else
            {
                game.Frame(delta);
            }

            var worked = clock.Elapsed.TotalSeconds - now;
            busySeconds += worked;
            renderer.FrameWorked(worked, settings.Window.FrameCap);
            sceneFrames.FrameWorked(game.Scenes.Active, game.Scenes.Active.Name, renderer.LastDrawnScene, worked);
            if (renderer.LastDrawnScene?.Name == IntroInit.MenuScene)
            {
                Startup.MenuShown(log);
            }
            if (lastFrame)
            {
                break;
            }

            limiter.EndFrame(WaitDueAt(game, renderer, now));
        }

        // Asked for a picture but quit before the frame count: draw the closing frame once more to keep it.
        if (args.Screenshot is { } path && !captured)
        {
            renderer.CaptureTo = path;
            renderer.RenderStill(game);
        }

        if (randomInput is not null)
        {
            log.Info(randomInput.Summary());
        }

        var (drawn, culled) = renderer.LastCounts;
        log.Info($"Sky Patrol closing after {frames} frames; {1000 * busySeconds / Math.Max(frames, 1):0.0} ms of work a frame, last frame {drawn} objects drawn, {culled} culled.");
        return renderer.CaptureFailed ? 1 : 0;
    }

    /// <summary>The watcher's keys, read from the window (the replay owns the game's input); false on Esc.</summary>
    private static bool WatchKeys(ReplayWatch watch)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            return false;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            watch.Paused = !watch.Paused;
        }

        foreach (var (key, speed) in new[] { (KeyboardKey.One, 1), (KeyboardKey.Two, 2), (KeyboardKey.Four, 4) })
        {
            if (Raylib.IsKeyPressed(key))
            {
                watch.Speed = speed;
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.C))
        {
            watch.Camera = (ReplayCamera)(((int)watch.Camera + 1) % 3);
        }

        var turn = Raylib.GetFrameTime() * 90f;
        watch.OrbitYaw += (Raylib.IsKeyDown(KeyboardKey.Right) ? turn : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) ? turn : 0f);
        watch.OrbitPitch += (Raylib.IsKeyDown(KeyboardKey.Up) ? turn : 0f) - (Raylib.IsKeyDown(KeyboardKey.Down) ? turn : 0f);
        watch.OrbitDistance *= Raylib.IsKeyDown(KeyboardKey.PageUp) ? 0.98f : Raylib.IsKeyDown(KeyboardKey.PageDown) ? 1.02f : 1f;
        return true;
    }

    /// <summary>
    /// One window frame of a replay: paused, the picture is drawn again with no frame of the game run;
    /// at 2x and 4x that many game frames run, the last one drawn.
    /// </summary>
    private void WatchFrame(ReplayWatch watch, RaylibRenderer painter, float delta)
    {
        if (watch.Paused)
        {
            watch.PlaceCamera();
            watch.Show();
            painter.RenderStill(game!);
            return;
        }

        for (var i = 1; i < watch.Speed; i++)
        {
            game!.Renderer = null;
            game.Frame(delta);
        }

        game!.Renderer = painter;
        game.Frame(delta);
    }

    /// <summary>The replay file read and started, or null (logged) when it is refused.</summary>
    private ReplaySession? OpenReplay(string file)
    {
        try
        {
            var read = ReplayText.ReadFile(file);
            if (ReplayBuild.Mismatch(read) is { } mismatch)
            {
                log.Error(mismatch);
                return null;
            }

            log.Info($"Playing the replay {file}: {read.Frames} frames, mode {read.Mode}, car {read.Car}.");
            return ReplayRun.Start(read, log);
        }
        catch (ReplayFileException ex)
        {
            log.Error($"The replay {file} is refused: {ex.Message}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The replay {file} cannot be read: {ex.Message}");
        }

        return null;
    }

    /// <summary>A little after a timed wait of the game is due, so that the frame started then finds it over.</summary>
    private const double DueSlack = 0.0005;

    /// <summary>
    /// When the next of the game's timed waits is due, on the host's clock, for a scene without a camera (the
    /// boot's count, the loading screen's), whose frames may come off the cap's beat without anyone seeing it;
    /// infinity in a scene with a camera, whose frames keep to the beat.
    /// </summary>
    /// <param name="frameStarted">The host's clock when this frame began (the moment the game's time stands for).</param>
    private static double WaitDueAt(GameInstance game, RaylibRenderer renderer, double frameStarted)
    {
        // The renderer has just looked for the scene's camera: not looked for again here.
        if (renderer.DrewCamera)
        {
            return double.PositiveInfinity;
        }

        var (until, _) = game.Routines.NextWait(conditions: false);
        return frameStarted + until + DueSlack;
    }

    /// <summary>Out of focus the game goes on (adverts keep their time) at no more than 30 frames a second.</summary>
    internal static int BackgroundFrameCap(int cap) => cap is <= 0 or > 30 ? 30 : cap;

    private void OpenWindow(WindowSettings window)
    {
        // The window has one sample a pixel: the renderer draws the scene into its own multisampled
        // picture, whose samples can change while the game runs.
        var flags = ConfigFlags.ResizableWindow;
        if (window.Fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }

        if (!Display.Available())
        {
            throw new InvalidOperationException("There is no display to open the game window on (DISPLAY is not set).");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(window.Width, window.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The game window could not be opened (is there a display?).");
        }

        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
        log.Info($"Window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}.");
    }

    /// <summary>
    /// The window opened on its section of the settings read ahead; where the whole file says otherwise
    /// (a file the quick reading took differently from the full one, such as one the full reading refuses),
    /// the window is made what the whole file says.
    /// </summary>
    private void FitWindow(WindowSettings opened, WindowSettings wanted)
    {
        if (opened.Width == wanted.Width && opened.Height == wanted.Height && opened.Fullscreen == wanted.Fullscreen)
        {
            return;
        }

        log.Info($"The window opened at {opened.Width} x {opened.Height}{(opened.Fullscreen ? ", full screen" : string.Empty)} on a quick reading of the settings; the whole file says {wanted.Width} x {wanted.Height}{(wanted.Fullscreen ? ", full screen" : string.Empty)}, so it is made that.");
        if (opened.Fullscreen != wanted.Fullscreen)
        {
            Raylib.ToggleFullscreen();
        }

        if (!wanted.Fullscreen)
        {
            Raylib.SetWindowSize(wanted.Width, wanted.Height);
        }
    }

    public void Dispose()
    {
        wired?.Dispose();
        replay?.Dispose();
        renderer?.Dispose();
        if (renderer is null && fontRaster is { } unused)
        {
            // The window never got its renderer: the glyphs rasterised for it are freed here.
            unused.GetAwaiter().GetResult().Dispose();
        }

        if (audio is null && AudioDevice is { IsCompletedSuccessfully: true } device && device.GetAwaiter().GetResult())
        {
            // Opened ahead for a game that never got to play it.
            Raylib.CloseAudioDevice();
        }

        if (windowOpen)
        {
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }
}
