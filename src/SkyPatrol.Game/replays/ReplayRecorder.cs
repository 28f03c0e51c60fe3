using System.Globalization;
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// Records every run of a level at the input's edge: the level's start, then each frame's changes of
/// keys, pad, stick, pointer (while a mouse button is down or changes), window, focus and frame time.
/// A steady frame with nothing changed writes nothing and allocates nothing. The frame time is
/// counted in 1/1200 s with the remainder carried to the next frame (the game's clock never drifts
/// from the real one by more than half of that), and stick values in thousandths, so that what the game
/// used is exactly what the file says. Each end of play keeps the run as the mode's last, and as its
/// best when it beats that, in the replays folder. Main thread only.
/// </summary>
public sealed class ReplayRecorder : IFrameFeed, ILevelReplay
{
    /// <summary>Frame time resolution: ticks a second.</summary>
    public const int Ticks = 1200;

    /// <summary>Longest frame written: the clock counts no more than a third of a second anyway.</summary>
    private const int MaxTicks = Ticks / 3;

    private readonly GameInstance game;
    private readonly string? folder;
    private readonly InputTrack written = new();
    private readonly List<ReplayChange> changes = new(4096);
    private double carry;
    private int ticks;
    private GameClocks clocksBefore;
    private Replay? header;
    private PlayArea? level;
    private int frame;
    private bool endedSinceSave;
    private bool suspended;
    private readonly GhostTrack track = new();
    private double nextSample;

    private ReplayRecorder(GameInstance game, string? folder)
    {
        this.game = game;
        this.folder = folder;
    }

    /// <summary>The last run kept (ended or left), or null before any.</summary>
    public Replay? Last { get; private set; }

    /// <summary>
    /// What a test builds from outside after the level's first frame (a wall, its own checkpoints), built
    /// again when the run is watched in this game; the game itself builds nothing from outside.
    /// </summary>
    public Action<GameInstance>? AfterFirstFrame { get; set; }

    /// <summary>The ghost of the mode's best run driving beside the player (time mode), or null.</summary>
    public GhostCar? Ghost { get; private set; }

