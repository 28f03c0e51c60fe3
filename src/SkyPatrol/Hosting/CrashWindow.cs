using Raylib_cs;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// A small window that tells the player the game stopped and where the details are, instead of
/// the game vanishing. Drawn with the built-in font so it needs nothing that may have failed.
/// </summary>
internal static class CrashWindow
{
    /// <param name="interactive">Wait for a key or the close button; otherwise show it briefly (automated runs).</param>
    public static void Show(Exception error, string logPath, bool interactive)
    {
        try
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }

            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(760, 240, "Sky Patrol");
            if (!Raylib.IsWindowReady())
            {
                return;
            }

            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var summary = Shorten($"{error.GetType().Name}: {error.Message}", 90);
            var frames = 0;
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(32, 36, 44, 255));
                Raylib.DrawText("Sky Patrol stopped because of an error.", 24, 24, 24, Color.RayWhite);
                Raylib.DrawText(summary, 24, 72, 16, new Color(255, 190, 120, 255));
                Raylib.DrawText("The details are in the log file:", 24, 116, 16, Color.LightGray);
                Raylib.DrawText(Shorten(logPath, 90), 24, 140, 16, Color.LightGray);
                Raylib.DrawText("Press any key or close this window.", 24, 196, 16, Color.Gray);
                Raylib.EndDrawing();
                frames++;
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || (!interactive && frames >= 15))
                {
                    break;
                }
            }

            Raylib.CloseWindow();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No window library at all: the log already holds the error.
        }
    }

    private static string Shorten(string text, int max)
    {
        var oneLine = text.ReplaceLineEndings(" ");
        return oneLine.Length <= max ? oneLine : string.Concat(oneLine.AsSpan(0, max - 3), "...");
    }
}
