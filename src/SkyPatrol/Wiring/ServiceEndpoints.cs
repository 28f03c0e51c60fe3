namespace SkyPatrol.Desktop.Wiring;

/// <summary>
/// Where the game's remote data comes from this run: the settings' addresses, with the embedded
/// local services standing in for each one the settings leave empty.
/// </summary>
/// <param name="Probe">The connectivity probe.</param>
/// <param name="SpreadsheetHost">Scheme and host of the worksheet and cell feeds.</param>
/// <param name="SpreadsheetId">The promotion spreadsheet read into the game catalogue.</param>
/// <param name="PosterFeed">The marketing poster feed (tab-separated export).</param>
/// <param name="Embedded">True when at least one address is the embedded services'.</param>
internal sealed record ServiceEndpoints(string Probe, string SpreadsheetHost, string SpreadsheetId, string PosterFeed, bool Embedded);
