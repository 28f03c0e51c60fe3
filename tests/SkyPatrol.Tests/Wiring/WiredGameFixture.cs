using SkyPatrol.Desktop.Settings;
using SkyPatrol.Desktop.Wiring;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Tests.Wiring;

/// <summary>
/// The program's game without its window: a data and a config folder under a temporary folder, found
/// the way the program finds them (SKYPATROL_DATA_DIR, SKYPATROL_CONFIG_DIR), a settings file there,
/// the local services when the settings call for them, and a link opener that only records.
/// </summary>
internal sealed class WiredGameFixture : IAsyncDisposable
{
    private readonly TempFolder folder = new();
    private LocalServices? services;
    private WiredGame? wired;

    public WiredGameFixture()
    {
        TestGame.ResetClassWide();
        string? Environment(string name) => name switch
        {
            UserPaths.DataOverrideVariable => folder.File("data"),
            UserPaths.ConfigOverrideVariable => folder.File("config"),
            _ => null,
        };
        DataFolder = UserPaths.ResolveDataFolder(Environment, linux: true);
        ConfigFolder = UserPaths.ResolveConfigFolder(Environment, linux: true);
    }

    public string DataFolder { get; }

    public string ConfigFolder { get; }

    public string SettingsPath => Path.Combine(ConfigFolder, SettingsFile.FileName);

    public GameLog Log { get; } = new();

    public RecordingLinkLauncher Links { get; } = new();

    public LocalServices Services => services ?? throw new InvalidOperationException("The services were not started.");

    public WiredGame Wired => wired ?? throw new InvalidOperationException("The game was not built.");

    public GameInstance Game => Wired.Game;

    /// <summary>Writes a settings file (JSON) into the config folder; it is read by <see cref="Settings"/>.</summary>
    public void WriteSettings(string json)
    {
        Directory.CreateDirectory(ConfigFolder);
        File.WriteAllText(SettingsPath, json);
    }

    /// <summary>The settings as the program loads them (defaults written on first use).</summary>
    public GameSettings Settings() => SettingsFile.Load(SettingsPath, Log);

    /// <summary>Starts the services the settings need and builds the game on their addresses.</summary>
    public async Task<WiredGame> StartAsync(GameSettings settings)
    {
        services = await LocalServices.StartAsync(settings, Log);
        wired = WiredGame.Create(settings, DataFolder, Log, services.Endpoints(settings), Links, multithreadedPhysics: false);
        return wired;
    }

    /// <summary>Closes the game (and its store) but keeps the folders, to look at what it left behind.</summary>
    public void CloseGame()
    {
        wired?.Dispose();
        wired = null;
    }

    /// <summary>Steps 60 fps frames with a little real time between them (for requests and worker threads) until the condition holds.</summary>
    public int StepUntil(Func<bool> condition, string what, double seconds = 30) =>
        TestGame.StepUntil(Game, 1f / 60f, condition, StepLimit.InRealSeconds(seconds), what);

    public async ValueTask DisposeAsync()
    {
        CloseGame();
        if (services is not null)
        {
            await services.DisposeAsync();
        }

        TestGame.ResetClassWide();
        folder.Dispose();
    }
}
