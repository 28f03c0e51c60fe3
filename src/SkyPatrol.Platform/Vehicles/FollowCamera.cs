using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Vehicles;

/// <summary>
/// Chases <see cref="Target"/> from behind and above, easing towards its place after every frame
/// (after the target has moved) and looking at a point just above the target. It moves only its
/// own transform; the camera component on the same object draws from there.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private Vector3 heading = Vector3.UnitZ;
    private Transform? target;
    private Vector3 lastTargetPosition;
    private bool tracking;

    /// <summary>What to follow; nothing happens while it is null.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            tracking = false;
        }
    }

    /// <summary>Distance behind the target in metres.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Height above the target in metres.</summary>
    public float Height { get; set; } = 2.9f;

    /// <summary>Height above the target of the point looked at.</summary>
    public float LookHeight { get; set; } = 1f;

    /// <summary>How quickly the camera closes on its place (per second; larger is stiffer).</summary>
    public float PositionDamping { get; set; } = 5f;

    /// <summary>How quickly the camera swings round behind a turning target (per second).</summary>
    public float HeadingDamping { get; set; } = 3f;

    /// <summary>Jumps straight to the chase position (after a target change or a teleport).</summary>
    public void SnapToTarget()
    {
        if (Target is null)
        {
            return;
        }

        heading = FlatForward(Target, heading);
        Transform.Position = Desired(Target);
        Transform.LookAt(Target.Position + (Vector3.UnitY * LookHeight));
        lastTargetPosition = Target.Position;
        tracking = true;
    }

    protected internal override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }

        // Carried along with the target's own movement first, so the easing below only smooths
        // turns and bumps: a car at booster speed does not fall tens of metres behind its camera.
        if (tracking)
        {
            Transform.Position += Target.Position - lastTargetPosition;
        }

        lastTargetPosition = Target.Position;
        tracking = true;
        var dt = Game.Time.DeltaTime;
        var wanted = FlatForward(Target, heading);
        var turn = 1f - MathF.Exp(-HeadingDamping * dt);
        var blended = Vector3.Lerp(heading, wanted, turn);
        heading = blended.LengthSquared() > 1e-6f ? Vector3.Normalize(blended) : wanted;
        var follow = 1f - MathF.Exp(-PositionDamping * dt);
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(Target), follow);
        Transform.LookAt(Target.Position + (Vector3.UnitY * LookHeight));
    }

    private Vector3 Desired(Transform target) => target.Position - (heading * Distance) + (Vector3.UnitY * Height);

    /// <summary>The target's forward axis along the ground; the last heading while it points straight up or down.</summary>
    private static Vector3 FlatForward(Transform target, Vector3 fallback)
    {
        var f = target.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : fallback;
    }
}
