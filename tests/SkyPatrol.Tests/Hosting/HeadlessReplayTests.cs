/*
 * Plays replay files through HeadlessReplay.Run with string writers in place of the console. A
 * good file must give exit code 0 and the same line twice; a bad one must give code 2, a message
 * and no output.
 */
using SkyPatrol.Desktop.Hosting;

namespace SkyPatrol.Tests.Hosting;

/// <summary>`--replay FILE --headless`: one fingerprint line for a good file, the line at fault for a bad one.</summary>
[Collection("Statics")]
public sealed class HeadlessReplayTests
{
    /// <summary>
    /// Holds W from frame 0, steers with D from frame 120 to 150 and ends at frame 240, which is
    /// the frames=240 expected in the fingerprint line.
    /// </summary>
    private const string Drive = "skypatrol-replay 1\nbuild any\ncar 0\nmode 2\nframes\n0 +W\n120 +D\n150 -D\n240 end\n";

    [Fact]
    public void AFilePlaysToTheSameFingerprintLineOnEveryRun()
    {
        using var temp = new TempFolder();
        var path = temp.File("drive.replay");
        File.WriteAllText(path, Drive);

        var lines = new List<string>();
        // Both runs share this process, so state left behind by the first would show as a
        // different second line.
        for (var i = 0; i < 2; i++)
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(0, HeadlessReplay.Run(path, output, errors));
            Assert.Equal(string.Empty, errors.ToString());
            lines.Add(output.ToString().Trim());
        }

        // The two hashes are matched by shape only; equality between runs is what the next check
        // is for.
        Assert.Matches("^fingerprint [0-9A-F]{16} bodies=[0-9A-F]{16} frames=240 coins=0 saved_coins=0 result=playing checkpoints=0 ", lines[0]);
        Assert.Equal(lines[0], lines[1]);
    }

    // Columns: file text (null: no file), what the message says.
    [Theory]
    [InlineData("skypatrol-replay 1\nbuild any\nframes\n0 +W\n", "line 4: the file ends before its \"end\" line")]
    [InlineData("skypatrol-replay 1\nbuild 0.1/00000000000000AA\nframes\n3 end\n", "recorded with another build")]
    [InlineData(null, "cannot be read")]
    public void ABadFileIsRefusedWithExitCode2AndNoFingerprint(string? text, string says)
    {
        using var temp = new TempFolder();
        var path = temp.File("bad.replay");
        // With null the path is never created, which gives the unreadable file case.
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, HeadlessReplay.Run(path, output, errors));
        Assert.Equal(string.Empty, output.ToString());
        Assert.Contains(says, errors.ToString(), StringComparison.Ordinal);
    }
}
