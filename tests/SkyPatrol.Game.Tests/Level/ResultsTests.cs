/*
 * Plays short runs in a LevelFixture and checks the same figures in three places: the log's result
 * line, the ResultsBoard on the end panel and the bests kept in the store. DriveAndPassTwo gives a
 * run known figures, a test then ends it, and Results parses the line the level logged. The
 * distance taken from that line is then compared with the board and with LevelBests.Read. One test
 * needs no run at all and calls LevelBests.Record directly. Bests are keyed by mode, so the tests
 * also check that the other mode stays untouched.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The run's account on the end panels, the log's result line, and the bests per mode.</summary>
[Collection("Statics")]
public sealed partial class ResultsTests
{
    /// <summary>
    /// Anchored at both ends and digits only, so an extra field, a minus sign or a decimal point
    /// makes the line no match. The groups are read by number below: 1 mode, 2 reason, 3
    /// checkpoints, 4 coins, 5 metres, 6 km/h, 7 seconds in the air.
    /// </summary>
    [GeneratedRegex(@"^Level result: mode=(\d+) reason=(\w+) checkpoints=(\d+) coins=(\d+) distance_m=(\d+) top_kmh=(\d+) air_s=(\d+)$")]
    private static partial Regex ResultLine();

    /// <summary>
    /// Goes through the whole log rather than its last entry, so a result logged twice gives two
    /// matches and fails Assert.Single.
    /// </summary>
    private static List<Match> Results(LevelFixture f) =>
        [.. f.Game.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => ResultLine().Match(e.Message)).Where(m => m.Success)];

    /// <summary>Drives 2 s at about 54 km/h and passes two checkpoints.</summary>
    private static float DriveAndPassTwo(LevelFixture f)
    {
        // Taken before the car moves. The return value is the straight line from here, about 30 m
        // for 2 s at 15 m/s, so callers allow a margin around it.
        var from = f.Level.Car!.Transform.Position;
        f.Body.Velocity = new Vector3(0f, 0f, 15f);
        f.Host.StepSeconds(2f);
        // Each call counts one checkpoint and one coin, which is why both figures are expected to
        // read 2.
        f.Level.UpdateScore();
        f.Level.UpdateScore();
        return Vector3.Distance(from, f.Level.Car.Transform.Position);
    }

    public static TheoryData<int, string> Ends => new()
    {
        // columns: mode, how the level ended
        { 1, "time_up" },
        { 2, "fuel_over" },
        { 1, "crash" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void EachEndLogsOneResultLineAndShowsTheRunWithItsNewBests(int mode, string reason)
    {
        // With a fill rate of 0 no advert loads, so none can cover the end panel while the test
        // waits for it.
        using var f = new LevelFixture(mode, s => s.SetInt(SavedKeys.Lock(1), 1), ads: o => o.FillRate = 0);
        var driven = DriveAndPassTwo(f);
        GameObject panel;
        switch (reason)
        {
            case "time_up":
                // Leaves a sliver of time, or of fuel in the next case, so the level's own frames
                // end the run and log the reason, rather than a direct call from the test.
                f.Level.timerCounter = 0.01f;
                panel = f.Level.timesUpCanvas!;
                break;
            case "fuel_over":
                f.Level.FuelNeedle!.FillAmount = 0.0001f;
                panel = f.Level.lowFuleCanvas!;
                break;
            default:
                f.Level.CrashedGame();
                // The crash panel comes up after a delay in which the car may still roll. At 15
                // m/s, 2.1 s cover up to 31.5 m, hence the extra 40 m allowed for a crash below.
                f.Host.StepSeconds(2.1f);
                panel = f.Level.Crash!;
                break;
        }

        f.Host.StepUntil(() => panel.ActiveSelf, 300, "the end panel");
        var lines = Results(f);
        Assert.Single(lines);
        var g = lines[0].Groups;
        Assert.Equal(mode.ToString(System.Globalization.CultureInfo.InvariantCulture), g[1].Value);
        Assert.Equal(reason, g[2].Value);
        Assert.Equal("2", g[3].Value);
        Assert.Equal("2", g[4].Value);
        Assert.InRange(int.Parse(g[5].Value, System.Globalization.CultureInfo.InvariantCulture), (int)driven - 2, (int)driven + 2 + (reason == "crash" ? 40 : 0));
        // 15 m/s is 54 km/h, and the range leaves room for the physics on either side.
        Assert.InRange(int.Parse(g[6].Value, System.Globalization.CultureInfo.InvariantCulture), 45, 60);
        Assert.Equal("0", g[7].Value);

        // A fresh store had no bests: every figure above 0 is one now, and the panel says so.
        var board = panel.GetComponent<ResultsBoard>()!;
        Assert.True(board.NewBest!.ActiveSelf, "New best! on a first run");
        Assert.Equal("2", board.Values[0]!.Value);
        Assert.Equal($"{g[5].Value} m", board.Values[2]!.Value);
        Assert.Equal("best!", board.Bests[2]!.Value);
        // The car never left the ground, and a 0 does not count as a best even in an empty store.
        Assert.Equal(ResultsBoard.NoBestText, board.Bests[4]!.Value);
        var best = LevelBests.Read(f.Store, mode);
        Assert.Equal(2, best.Checkpoints);
        Assert.Equal(int.Parse(g[5].Value, System.Globalization.CultureInfo.InvariantCulture), best.DistanceMetres);
        // 3 - mode turns 1 into 2 and 2 into 1, so this reads the mode that was not played.
        Assert.Equal(default, LevelBests.Read(f.Store, 3 - mode));
    }

    [Fact]
    public void AFreshStoreHasNoBestsAndRecordingKeepsOnlyWhatWasBeaten()
    {
        using var f = new LevelFixture(mode: 1);
        Assert.Equal(default, LevelBests.Read(f.Store, 1));
        Assert.Equal(default, LevelBests.Read(f.Store, 2));

        // Only two bests are seeded, so the run below meets a higher best, a lower best and
        // missing ones, which read as 0.
        f.Store.SetInt(LevelBests.Key("Checkpoints", 1), 5);
        f.Store.SetInt(LevelBests.Key("Distance", 1), 100);

        // columns of each run: checkpoints, coins, metres, km/h, seconds in the air
        var beaten = LevelBests.Record(f.Store, 1, new RunFigures(3, 3, 250, 80, 0));
        // Figure by figure: 3 against 5 is not beaten, 3 against 0 is, 250 against 100 is, 80
        // against 0 is, and 0 against 0 is not. The read below therefore mixes the old 5 with the
        // new figures.
        Assert.Equal([false, true, true, true, false], beaten);
        Assert.Equal(new RunFigures(5, 3, 250, 80, 0), LevelBests.Read(f.Store, 1));

        // Equal is no new best; a worse run changes nothing.
        Assert.All(LevelBests.Record(f.Store, 1, new RunFigures(5, 3, 250, 80, 0)), b => Assert.False(b));
        Assert.All(LevelBests.Record(f.Store, 1, new RunFigures(1, 1, 10, 20, 0)), b => Assert.False(b));
        Assert.Equal(new RunFigures(5, 3, 250, 80, 0), LevelBests.Read(f.Store, 1));
        Assert.Equal(default, LevelBests.Read(f.Store, 2));
    }

    [Fact]
    public void AWorseRunShowsTheKeptBestsAndNoNewBest()
    {
        using var f = new LevelFixture(mode: 1, s =>
        {
            s.SetInt(SavedKeys.Lock(1), 1);
            // Goes through the Figures table, so a figure added there is seeded here too. The 2 s
            // drive comes nowhere near 9000 in any of them.
            foreach (var (key, _, _) in LevelBests.Figures)
            {
                s.SetInt(LevelBests.Key(key, 1), 9000);
            }
        }, ads: o => o.FillRate = 0);
        DriveAndPassTwo(f);
        f.Level.timeUpAlert();
        f.Host.Step();

        var board = f.Level.timesUpCanvas!.GetComponent<ResultsBoard>()!;
        Assert.False(board.NewBest!.ActiveSelf);
        Assert.Equal("best 9000 m", board.Bests[2]!.Value);
        Assert.Equal(9000, LevelBests.Read(f.Store, 1).DistanceMetres);
        Assert.Equal("New best!", ResultsBoard.NewBestText);
    }
}
