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

    /// <param name="window">Resizes the window; null when there is none (tests).</param>
    public DesktopOptionsHost(GameSettings settings, string path, GameLog log, IWindowControl? window)
    {
        this.settings = settings;
        this.path = path;
        this.log = log;
        this.window = window;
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
        }

        try
        {
            SettingsFile.Save(path, settings);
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
}

/// <summary>The window's size and fullscreen state, as the options panel changes them.</summary>
public interface IWindowControl
{
    void Apply(int width, int height, bool fullscreen);
}
