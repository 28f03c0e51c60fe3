/*
 * Checks which links DeviceServices hands to the desktop, how a failing opener is reported, and
 * the installed-app, network and quit state it keeps. Tests that only need to see the link use a
 * RecordingLinkLauncher. Two others start real processes through DesktopLinkLauncher, and these
 * poll until a deadline because the process finishes in its own time. xUnit builds a new instance
 * for each case, so the log and launcher fields start empty every time.
 */
using System.ComponentModel;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Tests.Device;

public sealed class DeviceServicesTests
{
    private readonly GameLog log = new();
    private readonly RecordingLinkLauncher launcher = new();

    // Columns: link as the game passes it, what the desktop receives (null = refused).
    public static TheoryData<string?, string?> Links => new()
    {
        { "https://example.com/skypatrol", "https://example.com/skypatrol" },
        { "http://example.com", "http://example.com/" },
        { "HTTPS://Example.COM/Page?id=1&x=2", "https://example.com/Page?id=1&x=2" },
        { "  https://example.com/padded  ", "https://example.com/padded" },
        { "https://example.com/a b", "https://example.com/a%20b" },
        { "https://example.com/;$(touch x)`id`'\"", "https://example.com/;$(touch%20x)%60id%60'%22" },
        { "fb://page/1234567890", "fb://page/1234567890" }, // the social app's scheme, allowed below
        { "FB://page/42", "fb://page/42" },
        { "file:///etc/passwd", null },
        { "/etc/passwd", null }, // a rooted path parses as a file link on Unix
        { "javascript:alert(1)", null },
        { "data:text/html,<script>alert(1)</script>", null },
        { "market://details?id=com.example", null }, // not the allowed extra scheme
        { "twitter://user?screen_name=x", null },
        { "example.com/page", null },
        { "//example.com/page", null },
        { "https:///no-host", null },
        { "https://example.com/\nsecond line", null },
        { "https://example.com/\u0000", null },
        { "https://example.com/\t", null },
        { "-https://example.com", null },
        { "", null },
        { "   ", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OnlyWebLinksAndTheAllowedAppSchemeReachTheDesktop(string? link, string? handedOver)
    {
        var device = new DeviceServices(log, new DeviceOptions { AllowedExtraScheme = "fb" }, launcher);

        var opened = device.OpenUrl(link);

        // A null second column sets three expectations at once: OpenUrl returns false, the
        // launcher records nothing, and a warning containing "refused" is logged. For an accepted
        // link that warning must be absent.
        Assert.Equal(handedOver is not null, opened);
        Assert.Equal(handedOver is null ? [] : new[] { handedOver }, launcher.Opened);
        Assert.Equal(handedOver is null, log.Contains("refused", LogLevel.Warning));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file")] // unsafe schemes stay refused whatever the settings say
    [InlineData("javascript:")]
    [InlineData("not a scheme")]
    public void WithoutAUsableExtraSchemeOnlyWebLinksOpen(string? setting)
    {
        var device = new DeviceServices(log, new DeviceOptions { AllowedExtraScheme = setting }, launcher);

        Assert.False(device.OpenUrl("fb://page/1"));
        Assert.False(device.OpenUrl("file:///etc/passwd"));
        Assert.False(device.OpenUrl("javascript:alert(1)"));
        Assert.True(device.OpenUrl("https://example.com/"));
        // The refused calls come first, so a single recorded entry shows that none of them reached
        // the launcher and that refusing a link does not stop the next one.
        Assert.Equal(["https://example.com/"], launcher.Opened);
    }

    [Fact]
    public void AnOpenerThatFailsIsLoggedAndReportedAsNotOpened()
    {
        // Process.Start throws this exception type when a program cannot be started. OpenUrl has
        // to catch it and return false, since an exception that escaped would fail the test before
        // its asserts.
        var failing = new RecordingLinkLauncher { Failure = new Win32Exception(2, "No such file or directory") };
        var device = new DeviceServices(log, launcher: failing);

        Assert.False(device.OpenUrl("https://example.com/"));
        Assert.True(log.Contains("cannot open \"https://example.com/\"", LogLevel.Warning));
    }

    [Fact]
    public void TheDesktopOpenerGetsTheLinkAsOneArgumentWithNoShellInBetween()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the recording opener below is a shell script
        }

        using var folder = new TempFolder();
        var record = folder.File("arguments.txt");
        var marker = folder.File("injected");
        var opener = folder.File("opener.sh");
        // The script writes its argument count, then each argument on its own line. It writes to a
        // .tmp file and renames it, so the polling loop below never finds a half-written record.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var device = new DeviceServices(log, launcher: new DesktopLinkLauncher(opener));
        // Spaces are already written as %20, so the link passes through parsing unchanged and can
        // be compared as it stands.
        var link = $"https://example.com/a;touch%20{marker}&b=$(touch%20{marker})";

        Assert.True(device.OpenUrl(link));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The wait is bounded at ten seconds. If the record never appears, ReadAllLines throws on
        // the missing file and the test fails instead of hanging.
        while (!File.Exists(record) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        // The "1" is the argument count. A link split into pieces would give a higher count and
        // more lines.
        Assert.Equal(["1", link], File.ReadAllLines(record));
        Assert.False(File.Exists(marker), "nothing in the link ran as a command");
    }

    [Fact]
    public void InstalledAppsComeFromTheSettingsAndMatchExactly()
    {
        var device = new DeviceServices(log, new DeviceOptions { InstalledApps = ["com.facebook.katana", "org.example.app"] });
        Assert.True(device.IsAppInstalled("com.facebook.katana"));
        // Only a whole identifier counts, compared case-sensitively: neither a prefix of an
        // installed one nor its upper-case form matches.
        Assert.False(device.IsAppInstalled("com.facebook"));
        Assert.False(device.IsAppInstalled("COM.FACEBOOK.KATANA"));
        Assert.False(device.IsAppInstalled(string.Empty));
        Assert.False(new DeviceServices(log).IsAppInstalled("com.facebook.katana"), "no app is installed by default");
    }

    [Fact]
    public void ReachabilityStartsOnlineAndFollowsTheHostAndQuitIsOnlyRecorded()
    {
        var device = new DeviceServices(log, launcher: launcher);
        Assert.Equal(NetworkReachability.ReachableViaLocalNetwork, device.Reachability);
        device.Reachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, device.Reachability);

        Assert.False(device.QuitRequested);
        device.Quit();
        Assert.True(device.QuitRequested);
    }

    [Fact]
    public void AnOpenerThatStartsButGivesUpIsReportedOnTheNextCall()
    {
        var log = new GameLog();
        // The Unix command "false" starts normally and exits at once with a failure status.
        // OpenUrl therefore returns true, and the failure can be known only after the process has
        // ended.
        var device = new DeviceServices(log, launcher: new DesktopLinkLauncher("false"));
        var failed = new List<string>();
        device.LinkFailed += failed.Add;

        Assert.True(device.OpenUrl("https://example.com/rate"));
        Assert.Empty(failed);

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (failed.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            // Called repeatedly because the process may not have exited yet. The loop stops at the
            // first report; if the deadline passes, the comparison below fails on an empty list.
            device.ReportLateLinkFailures();
        }

        Assert.Equal(["https://example.com/rate"], failed);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("opener gave up", StringComparison.Ordinal));
    }
}
