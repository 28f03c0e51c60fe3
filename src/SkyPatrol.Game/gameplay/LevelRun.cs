using System.Globalization;
using System.Numerics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// What one run of a level has done so far: checkpoints passed, coins earned, distance covered,
/// top speed and time in the air. The level adds to it while play runs (a continue carries on the
/// same run); the end panels show it against the player's bests. Main thread only.
/// </summary>
public sealed class LevelRun
{
    /// <summary>A move longer than this in one frame is a jump of the car (a reset), not driving.</summary>
    public const float LongestStep = 60f;

    private Vector3? last;

    public int Checkpoints { get; private set; }

    public int Coins { get; private set; }

    /// <summary>Metres covered along the ground and through the air.</summary>
    public float DistanceMetres { get; private set; }

    /// <summary>The highest speed so far, on the ground or in flight, in km/h.</summary>
    public float TopKmh { get; private set; }

    /// <summary>Seconds of game time spent flying.</summary>
    public float AirSeconds { get; private set; }

    /// <summary>One checkpoint passed, paying <paramref name="coins"/>.</summary>
    public void Passed(int coins)
    {
        Checkpoints++;
        Coins += coins;
    }

    /// <summary>One frame of play: where the car is now, its speed, whether it flies, and the frame's seconds.</summary>
    public void Track(Vector3 position, float kmh, bool flying, float seconds)
    {
        if (last is { } before)
        {
            var step = Vector3.Distance(before, position);
            if (step <= LongestStep)
            {
                DistanceMetres += step;
            }
        }

        last = position;
        TopKmh = MathF.Max(TopKmh, kmh);
        if (flying)
        {
            AirSeconds += seconds;
        }
    }

    /// <summary>The next frame starts a new stretch (the car stood frozen or was put elsewhere meanwhile).</summary>
    public void Break() => last = null;

    /// <summary>The run's figures as the panels and the bests keep them: whole numbers.</summary>
    public RunFigures Figures => new(Checkpoints, Coins, (int)MathF.Round(DistanceMetres), (int)MathF.Round(TopKmh), (int)MathF.Round(AirSeconds));
}

/// <summary>A run or a set of bests in whole numbers: metres, km/h and seconds.</summary>
public readonly record struct RunFigures(int Checkpoints, int Coins, int DistanceMetres, int TopKmh, int AirSeconds)
{
    /// <summary>The figures in the order the panels list them.</summary>
    public int[] Values => [Checkpoints, Coins, DistanceMetres, TopKmh, AirSeconds];

    /// <summary>The one log line of a level's end, for testers.</summary>
    public string LogLine(int mode, string reason) => string.Create(
        CultureInfo.InvariantCulture,
        $"Level result: mode={mode} reason={reason} checkpoints={Checkpoints} coins={Coins} distance_m={DistanceMetres} top_kmh={TopKmh} air_s={AirSeconds}");
}
