using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Settings;

/// <summary>
/// The options panel's view of the settings file: reads the options from the settings in force,
/// writes changed ones back into them (the sound device reads its volumes from them live, the frame
/// loop its frame cap and focus setting), has the window follow its size and fullscreen setting, and
/// saves the file. Main thread only.
/// </summary>
public sealed class DesktopOptionsHost : IOptionsHost
{
    private readonly GameSettings settings;
    private readonly string path;
    private readonly GameLog log;
    private readonly IWindowControl? window;
    private readonly WindowSettings savedWindow;

    /// <param name="window">Resizes the window; null when there is none (tests).</param>
    /// <param name="savedWindow">
    /// The window section as the file has it, before the command line overrode it for this run: the
    /// file keeps it until the player changes the window in the options.
    /// </param>
    public DesktopOptionsHost(GameSettings settings, string path, GameLog log, IWindowControl? window, WindowSettings? savedWindow = null)
    {
        this.settings = settings;
        this.path = path;
        this.log = log;
        this.window = window;
        this.savedWindow = Copy(savedWindow ?? settings.Window);
    }

    public PlayerOptions Read()
    {
        var o = new PlayerOptions
        {
            WindowWidth = settings.Window.Width,
            WindowHeight = settings.Window.Height,
            Fullscreen = settings.Window.Fullscreen,
            FrameCap = settings.Window.FrameCap,
            MasterVolume = settings.Audio.MasterVolume,
            MusicVolume = settings.Audio.MusicVolume,
            EffectsVolume = settings.Audio.EffectsVolume,
            JoystickRange = settings.Controls.JoystickRange,
            InvertPitch = settings.Controls.InvertPitch,
            GamepadDeadZone = settings.Controls.GamepadDeadZone,
            PauseOnFocusLoss = settings.PauseOnFocusLoss,
            TouchControls = Enum.TryParse<TouchControlsMode>(settings.Controls.TouchControls, ignoreCase: true, out var touch) ? touch : TouchControlsMode.Auto,
        };
        foreach (var (action, names) in settings.Controls.KeyBindings)
        {
            o.Keys[action] = [.. SettingsApplier.ParseKeys(names)];
        }

        return o;
    }

    public bool Write(PlayerOptions options, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        var w = settings.Window;
        var windowChanged = w.Width != options.WindowWidth || w.Height != options.WindowHeight || w.Fullscreen != options.Fullscreen;
        w.Width = options.WindowWidth;
        w.Height = options.WindowHeight;
        w.Fullscreen = options.Fullscreen;
        w.FrameCap = options.FrameCap;
        settings.Audio.MasterVolume = options.MasterVolume;
        settings.Audio.MusicVolume = options.MusicVolume;
        settings.Audio.EffectsVolume = options.EffectsVolume;
        settings.Controls.JoystickRange = options.JoystickRange;
        settings.Controls.InvertPitch = options.InvertPitch;
        settings.Controls.GamepadDeadZone = options.GamepadDeadZone;
        settings.PauseOnFocusLoss = options.PauseOnFocusLoss;
        settings.Controls.TouchControls = options.TouchControls.ToString();
        foreach (var (action, keys) in options.Keys)
        {
            settings.Controls.KeyBindings[action] = [.. keys.Select(static k => k.ToString())];
        }

        foreach (var fix in settings.Normalize())
        {
            log.Warning($"Options: {fix}");
        }

        if (windowChanged)
        {
            window?.Apply(w.Width, w.Height, w.Fullscreen);
            savedWindow.Width = w.Width;
            savedWindow.Height = w.Height;
            savedWindow.Fullscreen = w.Fullscreen;
        }

        savedWindow.FrameCap = w.FrameCap;
        try
        {
            // What the file gets: the settings in force, with the window as the player chose it (not as the command line did).
            settings.Window = savedWindow;
            try
            {
                SettingsFile.Save(path, settings);
            }
            finally
            {
                settings.Window = w;
            }

            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            log.Warning($"Could not write settings to {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>A copy of a window section.</summary>
    public static WindowSettings Copy(WindowSettings w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return new WindowSettings { Width = w.Width, Height = w.Height, Fullscreen = w.Fullscreen, FrameCap = w.FrameCap, Antialiasing = w.Antialiasing };
    }
}

/// <summary>The window's size and fullscreen state, as the options panel changes them.</summary>
public interface IWindowControl
{
    void Apply(int width, int height, bool fullscreen);
}
