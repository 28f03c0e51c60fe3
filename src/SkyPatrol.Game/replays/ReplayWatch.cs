using System.Globalization;
using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Replays;

/// <summary>The cameras a replay can be watched through.</summary>
public enum ReplayCamera
{
    /// <summary>The game's own chase camera.</summary>
    Chase,

    /// <summary>From the car's roof, looking where it goes.</summary>
    Flight,

    /// <summary>Free orbit around the car: the arrows turn it, Page Up and Page Down bring it nearer and farther.</summary>
    Orbit,
}

/// <summary>
/// What the watcher of a replay sees besides the run: a strip saying where the replay is, at what
/// speed, through which camera, and the keys; and the flight and orbit cameras, placed after the game's
/// own camera has followed the car. It reads nothing of the game's input (the replay owns that): the
/// window sets its fields. Touches nothing the run depends on.
/// </summary>
public sealed class ReplayWatch : Behaviour
{
    private Text? label;
    private GameObject? canvas;
    private string shown = string.Empty;

    public ReplayPlayer? Player { get; set; }

    public int Speed { get; set; } = 1;

    public bool Paused { get; set; }

    public ReplayCamera Camera { get; set; } = ReplayCamera.Chase;

    /// <summary>Orbit camera: degrees round the car (0 behind it), degrees above it, metres from it.</summary>
    public float OrbitYaw { get; set; } = 35f;

    public float OrbitPitch { get; set; } = 20f;

    public float OrbitDistance { get; set; } = 14f;

    /// <summary>Puts the strip on a canvas of its own above the level, and the watch on the main camera.</summary>
    public static ReplayWatch Attach(GameInstance game, ReplayPlayer player)
    {
        ArgumentNullException.ThrowIfNull(game);
        var canvas = Ui.Canvas(game, "Replay Canvas", sortOrder: 50);
        var strip = Ui.Panel(game, "Replay Strip", canvas.Transform, Ui.Bottom, new Vector2(0f, 17f), new Vector2(900f, 30f), Ui.Card, 10f);
        strip.RaycastTarget = false;
        var label = Ui.Label(game, "Replay Text", strip.Transform, Ui.Center, Vector2.Zero, new Vector2(880f, 28f), string.Empty, 14f, Ui.Paper);
        label.RaycastTarget = false;
        var host = game.Find("Main Camera") ?? canvas;
        var watch = host.AddComponent(new ReplayWatch { Player = player });
        watch.label = label;
        watch.canvas = canvas;
        watch.Show();
        return watch;
    }

    /// <summary>Takes the strip and the watch away (back from watching to the run).</summary>
    public void Remove()
    {
        if (canvas is { IsDestroyed: false })
        {
            Game.Destroy(canvas);
        }

        Game.Destroy(this);
    }

    protected override void LateUpdate()
    {
        PlaceCamera();
        Show();
    }

    /// <summary>Places the flight or orbit camera on the car (also while paused, when no frame runs).</summary>
    public void PlaceCamera()
    {
        var car = Player?.Level?.Car;
        var camera = Game.FindObjectOfType<Camera>();
        if (car is null || camera is null || Camera == ReplayCamera.Chase)
        {
            return;
        }

        var t = camera.Transform;
        var at = car.Transform.Position;
        if (Camera == ReplayCamera.Flight)
        {
            var forward = car.Transform.Forward;
            t.Position = at + (Vector3.UnitY * 1.9f) + (forward * 0.4f);
            t.LookAt(t.Position + (forward * 20f) - (Vector3.UnitY * 1.5f));
            return;
        }

        var heading = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z);
        var yaw = heading + float.DegreesToRadians(180f + OrbitYaw);
        var pitch = float.DegreesToRadians(Math.Clamp(OrbitPitch, -5f, 85f));
        var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * Math.Clamp(OrbitDistance, 4f, 60f);
        t.Position = at + offset;
        t.LookAt(at + (Vector3.UnitY * 0.8f));
    }

    /// <summary>The strip's line: frame, speed or pause, camera, keys.</summary>
    public void Show()
    {
        if (label is null || Player is null)
        {
            return;
        }

        var state = Player.Finished ? "ended" : Paused ? "paused" : Speed.ToString(CultureInfo.InvariantCulture) + "x";
        var text = string.Create(
            CultureInfo.InvariantCulture,
            $"REPLAY  {Player.Frame}/{Player.Replay.Frames}  {state}  camera: {Camera.ToString().ToLowerInvariant()}     Space pause · 1 2 4 speed · C camera · arrows orbit · Esc back");
        if (text != shown)
        {
            shown = text;
            label.Value = text;
        }
    }
}
