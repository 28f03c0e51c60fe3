using System.CommandLine;

namespace SkyPatrol.Desktop.CommandLine;

/// <summary>A robustness run: random keys, clicks and stick moves for a span of real time, then the program closes.</summary>
/// <param name="Seconds">How long the random input runs.</param>
/// <param name="Seed">Seed of the random input, so a run can be repeated.</param>
public sealed record RandomInputRun(int Seconds, int Seed);

/// <summary>The command-line options of a random-input run: "--random-input SECONDS" and "--seed N".</summary>
public sealed class RandomInputOptions
{
    /// <summary>The seed when none is given.</summary>
    public const int DefaultSeed = 1;

    private readonly Option<int?> seconds = new("--random-input")
    {
        Description = "Play with random keys, clicks and stick moves for this many seconds, then quit.",
        HelpName = "SECONDS",
    };

    private readonly Option<int?> seed = new("--seed")
    {
        Description = "Seed of the random input (with --random-input).",
        HelpName = "N",
    };

    /// <summary>Adds the options and their checks to the command.</summary>
    public void AddTo(RootCommand root)
    {
        ArgumentNullException.ThrowIfNull(root);
        seconds.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out var v) && v < 1)
            {
                r.AddError("--random-input must be at least 1 second.");
            }
        });
        root.Options.Add(seconds);
        root.Options.Add(seed);
        root.Validators.Add(r =>
        {
            if (r.GetResult(seed) is not null && r.GetResult(seconds) is null)
            {
                r.AddError("--seed needs --random-input.");
            }
        });
    }

    /// <summary>The run asked for, or null without "--random-input".</summary>
    public RandomInputRun? Read(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.GetValue(seconds) is { } s ? new RandomInputRun(s, result.GetValue(seed) ?? DefaultSeed) : null;
    }
}
