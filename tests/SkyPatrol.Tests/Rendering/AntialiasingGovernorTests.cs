using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Tests.Rendering;

public sealed class AntialiasingGovernorTests
{
    private const double Slow = 0.025; // a plain miss of a 60 fps cap: 1.5 times its period
    private const double NearMiss = 0.019; // 1.14 times the period
    private const double Fast = 0.010;
    private readonly GameLog log = new();

    private static void Feed(AntialiasingGovernor g, int frames, double seconds, int cap = 60)
    {
        for (var i = 0; i < frames; i++)
        {
            g.FrameDrawn(seconds, cap);
        }
    }

    private static int Judged(int windows = 1) => AntialiasingGovernor.SettleFrames + (windows * AntialiasingGovernor.WindowFrames);

    private const int JudgedEarly = AntialiasingGovernor.SettleFrames + AntialiasingGovernor.EarlyFrames;

    // Columns: samples the driver gives for a request of 2; the samples auto goes through while every frame misses the cap.
    [Theory]
    [InlineData(2, new[] { 4, 2, 1 })]
    [InlineData(4, new[] { 4, 1 })]
    public void AutoStepsDownThroughWhatTheDriverGivesWhileFramesMissTheCap(int grantedForTwo, int[] steps)
    {
        var g = new AntialiasingGovernor(AntialiasingMode.Auto, log, n => n == 2 ? grantedForTwo : n);
        var seen = new List<int> { g.Samples };
        for (var w = 0; w < 4; w++)
        {
            Feed(g, JudgedEarly, Slow);
            if (g.Samples != seen[^1])
            {
                seen.Add(g.Samples);
            }
        }

        Assert.Equal(steps, seen);
        Assert.False(g.Watching, "nothing below off to step to");
        Assert.True(log.Contains("4x misses the cap of 60 fps", LogLevel.Info));
        Assert.True(log.Contains("stepping down to off", LogLevel.Info));
    }

    [Fact]
    public void AutoKeepsFourSamplesWhileTheMedianHoldsTheCapDespiteSpikesAndStepsDownWhenALaterWindowMisses()
    {
        var g = new AntialiasingGovernor(AntialiasingMode.Auto, log);

        // The frames right after the load are slow and not judged; then a few spikes among fast frames.
        Feed(g, AntialiasingGovernor.SettleFrames, 0.5);
        for (var i = 0; i < AntialiasingGovernor.WindowFrames; i++)
        {
            g.FrameDrawn(i % 10 == 0 ? 0.2 : Fast, 60);
        }

        Assert.Equal(4, g.Samples);
        Assert.True(g.Watching, "a count that holds is still watched");
        Assert.True(log.Contains("4x holds the cap", LogLevel.Info));

        // Holding again says nothing more; a plain miss half a second long after a hold is only a moment.
        var lines = log.Entries.Count;
        Feed(g, AntialiasingGovernor.WindowFrames, Fast);
        Feed(g, AntialiasingGovernor.EarlyFrames, Slow);
        Feed(g, AntialiasingGovernor.WindowFrames - AntialiasingGovernor.EarlyFrames, Fast);
        Assert.Equal(4, g.Samples);
        Assert.Equal(lines, log.Entries.Count);

        // A whole window that misses later in the scene steps down.
        Feed(g, AntialiasingGovernor.WindowFrames, NearMiss);
        Assert.Equal(2, g.Samples);

        g.SceneLoaded();
        Feed(g, Judged(), NearMiss);
        Assert.Equal(1, g.Samples);
        Assert.False(g.Watching, "nothing below off to step to");
    }

    [Fact]
    public void APlainMissStepsDownAfterHalfASecondAndANearOneWaitsForTheWholeWindow()
    {
        var plain = new AntialiasingGovernor(AntialiasingMode.Auto, log);
        Feed(plain, JudgedEarly - 1, Slow);
        Assert.Equal(4, plain.Samples);
        Feed(plain, 1, Slow);
        Assert.Equal(2, plain.Samples);

        var near = new AntialiasingGovernor(AntialiasingMode.Auto, log);
        Feed(near, Judged() - 1, NearMiss);
        Assert.Equal(4, near.Samples);
        Feed(near, 1, NearMiss);
        Assert.Equal(2, near.Samples);

        // Fast early frames with slow ones after: judged on the whole window, which misses.
        var late = new AntialiasingGovernor(AntialiasingMode.Auto, log);
        Feed(late, JudgedEarly, Fast);
        Assert.Equal(4, late.Samples);
        Feed(late, AntialiasingGovernor.WindowFrames - AntialiasingGovernor.EarlyFrames, Slow);
        Assert.Equal(2, late.Samples);
    }

