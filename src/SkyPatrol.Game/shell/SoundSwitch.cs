using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Shell;

/// <summary>
/// The player's sound switch (<see cref="BGSound.SoundKey"/>) as every sound of the game reads it. A read
/// of the saved state is a query, and the car, ninety traffic cars and the level's effects ask every frame,
/// so the answer is kept per game and read again only after the saved state changed. Main thread only.
/// </summary>
public sealed class SoundSwitch
{
    private readonly GameInstance game;
    private int readAt = -1;
    private bool on;

    private SoundSwitch(GameInstance game) => this.game = game;

    /// <summary>True while the switch is on.</summary>
    public static bool IsOn(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var watch = game.Services.Get<SoundSwitch>();
        if (watch is null)
        {
            watch = new SoundSwitch(game);
            game.Services.Set(watch);
        }

        return watch.Read();
    }

    private bool Read()
    {
        var version = game.Store.Version;
        if (version != readAt)
        {
            readAt = version;
            on = game.Store.GetInt(BGSound.SoundKey) == 1;
        }

        return on;
    }
}
