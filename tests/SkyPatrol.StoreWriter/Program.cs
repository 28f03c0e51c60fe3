using System.Globalization;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

// A child process for the store's crash and file-system tests. Usage:
//   write <store> <count> [beside]
//                            writes keys "w1".."w<count>" (odd numbers as integers, even ones as
//                            texts "v<n>") and prints each number, flushed, once its write returned;
//                            with "beside", the store syncs beside the writer as the game's does, and
//                            each number is printed once the wait at the end of its frame returned.
//   unlock <store> <cars>    a fresh store gets 500 coins per car; then buys cars 1..<cars> in turn
//                            the way the game does (the lowered total and the car's lock flag in one
//                            change) and prints each car's number once its change returned.
//   report <store> <key>...  prints what the store saw when it opened (health, problem, set-aside
//                            file) and each key's integer, then tries one write and prints the health.
//   lock <folder>            takes the data folder's lock, prints "locked" and waits to be killed.
// The tests kill the first two part-way and check the store; the third runs as another user.
#pragma warning disable RS0030 // the acknowledgements are this tool's output, not game logging
var output = Console.Out;
#pragma warning restore RS0030
if (args.Length < 2)
{
    return 2;
}

if (args[0] == "lock")
{
    using var held = DataFolderLock.Take(args[1]);
    output.WriteLine(held.Outcome == DataFolderLock.LockOutcome.Taken ? "locked" : held.Outcome.ToString());
    output.Flush();
#pragma warning disable RS0030 // a tool waiting to be killed
    Thread.Sleep(Timeout.Infinite);
#pragma warning restore RS0030
    return 0;
}

var log = new GameLog();
using var store = SavedState.Open(args[1], log);
switch (args[0])
{
    case "write" when args.Length is 3 or 4 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count):
        var beside = args.Length == 4 && args[3] == "beside";
        if (beside)
        {
            store.SyncInBackground();
        }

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

            if (beside)
            {
                store.WaitUntilSynced();
            }

            Acknowledge(n);
        }

        break;

    case "unlock" when args.Length == 3 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var cars):
        const int price = 500;
        if (store.GetInt("FirstTimeInstall") == 0)
        {
            store.SetAll(SavedValue.Of("PoliceTotal_Money", price * cars), SavedValue.Of("FirstTimeInstall", 123456));
        }

        Acknowledge(0); // ready
        for (var car = 1; car <= cars; car++)
        {
            var lockKey = "PoliceLock" + car.ToString(CultureInfo.InvariantCulture);
            if (store.GetInt(lockKey) != 0)
            {
                continue;
            }

            var total = store.GetInt("PoliceTotal_Money");
            store.SetAll(SavedValue.Of("PoliceTotal_Money", total - price), SavedValue.Of(lockKey, 1));
            Acknowledge(car);
        }

        break;

    case "report":
        output.WriteLine($"health={store.Health}");
        output.WriteLine($"problem={store.Problem}");
        output.WriteLine($"aside={store.SetAsidePath}");
        foreach (var key in args.Skip(2))
        {
            output.WriteLine($"{key}={store.GetInt(key).ToString(CultureInfo.InvariantCulture)}");
        }

        store.SetInt("PoliceTotal_Money", store.GetInt("PoliceTotal_Money") + 1);
        output.WriteLine($"after write={store.Health}");
        output.Flush();
        return 0;

    default:
        return 2;
}

return log.Entries.Any(e => e.Level == LogLevel.Error) ? 1 : 0;

void Acknowledge(int n)
{
    output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
