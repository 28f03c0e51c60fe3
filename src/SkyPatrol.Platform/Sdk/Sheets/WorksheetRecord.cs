namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>One worksheet of a spreadsheet, as the worksheet feed lists it.</summary>
public sealed class WorksheetRecord
{
    internal WorksheetRecord(SheetFeedClient client, string title, Uri cellFeedAddress)
    {
        Client = client;
        Title = title;
        CellFeedAddress = cellFeedAddress;
    }

    /// <summary>The client that listed this worksheet; it runs the cell-feed query.</summary>
    public SheetFeedClient Client { get; }

    /// <summary>The worksheet's title text.</summary>
    public string Title { get; }

    /// <summary>The cell feed's address, as the entry's cell-feed link gives it.</summary>
    public Uri CellFeedAddress { get; }

    /// <summary>Fetches this worksheet's cells. Blocks the calling thread for the request; see <see cref="SheetFeedClient.QueryCells"/>.</summary>
    public CellList QueryCells(CancellationToken cancellationToken = default) => Client.QueryCells(this, cancellationToken);
}