    [Fact]
    public void TheCapDecidesWhatMissesAndUncappedIsJudgedAgainstSixty()
    {
        var at30 = new AntialiasingGovernor(AntialiasingMode.Auto, log);
        Feed(at30, Judged(), Slow, cap: 30);
        Assert.Equal(4, at30.Samples);

        var uncapped = new AntialiasingGovernor(AntialiasingMode.Auto, log);
        Feed(uncapped, Judged(), NearMiss, cap: 0);
        Assert.Equal(2, uncapped.Samples);
    }

    // Columns: the mode; seconds the new scene's drawing alone took (at 60 fps, two thirds of the period is
    // 11.1 ms: showing the picture and the game's own work come on top); the samples after judging it ahead.
    [Theory]
    [InlineData(AntialiasingMode.Auto, 0.0170, 2)]
    [InlineData(AntialiasingMode.Auto, 0.0125, 2)]
    [InlineData(AntialiasingMode.Auto, 0.0105, 4)]
    [InlineData(AntialiasingMode.X4, 0.0500, 4)]
    public void ANewSceneWhoseDrawingAloneFillsMostOfThePeriodIsSteppedDownFromBeforeItsFirstFrame(AntialiasingMode mode, double draw, int samples)
    {
        var steps = new List<int>();
        var g = new AntialiasingGovernor(mode, log) { SteppedDown = steps.Add };
        g.SceneLoaded();

        Assert.Equal(samples < 4, g.JudgeAhead(draw, 60));
        Assert.Equal(samples, g.Samples);
        Assert.Equal(samples < 4 ? [samples] : [], steps);
        if (samples < 4)
        {
            Assert.True(log.Contains($"drawing the new scene alone took {draw * 1000:0.0} ms, before its first frame", LogLevel.Info));

            // Its frames are judged afresh at the new count, after the settling frames.
            Feed(g, AntialiasingGovernor.SettleFrames + AntialiasingGovernor.EarlyFrames - 1, Slow);
            Assert.Equal(2, g.Samples);
            Feed(g, 1, Slow);
            Assert.Equal(1, g.Samples);
        }
    }

    // Columns: a fixed mode; its samples, kept however slow the frames.
    [Theory]
    [InlineData(AntialiasingMode.Off, 1)]
    [InlineData(AntialiasingMode.X2, 2)]
    [InlineData(AntialiasingMode.X4, 4)]
    public void AFixedModeKeepsItsSamples(AntialiasingMode mode, int samples)
    {
        var g = new AntialiasingGovernor(mode, log);
        g.SceneLoaded();
        Feed(g, Judged(3), Slow);
        Assert.Equal(samples, g.Samples);
        Assert.False(g.Watching);
    }

    [Fact]
    public void ADriverThatRefusesTheSamplesTurnsThemOffWithAWarning()
    {
        var g = new AntialiasingGovernor(AntialiasingMode.X4, log);
        g.Refused("the driver cannot draw 4 samples a pixel at 1280 x 720");
        Assert.Equal(1, g.Samples);
        Assert.True(log.Contains("Antialiasing off: the driver cannot draw", LogLevel.Warning));
    }

    // Columns: what the settings file says; the mode read; whether it was one of the names.
    [Theory]
    [InlineData("auto", AntialiasingMode.Auto, true)]
    [InlineData(" OFF ", AntialiasingMode.Off, true)]
    [InlineData("2x", AntialiasingMode.X2, true)]
    [InlineData("4X", AntialiasingMode.X4, true)]
    [InlineData("8x", AntialiasingMode.Auto, false)]
    [InlineData("", AntialiasingMode.Auto, false)]
    [InlineData(null, AntialiasingMode.Auto, false)]
    public void TheSettingsNamesRead(string? text, AntialiasingMode mode, bool known)
    {
        Assert.Equal(known, AntialiasingChoice.TryParse(text, out var read));
        Assert.Equal(mode, read);
    }
}
