/*
 * Exercises loading, saving and quick window reading of the settings file on real files in a
 * temporary folder. Load must give usable settings whatever it finds: it creates a missing file,
 * corrects odd values, and sets an unreadable file aside before writing defaults. PeekWindow reads
 * the window section ahead of Load, and must either agree with it or return null. Whole settings
 * are compared through their JSON text, and warnings are read from the log that each test passes
 * to Load.
 */
using System.Text.Json;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// folder and an empty log.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly GameLog log = new();

    /// <summary>
    /// The config subfolder does not exist at first. Load has to create it on a first run, while
    /// tests that write the file themselves create it beforehand.
    /// </summary>
    private string SettingsPath => folder.File("config/settings.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void FirstRunWritesTheDefaultsWhichReadBackUnchanged()
    {
        var first = SettingsFile.Load(SettingsPath, log);

        Assert.True(File.Exists(SettingsPath), "the first run creates the settings file");
        Assert.Equal((1280, 720, false, 60), (first.Window.Width, first.Window.Height, first.Window.Fullscreen, first.Window.FrameCap));
        Assert.True(first.PauseOnFocusLoss);
        Assert.Contains(SettingNames.ProbeAddress, first.Addresses.Keys);
        Assert.Contains(SettingNames.AdvertAppKey, first.Keys.Keys);

        // The second load finds the file that the first one wrote, so equal JSON shows that the
        // defaults survive being written and read.
        var again = SettingsFile.Load(SettingsPath, log);
        Assert.Equal(Json(first), Json(again));
        Assert.False(log.Contains("", LogLevel.Warning), "defaults load without warnings");
    }

    [Fact]
    public void ChangedValuesAndSectionsThisBuildDoesNotKnowSurviveASaveAndLoad()
    {
        var settings = SettingsFile.Load(SettingsPath, log);
        settings.Window.Width = 1920;
        settings.Window.Height = 1080;
        settings.Window.Fullscreen = true;
        settings.Window.FrameCap = 144;
        // Written in capitals on purpose: the value is expected back as "2x".
        settings.Window.Antialiasing = "2X";
        settings.Audio.MusicVolume = 0.25f;
        settings.Controls.KeyBindings["throttle"] = ["I"];
        settings.Controls.JoystickRange = 2f;
        settings.Controls.GamepadDeadZone = 0.3f;
        settings.PauseOnFocusLoss = false;
        settings.Addresses[SettingNames.PosterFeed] = "https://example.org/feed?output=tsv";
        settings.Addresses["Collector"] = "https://collector.example.org/";
        settings.Keys[SettingNames.SpreadsheetId] = "abc123";
        SettingsFile.Save(SettingsPath, settings);

        // A newer build's section, written by hand into the file.
        var text = File.ReadAllText(SettingsPath).TrimEnd().TrimEnd('}') + ",\n  \"Replays\": { \"Keep\": 5 }\n}";
        // The text written here has lost its closing brace and gained a section and a new brace.
        // TrimEnd('}') removes a whole run of braces, so this relies on the saved file having
        // white space before its last one.
        File.WriteAllText(SettingsPath, text);

        var loaded = SettingsFile.Load(SettingsPath, log);
        Assert.Equal((1920, 1080, true, 144), (loaded.Window.Width, loaded.Window.Height, loaded.Window.Fullscreen, loaded.Window.FrameCap));
        Assert.Equal("2x", loaded.Window.Antialiasing);
        Assert.Equal(0.25f, loaded.Audio.MusicVolume);
        Assert.Equal(["I"], loaded.Controls.KeyBindings["throttle"]);
        Assert.Equal((2f, 0.3f, false), (loaded.Controls.JoystickRange, loaded.Controls.GamepadDeadZone, loaded.PauseOnFocusLoss));
        Assert.Equal("https://example.org/feed?output=tsv", loaded.Address(SettingNames.PosterFeed));
        Assert.Equal("https://collector.example.org/", loaded.Address("Collector"));
        Assert.Equal("abc123", loaded.Key(SettingNames.SpreadsheetId));

        // Loading without an error does not show that the unknown section was kept. Saving the
        // loaded object again and finding Keep = 5 in the new file does.
        SettingsFile.Save(SettingsPath, loaded);
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(5, doc.RootElement.GetProperty("Replays").GetProperty("Keep").GetInt32());
    }

    // Columns: file contents that cannot be settings.
    [Theory]
    [InlineData("{ \"Window\": { \"Width\": 1280, ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Window\": \"wide\" }")]
    [InlineData("{ \"Window\": { \"Width\": \"a lot\" } }")]
    [InlineData("\u0000\u0001\u0002 binary")]
    public void AnUnreadableFileIsSetAsideLoggedAndReplacedByTheDefaults(string contents)
    {
        // WriteAllText does not create folders, and no Load has run yet to make this one.
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, contents);

        var settings = SettingsFile.Load(SettingsPath, log);

        Assert.Equal(Json(Defaults()), Json(settings));
        var aside = SettingsPath + SettingsFile.UnreadableSuffix;
        Assert.True(File.Exists(aside), "the unreadable file is kept beside the new one");
        // The file set aside must hold the player's text unchanged, so that hand-made settings can
        // still be recovered from it.
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.True(log.Contains(aside, LogLevel.Warning), "the warning names where the old file went");
        // Another load of the same path must give the defaults too, so the bad contents no longer
        // stand in the way.
        Assert.Equal(Json(Defaults()), Json(SettingsFile.Load(SettingsPath, log)));
    }

    [Fact]
    public void ASecondUnreadableFileDoesNotOverwriteTheFirstOneSetAside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, "first {");
        SettingsFile.Load(SettingsPath, log);
        // This overwrites the defaults that the first load left at the path, so the second load
        // meets a new unreadable file while the first is still set aside.
        File.WriteAllText(SettingsPath, "second {");
        SettingsFile.Load(SettingsPath, log);

        Assert.Equal("first {", File.ReadAllText(SettingsPath + SettingsFile.UnreadableSuffix));
        // The name with the plain suffix is taken, so the second file gets ".1" added to it.
        Assert.Equal("second {", File.ReadAllText(SettingsPath + SettingsFile.UnreadableSuffix + ".1"));
    }

    [Fact]
    public void MissingOrNullSectionsAndOutOfRangeNumbersFallBackToUsableValues()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        // The comment, the trailing comma, the null section and the number given as text must all
        // be tolerated. None of them makes the file unreadable.
        File.WriteAllText(SettingsPath, """
            {
              // hand-edited
              "Window": { "Width": 10, "Height": 100000, "FrameCap": -5, "Antialiasing": "8x" },
              "Audio": null,
              "Controls": { "KeyBindings": { "throttle": ["Up"] }, "GamepadDeadZone": 3, "JoystickRange": "2.5" },
              "Addresses": { "Probe": "https://probe.example.org/" },
            }
            """);

        var s = SettingsFile.Load(SettingsPath, log);

        // Numbers go to the nearest limit and not to the default: width 10 rises to the minimum,
        // height 100000 drops to 16384 and frame cap -5 becomes 0.
        Assert.Equal((WindowSettings.MinimumWidth, 16384, 0), (s.Window.Width, s.Window.Height, s.Window.FrameCap));
        // A null section is replaced by one with default values, so callers can read Audio without
        // a null check.
        Assert.Equal(1f, s.Audio.MasterVolume);
        // The dead zone of 3 is cut to its upper limit of 0.9.
        Assert.Equal(0.9f, s.Controls.GamepadDeadZone);
        Assert.Equal(2.5f, s.Controls.JoystickRange);
        Assert.Equal(["Up"], s.Controls.KeyBindings["throttle"]);
        // Naming one action in the file leaves the default keys of the others in place.
        Assert.Equal(["S", "Down"], s.Controls.KeyBindings["brake"]);
        Assert.Equal("https://probe.example.org/", s.Address(SettingNames.ProbeAddress));
        Assert.Equal("fallback", s.Address(SettingNames.PosterFeed, "fallback"));
        Assert.True(log.Contains("Window.Width", LogLevel.Warning));
        // A choice of words has no nearest limit, so the unknown "8x" falls back to "auto" and is
        // named in a warning.
        Assert.Equal("auto", s.Window.Antialiasing);
        Assert.True(log.Contains("Window.Antialiasing \"8x\"", LogLevel.Warning));
        Assert.False(File.Exists(SettingsPath + SettingsFile.UnreadableSuffix), "a readable file is never set aside");
    }

    // Files as players leave them; the window opens on the quick reading of each, so it must say what the full one does.
    [Theory]
    [InlineData("written", null)]
    [InlineData("none", null)]
    [InlineData("hand-edited", """
        // my settings
        {
          "Audio": { "MusicVolume": 0.5, "Extra": [1, {"a": [2, 3]}], },
          "Window": { "Fullscreen": true, "Antialiasing": "off", "Width": 1600, "Height": 900, },
          "Keys": { "Window": "not this one" },
        }
        """)]
    [InlineData("numbers as text", """{ "Window": { "Width": "2560", "Height": "-5" } }""")]
    [InlineData("out of range", """{ "Window": { "Width": 50, "Height": 99999 } }""")]
    [InlineData("no window", """{ "PauseOnFocusLoss": false }""")]
    [InlineData("window null", """{ "Window": null }""")]
    [InlineData("window twice", """{ "Window": { "Width": 800 }, "Window": { "Height": 600 } }""")]
    public void TheWindowReadAheadIsTheWindowTheWholeFileGives(string file, string? text)
    {
        // Two names steer the set-up: "written" saves a file through SettingsFile itself, and
        // "none" leaves no file at all. The other rows write their text as it stands.
        if (file == "written")
        {
            var saved = Defaults();
            saved.Window.Width = 1920;
            saved.Window.Height = 1080;
            saved.Window.Fullscreen = true;
            SettingsFile.Save(SettingsPath, saved);
        }
        else if (text is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
            File.WriteAllText(SettingsPath, text);
        }

        // The quick reading has to come first. Load creates a missing file, so in the "none" case
        // the other order would test a written file instead.
        var ahead = SettingsFile.PeekWindow(SettingsPath);
        var whole = SettingsFile.Load(SettingsPath, log).Window;

        // A missing file or window section still counts as a sure answer, so null is wrong for
        // these rows.
        Assert.NotNull(ahead);
        // Width, height and fullscreen are compared; the frame cap and antialiasing are not
        // checked here.
        Assert.Equal((whole.Width, whole.Height, whole.Fullscreen), (ahead.Width, ahead.Height, ahead.Fullscreen));
        // Had Load set the file aside, the comparison above would have been made against defaults
        // instead of the file's own values.
        Assert.False(File.Exists(SettingsPath + SettingsFile.UnreadableSuffix), "every file here reads whole");
    }

    // Where the quick reading cannot be sure, it says nothing and the window waits for the whole file.
    [Theory]
    [InlineData("not JSON at all")]
    [InlineData("[1280, 720]")]
    [InlineData("""{ "Window": { "Width": 1280.5, "Height": 900 } }""")]
    [InlineData("""{ "Window": { "Width": 1600, "Fullscreen": "yes" } }""")]
    [InlineData("""{ "Window": [1600, 900] }""")]
    [InlineData("""{ "Window": { "Width": 1600,""")]
    public void AFileTheQuickReadingCannotBeSureOfGivesNoWindowAhead(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, text);

        // Null tells the caller to wait for the full load. A fractional width, a word for a flag
        // or a text that breaks off must give null and not a half-read window.
        Assert.Null(SettingsFile.PeekWindow(SettingsPath));
    }

    private static GameSettings Defaults()
    {
        // Normalize runs here so that the result can be compared with what Load returns.
        var s = new GameSettings();
        s.Normalize();
        return s;
    }

    /// <summary>
    /// Comparing the serialized text covers every value that is written to the file, without the
    /// settings classes needing their own equality.
    /// </summary>
    private static string Json(GameSettings s) => JsonSerializer.Serialize(s, SettingsJsonContext.Default.GameSettings);
}
