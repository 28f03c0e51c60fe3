using System.Numerics;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Shell;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Core;
using Transform = SkyPatrol.Platform.Core.Transform;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Net;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Sdk.Analytics;
using SkyPatrol.Platform.Sdk.Sheets;
using SkyPatrol.Platform.Storage;
using SkyPatrol.Game.Options;
using SkyPatrol.Services;

namespace SkyPatrol.Game.Tests.Playthrough;

/// <summary>
/// The whole game, headless, at 60 frames a second: every scene the program registers, started at
/// the boot scene, talking to the embedded services on 127.0.0.1, with the simulated advert network
/// and a saved state the test seeds first. Fakes only at the edge: the link opener records and the
/// analytics stand-in is ready at once.
/// </summary>
internal sealed class PlaythroughGame : IDisposable
{
    public PlaythroughGame(EmbeddedServices services, Action<SavedState> seed)
    {
        Log = new GameLog();
        Store = SavedState.InMemory(Log);
        seed(Store);
        Device = new DeviceServices(Log, new DeviceOptions(), Links);
        Host = new TestGame(new GameOptions
        {
            Log = Log,
            Store = Store,
            Device = Device,
            RandomSeed = 11,
            Web = new WebOptions { Timeout = TimeSpan.FromSeconds(5) },
        });

        // This player drives with the keys and reaches for the on-screen buttons now and then: they keep them shown.
        Game.Services.Set<IOptionsHost>(new MemoryOptionsHost(new PlayerOptions { TouchControls = TouchControlsMode.On }));
        Game.Services.Set(new ShellSettings { ProbeAddress = services.ProbeAddress, SpreadsheetId = SampleData.CatalogueSpreadsheetId });
        Game.Services.Set(new SheetFeedOptions { Host = services.FeedHost, Timeout = TimeSpan.FromSeconds(5) });
        Game.Services.Set(new AdvertSettings { PosterFeedUrl = services.PosterFeedAddress(SampleData.MarketingFeedId), AppLink = SampleData.OwnStoreLink });
        Game.Services.Set(new AnalyticsSdk(new AnalyticsOptions { ReadinessDelay = TimeSpan.Zero }, log: Log));
        Ads = AdNetwork.Attach(Game, new AdOptions { Seed = 3 }, new Random(3));
        GameContent.Register(Game);
        Player = new PlayerInput(this);
    }

    public GameLog Log { get; }

    public SavedState Store { get; }

    public DeviceServices Device { get; }

    public RecordingLinkLauncher Links { get; } = new();

    public TestGame Host { get; }

    public GameInstance Game => Host.Game;

    public AdNetwork Ads { get; }

    public PlayerInput Player { get; }

    public string SceneName => Game.Scenes.Active.Name;

    public Splash Menu => Game.FindObjectOfType<Splash>() ?? throw new InvalidOperationException("No menu is loaded.");

    public PlayArea Level => Game.FindObjectOfType<PlayArea>() ?? throw new InvalidOperationException("No level is loaded.");

    public DriveMe Car => Level.DM ?? throw new InvalidOperationException("The level has no car.");

    public Rigidbody CarBody => Car.Rigid ?? throw new InvalidOperationException("The car has no body.");

    public float Speed => Level.CarControl?.Speed ?? 0f;

    public void Step() => Host.Step();

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Loads the first scene of the program, as the desktop does.</summary>
    public void Boot()
    {
        Game.Scenes.LoadNow(GameContent.FirstScene);
        Step();
    }

    /// <summary>Steps frames until the condition holds; fails with <paramref name="what"/> after that many seconds of game time.</summary>
    public int StepUntil(Func<bool> condition, float seconds, string what) =>
        Host.StepUntil(condition, StepLimit.InGameSeconds(seconds), what);

    /// <summary>
    /// Steps while a request or the SDK's worker is under way, letting real time pass between frames;
    /// while <paramref name="hold"/> holds, frames take no game time. Fails after 20 s of real time.
    /// </summary>
    public void StepUntilOnline(Func<bool> condition, string what, Func<bool>? hold = null) =>
        Host.StepUntil(condition, TimeSpan.FromSeconds(20), what, hold);

    /// <summary>The level's checkpoints, nearest the car first.</summary>
    public List<CheckPointScript> CheckpointsByDistance()
    {
        var from = Car.Transform.Position;
        return [.. Game.FindObjectsOfType<CheckPointScript>().OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, from))];
    }

    /// <summary>
    /// Scene building: the traffic cars are taken off the streets, so the car placed on a road finds it
    /// clear and the scripted drive is the same on every run. Returns how many were taken off.
    /// </summary>
    public int ClearTraffic()
    {
        var cars = Game.FindObjectsOfType<AICarDriving>(includeInactive: true);
        foreach (var car in cars)
        {
            car.GameObject.SetActive(false);
        }

        return cars.Count;
    }

    /// <summary>Scene building: puts the car at rest on the road, <paramref name="distance"/> metres before a place, facing along it.</summary>
    public void PlaceCarBefore(Transform place, float distance)
    {
        CarBody.Velocity = Vector3.Zero;
        CarBody.AngularVelocity = Vector3.Zero;
        Car.Transform.Rotation = place.Rotation;
        Car.Transform.Position = place.Position - (place.Forward * distance) + new Vector3(0f, 0.6f, 0f);
    }

    /// <summary>Scene building: a wall of the city across a road, for hard hits.</summary>
    public GameObject Wall(Vector3 at, Quaternion rotation)
    {
        var wall = Game.CreateObject("Test Wall");
        wall.Tag = "CITY";
        wall.Transform.Position = at + new Vector3(0f, 2f, 0f);
        wall.Transform.Rotation = rotation;
        wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 4f, 1f) });
        return wall;
    }

    /// <summary>Where the car is, how fast, and the first thing ahead of its nose (for failure messages).</summary>
    public string DescribeCar()
    {
        var t = Car.Transform;
        var ahead = Game.Physics.Raycast(t.Position + new Vector3(0f, 0.6f, 0f), t.Forward, out var hit, 60f, ignore: CarBody)
            ? $"{hit.Collider.GameObject.Name} ({hit.Collider.GameObject.Tag}) {hit.Distance:0.0} m ahead"
            : "nothing within 60 m ahead";
        return $"the car at {t.Position} heading {t.EulerAngles.Y:0} degrees, {Speed:0} km/h, {ahead}";
    }

    public List<string> Errors => [.. Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public void Dispose()
    {
        Host.Dispose();
    }
}
