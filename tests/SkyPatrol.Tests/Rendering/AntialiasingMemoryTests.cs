/*
 * Checks how the sample count that automatic antialiasing settled on is carried from one run to
 * the next. AntialiasingMemory keeps it in a file, tied to the driver and the window size, and a
 * file that is missing, senseless or out of reach gives null rather than an exception. The last
 * test covers the other half: AntialiasingGovernor.StartFrom takes up a remembered count and steps
 * down from there.
 */
using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Tests.Rendering;

public sealed class AntialiasingMemoryTests
{
    private const string Driver = "Mesa / llvmpipe (LLVM 15.0.6, 256 bits) / 4.5 Mesa 22.3.6";
    private readonly GameLog log = new();

    [Fact]
    public void WhatAutoSettledOnIsKeptForTheSameDriverAndSizeOnly()
    {
        using var folder = new TempFolder();
        var path = folder.File(AntialiasingMemory.FileName);
        // No file exists yet. That is the normal first run, so it gives null and, by the log check
        // at the end, no warning.
        Assert.Null(new AntialiasingMemory(path, log).Recall(Driver, 1280, 720));

        // Each call uses a new instance, so the value can only travel through the file. The second
        // write replaces the first, and 1 is what comes back.
        new AntialiasingMemory(path, log).Remember(Driver, 1280, 720, 2);
        new AntialiasingMemory(path, log).Remember(Driver, 1280, 720, 1);

        var later = new AntialiasingMemory(path, log);
        Assert.Equal(1, later.Recall(Driver, 1280, 720));
        Assert.Null(later.Recall(Driver, 1920, 1080));
        Assert.Null(later.Recall("Mesa / llvmpipe (LLVM 16.0.0, 256 bits) / 4.5 Mesa 23.0", 1280, 720));
        Assert.False(File.Exists(path + ".new"), "the file is replaced whole, through a new one");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    // Columns: what the file holds. Each is judged afresh with a warning, and nothing throws.
    [Theory]
    [InlineData("samples=3\nsize=1280x720\n")]
    [InlineData("samples=lots\n")]
    [InlineData("\0\0\0garbage")]
    [InlineData("")]
    public void AFileThatMakesNoSenseIsJudgedAfresh(string text)
    {
        using var folder = new TempFolder();
        var path = folder.File(AntialiasingMemory.FileName);
        File.WriteAllText(path, text);

        Assert.Null(new AntialiasingMemory(path, log).Recall(Driver, 1280, 720));
        Assert.True(log.Contains("judging afresh", LogLevel.Warning));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenCostsOneWarning()
    {
        using var folder = new TempFolder();

        // A file stands where the folder should be, so nothing can be written under it.
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "not a folder");
        var memory = new AntialiasingMemory(Path.Combine(blocked, AntialiasingMemory.FileName), log);
        // Two failures through one instance must log a single warning, so a folder that stays
        // blocked does not fill the log.
        memory.Remember(Driver, 1280, 720, 1);
        memory.Remember(Driver, 1280, 720, 1);

        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not keep"));
        Assert.Null(memory.Recall(Driver, 1280, 720));
    }

    [Fact]
    public void AutoStartsWhereAnEarlierRunSettledAndReportsEachStepDown()
    {
        var steps = new List<int>();
        var g = new AntialiasingGovernor(AntialiasingMode.Auto, log) { SteppedDown = steps.Add };
        // Taking up a remembered count is not a step down: SteppedDown is not called, which is why
        // steps later holds only 1.
        g.StartFrom(2);
        Assert.Equal(2, g.Samples);
        Assert.True(g.Watching, "it may still step further down");
        Assert.True(log.Contains("starting at 2x", LogLevel.Info));

        // The settling frames are not judged. The early frames after them, at 30 ms against a
        // period of 16.7 ms, miss the cap plainly enough to step from 2 to 1 without a whole
        // window.
        for (var i = 0; i < AntialiasingGovernor.SettleFrames + AntialiasingGovernor.EarlyFrames; i++)
        {
            g.FrameDrawn(0.030, 60);
        }

        Assert.Equal(1, g.Samples);
        Assert.Equal([1], steps);

        // Never up, and a fixed mode ignores what auto found.
        g.StartFrom(4);
        Assert.Equal(1, g.Samples);
        var fixedMode = new AntialiasingGovernor(AntialiasingMode.X4, log);
        fixedMode.StartFrom(1);
        Assert.Equal(4, fixedMode.Samples);
    }
}
