namespace SkyPatrol.Platform.Net;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Still running (or finished but not yet delivered to the main thread).</summary>
    InProgress,

    /// <summary>The server answered with a success status and the body was accepted.</summary>
    Success,

    /// <summary>No answer: bad address, no connection, a broken connection or a time-out.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 200-299.</summary>
    ProtocolError,

    /// <summary>The body was refused: over the size limit, or not a picture when one was asked for.</summary>
    DataError,

    /// <summary>The game aborted the request.</summary>
    Aborted,
}
