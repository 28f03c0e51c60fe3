using System.Globalization;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The run's account on an end panel: one row per figure with this run's value and the best for
/// the mode, and "New best!" when the run beat any best. Filled by the level when play stops.
/// </summary>
public sealed class ResultsBoard : Behaviour
{
    public const string NewBestText = "New best!";

    /// <summary>A figure the player has no best of yet in this mode.</summary>
    public const string NoBestText = "no best yet";

    /// <summary>This run's value of each figure, in the order of <see cref="LevelBests.Figures"/>.</summary>
    public Text?[] Values = [];

    /// <summary>The best of each figure for the mode.</summary>
    public Text?[] Bests = [];

    /// <summary>Shown when the run beat at least one best.</summary>
    public GameObject? NewBest;

    public Color32 ValueColour = new(250, 250, 252, 255);

    public Color32 BeatenColour = new(255, 206, 64, 255);

    public void Show(RunFigures run, RunFigures best, bool[] beaten)
    {
        ArgumentNullException.ThrowIfNull(beaten);
        var values = run.Values;
        var bests = best.Values;
        var any = false;
        for (var i = 0; i < values.Length; i++)
        {
            var unit = LevelBests.Figures[i].Unit;
            var isBest = i < beaten.Length && beaten[i];
            any |= isBest;
            if (i < Values.Length && Values[i] is { } value)
            {
                value.Value = values[i].ToString(CultureInfo.InvariantCulture) + unit;
                value.Color = isBest ? BeatenColour : ValueColour;
            }

            if (i < Bests.Length && Bests[i] is { } bestText)
            {
                bestText.Value = isBest ? "best!" : bests[i] == 0 ? NoBestText : "best " + bests[i].ToString(CultureInfo.InvariantCulture) + unit;
            }
        }

        NewBest?.SetActive(any);
    }
}
