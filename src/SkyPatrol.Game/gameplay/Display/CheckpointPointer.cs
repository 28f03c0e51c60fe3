using System.Globalization;
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// Points the way to the next checkpoint: the nearest one ahead of the car whose marker shows (a
/// passed one pays again only once its marker is back), else the nearest such one anywhere. A dot
/// runs round the dial towards it as seen from the car (up is straight ahead) and the label gives the
/// distance in metres. Positions are read every frame, so a map chunk that jumps takes its
/// checkpoints along; on the ground and in flight alike. Hidden while there is none. Main thread only.
/// </summary>
public sealed class CheckpointPointer : Behaviour
{
    /// <summary>Seconds between looks for the level's checkpoints (a chunk built meanwhile brings its own).</summary>
    public const float RefreshSeconds = 1f;

    private static readonly string[] MetreTexts = BuildTexts();
    private float sinceRefresh;
    private readonly List<CheckPointScript> points = [];
    private int shownMetres = -1;

    public PlayArea? Level;

    /// <summary>What shows and hides with the target.</summary>
    public GameObject? Display;

    /// <summary>The dot on the dial.</summary>
    public Transform? Dot;

    /// <summary>Canvas units from the dial's centre to the dot.</summary>
    public float DialRadius = 16f;

    public Text? Distance;

    /// <summary>The checkpoint pointed at, or null.</summary>
    public CheckPointScript? Target { get; private set; }

    /// <summary>Metres from the car to <see cref="Target"/>.</summary>
    public float DistanceMetres { get; private set; }

    /// <summary>Degrees from straight ahead to the target, positive to the right.</summary>
    public float BearingDegrees { get; private set; }

    protected override void Start() => Game.FindObjectsOfType(points);

    protected override void Update()
    {
        sinceRefresh += Game.Time.UnscaledDeltaTime;
        if (sinceRefresh >= RefreshSeconds)
        {
            sinceRefresh = 0f;
            Game.FindObjectsOfType(points, includeInactive: true);
        }

        Point();
        Display?.SetActive(Target is not null);
        if (Target is null)
        {
            return;
        }

        if (Dot is not null)
        {
            var radians = BearingDegrees * MathF.PI / 180f;
            Dot.LocalPosition = new Vector3(MathF.Sin(radians) * DialRadius, MathF.Cos(radians) * DialRadius, 0f);
        }

        var metres = (int)MathF.Round(DistanceMetres);
        if (Distance is not null && metres != shownMetres)
        {
            shownMetres = metres;
            Distance.Value = metres < MetreTexts.Length ? MetreTexts[metres] : metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
    }

    /// <summary>Chooses the target from where the car is now.</summary>
    internal void Point()
    {
        Target = null;
        if (Level?.Car is not { ActiveInHierarchy: true } car)
        {
            return;
        }

        var from = car.Transform.Position;
        var forward = car.Transform.Forward;
        var flatForward = new Vector2(forward.X, forward.Z);
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector2.Normalize(flatForward) : Vector2.UnitY;

        CheckPointScript? ahead = null;
        CheckPointScript? any = null;
        var aheadDistance = float.MaxValue;
        var anyDistance = float.MaxValue;
        foreach (var point in points)
        {
            if (point.IsDestroyed || !point.GameObject.ActiveInHierarchy || point.CP is not { ActiveSelf: true })
            {
                continue;
            }

            var at = point.Transform.Position;
            var distance = Vector3.Distance(from, at);
            var flat = new Vector2(at.X - from.X, at.Z - from.Z);
            if (distance < anyDistance)
            {
                anyDistance = distance;
                any = point;
            }

            if (Vector2.Dot(flat, flatForward) > 0f && distance < aheadDistance)
            {
                aheadDistance = distance;
                ahead = point;
            }
        }

        Target = ahead ?? any;
        if (Target is null)
        {
            return;
        }

        var target = Target.Transform.Position;
        DistanceMetres = Vector3.Distance(from, target);
        var to = new Vector2(target.X - from.X, target.Z - from.Z);

        // Right of the car's heading is +x turned by its yaw: (forward.z, -forward.x) in x, z.
        var right = new Vector2(flatForward.Y, -flatForward.X);
        BearingDegrees = MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, flatForward)) * 180f / MathF.PI;
    }

    private static string[] BuildTexts()
    {
        var texts = new string[2000];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
        }

        return texts;
    }
}
