/*
 * Checks the table that turns the game's keys into window keys, an array indexed by the numeric
 * value of Key.
 */
using Raylib_cs;
using SkyPatrol.Desktop.Input;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Tests.Hosting;

public sealed class RaylibInputTests
{
    [Fact]
    public void EveryGameKeyHasItsOwnWindowKey()
    {
        var map = RaylibInput.KeyMap;

        Assert.Equal(Enum.GetValues<Key>().Length, map.Length);
        Assert.Equal(KeyboardKey.Null, map[(int)Key.None]);
        // A missing entry and a key used twice both lower this count, so one comparison catches
        // either.
        Assert.Equal(map.Length - 1, map.Skip(1).Distinct().Count(k => k != KeyboardKey.Null));
        Assert.Equal(KeyboardKey.Zero, map[(int)Key.D0]);
        Assert.Equal(KeyboardKey.Nine, map[(int)Key.D9]);
        Assert.Equal(KeyboardKey.Escape, map[(int)Key.Escape]);
    }
}
