/*
 * Drives the options panel over a real settings file in a temporary folder and checks what a
 * change must reach: the live game, the window and the file. Rig builds a headless game from that
 * file's path, so a second Rig, or a plain SettingsFile.Load of the same path, plays the part of
 * the next run. The tests step rows or press keys, then compare the settings in force, the
 * recorded window calls and the reloaded file. The settings in force and the saved ones may differ
 * on purpose, as when the command line sets a window size.
 */
using SkyPatrol.Desktop.CommandLine;
using SkyPatrol.Desktop.Hosting;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Tests.Options;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap with
/// others in "Statics".
/// </summary>
[Collection("Statics")]
public sealed class OptionsPersistenceTests
{
    /// <summary>A headless game wired as the program wires it: the settings file, the applier, the options host.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The order matters: the window settings are copied before the command line overrides
        /// them, and the game is stepped once before the overlay is fetched. Log and Window are
        /// ready here because property initialisers run before the constructor's body.
        /// </summary>
        public Rig(string settingsPath, ProgramArguments? commandLine = null)
        {
            Settings = SettingsFile.Load(settingsPath, Log);
            // Taken while Settings still holds only what the file said. With 1280 x 720 in the
            // file and 1920 x 1080 on the command line, this copy keeps 1280 x 720 for the options
            // host to save.
            var saved = DesktopOptionsHost.Copy(Settings.Window);
            DesktopProgram.ApplyOverrides(Settings, commandLine ?? new ProgramArguments());
            Host = new TestGame(new Platform.Core.GameOptions { Log = Log });
            SettingsApplier.Apply(Host.Game, Settings);
            Host.Game.Services.Set<IOptionsHost>(new DesktopOptionsHost(Settings, settingsPath, Log, Window, saved));
            GameContent.Register(Host.Game);
            Host.Game.Scenes.Register("Empty", static g => g.CreateObject("Nothing"));
            Host.Game.Scenes.LoadNow("Empty");
            Host.Step();
            Overlay = OptionsOverlay.Of(Host.Game)!;
        }

        public GameLog Log { get; } = new();

        public GameSettings Settings { get; }

        public TestGame Host { get; }

        public RecordingWindow Window { get; } = new();

        public OptionsOverlay Overlay { get; }

