namespace SkyPatrol.Services.Data;

/// <summary>
/// A published sheet served as a tab-separated export (the marketing poster feed). Each inner list is one
/// row of cells; texts may hold <see cref="SampleData.ServerToken"/>.
/// </summary>
/// <param name="Id">The published sheet's identifier in the export's address.</param>
/// <param name="Rows">Cell texts, row-major from A1.</param>
public sealed record PosterFeedData(string Id, IReadOnlyList<IReadOnlyList<string>> Rows);
