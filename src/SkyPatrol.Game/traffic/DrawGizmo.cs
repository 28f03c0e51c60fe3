using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Traffic;

/// <summary>
/// A drawing aid on the root of a waypoint group, for the debug overlay only (never part of play). While
/// the overlay is on, each frame it rebuilds <see cref="path"/> from its active descendants (depth first, the
/// root left out) and records a white line from each waypoint to the next and a wire sphere of radius 0.1
/// round every waypoint after the first. No line closes the loop back to the first waypoint.
/// </summary>
public sealed class DrawGizmo : Behaviour
{
    /// <summary>Radius of the sphere drawn round each waypoint after the first.</summary>
    public const float SphereRadius = 0.1f;

    /// <summary>The waypoints as last drawn.</summary>
    public List<Transform> path = [];

    /// <summary>The colour of the drawing.</summary>
    public Color32 rayColor = Color32.White;

    // The game's overlay, looked up once: there is one per game, made on first use and kept.
    private DebugDraw? overlay;

    protected override void LateUpdate()
    {
        var overlay = this.overlay ??= DebugDraw.For(Game);
        if (overlay.Enabled)
        {
            OnDrawGizmos(overlay);
        }
    }

    /// <summary>Rebuilds the path and records its drawing in <paramref name="overlay"/>.</summary>
    public void OnDrawGizmos(DebugDraw overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        path.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            AddActive(Transform.GetChild(i));
        }

        for (var i = 0; i < path.Count; i++)
        {
            var here = path[i].Position;
            if (i > 0)
            {
                overlay.Line(path[i - 1].Position, here, rayColor);
                overlay.WireSphere(here, SphereRadius, rayColor);
            }
        }
    }

    private void AddActive(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        path.Add(t);
        for (var i = 0; i < t.ChildCount; i++)
        {
            AddActive(t.GetChild(i));
        }
    }
}
