namespace SkyPatrol.Game.Replays;

/// <summary>A replay file that cannot be played as it stands; the message names the line.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(int line, string problem)
        : base(FormattableString.Invariant($"line {line}: {problem}"))
    {
        Line = line;
        Problem = problem;
    }

    public ReplayFileException()
    {
    }

    public ReplayFileException(string message)
        : base(message)
    {
    }

    public ReplayFileException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The line at fault, counted from 1.</summary>
    public int Line { get; }

    public string Problem { get; } = string.Empty;
}
