using System.Globalization;

namespace SkyPatrol.Game.Gameplay;

/// <summary>What the menu and the unlock offer say when a car costs more coins than the player has.</summary>
public static class CoinsNeeded
{
    /// <summary>"Need N more coins", and what earns them.</summary>
    public static string Message(int missing) => string.Create(
        CultureInfo.InvariantCulture,
        $"Need {missing} more coins · each checkpoint pays 1");
}
