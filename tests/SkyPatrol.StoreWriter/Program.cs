using System.Globalization;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

// Usage: SkyPatrol.StoreWriter <store file> <count>
// Writes keys "w1".."w<count>" (odd numbers as integers, even ones as texts "v<n>") and prints
// each number on its own line, flushed, once its write has returned. A test kills this process
// part-way and checks that every printed write is in the store.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
{
    return 2;
}

var log = new GameLog();
using var store = SavedState.Open(args[0], log);
#pragma warning disable RS0030 // the acknowledgements are this tool's output, not game logging
var output = Console.Out;
#pragma warning restore RS0030
for (var n = 1; n <= count; n++)
{
    var key = "w" + n.ToString(CultureInfo.InvariantCulture);
    if (n % 2 == 1)
    {
        store.SetInt(key, n);
    }
    else
    {
        store.SetString(key, "v" + n.ToString(CultureInfo.InvariantCulture));
    }

    output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}

return log.Entries.Any(e => e.Level == LogLevel.Error) ? 1 : 0;
