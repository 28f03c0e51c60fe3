using SkyPatrol.Game.Options;

namespace SkyPatrol.Game.Tests.Options;

public sealed class OptionStepsTests
{
    // Columns: the row, the clicks (+1 ">" / -1 "<"), what the row shows after them.
    [Theory]
    [InlineData(OptionRow.MusicVolume, -8, "0 %")] // 0.8 down to exactly nothing, in steps that do not drift
    [InlineData(OptionRow.MusicVolume, -12, "0 %")] // and no further
    [InlineData(OptionRow.MasterVolume, 3, "100 %")]
    [InlineData(OptionRow.FrameCap, 6, "Uncapped")] // uncapped is the last choice
    [InlineData(OptionRow.FrameCap, 9, "Uncapped")]
    [InlineData(OptionRow.FrameCap, -3, "30 fps")]
    [InlineData(OptionRow.WindowSize, 9, "2560 × 1440")] // no wrapping from the largest to the smallest
    [InlineData(OptionRow.WindowSize, -9, "1024 × 600")]
    [InlineData(OptionRow.JoystickRange, -9, "0.5")]
    [InlineData(OptionRow.JoystickRange, 12, "2.0")]
    [InlineData(OptionRow.GamepadDeadZone, 9, "50 %")]
    [InlineData(OptionRow.PauseOnFocusLoss, 1, "Off")]
    [InlineData(OptionRow.PauseOnFocusLoss, -2, "On")]
    [InlineData(OptionRow.TouchControls, 0, "Auto")] // the default
    [InlineData(OptionRow.TouchControls, 1, "On")] // round: on, off, auto
    [InlineData(OptionRow.TouchControls, 2, "Off")]
    [InlineData(OptionRow.TouchControls, 3, "Auto")]
    [InlineData(OptionRow.TouchControls, -1, "Off")]
    public void RowsStepWithinTheirChoices(OptionRow row, int clicks, string shown)
    {
        var options = new PlayerOptions();
        for (var i = 0; i < Math.Abs(clicks); i++)
        {
            OptionSteps.Step(options, row, Math.Sign(clicks));
        }

        Assert.Equal(shown, OptionSteps.Show(options, row));
    }

    // Columns: a window size from the file (or a dragged window), one click, the size chosen.
    [Theory]
    [InlineData(1300, 740, 1, 1366, 768)]
    [InlineData(1300, 740, -1, 1024, 600)]
    [InlineData(5000, 3000, -1, 1920, 1080)]
    public void AnOddWindowSizeStepsFromTheNearestChoice(int width, int height, int direction, int newWidth, int newHeight)
    {
        var options = new PlayerOptions { WindowWidth = width, WindowHeight = height };
        OptionSteps.Step(options, OptionRow.WindowSize, direction);
        Assert.Equal((newWidth, newHeight), (options.WindowWidth, options.WindowHeight));
    }

    [Fact]
    public void AValueBetweenStepsGoesToTheNextStepInTheClickedDirection()
    {
        var options = new PlayerOptions { EffectsVolume = 0.37f, GamepadDeadZone = 0.12f };
        OptionSteps.Step(options, OptionRow.EffectsVolume, 1);
        OptionSteps.Step(options, OptionRow.GamepadDeadZone, -1);
        Assert.Equal(0.4f, options.EffectsVolume, 4);
        Assert.Equal(0.1f, options.GamepadDeadZone, 4);
    }

    // Columns: the monitor's pixels, the sizes the window row offers on it.
    [Theory]
    [InlineData(1280, 720, "1024x600 1280x720")]
    [InlineData(1920, 1080, "1024x600 1280x720 1366x768 1600x900 1920x1080")]
    [InlineData(1366, 768, "1024x600 1280x720 1366x768")]
    [InlineData(800, 600, "1024x600")] // none fits: the smallest alone
    [InlineData(0, 0, "1024x600 1280x720 1366x768 1600x900 1920x1080 2560x1440")] // unknown monitor
    public void TheWindowRowOffersOnlySizesThatFitTheMonitor(int width, int height, string offered)
    {
        var sizes = OptionSteps.WindowSizesFor((width, height));
        Assert.Equal(offered, string.Join(" ", sizes.Select(s => $"{s.Width}x{s.Height}")));

        // Clicking ">" from the smallest walks those sizes and stops at the largest that fits.
        var options = new PlayerOptions { WindowWidth = 1024, WindowHeight = 600 };
        for (var i = 0; i < 8; i++)
        {
            OptionSteps.Step(options, OptionRow.WindowSize, 1, (width, height));
        }

        Assert.Equal(sizes[^1], (options.WindowWidth, options.WindowHeight));
    }
}
