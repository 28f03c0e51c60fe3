using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>A headless game with one object to run syncs and poster downloads on, stepped until they end.</summary>
internal sealed class SyncHarness : IDisposable
{
    public SyncHarness(string host, SheetFeedOptions? options = null)
    {
        Host = new TestGame();
        Game.Services.Set(options ?? new SheetFeedOptions { Host = host, Timeout = TimeSpan.FromSeconds(10) });
        Owner = Game.CreateObject("Boot").AddComponent<Idle>();
    }

    public TestGame Host { get; }

    public GameInstance Game => Host.Game;

    public Behaviour Owner { get; }

    /// <summary>Lines starting with the sync's failure text, with their level.</summary>
    public List<LogEntry> FailureLines => [.. Game.Log.Entries.Where(e => e.Message.StartsWith(API.FailurePrefix, StringComparison.Ordinal))];

    public List<string> Warnings => [.. Game.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];

    /// <summary>Runs a sync to its end; returns the number of frames stepped meanwhile.</summary>
    public int Sync(Worksheet worksheet) => StepUntilDone(API.Sync(Owner, worksheet));

    /// <summary>Steps frames (real time passes between them) until the routine has ended.</summary>
    public int StepUntilDone(Routine routine) => Host.StepUntil(() => routine.IsDone, TimeSpan.FromSeconds(30), "the routine ended");

    public void Dispose() => Host.Dispose();

    private sealed class Idle : Behaviour
    {
    }
}

/// <summary>A data object that records what the sync handed it.</summary>
internal sealed class RecordingWorksheet : Worksheet
{
    public List<Dictionary<string, Sheet>> Calls { get; } = [];

    public int ParseThread { get; private set; }

    public override void Parse(Dictionary<string, Sheet> sheets)
    {
        ParseThread = Environment.CurrentManagedThreadId;
        Calls.Add(sheets);
    }
}