    /// <summary>The ghost track kept beside a best run, or null (none, or one that does not read).</summary>
    public static GhostTrack? LoadGhost(string bestReplay)
    {
        var path = Path.ChangeExtension(bestReplay, ".ghost");
        try
        {
            return File.Exists(path) ? GhostTrack.Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The car's place every so often, and the second of each checkpoint: the run's ghost.</summary>
    private void Sample(GameInstance game)
    {
        if (level is not { Car: { } car })
        {
            return;
        }

        var seconds = level.PlaySeconds;
        if (level.Run.Checkpoints > track.Checkpoints.Count)
        {
            track.Checkpoints.Add((float)seconds);
        }

        if (seconds + 1e-6 < nextSample)
        {
            return;
        }

        nextSample = seconds + GhostTrack.Interval;
        var forward = car.Transform.Forward;
        track.Samples.Add(new GhostSample((float)seconds, car.Transform.Position, float.RadiansToDegrees(MathF.Atan2(forward.X, forward.Z))));
    }

    /// <summary>How the last end of play of the run went, or null before one.</summary>
    public string? LastReason { get; private set; }

    /// <summary>True from a level's start until it is left.</summary>
    public bool Recording => header is not null;

    /// <summary>Frames recorded in the run so far.</summary>
    public int Frames => frame;

    /// <summary>The folder the runs are kept in, or null to keep them only in memory.</summary>
    public string? Folder => folder;

    /// <summary>Records the game's level runs from now on; kept in <paramref name="folder"/> (its "replays" folder) when given.</summary>
    public static ReplayRecorder Attach(GameInstance game, string? folder)
    {
        ArgumentNullException.ThrowIfNull(game);
        var recorder = new ReplayRecorder(game, folder);
        game.Feed = recorder;
        game.Services.Set<ILevelReplay>(recorder);
        game.Services.Set(recorder);
        return recorder;
    }

    /// <summary>The file of a mode's last or best run in a replays folder.</summary>
    public static string FileOf(string folder, int mode, bool best) =>
        Path.Combine(folder, (best ? "best" : "last") + "-mode" + mode.ToString(CultureInfo.InvariantCulture) + ".replay");

    public float BeforeFrame(GameInstance game, float realDeltaSeconds)
    {
        if (suspended)
        {
            return realDeltaSeconds;
        }

        if (level is { IsDestroyed: true })
        {
            Finish();
        }

        clocksBefore = game.Time.Clocks;
        var exact = (Math.Max(realDeltaSeconds, 0f) * (double)Ticks) + carry;
        ticks = (int)Math.Round(exact);
        if (ticks > MaxTicks)
        {
            ticks = MaxTicks;
            carry = 0.0;
        }
        else
        {
            carry = exact - ticks;
        }

        // The game gets the stick and the pointer as they are written down.
        var input = game.Input;
        for (var i = 0; i < written.Axes.Length; i++)
        {
            var axis = (GamepadAxis)i;
            input.SetGamepadAxis(axis, MathF.Round(input.GetRawGamepadAxis(axis) * 1000f) / 1000f);
        }

        input.MousePosition = new Vector2(MathF.Round(input.MousePosition.X), MathF.Round(input.MousePosition.Y));
        if (header is not null)
        {
            Sample(game);
            RecordFrame(input);
        }

        return new FrameTime(ticks, Ticks).Seconds;
    }

    public void LevelStarting(PlayArea level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (header is not null)
        {
            Finish();
        }

        // Fresh seeds from the game's own random numbers: the level plays as randomly as ever.
        var seed = game.Random.Next();
        var advertSeed = game.Random.Next();
        game.Random = new Random(seed);
        var network = game.Services.Get<AdNetwork>();
        network?.Reseed(advertSeed);
        var midFrame = game.BeforePhysics;
        var mode = game.Store.GetInt(SavedKeys.Mode);
        header = new Replay
        {
            Build = ReplayBuild.Current,
            Car = Math.Clamp(game.Store.GetInt(SavedKeys.UserCar), 0, 2),
            Mode = mode is 1 or 2 ? mode : 1,
            Seed = seed,
            AdvertSeed = advertSeed,
            Clocks = midFrame ? clocksBefore : game.Time.Clocks,
            Adverts = network?.Options,
            AdvertState = network?.Capture(),
            DeadZone = game.Input.GamepadDeadZone,
        };
        ReplayStart.Read(game.Store, header.Saved);
        ReplayStart.ReadBindings(game.Input.Bindings, header.Bindings);
        this.level = level;
        track.Samples.Clear();
        track.Checkpoints.Clear();
        nextSample = 0.0;
        if (header.Mode == 1 && folder is not null && LoadGhost(FileOf(folder, 1, best: true)) is { } best)
        {
            Ghost = GhostCar.Create(game, level, best, header.Car);
            game.Log.Info($"Ghost: the best run of time mode drives beside the player ({best.Samples.Count * GhostTrack.Interval:0} s, {best.Checkpoints.Count} checkpoints).");
        }

        changes.Clear();
        written.Reset();
        LastReason = null;
        frame = 0;
        endedSinceSave = false;

        // Started inside a frame before its physics: this frame is the run's first.
        if (midFrame)
        {
            RecordFrame(game.Input);
        }
    }

    public void RunEnded(PlayArea level, string reason, RunFigures figures)
    {
        if (header is null || level != this.level)
        {
            return;
        }

        LastReason = reason;
        Keep(reason, figures);
        endedSinceSave = true;
    }

    /// <summary>Stops looking at the frames for a while (the run is being watched); the run is kept as it stands.</summary>
    public void Suspend() => suspended = true;

    /// <summary>
    /// Goes on with the same run in <paramref name="level"/>: the level played again to where the run
    /// stood, so it is the same run in a new scene, and the frames count on from there.
    /// </summary>
    public void Resume(PlayArea level)
    {
        ArgumentNullException.ThrowIfNull(level);
        suspended = false;
        if (header is not null)
        {
            this.level = level;
        }
    }

    /// <summary>The run so far as a replay (the level still going on).</summary>
    public Replay? Snapshot(string? reason = null) => header is null ? null : Build(reason ?? "playing", level?.Run.Figures ?? default);

    private void RecordFrame(InputState input)
    {
        var w = written;
        if (ticks != w.FrameTime.Numerator || w.FrameTime.Denominator != Ticks)
        {
            w.FrameTime = new FrameTime(ticks, Ticks);
            changes.Add(new ReplayChange(frame, ReplayChangeKind.FrameTime, ticks, Ticks));
        }

        if (input.WindowSize != w.Window)
        {
            w.Window = input.WindowSize;
            changes.Add(new ReplayChange(frame, ReplayChangeKind.Window, 0, w.Window.X, w.Window.Y));
        }

        if (input.WindowFocused != w.Focus)
        {
            w.Focus = input.WindowFocused;
            changes.Add(new ReplayChange(frame, ReplayChangeKind.Focus, 0, w.Focus ? 1f : 0f));
        }

        if (input.GamepadConnected != w.PadConnected)
        {
            w.PadConnected = input.GamepadConnected;
            changes.Add(new ReplayChange(frame, ReplayChangeKind.PadConnected, 0, w.PadConnected ? 1f : 0f));
        }

        for (var i = 1; i < w.Keys.Length; i++)
        {
            var down = input.IsKeyDown((Key)i);
            if (down != w.Keys[i])
            {
                w.Keys[i] = down;
                changes.Add(new ReplayChange(frame, ReplayChangeKind.Key, i, down ? 1f : 0f));
            }
        }

        for (var i = 0; i < w.Pad.Length; i++)
        {
            var down = input.IsGamepadDown((GamepadButton)i);
            if (down != w.Pad[i])
            {
                w.Pad[i] = down;
                changes.Add(new ReplayChange(frame, ReplayChangeKind.PadButton, i, down ? 1f : 0f));
            }
        }

        for (var i = 0; i < w.Axes.Length; i++)
        {
            var v = input.GetRawGamepadAxis((GamepadAxis)i);
            if (v != w.Axes[i])
            {
                w.Axes[i] = v;
                changes.Add(new ReplayChange(frame, ReplayChangeKind.Axis, i, v));
            }
        }

        // The pointer matters where it acts: while a button is down, and where one goes down or up.
        var pointerActs = false;
        for (var i = 0; i < w.Mouse.Length; i++)
        {
            var down = input.IsMouseDown((MouseButton)i);
            pointerActs |= down || down != w.Mouse[i];
        }

        if (pointerActs && input.MousePosition != w.Pointer)
        {
            w.Pointer = input.MousePosition;
            changes.Add(new ReplayChange(frame, ReplayChangeKind.Pointer, 0, w.Pointer.X, w.Pointer.Y));
        }

        for (var i = 0; i < w.Mouse.Length; i++)
        {
            var down = input.IsMouseDown((MouseButton)i);
            if (down != w.Mouse[i])
            {
                w.Mouse[i] = down;
                changes.Add(new ReplayChange(frame, ReplayChangeKind.Mouse, i, down ? 1f : 0f));
            }
        }

        frame++;
    }

    /// <summary>The level was left: the run is kept as it stands, unless it was kept at its end and nothing followed.</summary>
    private void Finish()
    {
        if (header is not null && level is not null && !endedSinceSave)
        {
            Keep("left", level.Run.Figures);
        }

        header = null;
        level = null;
    }

    private Replay Build(string reason, RunFigures f)
    {
        var h = header!;
        var replay = new Replay
        {
            Build = h.Build,
            Car = h.Car,
            Mode = h.Mode,
            Seed = h.Seed,
            AdvertSeed = h.AdvertSeed,
            Clocks = h.Clocks,
            Adverts = h.Adverts,
            AdvertState = h.AdvertState,
            DeadZone = h.DeadZone,
            Frames = frame,
            Result = ResultText(reason, f),
        };
        replay.Saved.AddRange(h.Saved);
        replay.Bindings.AddRange(h.Bindings);
        replay.Changes.AddRange(changes);
        return replay;
    }

    private void Keep(string reason, RunFigures figures)
    {
        var replay = Build(reason, figures);
        Last = replay;
        endedSinceSave = false;
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            var text = ReplayText.Write(replay);
            WriteWhole(FileOf(folder, replay.Mode, best: false), text);
            var bestPath = FileOf(folder, replay.Mode, best: true);
            if (Beats(figures, BestFigures(bestPath)))
            {
                WriteWhole(bestPath, text);
                WriteWhole(Path.ChangeExtension(bestPath, ".ghost"), track.Write());
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            game.Log.Warning($"Replays: the run could not be kept in {folder} ({ex.Message}).");
        }
    }

    internal static string ResultText(string reason, RunFigures f) => string.Create(
        CultureInfo.InvariantCulture,
        $"reason={reason} checkpoints={f.Checkpoints} coins={f.Coins} distance_m={f.DistanceMetres} top_kmh={f.TopKmh} air_s={f.AirSeconds}");

    /// <summary>The figures on a kept run's result line; null when there is none to beat (no file, or one that does not read).</summary>
    internal static RunFigures? BestFigures(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return ParseResult(ReplayText.ReadFile(path).Result);
        }
        catch (Exception ex) when (ex is ReplayFileException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static RunFigures? ParseResult(string? result)
    {
        if (result is null)
        {
            return null;
        }

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var part in result.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && int.TryParse(part[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            {
                values[part[..eq]] = v;
            }
        }

        return new RunFigures(values.GetValueOrDefault("checkpoints"), values.GetValueOrDefault("coins"), values.GetValueOrDefault("distance_m"), values.GetValueOrDefault("top_kmh"), values.GetValueOrDefault("air_s"));
    }

    /// <summary>More checkpoints wins; then more coins; then the longer distance.</summary>
    internal static bool Beats(RunFigures run, RunFigures? best) =>
        best is not { } b
        || (run.Checkpoints, run.Coins, run.DistanceMetres).CompareTo((b.Checkpoints, b.Coins, b.DistanceMetres)) > 0;

    private static void WriteWhole(string path, string text)
    {
        var temp = path + ".new";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
