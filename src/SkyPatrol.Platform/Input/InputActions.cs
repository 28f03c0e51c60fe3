namespace SkyPatrol.Platform.Input;

/// <summary>
/// The names of the actions the controls read through <see cref="InputBindings"/>: the car reads the
/// driving actions, the flight stick the four directions, the level's buttons their own action. Which
/// keys and pad buttons they start on, and what the player sees them called, is the game's to say.
/// </summary>
public static class InputActions
{
    public const string Throttle = "throttle";
    public const string Brake = "brake";
    public const string Left = "left";
    public const string Right = "right";
    public const string Handbrake = "handbrake";
    public const string Booster = "booster";
    public const string Wings = "wings";
    public const string Siren = "siren";
    public const string Gear = "gear";
    public const string Reset = "reset";
    public const string Pause = "pause";
    public const string Help = "help";
    public const string Fullscreen = "fullscreen";
}
