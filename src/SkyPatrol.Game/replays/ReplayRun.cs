using System.Globalization;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// Plays a replay with no window, as fast as the machine goes, in a game of its own: an in-memory
/// saved state holding the run's saved values (nothing of the player's is read or written), the
/// advert network on the run's options, and the level. Ends with a fingerprint of where it got to.
/// </summary>
public static class ReplayRun
{
    /// <summary>
    /// Plays the whole run. <paramref name="setup"/> runs on the game before the level loads and
    /// <paramref name="afterFirstFrame"/> after its first frame: tests build there what they built
    /// for the recording, at the same moments.
    /// </summary>
    public static ReplayOutcome Headless(Replay replay, Action<GameInstance>? setup = null, Action<GameInstance>? afterFirstFrame = null, GameLog? log = null)
    {
        using var session = Start(replay, log ?? new GameLog(), setup, afterFirstFrame);
        var game = session.Game;
        var player = session.Player;
        while (!player.Finished)
        {
            game.Frame(Replay.DefaultFrameTime.Seconds);
        }

        return ReplayOutcome.Of(game, player.Level, player.Frame, player.Result);
    }

    /// <summary>
    /// A game of its own, ready to play the replay from its next frame (the level loaded): for the
    /// headless run and the window. Refuses a replay of another build.
    /// </summary>
    public static ReplaySession Start(Replay replay, GameLog log, Action<GameInstance>? setup = null, Action<GameInstance>? afterFirstFrame = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(log);
        if (ReplayBuild.Mismatch(replay) is { } mismatch)
        {
            throw new InvalidOperationException(mismatch);
        }

        // A game of its own: the class-wide single instances start afresh (no other game runs meanwhile).
        GameStatics.ResetAll();
        var store = SavedState.InMemory(log);
        store.SetInt(SavedKeys.Mode, replay.Mode);
        store.SetInt(SavedKeys.UserCar, replay.Car);
        ReplayStart.Write(replay.Saved, store);
        var game = new GameInstance(new GameOptions { Log = log, Store = store, RandomSeed = replay.Seed });
        AdNetwork.Attach(game, replay.Adverts ?? new AdOptions { Enabled = false }, new Random(replay.AdvertSeed));
        game.Input.GamepadDeadZone = replay.DeadZone;
        ReplayStart.WriteBindings(replay.Bindings, game.Input.Bindings);
        setup?.Invoke(game);
        GameContent.Register(game);
        var player = new ReplayPlayer(game, replay) { AfterFirstFrame = afterFirstFrame };
        game.Feed = player;
        game.Services.Set<ILevelReplay>(player);
        game.Scenes.LoadNow(LevelScene.Name);
        return new ReplaySession(game, store, player);
    }
}

/// <summary>A game playing a replay, with its in-memory saved state; disposing closes both and resets the class-wide fields.</summary>
public sealed class ReplaySession(GameInstance game, SavedState store, ReplayPlayer player) : IDisposable
{
    public GameInstance Game { get; } = game;

    public SavedState Store { get; } = store;

    public ReplayPlayer Player { get; } = player;

    public void Dispose()
    {
        Game.Dispose();
        Store.Dispose();
        GameStatics.ResetAll();
    }
}

/// <summary>Where a played run got to: a hash of every body's pose and speed, the coins, and how play ended.</summary>
public sealed record ReplayOutcome(string Bodies, int Frames, int Coins, int SavedCoins, string Result, RunFigures Figures)
{
    /// <summary>One hash over all of it: the same on every run of the same file on the same build.</summary>
    public string Fingerprint => ReplayText.Check(FormattableString.Invariant($"{Bodies} {Frames} {Coins} {SavedCoins} {Result} {Figures}"));

    /// <summary>The line the headless replay prints.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"fingerprint {Fingerprint} bodies={Bodies} frames={Frames} coins={Coins} saved_coins={SavedCoins} result={Result} checkpoints={Figures.Checkpoints} distance_m={Figures.DistanceMetres} top_kmh={Figures.TopKmh} air_s={Figures.AirSeconds}");

    /// <summary>Where a game got to after <paramref name="frames"/> frames of a run in <paramref name="level"/>, whose last end of play was <paramref name="result"/>.</summary>
    public static ReplayOutcome Of(GameInstance game, PlayArea? level, int frames, string? result)
    {
        ArgumentNullException.ThrowIfNull(game);
        return new ReplayOutcome(
            BodiesHash(game),
            frames,
            level?.Run.Coins ?? 0,
            game.Store.GetInt(SavedKeys.Money),
            result ?? (level is null ? "no_level" : "playing"),
            level?.Run.Figures ?? default);
    }

    /// <summary>FNV-1a over the bits of every body's position, rotation and velocity, in creation order.</summary>
    public static string BodiesHash(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var hash = 14695981039346656037UL;
        void Add(float f) => hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        foreach (var rb in game.FindObjectsOfType<Rigidbody>())
        {
            var (p, q, v) = (rb.Transform.Position, rb.Transform.Rotation, rb.Velocity);
            Add(p.X);
            Add(p.Y);
            Add(p.Z);
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        return hash.ToString("X16", CultureInfo.InvariantCulture);
    }
}
