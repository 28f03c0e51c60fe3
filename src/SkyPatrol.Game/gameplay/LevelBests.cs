using System.Globalization;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The player's best run figures for each mode, kept in the saved state under keys of their own
/// ("Best" + figure + "_Mode" + mode, such as "BestDistance_Mode1"); a fresh store has none (all 0).
/// </summary>
public static class LevelBests
{
    /// <summary>The figures in panel order, as their keys name them, and as the panels caption them.</summary>
    public static readonly (string Key, string Caption, string Unit)[] Figures =
    [
        ("Checkpoints", "Checkpoints", string.Empty),
        ("Coins", "Coins", string.Empty),
        ("Distance", "Distance", " m"),
        ("TopSpeed", "Top speed", " km/h"),
        ("AirTime", "Air time", " s"),
    ];

    public static string Key(string figure, int mode) =>
        "Best" + figure + "_Mode" + mode.ToString(CultureInfo.InvariantCulture);

    public static RunFigures Read(SavedState store, int mode)
    {
        ArgumentNullException.ThrowIfNull(store);
        var v = new int[Figures.Length];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = store.GetInt(Key(Figures[i].Key, mode));
        }

        return new RunFigures(v[0], v[1], v[2], v[3], v[4]);
    }

    /// <summary>
    /// Keeps each figure of the run that beats the best of its mode, and says which did (by panel
    /// order). A figure of 0 never counts as a best; an equal one is no new best.
    /// </summary>
    public static bool[] Record(SavedState store, int mode, RunFigures run)
    {
        ArgumentNullException.ThrowIfNull(store);
        var before = Read(store, mode).Values;
        var now = run.Values;
        var beaten = new bool[now.Length];
        var kept = new List<SavedValue>(now.Length);
        for (var i = 0; i < now.Length; i++)
        {
            if (now[i] > before[i])
            {
                beaten[i] = true;
                kept.Add(SavedValue.Of(Key(Figures[i].Key, mode), now[i]));
            }
        }

        // The bests of one run go to the store together.
        if (kept.Count > 0)
        {
            store.SetAll([.. kept]);
        }

        return beaten;
    }
}