        public void Dispose() => Host.Dispose();
    }

    private sealed class RecordingWindow : IWindowControl
    {
        /// <summary>
        /// Calls in order, so comparing the whole list also proves that no other change touched the
        /// window.
        /// </summary>
        public List<(int, int, bool)> Applied { get; } = [];

        public void Apply(int width, int height, bool fullscreen) => Applied.Add((width, height, fullscreen));
    }

    [Fact]
    public void ChangesTakeEffectAtOnceAndTheNextRunStartsWithThem()
    {
        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        // The block ends the first run before the file is read back, so nothing below can come
        // from its live objects.
        using (var rig = new Rig(path))
        {
            var o = rig.Overlay;
            o.OpenOptions();
            // One step up from the default 1280 x 720 gives the 1366 x 768 expected below.
            o.StepRow(OptionRow.WindowSize, 1);
            o.StepRow(OptionRow.FrameCap, 1);
            o.StepRow(OptionRow.MasterVolume, -1);
            o.StepRow(OptionRow.MasterVolume, -1);
            o.StepRow(OptionRow.GamepadDeadZone, 1);
            o.StepRow(OptionRow.InvertPitch, 1);
            o.StepRow(OptionRow.PauseOnFocusLoss, 1);
            o.ShowPage(3);
            // Capture gets a frame of its own before J goes down, and another to read the key. J
            // takes slot 0, while LeftShift keeps the second slot.
            o.StartCapture(InputActions.Booster, 0);
            rig.Host.Step();
            rig.Host.Game.Input.SetKey(Key.J, true);
            rig.Host.Step();

            // In force now: the window was resized, the sound device reads these volumes, the loop this cap.
            Assert.Equal([(1366, 768, false)], rig.Window.Applied);
            Assert.Equal(0.8f, rig.Settings.Audio.MasterVolume, 3);
            Assert.Equal(75, rig.Settings.Window.FrameCap);
            Assert.Equal(0.2f, rig.Host.Game.Input.GamepadDeadZone, 3);
            Assert.Equal([Key.J, Key.LeftShift], rig.Host.Game.Input.Bindings.KeysFor(InputActions.Booster));
        }

        // A new log, so that the check for entries above or below Info covers this reading alone.
        var log = new GameLog();
        var reloaded = SettingsFile.Load(path, log);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal((1366, 768, false, 75), (reloaded.Window.Width, reloaded.Window.Height, reloaded.Window.Fullscreen, reloaded.Window.FrameCap));
        // Tuples compare exactly, without the three-decimal tolerance used above, so two steps
        // down must be read back as 0.8f itself. Music and effects were not touched and keep their
        // defaults, 0.8 and 1.
        Assert.Equal((0.8f, 0.8f, 1f), (reloaded.Audio.MasterVolume, reloaded.Audio.MusicVolume, reloaded.Audio.EffectsVolume));
        Assert.True(reloaded.Controls.InvertPitch);
        Assert.False(reloaded.PauseOnFocusLoss);
        Assert.Equal(["J", "LeftShift"], reloaded.Controls.KeyBindings[InputActions.Booster]);

        // A whole second start, not just a reading: the key names in the file must become live
        // bindings again, and the overlay must show the saved values.
        using var next = new Rig(path);
        Assert.Equal([Key.J, Key.LeftShift], next.Host.Game.Input.Bindings.KeysFor(InputActions.Booster));
        var current = next.Overlay.Current;
        Assert.True(current.InvertPitch);
        Assert.Equal(0.2f, current.GamepadDeadZone, 3);
    }

    [Fact]
    public void ASettingsFileThatCannotBeWrittenIsReportedOnThePanelAndTheChangeStillApplies()
    {
        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        // Built before the save is blocked, so only the change made on the panel meets the
        // failure.
        using var rig = new Rig(path);

        // A folder where the file's temporary copy goes: the save fails as on a read-only disk.
        Directory.CreateDirectory(path + ".tmp");
        rig.Overlay.OpenOptions();
        rig.Overlay.StepRow(OptionRow.EffectsVolume, -1);

        Assert.StartsWith("Could not save the settings", rig.Overlay.Status!.Value);
        Assert.Equal(0.9f, rig.Settings.Audio.EffectsVolume, 3);
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal));
        // The file still reads as 1, not 0.9: the failed save left nothing of the change behind.
        Assert.Equal(1f, SettingsFile.Load(path, new GameLog()).Audio.EffectsVolume);
    }

    [Fact]
    public void KeysNamedInAnOlderFileKeepTheirPlaceAndNewActionsGetTheirDefaults()
    {
        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        File.WriteAllText(path, """{ "Controls": { "KeyBindings": { "booster": ["LeftShift", "RightShift"], "throttle": ["I"] } } }""");

        using var rig = new Rig(path);

        var bindings = rig.Host.Game.Input.Bindings;
        Assert.Equal([Key.LeftShift, Key.RightShift], bindings.KeysFor(InputActions.Booster));
        Assert.Equal([Key.I], bindings.KeysFor(InputActions.Throttle));
        Assert.Equal([Key.R], bindings.KeysFor(InputActions.Gear));
        Assert.Equal([Key.F1], bindings.KeysFor(InputActions.Help));
    }

    [Fact]
    public void F11SwitchesFullscreenFromAnywhereAndTheNextRunStartsThatWay()
    {
        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        using (var rig = new Rig(path))
        {
            var input = rig.Host.Game.Input;
            // A full press and release over two frames must switch once: a second switch would add
            // another entry to Applied.
            input.SetKey(Key.F11, true);
            rig.Host.Step();
            input.SetKey(Key.F11, false);
            rig.Host.Step();

            Assert.Equal([(1280, 720, true)], rig.Window.Applied);
            Assert.False(rig.Overlay.OptionsOpen);
        }

        Assert.True(SettingsFile.Load(path, new GameLog()).Window.Fullscreen);
    }

    [Fact]
    public void AWindowSizeFromTheCommandLineIsNotSavedUntilThePlayerPicksOne()
    {
        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        // The size in force is now 1920 x 1080, while the file's side stays at 1280 x 720.
        using var rig = new Rig(path, new ProgramArguments { Width = 1920, Height = 1080 });

        rig.Overlay.OpenOptions();
        // Changing an unrelated row writes the file, which is when a size from the command line
        // could slip into it.
        rig.Overlay.StepRow(OptionRow.MusicVolume, -1);
        var file = SettingsFile.Load(path, new GameLog());
        Assert.Equal((1280, 720), (file.Window.Width, file.Window.Height));
        Assert.Equal(0.7f, file.Audio.MusicVolume, 3);
        Assert.Equal(1920, rig.Settings.Window.Width);

        // The step starts from the size in force: one below 1920 x 1080 is 1600 x 900. Being the
        // player's own choice, it is now saved as well as applied.
        rig.Overlay.StepRow(OptionRow.WindowSize, -1);
        file = SettingsFile.Load(path, new GameLog());
        Assert.Equal((1600, 900), (file.Window.Width, file.Window.Height));
        Assert.Equal([(1600, 900, false)], rig.Window.Applied);
    }
}
