using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Gameplay;

public partial class PlayArea
{
    /// <summary>This level's run so far; a continue carries on the same run.</summary>
    public LevelRun Run { get; } = new();

    /// <summary>The bests each figure of the last ended run beat (empty before any end).</summary>
    public bool[] LastBeaten { get; private set; } = [];

    /// <summary>The figures while play runs: where the car went, how fast, how long it flew.</summary>
    private void TrackRun()
    {
        if (Car is not { ActiveInHierarchy: true } car || DM is null)
        {
            Run.Break();
            return;
        }

        var kmh = DM.IsFlyCar ? DM.moveSkySpeed * 3.6f : MathF.Abs(CarControl?.Speed ?? 0f);
        Run.Track(car.Transform.Position, kmh, DM.IsFlyCar, Game.Time.DeltaTime);
    }

    /// <summary>
    /// Play stopped for good or until a continue: the log gets the run's line, the bests of the mode
    /// take what the run beat, and the panel shows both.
    /// </summary>
    private void EndRun(GameObject? panel, string reason)
    {
        var figures = Run.Figures;
        Run.Break();
        Game.Log.Info(figures.LogLine(Mode, reason));
        LastBeaten = LevelBests.Record(Game.Store, Mode, figures);
        Game.Services.Get<Replays.ILevelReplay>()?.RunEnded(this, reason, figures);
        panel?.GetComponent<ResultsBoard>()?.Show(figures, LevelBests.Read(Game.Store, Mode), LastBeaten);
    }
}
