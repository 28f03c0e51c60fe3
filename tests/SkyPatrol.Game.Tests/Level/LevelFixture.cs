using System.Numerics;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The real gameplay scene "Main", headless, with the simulated advert network on short timings.</summary>
internal sealed class LevelFixture : IDisposable
{
    public LevelFixture(int mode, Action<SavedState>? prepare = null, Action<AdOptions>? ads = null, AdvertSettings? settings = null, string scene = LevelScene.Name, Action<GameInstance>? prepareGame = null)
    {
        var log = new GameLog();
        var store = NewStore(log, mode, prepare);
        Host = new TestGame(new GameOptions { Log = log, Store = store, RandomSeed = 5, Device = new DeviceServices(log, launcher: Links) });
        if (settings is not null)
        {
            Host.Game.Services.Set(settings);
        }

        AdOptions = QuickAdverts();
        ads?.Invoke(AdOptions);
        Network = AdNetwork.Attach(Host.Game, AdOptions, new Random(3));
        prepareGame?.Invoke(Host.Game);
        GameContent.Register(Host.Game);
        Host.Game.Scenes.LoadNow(scene);
        Level = Host.Game.FindObjectOfType<PlayArea>()!;
        Host.Step();
    }

    public TestGame Host { get; }

    /// <summary>A saved state in memory for a level in <paramref name="mode"/>: sound on, installed long ago.</summary>
    public static SavedState NewStore(GameLog log, int mode, Action<SavedState>? prepare = null)
    {
        var store = SavedState.InMemory(log);
        store.SetInt(SavedKeys.Mode, mode);
        store.SetInt(SavedKeys.Sound, 1);
        store.SetInt(SavedKeys.FirstTimeInstall, 123456);
        prepare?.Invoke(store);
        return store;
    }

    /// <summary>The simulated advert network on timings short enough for a test.</summary>
    public static AdOptions QuickAdverts() => new()
    {
        LoadDelaySeconds = 0.2f,
        InterstitialSeconds = 1f,
        InterstitialCloseAfterSeconds = 0.5f,
        RewardedSeconds = 2f,
        RewardedCloseAfterSeconds = 0.5f,
    };

    /// <summary>The links the game handed to the desktop, in order.</summary>
    public RecordingLinkLauncher Links { get; } = new();

    public GameInstance Game => Host.Game;

    public AdNetwork Network { get; }

    public AdOptions AdOptions { get; }

    public PlayArea Level { get; }

    public DriveMe Vehicle => Level.DM!;

    public Rigidbody Body => Level.DM!.Rigid ?? Level.Car!.GetComponent<Rigidbody>()!;

    public SavedState Store => Game.Store;

    public void Teleport(Vector3 position)
    {
        Body.Velocity = Vector3.Zero;
        Level.Car!.Transform.Position = position;
    }

    /// <summary>A wall tagged "CITY" across the avenue, for hard hits.</summary>
    public GameObject Wall(float z)
    {
        var wall = Game.CreateObject("Test Wall");
        wall.Tag = "CITY";
        wall.Transform.Position = new Vector3(0f, 2f, z);
        wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 4f, 1f) });
        return wall;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
