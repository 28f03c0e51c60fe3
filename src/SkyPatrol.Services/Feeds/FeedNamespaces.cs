namespace SkyPatrol.Services.Feeds;

/// <summary>The XML namespaces of the spreadsheet feeds, as the published service writes them.</summary>
internal static class FeedNamespaces
{
    public const string Atom = "http://www.w3.org/2005/Atom";
    public const string Sheets = "http://schemas.google.com/spreadsheets/2006";
    public const string Data = "http://schemas.google.com/g/2005";
    public const string Visualization = "http://schemas.google.com/visualization/2008";

    /// <summary>The paging namespace of plain public responses.</summary>
    public const string OpenSearchPlain = "http://a9.com/-/spec/opensearchrss/1.0/";

    /// <summary>The paging namespace of responses to a request that names protocol version 3.</summary>
    public const string OpenSearchVersioned = "http://a9.com/-/spec/opensearch/1.1/";
}
