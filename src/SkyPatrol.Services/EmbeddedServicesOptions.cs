using SkyPatrol.Services.Data;

namespace SkyPatrol.Services;

/// <summary>
/// What the embedded services serve. <see cref="SampleData.CreateOptions"/> gives the game's sample
/// content; tests build their own. The content is read, never changed, while the services run.
/// </summary>
public sealed class EmbeddedServicesOptions
{
    /// <summary>Path of the connectivity probe (GET or HEAD, answers 200 with a short text).</summary>
    public string ProbePath { get; init; } = "/connectivity";

    /// <summary>Spreadsheets served through the worksheet and cell feeds, found by their id.</summary>
    public IReadOnlyList<SpreadsheetData> Spreadsheets { get; init; } = [];

    /// <summary>Published sheets served as tab-separated exports, found by their id.</summary>
    public IReadOnlyList<PosterFeedData> PosterFeeds { get; init; } = [];

    /// <summary>
    /// Files under <c>/posters/</c> by file name, each made once on its first request and cached. A name
    /// ending in ".png" is served as image/png whatever its bytes, so a test can serve a broken picture.
    /// </summary>
    public IReadOnlyDictionary<string, Func<byte[]>> Posters { get; init; } = new Dictionary<string, Func<byte[]>>();
}
