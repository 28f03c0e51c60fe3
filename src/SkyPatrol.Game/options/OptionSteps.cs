using System.Globalization;

namespace SkyPatrol.Game.Options;

/// <summary>
/// The values each options row steps through and how it shows them. Lists stop at their ends (no
/// wrapping), so holding "&gt;" cannot jump from the largest window to the smallest.
/// </summary>
public static class OptionSteps
{
    /// <summary>Window sizes offered, smallest first (all 16:9 or near it, as the interface is laid out for).</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
    [
        (1024, 600), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440),
    ];

    /// <summary>Frame caps offered; 0 (uncapped) comes last.</summary>
    public static readonly int[] FrameCaps = [30, 60, 75, 90, 120, 144, 240, 0];

    private static readonly TouchControlsMode[] TouchOrder = [TouchControlsMode.On, TouchControlsMode.Off, TouchControlsMode.Auto];

    public const float VolumeStep = 0.1f;
    public const float RangeStep = 0.1f;
    public const float MinimumRange = 0.5f;
    public const float MaximumRange = 2f;
    public const float DeadZoneStep = 0.05f;
    public const float MaximumDeadZone = 0.5f;

    /// <summary>
    /// The window sizes that fit a monitor of the given pixels (all of them when it is unknown, 0 × 0),
    /// or the smallest alone when none does: a larger window pushes the panels' buttons off screen.
    /// </summary>
    public static (int Width, int Height)[] WindowSizesFor((int Width, int Height) monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0)
        {
            return WindowSizes;
        }

        var fit = WindowSizes.Where(s => s.Width <= monitor.Width && s.Height <= monitor.Height).ToArray();
        return fit.Length > 0 ? fit : [WindowSizes[0]];
    }

    /// <summary>
    /// Moves a row's value one step (<paramref name="direction"/> -1 or 1); toggles flip either way.
    /// The window size steps through the sizes that fit <paramref name="monitor"/> (pixels; 0 × 0 when unknown).
    /// </summary>
    public static void Step(PlayerOptions o, OptionRow row, int direction, (int Width, int Height) monitor = default)
    {
        ArgumentNullException.ThrowIfNull(o);
        var d = Math.Sign(direction);
        switch (row)
        {
            case OptionRow.WindowSize:
                var sizes = WindowSizesFor(monitor);
                var size = sizes[Math.Clamp(NearestSize(sizes, o.WindowWidth, o.WindowHeight) + d, 0, sizes.Length - 1)];
                (o.WindowWidth, o.WindowHeight) = size;
                break;
            case OptionRow.Fullscreen:
                o.Fullscreen = !o.Fullscreen;
                break;
            case OptionRow.FrameCap:
                var at = Array.IndexOf(FrameCaps, o.FrameCap);
                at = at < 0 ? Array.IndexOf(FrameCaps, 60) : Math.Clamp(at + d, 0, FrameCaps.Length - 1);
                o.FrameCap = FrameCaps[at];
                break;
            case OptionRow.MasterVolume:
                o.MasterVolume = Stepped(o.MasterVolume, VolumeStep * d, 0f, 1f);
                break;
            case OptionRow.MusicVolume:
                o.MusicVolume = Stepped(o.MusicVolume, VolumeStep * d, 0f, 1f);
                break;
            case OptionRow.EffectsVolume:
                o.EffectsVolume = Stepped(o.EffectsVolume, VolumeStep * d, 0f, 1f);
                break;
            case OptionRow.JoystickRange:
                o.JoystickRange = Stepped(o.JoystickRange, RangeStep * d, MinimumRange, MaximumRange);
                break;
            case OptionRow.InvertPitch:
                o.InvertPitch = !o.InvertPitch;
                break;
            case OptionRow.GamepadDeadZone:
                o.GamepadDeadZone = Stepped(o.GamepadDeadZone, DeadZoneStep * d, 0f, MaximumDeadZone);
                break;
            case OptionRow.PauseOnFocusLoss:
                o.PauseOnFocusLoss = !o.PauseOnFocusLoss;
                break;
            case OptionRow.TouchControls:
                // Three values in the order the row names them; this one goes round.
                o.TouchControls = TouchOrder[(Array.IndexOf(TouchOrder, o.TouchControls) + d + TouchOrder.Length) % TouchOrder.Length];
                break;
        }
    }

    public static string Show(PlayerOptions o, OptionRow row)
    {
        ArgumentNullException.ThrowIfNull(o);
        var inv = CultureInfo.InvariantCulture;
        return row switch
        {
            OptionRow.WindowSize => string.Create(inv, $"{o.WindowWidth} × {o.WindowHeight}"),
            OptionRow.Fullscreen => OnOff(o.Fullscreen),
            OptionRow.FrameCap => o.FrameCap <= 0 ? "Uncapped" : string.Create(inv, $"{o.FrameCap} fps"),
            OptionRow.MasterVolume => Percent(o.MasterVolume),
            OptionRow.MusicVolume => Percent(o.MusicVolume),
            OptionRow.EffectsVolume => Percent(o.EffectsVolume),
            OptionRow.JoystickRange => o.JoystickRange.ToString("0.0", inv),
            OptionRow.InvertPitch => OnOff(o.InvertPitch),
            OptionRow.GamepadDeadZone => Percent(o.GamepadDeadZone),
            OptionRow.PauseOnFocusLoss => OnOff(o.PauseOnFocusLoss),
            OptionRow.TouchControls => o.TouchControls.ToString(),
            _ => string.Empty,
        };
    }

    /// <summary>The index of the offered size nearest to a window size (a hand-edited or dragged window).</summary>
    public static int NearestSize(int width, int height) => NearestSize(WindowSizes, width, height);

    private static int NearestSize((int Width, int Height)[] sizes, int width, int height)
    {
        var best = 0;
        var bestDistance = long.MaxValue;
        for (var i = 0; i < sizes.Length; i++)
        {
            long dw = sizes[i].Width - width;
            long dh = sizes[i].Height - height;
            var distance = (dw * dw) + (dh * dh);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        return best;
    }

    /// <summary>A step that lands on the grid of the step size, so ten clicks down from 0.8 reach exactly 0.</summary>
    private static float Stepped(float value, float step, float min, float max)
    {
        var size = MathF.Abs(step);
        var grid = MathF.Round(value / size) * size;
        var next = MathF.Abs(grid - value) > 1e-3f && step != 0 ? (step > 0 ? MathF.Ceiling(value / size) : MathF.Floor(value / size)) * size : grid + step;
        return MathF.Round(Math.Clamp(next, min, max), 3);
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
}
