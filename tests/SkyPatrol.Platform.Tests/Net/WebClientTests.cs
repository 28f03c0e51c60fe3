/*
 * Checks the game's web client from the caller's side: what a request shows while it runs, when it
 * counts as done, and how failures are sorted into connection, protocol, data and aborted results.
 * Downloads run on pool threads, but their results are handed over when the game steps a frame.
 * Fetch and WaitFor therefore step the host while they wait, and tests that leave out the step
 * show what is visible before it. Fetcher does the same from inside a game routine.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Net;
using WebClient = SkyPatrol.Platform.Net.WebClient;
using WebRequest = SkyPatrol.Platform.Net.WebRequest;

namespace SkyPatrol.Platform.Tests.Net;

/// <summary>
/// The server is a class fixture, started once and shared by these tests, while xUnit makes a new
/// instance, and so a new game, for each case. Requests that the server tracks carry a fresh id to
/// keep them apart.
/// </summary>
public sealed class WebClientTests(TestWebServer server) : IClassFixture<TestWebServer>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Not readonly, because Recreate swaps it for a game with other options.
    /// </summary>
    private TestGame host = new();

    /// <summary>
    /// Looked up on each use, so after Recreate it gives the new game's client.
    /// </summary>
    private WebClient Web => host.Game.Web;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Awaiting the workers makes sure the downloads are over without a frame having been stepped,
    /// so the first block of checks does not depend on timing. The single step that follows has to
    /// deliver both.
    /// </summary>
    [Fact]
    public async Task TextAndBytesAreSeenDoneOnlyAtTheStartOfTheNextFrame()
    {
        host.Step();
        var text = Web.GetText(server.Url("/text/utf8"));
        var bytes = Web.GetBytes(server.Url("/bytes"));

        await Task.WhenAll(text.Worker, bytes.Worker).WaitAsync(Patience);
        foreach (var request in new[] { text, bytes })
        {
            Assert.False(request.IsDone, "finished on the pool but not yet delivered");
            Assert.True(request.KeepWaiting);
            Assert.Equal(WebResult.InProgress, request.Result);
            // Null only if both the text and the bytes are null, so one line covers both kinds of
            // request.
            Assert.Null(request.Text ?? (object?)request.Bytes);
        }

        Assert.Equal(2, Web.RunningCount);
        host.Step();

        Assert.True(text.Succeeded, text.Error);
        Assert.Equal("Grüße, pilots\n", text.Text);
        Assert.Equal(200, text.StatusCode);
        Assert.Equal(string.Empty, text.Error);
        Assert.True(bytes.Succeeded, bytes.Error);
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i), bytes.Bytes!);
        // No frame was stepped since the delivery, so the current count is still that of the frame
        // in which the request was done.
        Assert.Equal(host.Game.Time.FrameCount, text.DoneFrame);
        Assert.Equal(0, Web.RunningCount);
    }

    // Columns: path, how the server sends "Grüße, pilots\n".
    [Theory]
    [InlineData("/text/utf8")] // UTF-8, named in the content type
    [InlineData("/text/latin1")] // ISO-8859-1, named in the content type
    [InlineData("/text/bom")] // UTF-8 with a byte-order mark, no charset
    [InlineData("/text/bare")] // UTF-8, no text content type at all
    public void TextIsDecodedInTheEncodingTheServerUses(string path)
    {
        var request = Fetch(Web.GetText(server.Url(path)));

        Assert.True(request.Succeeded, request.Error);
        // The exact comparison also shows that a byte-order mark is not left in the text and that
        // the line break at the end is kept.
        Assert.Equal("Grüße, pilots\n", request.Text);
    }

    // Columns: status the server answers with, expected error text.
    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(503, "HTTP 503 Service Unavailable")]
    [InlineData(500, "HTTP 500 Internal Server Error")]
    public void ErrorStatusesFailWithTheirStatus(int status, string error)
    {
        // Reading a body and merely probing take the same path on an error status, so both are
        // held to the same checks.
        var text = Fetch(Web.GetText(server.Url($"/status/{status}")));
        var probe = Fetch(Web.Probe(server.Url($"/status/{status}")));

        foreach (var request in new[] { text, probe })
        {
            Assert.False(request.Succeeded);
            Assert.Equal(WebResult.ProtocolError, request.Result);
            Assert.True(request.IsHttpError);
            Assert.False(request.IsNetworkError);
            Assert.Equal(status, request.StatusCode);
            Assert.Equal(error, request.Error);
            Assert.Null(request.Text);
        }
    }

    [Fact]
    public void AProbeSucceedsOnAnySuccessStatus()
    {
        var ok = Fetch(Web.Probe(server.Url("/text/utf8")));
        // Status 204 comes without a body, so a probe must not insist on content.
        var empty = Fetch(Web.Probe(server.Url("/status/204")));

        Assert.True(ok.Succeeded, ok.Error);
        Assert.Equal(200, ok.StatusCode);
        Assert.True(empty.Succeeded, empty.Error);
        Assert.Equal(204, empty.StatusCode);
    }

    [Fact]
    public void RedirectsAreFollowedButALoopFails()
    {
        var redirected = Fetch(Web.GetText(server.Url("/redirect")));
        var loop = Fetch(Web.GetText(server.Url("/loop")));

        Assert.True(redirected.Succeeded, redirected.Error);
        Assert.Equal("Grüße, pilots\n", redirected.Text);
        // The server did answer at each hop, yet a loop counts as a connection error and not a
        // protocol error, since no final status was reached.
        Assert.Equal(WebResult.ConnectionError, loop.Result);
        Assert.Contains("redirected more than 5 times", loop.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AServerThatAcceptsButNeverAnswersTimesOut()
    {
        using var silent = new SilentServer();
        // Must come before the request is made, since the client takes its time-out from the
        // game's options.
        Recreate(new WebOptions { Timeout = TimeSpan.FromMilliseconds(300) });
        var clock = Stopwatch.StartNew();

        var request = Fetch(Web.GetText(silent.Address + "/"));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.Contains("timed out", request.Error);
        // No response arrived, so there is no status to report and it stays 0.
        Assert.Equal(0, request.StatusCode);
        // The lower bound shows that the client really waited, with 50 ms of slack. The upper one
        // is loose for busy machines but below Patience, where Fetch would give up first.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void AClosedPortFailsAsAConnectionError()
    {
        // Binding to port 0 gets a free port from the system. Stopping the listener leaves a port
        // on which nothing listens, so a connection to it is turned away.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = Fetch(Web.Probe($"http://127.0.0.1:{port}/"));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.NotEqual(string.Empty, request.Error);
    }

    /// <summary>
    /// With a declared length of 52,428,800 bytes the client can refuse from the header; without
    /// one it has to count the bytes as they come in. Both must end with the same result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyOverTheCapIsRefusedWithoutReadingItWhole(bool withLength)
    {
        Recreate(new WebOptions { MaxResponseBytes = 1024 * 1024 });
        var id = Guid.NewGuid().ToString("N");

        var request = Fetch(Web.GetBytes(server.Url($"/big/{id}?withLength={withLength}")));

        Assert.Equal(WebResult.DataError, request.Result);
        Assert.Contains("1048576 bytes allowed", request.Error);
        Assert.Null(request.Bytes);
        // The status is kept although the request failed, which tells a body that is too large
        // from a server error.
        Assert.Equal(200, request.StatusCode);

        // The client closed the connection, so the server's handler ends. How much it managed to write
        // first depends on the loopback's buffers, so only the client's side is held to the cap.
        WaitFor(() => server.Ended.ContainsKey(id), "the server's handler to end");
    }

    // Columns: an address the client must refuse before sending anything.
    [Theory]
    [InlineData("ftp://127.0.0.1/feed.tsv")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/plain,hello")]
    [InlineData("/relative/path")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData(null)]
    public void AddressesThatAreNotHttpOrHttpsFailAtOnce(string? url)
    {
        // Fetch is left out on purpose: the request must already be done when GetText returns,
        // with no frame stepped. A null address, too, must give a failed request and not an
        // exception.
        var request = Web.GetText(url!);

        Assert.True(request.IsDone, "refused without waiting for a frame");
        Assert.False(request.Succeeded);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.NotEqual(string.Empty, request.Error);
        Assert.Equal(0, Web.RunningCount);
    }

    // Columns: path, expected width and height.
    [Theory]
    [InlineData("/picture.png", 32, 32)]
    [InlineData("/grey.jpg", 16, 8)]
    public void APictureIsDownloadedAndDecoded(string path, int width, int height)
    {
        var request = Fetch(Web.GetPicture(server.Url(path)));

        Assert.True(request.Succeeded, request.Error);
        Assert.NotNull(request.Picture);
        Assert.Equal((width, height), (request.Picture.Width, request.Picture.Height));
        // The picture is named after the last part of its address, the name that decoding errors
        // then begin with.
        Assert.Equal(path.TrimStart('/'), request.Picture.Name);
        Assert.NotNull(request.Bytes);
    }

    // Columns: path whose body is not a sound picture, a piece of the error text.
    [Theory]
    [InlineData("/broken.png", "bad checksum")]
    [InlineData("/text/utf8", "not a PNG or JPEG")]
    public void ADownloadThatIsNotASoundPictureFailsAsADataError(string path, string error)
    {
        // The server answers both paths with status 200, and the first even as image/png, so the
        // fault has to be found in the bytes and reported as a data error.
        var request = Fetch(Web.GetPicture(server.Url(path)));

        Assert.Equal(WebResult.DataError, request.Result);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Picture);
    }

    [Fact]
    public async Task AbortingEndsTheRequestAtOnceAndClosesTheConnection()
    {
        var id = Guid.NewGuid().ToString("N");
        var request = Web.GetText(server.Url($"/hang/{id}"));
        // Aborting earlier could stop the request before it had a connection, and then there would
        // be nothing for the server to see closed.
        WaitFor(() => server.Started.ContainsKey(id), "the request to reach the server");
        Assert.False(request.IsDone);

        request.Abort();

        // Unlike a finished download, an abort shows at once, without waiting for a frame.
        Assert.True(request.IsDone);
        Assert.Equal(WebResult.Aborted, request.Result);
        await request.Worker.WaitAsync(Patience);
        // The worker has ended by now; a step must not replace the aborted result with whatever it
        // left behind.
        host.Step();
        Assert.Equal(WebResult.Aborted, request.Result);
        WaitFor(() => server.Ended.ContainsKey(id), "the server to see the connection close");
    }

    [Fact]
    public async Task DisposingTheGameAbortsItsRunningRequests()
    {
        var request = Web.GetText(server.Url($"/hang/{Guid.NewGuid():N}"));

        // The class's own Dispose runs after the test as well, so the host is disposed twice here
        // and has to accept that.
        host.Dispose();

        Assert.Equal(WebResult.Aborted, request.Result);
        await request.Worker.WaitAsync(Patience);
        // A client whose game is gone still returns a request, already aborted, so late callers
        // need no special case.
        var late = Web.GetText(server.Url("/text/utf8"));
        Assert.Equal(WebResult.Aborted, late.Result);
    }

    [Fact]
    public void ARoutineWaitingOnARequestResumesInTheFrameItCompletes()
    {
        var fetcher = host.Game.CreateObject("Fetcher").AddComponent<Fetcher>();
        // The address must be set before the first step, because Start runs then and the routine
        // reads it at once.
        fetcher.Url = server.Url("/text/utf8");
        host.Step();
        // One step takes the routine to its yield: the request exists, but nothing after the yield
        // has run.
        Assert.NotNull(fetcher.Request);
        Assert.Null(fetcher.Text);

        WaitFor(() => fetcher.ResumedFrame >= 0, "the routine to resume");

        Assert.Equal("Grüße, pilots\n", fetcher.Text);
        // Resuming a frame late would still give the right text, so the frame numbers are
        // compared.
        Assert.Equal(fetcher.Request.DoneFrame, fetcher.ResumedFrame);
    }

    [Fact]
    public void ARoutineWaitingOnAFailedRequestResumesWithTheError()
    {
        var fetcher = host.Game.CreateObject("Fetcher").AddComponent<Fetcher>();
        fetcher.Url = server.Url("/status/503");

        WaitFor(() => fetcher.ResumedFrame >= 0, "the routine to resume");

        Assert.Null(fetcher.Text);
        Assert.Equal("HTTP 503 Service Unavailable", fetcher.Error);
    }

    /// <summary>
    /// The old game goes first, and its running requests are aborted with it. Call this before
    /// making any request the test wants to keep.
    /// </summary>
    private void Recreate(WebOptions options)
    {
        host.Dispose();
        host = new TestGame(new GameOptions { Web = options });
    }

    /// <summary>Steps frames in real time until the request is done, as the desktop loop would.</summary>
    private WebRequest Fetch(WebRequest request)
    {
        WaitFor(() => request.IsDone, $"{request} to finish");
        return request;
    }

    /// <summary>
    /// Stepping is part of the wait, since results and routines move on only with frames. The
    /// condition is checked before each step, so an already finished request costs no frame; past
    /// Patience it throws with the text of what was awaited.
    /// </summary>
    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
            {
                throw new TimeoutException($"Gave up waiting for {what}.");
            }

            host.Step();
            Thread.Sleep(1);
        }
    }

    private sealed class Fetcher : Behaviour
    {
        public string Url { get; set; } = string.Empty;

        public WebRequest? Request { get; private set; }

        public string? Text { get; private set; }

        public string? Error { get; private set; }

        /// <summary>
        /// Stays -1 until the routine has run to its end, so the tests use it as the sign of
        /// completion.
        /// </summary>
        public long ResumedFrame { get; private set; } = -1;

        protected internal override void Start() => StartRoutine(nameof(Download), Download());

        private IEnumerator Download()
        {
            // The request is disposed when the routine ends, so text and error are copied out
            // before that.
            using var www = Game.Web.GetText(Url);
            Request = www;
            // The routine sleeps here until the request is done. A failure resumes it in the same
            // way and does not throw, which is why the code below has to look at Succeeded.
            yield return www;
            Text = www.Text;
            Error = www.Succeeded ? null : www.Error;
            ResumedFrame = Game.Time.FrameCount;
        }
    }
}
