using System.Numerics;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// One run of a level as a replay keeps it: where it started (the build, car, mode, seeds, the saved
/// values and clocks the level began with, the advert network's state) and, frame by frame, the
/// changes of the input and the frame time. Everything not changed on a frame holds from the last one.
/// </summary>
public sealed class Replay
{
    public const string Magic = "skypatrol-replay";

    public const int FormatVersion = 1;

    /// <summary>The build it was recorded with, or <see cref="AnyBuild"/> for a run written by hand.</summary>
    public string Build { get; set; } = AnyBuild;

    public const string AnyBuild = "any";

    public int Car { get; set; }

    /// <summary>1 time, 2 fuel.</summary>
    public int Mode { get; set; } = 1;

    /// <summary>The seed of the game's random numbers from the level's start.</summary>
    public int Seed { get; set; }

    /// <summary>The seed of the advert network's fill decisions from the level's start.</summary>
    public int AdvertSeed { get; set; }

    /// <summary>The clocks as the first frame began; null starts them from zero.</summary>
    public GameClocks? Clocks { get; set; }

    /// <summary>The advert network's options; null plays with adverts off.</summary>
    public AdOptions? Adverts { get; set; }

    /// <summary>The network's state as the level started; null leaves it as the options make it.</summary>
    public AdNetworkState? AdvertState { get; set; }

    /// <summary>Saved values the level starts with (a number or a text under each key).</summary>
    public List<SavedEntry> Saved { get; } = [];

    /// <summary>Key and pad bindings that differ from the defaults.</summary>
    public List<BindingEntry> Bindings { get; } = [];

    public float DeadZone { get; set; } = new InputState().GamepadDeadZone;

    /// <summary>The frame time for frames before any change of it: 1/60 s.</summary>
    public static readonly FrameTime DefaultFrameTime = new(1, 60);

    /// <summary>Changes in frame order; several may share a frame.</summary>
    public List<ReplayChange> Changes { get; } = [];

    /// <summary>Frames the run lasts.</summary>
    public int Frames { get; set; }

    /// <summary>How the run ended, as the recorder saw it (for telling the best run), or null.</summary>
    public string? Result { get; set; }
}

/// <summary>A saved value: a number when <see cref="Text"/> is null.</summary>
public readonly record struct SavedEntry(string Key, int Number, string? Text = null);

/// <summary>An action's keys and pad buttons.</summary>
public sealed record BindingEntry(string Action, Key[] Keys, GamepadButton[] Buttons);

/// <summary>A frame time written as a fraction of seconds, read the same way everywhere: numerator / denominator in floats.</summary>
public readonly record struct FrameTime(int Numerator, int Denominator)
{
    public float Seconds => Numerator / (float)Denominator;

    public override string ToString() => FormattableString.Invariant($"{Numerator}/{Denominator}");
}

public enum ReplayChangeKind
{
    FrameTime,
    Key,
    PadButton,
    Mouse,
    Axis,
    Pointer,
    Window,
    Focus,
    PadConnected,
}

/// <summary>
/// One change on a frame. <see cref="Code"/> names the key, button or axis (or the frame time's
/// numerator); <see cref="X"/> is down (1) or up (0), the axis value, the pointer's or window's x (or
/// the frame time's denominator); <see cref="Y"/> their y.
/// </summary>
public readonly record struct ReplayChange(int Frame, ReplayChangeKind Kind, int Code, float X, float Y = 0f)
{
    public bool Down => X != 0f;

    public Vector2 Point => new(X, Y);
}
