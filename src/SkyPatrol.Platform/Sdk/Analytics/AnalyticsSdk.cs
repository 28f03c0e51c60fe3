using System.Text;
using System.Text.Json;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Sdk.Analytics;

/// <summary>
/// The analytics stand-in. Every event and user property becomes one JSON line appended to
/// "analytics.jsonl" in the data folder and, when a collector address is set, is posted there in
/// order; a post that fails stays queued (and on disk) and is tried again later, also in a later
/// run. The dependency check reports on a worker thread. Thread-safe.
/// </summary>
public sealed class AnalyticsSdk : IDisposable
{
    /// <summary>Name of the predefined event logged when the app opens.</summary>
    public const string AppOpenEventName = "app_open";

    /// <summary>The record file's name in the data folder.</summary>
    public const string RecordFileName = "analytics.jsonl";

    private readonly Lock gate = new();
    private readonly TimeProvider clock;
    private readonly GameLog? log;
    private readonly string? recordPath;
    private readonly CollectorUpload? upload;
    private long sequence;
    private int started;

    public AnalyticsSdk(AnalyticsOptions? options = null, TimeProvider? clock = null, GameLog? log = null)
    {
        Options = options ?? new AnalyticsOptions();
        this.clock = clock ?? TimeProvider.System;
        this.log = log;
        if (!string.IsNullOrEmpty(Options.DataFolder))
        {
            Directory.CreateDirectory(Options.DataFolder);
            recordPath = Path.Combine(Options.DataFolder, RecordFileName);
        }

        if (!string.IsNullOrEmpty(Options.CollectorAddress))
        {
            if (!Uri.TryCreate(Options.CollectorAddress, UriKind.Absolute, out var collector)
                || (collector.Scheme != Uri.UriSchemeHttp && collector.Scheme != Uri.UriSchemeHttps))
            {
                throw new ArgumentException($"Analytics collector '{Options.CollectorAddress}' is not an absolute http or https address.", nameof(options));
            }

            upload = new CollectorUpload(collector, Options, this.clock, log);
        }
    }

    public AnalyticsOptions Options { get; }

    /// <summary>True once the default instance has been taken, which brings the SDK up.</summary>
    public bool IsStarted => Volatile.Read(ref started) == 1;

    /// <summary>Records posted to the collector and not yet acknowledged (0 without a collector).</summary>
    public int PendingPosts => upload?.Pending ?? 0;

    /// <summary>
    /// Checks whether the SDK can run. After <see cref="AnalyticsOptions.ReadinessDelay"/> the
    /// completion runs on a worker thread with <see cref="AnalyticsOptions.ReadinessStatus"/>.
    /// </summary>
    public void CheckDependencies(Action<AnalyticsDependencyStatus> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var status = Options.ReadinessStatus;
        var delay = Options.ReadinessDelay;
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay, clock).ConfigureAwait(false);
            try
            {
                completion(status);
            }
            catch (Exception ex)
            {
                log?.Error($"Analytics readiness callback failed: {ex}");
            }
        });
    }

    /// <summary>The SDK's default instance; taking it brings the SDK up (after a ready dependency check).</summary>
    public AnalyticsSdk GetDefaultInstance()
    {
        Interlocked.Exchange(ref started, 1);
        return this;
    }

    /// <summary>Records one event with its parameters, in the order given.</summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        parameters ??= [];
        Record(w =>
        {
            w.WriteString("type", "event");
            w.WriteString("name", name);
            w.WriteStartArray("params");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Long:
                        w.WriteNumber("value", p.LongValue);
                        break;
                    case AnalyticsValueKind.Double when double.IsFinite(p.DoubleValue):
                        w.WriteNumber("value", p.DoubleValue);
                        break;
                    case AnalyticsValueKind.Double:
                        // JSON has no infinities or NaN: keep them as their invariant text.
                        w.WriteString("value", p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("value", p.TextValue);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
        });
    }

    /// <summary>Sets a user property to a text (null clears it).</summary>
    public void SetUserProperty(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Record(w =>
        {
            w.WriteString("type", "user_property");
            w.WriteString("name", name);
            w.WriteString("value", value);
        });
    }

    private void Record(Action<Utf8JsonWriter> body)
    {
        lock (gate)
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("seq", ++sequence);
                w.WriteString("time", clock.GetUtcNow());
                body(w);
                w.WriteEndObject();
            }

            var line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            if (recordPath is not null)
            {
                try
                {
                    File.AppendAllText(recordPath, line + "\n");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    log?.Warning($"Analytics record could not be written: {LogText.Outside(ex.Message)}");
                }
            }

            // Inside the lock, so the collector receives records in the order they were numbered.
            upload?.Enqueue(line);
        }
    }

    public void Dispose() => upload?.Dispose();
}
