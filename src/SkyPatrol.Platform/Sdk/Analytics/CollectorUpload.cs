using System.Net.Http.Headers;
using System.Text;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Sdk.Analytics;

/// <summary>
/// Posts analytics records to the collector one by one, in order, on a background task. A record
/// leaves the queue only once the collector has acknowledged it (2xx); until then it is also kept
/// in the side file "analytics-outbox.jsonl" of the data folder, which the next run sends first.
/// A failed post waits <see cref="AnalyticsOptions.RetryDelay"/>, doubling up to the maximum.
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

    public CollectorUpload(Uri collector, AnalyticsOptions options, TimeProvider clock, GameLog? log, HttpMessageHandler? handler)
    {
        this.collector = collector;
        this.options = options;
        this.clock = clock;
        this.log = log;
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = options.PostTimeout }, disposeHandler: true)
        {
            Timeout = options.PostTimeout,
            MaxResponseContentBufferSize = 64 * 1024,
        };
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
                    if (await PostAsync(line, token).ConfigureAwait(false))
                    {
                        Acknowledge();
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

    private async Task<bool> PostAsync(string line, CancellationToken token)
    {
        try
        {
            using var content = new StringContent(line, Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var response = await http.PostAsync(collector, content, token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                return true;
            }

            log?.Info($"Analytics collector answered {(int)response.StatusCode}; the record stays queued.");
            return false;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException || (ex is TaskCanceledException && !token.IsCancellationRequested))
        {
            log?.Info($"Analytics collector not reached ({ex.Message}); the record stays queued.");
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
            log?.Warning($"Analytics outbox could not be updated: {ex.Message}");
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
