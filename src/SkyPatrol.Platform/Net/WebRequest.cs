using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Net;

/// <summary>
/// One web request of the game. It runs on the thread pool; its results become visible on the
/// main thread at the start of the frame after it finished (or at once, for a request refused
/// before it was sent), so a routine can wait on it like on any other wait. A request never
/// throws on the main thread: whatever went wrong is in <see cref="Result"/> and <see cref="Error"/>.
/// Main thread only.
/// </summary>
public sealed class WebRequest : IRoutineWait, IDisposable
{
    private readonly CancellationTokenSource abort = new();
    private readonly WebClient client;
    private WebOutcome? staged;

    internal WebRequest(WebClient client, string url, WebRequestKind kind, int fieldCount = 0)
    {
        this.client = client;
        Url = url;
        Kind = kind;
        FieldCount = fieldCount;
    }

    /// <summary>The address as the caller gave it.</summary>
    public string Url { get; }

    /// <summary>True once the request has finished, failed or been aborted, as seen by the main thread.</summary>
    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>True when the server answered with a success status and the body was accepted.</summary>
    public bool Succeeded => Result == WebResult.Success;

    /// <summary>True when no usable answer arrived (no connection, time-out, body refused, aborted).</summary>
    public bool IsNetworkError => Result is WebResult.ConnectionError or WebResult.DataError or WebResult.Aborted;

    /// <summary>True when the server answered with an error status (see <see cref="StatusCode"/>).</summary>
    public bool IsHttpError => Result == WebResult.ProtocolError;

    /// <summary>Why the request failed; empty while it runs and when it succeeded.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The status of the server's answer, or 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as text (text requests that succeeded; for field requests, the text as far as it was read), otherwise null.</summary>
    public string? Text { get; private set; }

    /// <summary>The fields read, untrimmed (field requests that succeeded: at most the count asked for, none for an empty body), otherwise null.</summary>
    public IReadOnlyList<string>? Fields { get; private set; }

    /// <summary>The body (byte and picture requests that succeeded), otherwise null.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The decoded picture (picture requests that succeeded), otherwise null.</summary>
    public Picture? Picture { get; private set; }

    /// <summary>The frame in which the main thread first saw the request done, or -1.</summary>
    public long DoneFrame { get; private set; } = -1;

    /// <inheritdoc/>
    public bool KeepWaiting => !IsDone;

    internal WebRequestKind Kind { get; }

    /// <summary>How many fields a field request reads.</summary>
    internal int FieldCount { get; }

    internal CancellationToken AbortToken => abort.Token;

    /// <summary>The worker running the request; complete once its outcome is queued for delivery.</summary>
    internal Task Worker { get; set; } = Task.CompletedTask;

    /// <summary>Stops a running request: it is done at once with <see cref="WebResult.Aborted"/>. No effect once done.</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }

        // Cancellation callbacks (closing the socket) run on the pool, not on the main thread.
        _ = abort.CancelAsync();
        Complete(WebOutcome.Fail(WebResult.Aborted, "The request was aborted"));
        client.Forget(this);
    }

    /// <summary>Aborts the request if it still runs; results already delivered stay readable.</summary>
    public void Dispose() => Abort();

    /// <summary>Worker side: records the outcome before the request is queued for delivery.</summary>
    internal void Stage(WebOutcome outcome) => staged = outcome;

    /// <summary>Main thread: makes the staged outcome visible. A request aborted meanwhile stays aborted.</summary>
    internal void Deliver()
    {
        if (!IsDone && staged is { } outcome)
        {
            Complete(outcome);
        }

        staged = null;
    }

    /// <summary>Main thread: ends the request at once (refused before sending, aborted).</summary>
    internal void Complete(WebOutcome outcome)
    {
        Result = outcome.Result;
        Error = outcome.Error;
        StatusCode = outcome.StatusCode;
        Text = outcome.Text;
        Bytes = outcome.Bytes;
        Picture = outcome.Picture;
        Fields = outcome.Fields;
        DoneFrame = client.CurrentFrame;
        IsDone = true;
    }

    public override string ToString() => $"GET {Url} ({Result})";
}
