/*
 * Takes replay texts through ReplayText, which reads, writes or refuses them, and plays some of
 * the results with ReplayRun.Headless. Two tests play the example that DocumentedExample cuts out
 * of docs/replays.md, so an edit to that page can fail them. The others work from short literals:
 * BadFiles feeds the theory of refusals, and Good is altered in memory by the last two tests.
 * Sharing the Statics collection keeps xunit from running these tests in parallel with the other
 * classes in it.
 */
using SkyPatrol.Game.Replays;

namespace SkyPatrol.Game.Tests.Replays;

/// <summary>The replay file: the hand-written example of the documentation plays as written; bad files are refused by line.</summary>
[Collection("Statics")]
public sealed class ReplayFileTests
{
    /// <summary>The example of docs/replays.md, read from the page itself.</summary>
    private static string DocumentedExample()
    {
        // Climbs from the test's output folder towards the root until the page turns up; at the
        // root GetDirectoryName gives null, which ends the search with the exception.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "docs", "replays.md")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("docs/replays.md not found above the test folder");
        }

        var page = File.ReadAllText(Path.Combine(dir, "docs", "replays.md"));
        // Adding 4 skips the three backticks and the newline, so the slice begins at the header,
        // and the search for the closing fence cannot find the opening one.
        var start = page.IndexOf("```\nskypatrol-replay 1", StringComparison.Ordinal) + 4;
        return page[start..page.IndexOf("```", start, StringComparison.Ordinal)];
    }

    [Fact]
    public void TheHandWrittenExampleHoldsWPressesFAndFliesAsWritten()
    {
        var replay = ReplayText.Parse(DocumentedExample());
        Assert.Equal(421, replay.Frames);

        var outcome = ReplayRun.Headless(replay);
        Assert.Equal(421, outcome.Frames);
        Assert.Equal("playing", outcome.Result);
        // 3 s of throttle, then the wings and 4 s of climb: the car has gone somewhere and flown.
        Assert.True(outcome.Figures.DistanceMetres > 40, $"driven {outcome.Figures.DistanceMetres} m");
        Assert.True(outcome.Figures.AirSeconds >= 2, $"flew {outcome.Figures.AirSeconds} s");
        // The page is parsed and played afresh, and the two outcomes must be equal, so a run that
        // varies from one play to the next fails here.
        Assert.Equal(outcome, ReplayRun.Headless(ReplayText.Parse(DocumentedExample())));
    }

    [Fact]
    public void WatchingThroughTheFlightAndOrbitCamerasChangesNothingOfTheRun()
    {
        var plain = ReplayRun.Headless(ReplayText.Parse(DocumentedExample()));
        ReplayWatch? watch = null;
        var watched = ReplayRun.Headless(ReplayText.Parse(DocumentedExample()), afterFirstFrame: game =>
        {
            // The cast relies on the player already being the game's Feed when this callback runs.
            var player = (ReplayPlayer)game.Feed!;
            watch = ReplayWatch.Attach(game, player);
            watch.Camera = ReplayCamera.Orbit;
        });
        Assert.Equal(plain, watched);
        // Without this, a callback that never ran would leave two plain runs to compare, and the
        // test would pass without any watching.
        Assert.NotNull(watch);
    }

    /// <summary>
    /// W is held from frame 0 to 180, and F goes down at 180 and up at 181. Tests below search for
    /// "build any", "180 -W +F" and "181 -F" in this text, so changes here must be matched there.
    /// </summary>
    private const string Good = "skypatrol-replay 1\nbuild any\ncar 0\nmode 1\nframes\n0 +W\n180 -W +F\n181 -F\n300 end\n";

    /// <summary>
    /// Each row gives the text, the line to be named, counted from 1, and a fragment of the
    /// message. In the row with frame 5 after frame 10, the header, build and frames lines are 1 to
    /// 3 and "10 +W" is 4, so the refusal names 5. A file that stops too early is refused at its
    /// last line, as in the "cut short" row with 7.
    /// </summary>
    public static TheoryData<string, int, string> BadFiles() => new()
    {
        { string.Empty, 1, "empty" },
        { "<html><body>hello</body></html>\n", 1, "not a replay" },
        { "skypatrol-replay 7\nbuild any\nframes\n1 end\n", 1, "format \"7\"" },
        { "skypatrol-replay 1\nbuild any\ncar 0\nmode 1\nframes\n0 +W\n180 -W +F\n", 7, "cut short" },
        { "skypatrol-replay 1\nbuild any\ncar 0\n", 3, "before its \"frames\" line" },
        { "skypatrol-replay 1\ncar 0\nframes\n5 end\n", 2, "no \"build\" line" },
        { "skypatrol-replay 1\nbuild any\ncolour red\nframes\n5 end\n", 3, "\"colour\" is not a line" },
        { "skypatrol-replay 1\nbuild any\ncar 9\nframes\n5 end\n", 3, "car is 9" },
        { "skypatrol-replay 1\nbuild any\nmode 1\nmode 2\nframes\n5 end\n", 4, "given twice" },
        { "skypatrol-replay 1\nbuild any\nframes\n10 +W\n5 -W\n20 end\n", 5, "frame 5 comes after frame 10" },
        { "skypatrol-replay 1\nbuild any\nframes\n0 +Wheel\n20 end\n", 4, "\"Wheel\" is not a key" },
        { "skypatrol-replay 1\nbuild any\nframes\n0 -W\n20 end\n", 4, "was not held" },
        { "skypatrol-replay 1\nbuild any\nframes\n0 +W\n1 +W\n20 end\n", 5, "already held" },
        { "skypatrol-replay 1\nbuild any\nframes\n0 dt=0.016\n20 end\n", 4, "fraction" },
        { "skypatrol-replay 1\nbuild any\nframes\n0 stick.LeftX=2\n20 end\n", 4, "stick.LeftX is 2" },
        { "skypatrol-replay 1\nbuild any\nframes\n0 +W\n20 end\n21 -W\n", 6, "more after the \"end\" line" },
        { "skypatrol-replay 1\nbuild any\nframes\n0 +W\nabc\n20 end\n", 5, "not a frame number" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedNamingItsLine(string text, int line, string says)
    {
        var refused = Assert.Throws<ReplayFileException>(() => ReplayText.Parse(text));
        Assert.Equal(line, refused.Line);
        Assert.Contains(says, refused.Message, StringComparison.Ordinal);
        Assert.StartsWith($"line {line}: ", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AWrittenFileReadsBackAndAnEditAfterRecordingBreaksItsCheck()
    {
        var replay = ReplayText.Parse(Good);
        replay.Build = ReplayBuild.Current;
        replay.Saved.Add(new SavedEntry("PoliceTotal_Money", 250));
        // Quotes, a backslash, a trailing space and a newline are what a line-based format could
        // lose or split on.
        replay.Saved.Add(new SavedEntry("SceneName", 0, "Main \"quoted\"\\ \n"));
        var text = ReplayText.Write(replay);
        Assert.Equal(text, ReplayText.Write(ReplayText.Parse(text)));
        // Comparing the two written texts would miss a character dropped by the first write, so
        // the value itself is compared too.
        Assert.Equal("Main \"quoted\"\\ \n", ReplayText.Parse(text).Saved[1].Text);

        // One more frame held: every line still reads, but the check gives it away.
        var edited = text.Replace("180 -W +F", "181 -W +F", StringComparison.Ordinal).Replace("181 -F", "182 -F", StringComparison.Ordinal);
        // Both frame numbers were moved so that the order and the key presses stay valid;
        // otherwise a line rule would refuse the text before the check could.
        var refused = Assert.Throws<ReplayFileException>(() => ReplayText.Parse(edited));
        Assert.Contains("changed after it was recorded", refused.Message, StringComparison.Ordinal);
        Assert.Equal(text.Split('\n').Length - 1, refused.Line);

        // The cut falls at the start of a line, so what remains is whole lines with no end line.
        var cut = text[..text.IndexOf("181 -F", StringComparison.Ordinal)];
        Assert.Contains("cut short", Assert.Throws<ReplayFileException>(() => ReplayText.Parse(cut)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AReplayOfAnotherBuildIsNotPlayedAndSaysSo()
    {
        // Parsing accepts the foreign build; only playing refuses it, with a different exception
        // type from that of a malformed file.
        var replay = ReplayText.Parse(Good.Replace("build any", "build 0.9.0/0123456789ABCDEF", StringComparison.Ordinal));
        var refused = Assert.Throws<InvalidOperationException>(() => ReplayRun.Headless(replay));
        Assert.Contains("recorded with another build of the game (0.9.0/0123456789ABCDEF)", refused.Message, StringComparison.Ordinal);
        Assert.Contains(ReplayBuild.Current, refused.Message, StringComparison.Ordinal);
    }
}
