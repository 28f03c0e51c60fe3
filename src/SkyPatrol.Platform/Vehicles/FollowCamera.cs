using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Vehicles;

/// <summary>
/// Chases <see cref="Target"/> from behind and above, easing towards its place after every frame
/// (after the target has moved), looking at a point above the target that leads it by its velocity,
/// with the camera's field of view widening with speed. While <see cref="Flying"/> it eases to a
/// higher place further back; the lead never aims it so far off the target that the target leaves the
/// picture. Colliders that <see cref="Blocks"/> accepts never come between the
/// target and the camera: the camera moves in front of them. It moves only its own transform and
/// the field of view of the camera on the same object. Settings in <see cref="Settings"/>.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private Vector3 heading = Vector3.UnitZ;
    private Transform? target;
    private Vector3 lastTargetPosition;
    private Vector3 velocity;
    private float flight;
    private float fieldOfView = float.NaN;
    private bool tracking;
    private Camera? camera;
    private Rigidbody? targetBody;

    /// <summary>What to follow; nothing happens while it is null.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            targetBody = value?.GameObject.GetComponent<Rigidbody>();
            tracking = false;
        }
    }

    public ChaseSettings Settings { get; set; } = new();

    /// <summary>The target flies: the camera takes its flight place.</summary>
    public bool Flying { get; set; }

    /// <summary>Which colliders the camera stays out of and keeps from between it and the target; none when null.</summary>
    public Func<Collider, bool>? Blocks { get; set; }

    /// <summary>Distance behind the target on the ground (the same as the settings').</summary>
    public float Distance
    {
        get => Settings.Distance;
        set => Settings.Distance = value;
    }

    /// <summary>Height above the target on the ground.</summary>
    public float Height
    {
        get => Settings.Height;
        set => Settings.Height = value;
    }

    /// <summary>Height above the target of the point looked at, on the ground.</summary>
    public float LookHeight
    {
        get => Settings.LookHeight;
        set => Settings.LookHeight = value;
    }

    /// <summary>The point the camera looked at in the last frame.</summary>
    public Vector3 LookPoint { get; private set; }

    /// <summary>The point above the target that the camera's line of sight starts from (and walls are looked for along).</summary>
    public Vector3 Pivot { get; private set; }

    /// <summary>Whether a wall pulled the camera in front of it in the last frame.</summary>
    public bool PulledIn { get; private set; }

    /// <summary>The target's speed as the camera sees it, in km/h (smoothed over a few frames).</summary>
    public float TargetSpeed => velocity.Length() * 3.6f;

    /// <summary>Jumps straight to the chase position (after a target change or a teleport).</summary>
    public void SnapToTarget()
    {
        if (Target is null)
        {
            return;
        }

        heading = FlatForward(Target, heading);
        velocity = Vector3.Zero;
        flight = Flying ? 1f : 0f;
        Transform.Position = Desired(Target);
        Place(Target, 1f);
        lastTargetPosition = Target.Position;
        tracking = true;
    }

    protected internal override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }

        var dt = Game.Time.DeltaTime;

        // Carried along with the target's own movement first, so the easing below only smooths
        // turns and bumps: a car at booster speed does not fall tens of metres behind its camera.
        if (tracking)
        {
            var moved = Target.Position - lastTargetPosition;
            Transform.Position += moved;
            if (dt > 0f)
            {
                velocity = Vector3.Lerp(velocity, moved / dt, 1f - MathF.Exp(-8f * dt));
            }
        }

        lastTargetPosition = Target.Position;
        tracking = true;
        var s = Settings;
        flight += ((Flying ? 1f : 0f) - flight) * (1f - MathF.Exp(-s.ModeDamping * dt));
        var wanted = FlatForward(Target, heading);
        var turn = 1f - MathF.Exp(-s.HeadingDamping * dt);
        var blended = Vector3.Lerp(heading, wanted, turn);
        heading = blended.LengthSquared() > 1e-6f ? Vector3.Normalize(blended) : wanted;
        var follow = 1f - MathF.Exp(-s.PositionDamping * dt);
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(Target), follow);
        Place(Target, 1f - MathF.Exp(-s.FieldOfViewDamping * dt));
    }

    /// <summary>Keeps the camera out of walls, aims it and widens its view by the speed.</summary>
    private void Place(Transform target, float widen)
    {
        var s = Settings;
        Pivot = target.Position + (Vector3.UnitY * Lerp(s.LookHeight, s.FlightLookHeight));
        PulledIn = false;
        if (Blocks is { } blocks)
        {
            var line = Transform.Position - Pivot;
            var length = line.Length();
            if (length > 1e-3f && Game.Physics.Raycast(Pivot, line, out var hit, length + s.Clearance, ignore: targetBody) && blocks(hit.Collider))
            {
                Transform.Position = Pivot + (line / length * MathF.Max(hit.Distance - s.Clearance, s.MinDistance));
                PulledIn = true;
            }
        }

        var lead = velocity * s.LookAheadSeconds;
        if (lead.LengthSquared() > s.MaxLookAhead * s.MaxLookAhead)
        {
            lead = Vector3.Normalize(lead) * s.MaxLookAhead;
        }

        LookPoint = KeptInView(Pivot + lead, target.Position);
        Transform.LookAt(LookPoint);

        var kmh = TargetSpeed;
        var t = s.WidenFull > s.WidenFrom ? Math.Clamp((kmh - s.WidenFrom) / (s.WidenFull - s.WidenFrom), 0f, 1f) : 0f;
        var goal = s.FieldOfView + ((s.MaxFieldOfView - s.FieldOfView) * t);
        fieldOfView = float.IsNaN(fieldOfView) ? goal : fieldOfView + ((goal - fieldOfView) * widen);
        camera ??= GetComponent<Camera>();
        if (camera is not null)
        {
            camera.FieldOfView = fieldOfView;
        }
    }

    /// <summary>
    /// The point to look at, turned about the camera towards <paramref name="toKeep"/> when looking at
    /// it would leave that further from the middle of the picture than the settings allow.
    /// </summary>
    private Vector3 KeptInView(Vector3 look, Vector3 toKeep)
    {
        var eye = Transform.Position;
        var toLook = look - eye;
        var toTarget = toKeep - eye;
        var lookLength = toLook.Length();
        if (lookLength < 1e-3f || toTarget.LengthSquared() < 1e-6f)
        {
            return look;
        }

        var a = toLook / lookLength;
        var b = Vector3.Normalize(toTarget);
        var verticalDegrees = float.IsNaN(fieldOfView) ? Settings.FieldOfView : fieldOfView;
        var limit = Settings.KeepInView * verticalDegrees * MathF.PI / 360f;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= limit)
        {
            return look;
        }

        // Turned in the plane of the two directions; straight opposite, the target itself is looked at.
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-8f)
        {
            return toKeep;
        }

        var turned = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle - limit));
        return eye + (turned * lookLength);
    }

    private float Lerp(float ground, float air) => ground + ((air - ground) * flight);

    private Vector3 Desired(Transform target) =>
        target.Position - (heading * Lerp(Settings.Distance, Settings.FlightDistance)) + (Vector3.UnitY * Lerp(Settings.Height, Settings.FlightHeight));

    /// <summary>The target's forward axis along the ground; the last heading while it points straight up or down.</summary>
    private static Vector3 FlatForward(Transform target, Vector3 fallback)
    {
        var f = target.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : fallback;
    }
}
