namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>A feed could not be fetched or read: connection, status, time-out, size limit or malformed content.</summary>
public sealed class SheetFeedException : Exception
{
    public SheetFeedException()
    {
    }

    public SheetFeedException(string message)
        : base(message)
    {
    }

    public SheetFeedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
