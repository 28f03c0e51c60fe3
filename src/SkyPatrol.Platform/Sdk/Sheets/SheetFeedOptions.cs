namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>Settings of the spreadsheet feed client and of the sync that reads a whole spreadsheet with it.</summary>
public sealed class SheetFeedOptions
{
    /// <summary>Most worksheets one sync reads; a spreadsheet listing more fails the sync before any cell feed is asked for.</summary>
    public const int DefaultMaxWorksheets = 20;

    /// <summary>Scheme and host (and port) of the spreadsheet service, such as "https://sheets.example.com"; empty until the settings give one.</summary>
    public string Host { get; init; } = string.Empty;

    /// <summary>Time limit of each request: redirects, headers and the whole body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest response body read; a longer one fails the request.</summary>
    public int MaxResponseBytes { get; init; } = 10 * 1024 * 1024;

    /// <summary>Largest number of characters the feed reader accepts in one document.</summary>
    public long MaxCharactersInDocument { get; init; } = 10 * 1024 * 1024;

    /// <summary>Most worksheets one sync reads (see <see cref="DefaultMaxWorksheets"/>).</summary>
    public int MaxWorksheets { get; init; } = DefaultMaxWorksheets;

    /// <summary>
    /// Longest a whole sync may take, the worksheet feed and every cell feed together: twice
    /// <see cref="Timeout"/>. Past it the sync fails as after any other failure, however many
    /// worksheets are still to come.
    /// </summary>
    public TimeSpan SyncDeadline => Timeout * 2;
}
