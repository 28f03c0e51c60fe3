namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>The cells a worksheet's cell feed lists, in feed order (row-major for the service).</summary>
public sealed class CellList
{
    internal CellList(IReadOnlyList<CellRecord> cells, int? totalResults)
    {
        Cells = cells;
        TotalResults = totalResults;
    }

    public IReadOnlyList<CellRecord> Cells { get; }

    /// <summary>The count the feed announces, when it gives one.</summary>
    public int? TotalResults { get; }
}
