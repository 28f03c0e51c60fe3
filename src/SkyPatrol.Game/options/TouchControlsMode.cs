namespace SkyPatrol.Game.Options;

/// <summary>When the level shows its on-screen driving buttons (pedals, arrows, gear and the rest).</summary>
public enum TouchControlsMode
{
    /// <summary>Shown at the start and whenever the mouse or a touch is used, hidden after a while of keys or pad alone.</summary>
    Auto,

    On,

    Off,
}
