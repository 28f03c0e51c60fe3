using System.Net.Http.Headers;
using System.Text;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Net;

namespace SkyPatrol.Platform.Sdk.Analytics;

/// <summary>
/// Posts analytics records to the collector one by one, in order, on a background task. A record
/// leaves the queue only once the collector has acknowledged it (2xx); until then it is also kept
/// in the side file "analytics-outbox.jsonl" of the data folder, which the next run sends first.
/// A failed post waits <see cref="AnalyticsOptions.RetryDelay"/>, doubling up to the maximum; no
/// failure ends the upload before the game closes it.
/// </summary>
internal sealed class CollectorUpload : IDisposable
{
    public const string OutboxFileName = "analytics-outbox.jsonl";

    private readonly Lock gate = new();
    private readonly Queue<string> queue = new();
    private readonly SemaphoreSlim signal = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly HttpClient http;
    private readonly Uri collector;
    private readonly AnalyticsOptions options;
    private readonly TimeProvider clock;
    private readonly GameLog? log;
    private readonly string? outboxPath;
    private bool disposed;

    public CollectorUpload(Uri collector, AnalyticsOptions options, TimeProvider clock, GameLog? log)
    {
        this.collector = collector;
        this.options = options;
        this.clock = clock;
        this.log = log;
        http = HttpFactory.Create("Analytics");
        if (!string.IsNullOrEmpty(options.DataFolder))
        {
            outboxPath = Path.Combine(options.DataFolder, OutboxFileName);
            LoadOutbox();
        }

        _ = Task.Run(RunAsync);
        if (queue.Count > 0)
        {
            signal.Release();
        }
    }

    public int Pending
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    public void Enqueue(string line)
    {
        lock (gate)
        {
            queue.Enqueue(line);
            if (outboxPath is not null)
            {
                TryWrite(() => File.AppendAllText(outboxPath, line + "\n"));
            }

            // After disposal the record still reaches the outbox file, and the next run sends it.
            if (!disposed)
            {
                signal.Release();
            }
        }
    }

    private void LoadOutbox()
    {
        if (outboxPath is null || !File.Exists(outboxPath))
        {
            return;
        }

        TryWrite(() =>
        {
            foreach (var line in File.ReadAllLines(outboxPath))
            {
                if (line.Length > 0)
                {
                    queue.Enqueue(line);
                }
            }
        });
    }

    /// <summary>
    /// The upload loop. Nothing ends it but disposal: a post that fails for any reason, and any
    /// surprise in the loop itself, is logged and tried again after the back-off.
    /// </summary>
    private async Task RunAsync()
    {
        var token = stop.Token;
        var delay = options.RetryDelay;
        try
        {
            while (true)
            {
                await signal.WaitAsync(token).ConfigureAwait(false);
                while (TryPeek(out var line))
                {
                    bool sent;
                    try
                    {
                        sent = await PostAsync(line, token).ConfigureAwait(false);
                        if (sent)
                        {
                            Acknowledge();
                        }
                    }
                    catch (Exception ex) when (ex is not OperationCanceledException && !token.IsCancellationRequested)
                    {
                        log?.Warning($"Analytics upload stumbled ({LogText.Outside(ex.GetType().Name + ": " + ex.Message)}); it goes on after a pause.");
                        sent = false;
                    }

                    if (sent)
                    {
                        delay = options.RetryDelay;
                        continue;
                    }

                    await Task.Delay(delay, clock, token).ConfigureAwait(false);
                    delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.MaxRetryDelay.Ticks));
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed: whatever is unsent stays in the outbox for the next run.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private bool TryPeek(out string line)
    {
        lock (gate)
        {
            return queue.TryPeek(out line!);
        }
    }

    /// <summary>
    /// One post within <see cref="AnalyticsOptions.PostTimeout"/> (redirects, headers and the answer's
    /// body alike). Redirects are followed only on the collector's own host and only when they keep
    /// the method (<see cref="RedirectPolicy.Post"/>). True once the collector has acknowledged the
    /// record; every failure, whatever its cause, is false and a log line. Throws only when disposed.
    /// </summary>
    private async Task<bool> PostAsync(string line, CancellationToken token)
    {
        using var timeout = new CancellationTokenSource(options.PostTimeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, timeout.Token);
        try
        {
            using var response = await HttpHops.SendAsync(
                http,
                HttpMethod.Post,
                collector,
                RedirectPolicy.Post,
                linked.Token,
                content: () =>
                {
                    var content = new StringContent(line, Encoding.UTF8);
                    content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
                    return content;
                }).ConfigureAwait(false);

            // The answer's body is read (and dropped) under the same deadline, a little of it at most.
            _ = await HttpHops.ReadCappedAsync(response.Content, 64 * 1024, linked.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                return true;
            }

            log?.Info($"Analytics collector answered {(int)response.StatusCode} {LogText.Outside(HttpHops.Reason(response))}; the record stays queued.");
            return false;
        }
        catch (Exception ex) when (!token.IsCancellationRequested && ex is not OutOfMemoryException)
        {
            var why = timeout.IsCancellationRequested
                ? $"no answer within {options.PostTimeout.TotalSeconds:0.###} s"
                : HttpHops.Describe(ex);
            log?.Info($"Analytics collector not reached ({LogText.Outside(why)}); the record stays queued.");
            return false;
        }
    }

    /// <summary>Drops the acknowledged head of the queue and rewrites the outbox without it.</summary>
    private void Acknowledge()
    {
        lock (gate)
        {
            queue.Dequeue();
            if (outboxPath is null)
            {
                return;
            }

            TryWrite(() =>
            {
                if (queue.Count == 0)
                {
                    File.Delete(outboxPath);
                    return;
                }

                // Written aside and moved over, so a crash leaves either the old or the new outbox.
                var temp = outboxPath + ".tmp";
                File.WriteAllLines(temp, queue);
                File.Move(temp, outboxPath, overwrite: true);
            });
        }
    }

    private void TryWrite(Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Analytics outbox could not be updated: {LogText.Outside(ex.Message)}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
        }

        stop.Cancel();
        http.Dispose();
        stop.Dispose();
        signal.Dispose();
    }
}
