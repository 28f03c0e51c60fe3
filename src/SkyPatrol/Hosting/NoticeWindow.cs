using Raylib_cs;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// A small window with a few lines for the player, shown where the game window cannot be: the
/// game stopped with an error, or another copy is already running. Drawn with the built-in font so
/// it needs nothing that may have failed; nothing at all happens without a display.
/// </summary>
internal static class NoticeWindow
{
    /// <param name="headline">The first, large line.</param>
    /// <param name="lines">Smaller lines below it; the first one in amber.</param>
    /// <param name="interactive">Wait for a key or the close button; otherwise show it briefly (automated runs).</param>
    public static void Show(string headline, IReadOnlyList<string> lines, bool interactive)
    {
        if (!Display.Available())
        {
            return;
        }

        try
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(760, 120 + (24 * lines.Count), "Sky Patrol");
            if (!Raylib.IsWindowReady())
            {
                return;
            }

            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var frames = 0;
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(32, 36, 44, 255));
                Raylib.DrawText(headline, 24, 24, 24, Color.RayWhite);
                for (var i = 0; i < lines.Count; i++)
                {
                    var colour = i == 0 ? new Color(255, 190, 120, 255) : Color.LightGray;
                    Raylib.DrawText(Shorten(lines[i], 90), 24, 72 + (24 * i), 16, colour);
                }

                Raylib.DrawText("Press any key or close this window.", 24, 84 + (24 * lines.Count), 16, Color.Gray);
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
            // No window library at all: the console and the log already hold the message.
        }
    }

    /// <summary>One headline and one line below it.</summary>
    public static void Show(string headline, string line, bool interactive) => Show(headline, [line], interactive);

    private static string Shorten(string text, int max)
    {
        var oneLine = text.ReplaceLineEndings(" ");
        return oneLine.Length <= max ? oneLine : string.Concat(oneLine.AsSpan(0, max - 3), "...");
    }
}
