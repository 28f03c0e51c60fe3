using SkyPatrol.Game.Replays;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// `--replay FILE --headless`: plays a recorded run with no window and prints the fingerprint of
/// where it ended. Touches nothing in the data folder. Exit codes: 0 played, 2 the file is refused.
/// </summary>
internal static class HeadlessReplay
{
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        Replay replay;
        try
        {
            replay = ReplayText.ReadFile(path);
        }
        catch (ReplayFileException ex)
        {
            errors.WriteLine($"The replay {path} is refused: {ex.Message}.");
            return 2;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The replay {path} cannot be read: {ex.Message}");
            return 2;
        }

        if (ReplayBuild.Mismatch(replay) is { } mismatch)
        {
            errors.WriteLine(mismatch);
            return 2;
        }

        // The game's own log stays quiet: only errors reach the console, and the fingerprint is the output.
        var log = new GameLog();
        var outcome = ReplayRun.Headless(replay, log: log);
        foreach (var e in log.Entries)
        {
            if (e.Level == LogLevel.Error)
            {
                errors.WriteLine(e.Message);
            }
        }

        output.WriteLine(outcome.ToString());
        return 0;
    }
}
