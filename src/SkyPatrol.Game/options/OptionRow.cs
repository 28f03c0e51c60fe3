namespace SkyPatrol.Game.Options;

/// <summary>The settings on the options panel's first three pages, one row each with a "&lt;" and a "&gt;" button.</summary>
public enum OptionRow
{
    WindowSize,
    Fullscreen,
    FrameCap,
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    JoystickRange,
    InvertPitch,
    GamepadDeadZone,
    PauseOnFocusLoss,
    TouchControls,
}
