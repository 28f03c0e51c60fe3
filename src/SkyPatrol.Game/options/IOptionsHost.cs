namespace SkyPatrol.Game.Options;

/// <summary>
/// What the program does for the options panel: hands over the options as its settings hold them,
/// and applies and keeps changed ones (window size, fullscreen, frame cap, volumes go to the window
/// and the sound device; everything is written to the settings file). Main thread only. The program
/// registers one in the game's services; without one the options live only as long as the game.
/// </summary>
public interface IOptionsHost
{
    /// <summary>A copy of the options in force.</summary>
    PlayerOptions Read();

    /// <summary>Applies the options and saves them; false (with <paramref name="problem"/>) when they could not be saved.</summary>
    bool Write(PlayerOptions options, out string? problem);
}

/// <summary>Options kept in memory only (the headless host, a program that registered no host).</summary>
public sealed class MemoryOptionsHost : IOptionsHost
{
    private PlayerOptions current;

    public MemoryOptionsHost(PlayerOptions? start = null) => current = start?.Clone() ?? new PlayerOptions();

    /// <summary>How many times the options were written.</summary>
    public int Writes { get; private set; }

    public PlayerOptions Read() => current.Clone();

    public bool Write(PlayerOptions options, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        current = options.Clone();
        Writes++;
        problem = null;
        return true;
    }
}
