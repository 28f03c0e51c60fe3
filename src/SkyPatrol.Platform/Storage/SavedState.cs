using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Storage;

/// <summary>
/// The saved state: 32-bit integers and texts under text keys. A key never written reads 0 or
/// empty text; reading a key of the other type gives that default. Main thread.
/// </summary>
public sealed class SavedState : IDisposable
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    private SavedState(GameLog log) => _ = log;

    public static SavedState InMemory(GameLog? log = null) => new(log ?? new GameLog());

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public void SetInt(string key, int value) => values[key] = value;

    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : string.Empty;

    public void SetString(string key, string value) => values[key] = value ?? string.Empty;

    public void Dispose()
    {
    }
}
