using System.Globalization;
using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// The best run of time mode, driven again beside the player as a see-through car: no body, no
/// collider, nothing that touches the run. At each checkpoint the player passes, a line says how far
/// ahead of or behind the best run they are.
/// </summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>Seconds the gap stays on the screen.</summary>
    public const float GapSeconds = 3f;

    private static readonly Color32 Glass = new(120, 200, 255, 110);

    private int passed;
    private float gapUntil;
    private Text? gap;
    private GameObject? canvas;

    public GhostTrack? Track { get; set; }

    public PlayArea? Level { get; set; }

    /// <summary>The last gap shown, in seconds (positive: behind the best), or null before a checkpoint.</summary>
    public float? LastGap { get; private set; }

    /// <summary>
    /// Puts the ghost of <paramref name="track"/> in the level, drawn as car <paramref name="carNumber"/>
    /// in glass, and the line for the gaps. It drives on the level's play clock, as the track was taken.
    /// </summary>
    public static GhostCar Create(GameInstance game, PlayArea level, GhostTrack track, int carNumber = 0)
    {
        ArgumentNullException.ThrowIfNull(game);
        var ghost = game.CreateObject("Ghost Car");
        var glass = new Material("Ghost") { Color = Glass, Unlit = true };

        // The car's drawn parts only, copied from its template built asleep: no body, no collider, no script.
        var model = SplashScene.DisplayCar(game, SplashScene.CarNames[Math.Clamp(carNumber, 0, SplashScene.CarNames.Length - 1)], ghost.Transform);
        var parts = model.GetComponentsInChildren<MeshRenderer>();
        foreach (var part in parts)
        {
            part.Material = glass;
        }

        if (parts.Count == 0)
        {
            var body = game.CreateObject("Ghost Body", ghost.Transform);
            body.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
            body.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(1.9f, 0.9f, 4.4f), Color32.White), Material = glass });
        }

        var car = ghost.AddComponent(new GhostCar { Track = track, Level = level });
        car.canvas = Ui.Canvas(game, "Ghost Canvas", sortOrder: 40);
        car.gap = Ui.Label(game, "Ghost Gap", car.canvas.Transform, Ui.Top, new Vector2(0f, -150f), new Vector2(420f, 34f), string.Empty, 22f, Ui.Gold, bold: true);
        car.gap.RaycastTarget = false;
        car.gap.GameObject.SetActive(false);
        return car;
    }

    protected override void LateUpdate()
    {
        if (Track is null)
        {
            return;
        }

        var seconds = (float)(Level?.PlaySeconds ?? 0.0);
        if (Track.At(seconds) is { } pose)
        {
            Transform.Position = pose.Position;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(pose.Yaw));
        }

        if (Level is { } level && level.Run.Checkpoints > passed)
        {
            passed = level.Run.Checkpoints;
            if (passed <= Track.Checkpoints.Count)
            {
                var behind = seconds - Track.Checkpoints[passed - 1];
                LastGap = behind;
                gap!.Value = GapText(behind);
                gap.GameObject.SetActive(true);
                gapUntil = seconds + GapSeconds;
            }
        }

        if (gap is { } g && g.GameObject.ActiveSelf && seconds > gapUntil)
        {
            g.GameObject.SetActive(false);
        }
    }

    /// <summary>"+1.3 s behind the best" or "0.8 s ahead of the best".</summary>
    public static string GapText(float behind) => behind >= 0f
        ? string.Create(CultureInfo.InvariantCulture, $"+{behind:0.0} s behind the best")
        : string.Create(CultureInfo.InvariantCulture, $"{-behind:0.0} s ahead of the best");
}
