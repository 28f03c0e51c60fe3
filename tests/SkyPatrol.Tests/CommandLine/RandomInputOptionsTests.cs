/*
 * Checks the options of a random input run: its length, its seed, and the rule that a seed alone
 * is refused. Accepted arguments go through Parse and Read, and only the RandomInput part is
 * compared; refused ones go through Invoke, which must report the error without calling the run
 * callback.
 */
using System.CommandLine;
using SkyPatrol.Desktop.CommandLine;

namespace SkyPatrol.Tests.CommandLine;

public sealed class RandomInputOptionsTests
{
    /// <summary>
    /// Without the options the run is null. A length without a seed takes DefaultSeed, and the last
    /// row shows a negative seed given with an equals sign, in either order and beside a scene.
    /// </summary>
    public static TheoryData<string[], RandomInputRun?> Accepted => new()
    {
        { [], null },
        { ["--random-input", "600", "--seed", "42"], new RandomInputRun(600, 42) },
        { ["--random-input", "60"], new RandomInputRun(60, RandomInputOptions.DefaultSeed) },
        { ["--seed=-5", "--random-input=1", "--scene", "Main"], new RandomInputRun(1, -5) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void TheRandomInputRunIsReadFromItsOptions(string[] args, RandomInputRun? expected)
    {
        var cli = new ProgramCommandLine();
        var result = cli.Parse(args);

        Assert.Empty(result.Errors);
        Assert.Equal(expected, cli.Read(result).RandomInput);
    }

    // Columns: arguments, a word the error message must contain.
    [Theory]
    [InlineData(new[] { "--random-input", "0" }, "--random-input")]
    [InlineData(new[] { "--random-input", "soon" }, "soon")]
    [InlineData(new[] { "--random-input" }, "--random-input")]
    [InlineData(new[] { "--seed", "3" }, "--random-input")]
    public void ABadRunIsRefusedAndTheGameDoesNotStart(string[] args, string mentioned)
    {
        var errors = new StringWriter();
        var started = false;

        var code = new ProgramCommandLine().Invoke(args, _ => { started = true; return 0; }, new InvocationConfiguration { Output = new StringWriter(), Error = errors });

        Assert.False(started);
        Assert.NotEqual(0, code);
        Assert.Contains(mentioned, errors.ToString(), StringComparison.Ordinal);
    }
}
