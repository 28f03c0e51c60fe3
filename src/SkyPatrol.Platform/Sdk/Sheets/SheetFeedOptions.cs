namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>Settings of the spreadsheet feed client.</summary>
public sealed class SheetFeedOptions
{
    /// <summary>Scheme and host (and port) of the spreadsheet service, such as "https://sheets.example.com"; empty until the settings give one.</summary>
    public string Host { get; init; } = string.Empty;

    /// <summary>Time limit of each request, body included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest response body read; a longer one fails the request.</summary>
    public int MaxResponseBytes { get; init; } = 10 * 1024 * 1024;

    /// <summary>Largest number of characters the feed reader accepts in one document.</summary>
    public long MaxCharactersInDocument { get; init; } = 10 * 1024 * 1024;
}
