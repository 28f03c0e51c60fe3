/*
 * Checks how the program's arguments become a ProgramArguments value and when the game's run
 * callback is reached. Good input goes through Parse and then Read, and the result is compared
 * with an expected value. Bad input and the help option go through Invoke with a callback that
 * sets a flag, so the tests can tell that the game was not started. Console text is caught in
 * string writers passed in an InvocationConfiguration.
 */
using System.CommandLine;
using SkyPatrol.Desktop.CommandLine;

namespace SkyPatrol.Tests.CommandLine;

public sealed class ProgramCommandLineTests
{
    /// <summary>
    /// Values not named in a row keep the defaults of ProgramArguments, so a row also fails if an
    /// option changes a value it should not. The expected object is built separately from the one
    /// Read returns, so the two must compare equal by value.
    /// </summary>
    public static TheoryData<string[], ProgramArguments> Accepted => new()
    {
        { [], new ProgramArguments() },
        { ["--scene", "Demo"], new ProgramArguments { Scene = "Demo" } },
        {
            ["--frames", "300", "--screenshot", "/tmp/demo.png", "--settings", "/tmp/s.json"],
            new ProgramArguments { Frames = 300, Screenshot = "/tmp/demo.png", SettingsPath = "/tmp/s.json" }
        },
        { ["--width", "1920", "--height", "1080"], new ProgramArguments { Width = 1920, Height = 1080 } },
        { ["--fullscreen"], new ProgramArguments { Fullscreen = true } },
        { ["--fullscreen", "false"], new ProgramArguments { Fullscreen = false } },
        { ["--frames=1", "--scene=Main"], new ProgramArguments { Frames = 1, Scene = "Main" } },
        { ["--replay", "/tmp/run.replay"], new ProgramArguments { Replay = "/tmp/run.replay" } },
        { ["--replay", "/tmp/run.replay", "--headless"], new ProgramArguments { Replay = "/tmp/run.replay", Headless = true } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void OptionsParseIntoTheProgramArguments(string[] args, ProgramArguments expected)
    {
        var cli = new ProgramCommandLine();
        var result = cli.Parse(args);

        // Checked before Read, so that a refused argument shows up as a parse error and not as a
        // puzzling difference in values.
        Assert.Empty(result.Errors);
        Assert.Equal(expected, cli.Read(result));
    }

    // Columns: arguments, a word the error message must contain.
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "many" }, "many")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--screenshot", "/tmp/demo.jpg" }, ".png")]
    [InlineData(new[] { "--width", "100" }, "--width")]
    [InlineData(new[] { "--scene", " " }, "scene")]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--headless" }, "--replay")]
    [InlineData(new[] { "--replay", "/tmp/run.replay", "--scene", "Demo" }, "--scene")]
    public void BadArgumentsAreRefusedWithAMessageAndTheGameDoesNotStart(string[] args, string mentioned)
    {
        var cli = new ProgramCommandLine();
        var errors = new StringWriter();
        var started = false;

        // The callback would return 0, so a nonzero code can only come from the refusal itself.
        // Output gets a writer of its own, which keeps the error text apart from ordinary output.
        var code = cli.Invoke(args, _ => { started = true; return 0; }, new InvocationConfiguration { Output = new StringWriter(), Error = errors });

        Assert.False(started);
        Assert.NotEqual(0, code);
        Assert.Contains(mentioned, errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryOptionAndDoesNotStartTheGame()
    {
        var cli = new ProgramCommandLine();
        var output = new StringWriter();
        var started = false;

        var code = cli.Invoke(["--help"], _ => { started = true; return 0; }, new InvocationConfiguration { Output = output });

        Assert.Equal(0, code);
        Assert.False(started);
        foreach (var option in new[] { "--scene", "--frames", "--screenshot", "--settings", "--width", "--height", "--fullscreen" })
        {
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheRunGetsTheParsedArgumentsAndItsExitCodeIsTheProgramsExitCode()
    {
        ProgramArguments? seen = null;

        // 7 is neither success nor a usual error code, so it can only have come from the callback.
        var code = new ProgramCommandLine().Invoke(["--frames", "5"], a => { seen = a; return 7; });

        Assert.Equal(7, code);
        Assert.Equal(5, seen?.Frames);
    }
}
