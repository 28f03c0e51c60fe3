using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Traffic;

/// <summary>
/// The debug view of the traffic: F3 switches the debug overlay on and off; while it is on, the waypoint
/// groups draw their loops (<see cref="DrawGizmo"/>) and this outlines every active trigger volume (the
/// traffic volumes, the cars' sensors, the checkpoints). Looks only; nothing in play reads it.
/// </summary>
public sealed class TrafficOverlay : Behaviour
{
    /// <summary>The colour of the trigger outlines.</summary>
    public static readonly Color32 VolumeColor = new(255, 210, 40);

    private readonly List<BoxCollider> boxes = [];

    protected override void Update()
    {
        if (Game.Input.WasKeyPressed(Key.F3))
        {
            var overlay = DebugDraw.For(Game);
            overlay.Enabled = !overlay.Enabled;
        }
    }

    protected override void LateUpdate()
    {
        var overlay = DebugDraw.For(Game);
        if (!overlay.Enabled)
        {
            return;
        }

        boxes.Clear();
        foreach (var box in Game.FindObjectsOfType<BoxCollider>())
        {
            if (box.IsTrigger && box.Enabled)
            {
                boxes.Add(box);
            }
        }

        foreach (var box in boxes)
        {
            var t = box.Transform;
            overlay.WireBox(t.TransformPoint(box.Center), box.Size * t.LossyScale, t.Rotation, VolumeColor);
        }
    }
}
