namespace SkyPatrol.Services;

/// <summary>
/// A failure the running services put on one path, so tests can play an unreachable or broken host:
/// wait <see cref="Delay"/>, then either drop the connection or answer <see cref="StatusCode"/> with an
/// empty body; with neither set the request is served normally after the delay.
/// </summary>
public sealed record ServiceFault
{
    /// <summary>Status answered instead of the real response; null serves the real one.</summary>
    public int? StatusCode { get; init; }

    /// <summary>Time waited before answering (or dropping).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Abort the connection without an answer, as a network failure looks to the client.</summary>
    public bool DropConnection { get; init; }

    /// <summary>A fault that answers <paramref name="statusCode"/>.</summary>
    public static ServiceFault Status(int statusCode) => new() { StatusCode = statusCode };

    /// <summary>A fault that drops the connection.</summary>
    public static ServiceFault Drop() => new() { DropConnection = true };
}
