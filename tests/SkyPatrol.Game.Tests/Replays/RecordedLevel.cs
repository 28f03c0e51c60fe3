using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Replays;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Tests.Replays;

/// <summary>
/// The level "Main", headless, with the replay recorder at the input's edge and the simulated advert
/// network on short timings. A test plays through the input only; whatever it builds from outside it
/// builds in <see cref="Setup"/> and <see cref="AfterFirstFrame"/>, which the replay runs again.
/// </summary>
internal sealed class RecordedLevel : IDisposable
{
    public RecordedLevel(int mode, Action<GameInstance>? setup = null, Action<GameInstance>? afterFirstFrame = null, string? folder = null, Action<SavedState>? prepare = null, bool history = false, Action<AdOptions>? ads = null, bool multithreaded = false, float? slowStart = null)
    {
        Setup = setup;
        AfterFirstFrame = afterFirstFrame;
        var log = new GameLog();
        var store = Tests.Level.LevelFixture.NewStore(log, mode, prepare);
        Host = new TestGame(new GameOptions { Log = log, Store = store, RandomSeed = 5, MultithreadedPhysics = multithreaded });
        var options = Tests.Level.LevelFixture.QuickAdverts();
        ads?.Invoke(options);
        Network = AdNetwork.Attach(Game, options, new Random(3));
        Recorder = ReplayRecorder.Attach(Game, folder);
        Recorder.AfterFirstFrame = afterFirstFrame;
        setup?.Invoke(Game);
        GameContent.Register(Game);
        if (history)
        {
            // The level comes after a while of something else, as after the menu: the adverts have
            // loaded, and the clocks stand just short of a physics step.
            Network.Initialise("0123ABCD");
            Network.LoadInterstitial();
            Host.FrameTime = 0.02f;
            Host.StepUntil(() => Network.IsInterstitialReady() && Network.IsRewardedVideoAvailable(), 3000, "the adverts loaded before the level");
            Host.Step(5);
            Host.FrameTime = 0.0095f;
            Host.Step();
            Host.FrameTime = 1f / 60f;
        }

        if (slowStart is { } slow)
        {
            // Loaded as from the menu, in the background, with the load's frame and the first few of
            // the level slow, as a window's are while it gets the scene ready to draw.
            Host.FrameTime = slow;
            Game.Scenes.LoadInBackground(LevelScene.Name);
            Host.StepUntil(() => Game.FindObjectOfType<PlayArea>() is not null, 100, "the level built");
            Level = Game.FindObjectOfType<PlayArea>()!;
            Host.Step();
            afterFirstFrame?.Invoke(Game);
            Host.Step(2);
            Host.FrameTime = 1f / 60f;
            return;
        }

        Game.Scenes.LoadNow(LevelScene.Name);
        Level = Game.FindObjectOfType<PlayArea>()!;
        Host.Step();
        afterFirstFrame?.Invoke(Game);
    }

    public TestGame Host { get; }

    public GameInstance Game => Host.Game;

    public AdNetwork Network { get; }

    public ReplayRecorder Recorder { get; }

    public PlayArea Level { get; }

    public Action<GameInstance>? Setup { get; }

    public Action<GameInstance>? AfterFirstFrame { get; }

    public void Hold(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Game.Input.SetKey(k, true);
        }
    }

    public void Let(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Game.Input.SetKey(k, false);
        }
    }

    /// <summary>
    /// The run as recorded so far, where the game got to, and the same file played again in a game of
    /// its own: the recording game is closed first, as a player's would be.
    /// </summary>
    public (Replay Replay, ReplayOutcome Recorded, ReplayOutcome Played) Replay()
    {
        var replay = Recorder.Snapshot()!;
        var recorded = ReplayOutcome.Of(Game, Level, Recorder.Frames, Recorder.LastReason);
        Dispose();
        var text = ReplayText.Write(replay);
        var played = ReplayRun.Headless(ReplayText.Parse(text), Setup, AfterFirstFrame);
        return (replay, recorded, played);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A wall across the avenue ahead and four hits already taken: the next one wrecks the car (an after-first-frame set-up).</summary>
    public static void WallAhead(GameInstance game)
    {
        var level = game.FindObjectOfType<PlayArea>()!;
        level.DM!.collisionCount = 4;
        var wall = game.CreateObject("Test Wall");
        wall.Tag = "CITY";
        wall.Transform.Position = new System.Numerics.Vector3(level.Car!.Transform.Position.X, 2f, level.Car.Transform.Position.Z + 25f);
        wall.AddComponent(new SkyPatrol.Platform.Physics.BoxCollider { Size = new System.Numerics.Vector3(30f, 4f, 1f) });
    }

    /// <summary>Drives into <see cref="WallAhead"/> until the crash panel is up, then lets go of the throttle.</summary>
    public void CrashIntoTheWall()
    {
        Hold(Key.W);
        Host.StepUntil(() => Level.Crash!.ActiveSelf, 900, "the crash panel");
        Let(Key.W);
    }

    /// <summary>Closes the advert on screen with Esc as soon as it lets itself be closed.</summary>
    public void CloseTheAdvert()
    {
        Host.StepUntil(() => Network.Overlay is { CanClose: true }, 900, "the advert's close button");
        Host.Tap(Key.Escape);
        Xunit.Assert.Null(Network.Overlay);
    }
}
