using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The level's chase camera as the game wants it, on the camera object after its follow camera: the
/// flight place while the car flies, walls and buildings of the city kept from between camera and
/// car, and the trees and posts that stand in the line of sight faded while they do. Main thread only.
/// </summary>
public sealed class ChaseView : Behaviour
{
    /// <summary>Change of a prop's fade per second, in and out.</summary>
    public const float FadeRate = 6f;

    /// <summary>Margin round a prop's cylinder within which it counts as in the way.</summary>
    public const float Margin = 0.3f;

    private readonly List<Faded> faded = [];
    private List<SceneryProps>? chunks;
    private FollowCamera? follow;

    public PlayArea? Level;

    /// <summary>The props faded now (fading in or out), with their place in the world and how far faded.</summary>
    public IReadOnlyList<Faded> FadedProps => faded;

    /// <summary>A faded prop: its chunk, its place in that chunk's list, where it stands now, and how far faded (0 to 1).</summary>
    public readonly record struct Faded(SceneryProps Chunk, int Index, Vector3 Foot, float Amount);

    /// <summary>Walls and buildings of the city: objects tagged "CITY" above the ground slab.</summary>
    public static bool IsSolidScenery(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return !collider.IsTrigger && collider.GameObject.CompareTag("CITY") && collider.GetComponent<MapPooling>() is null;
    }

    protected override void Start()
    {
        follow = GetComponent<FollowCamera>();
        if (follow is not null)
        {
            follow.Blocks = IsSolidScenery;
        }

        // Looked up as the level is built, behind the loading screen: a walk over every object, a
        // millisecond and a half the level's first frame would otherwise spend.
        chunks = Game.FindObjectsOfType<SceneryProps>();
    }

    protected override void Update()
    {
        if (follow is not null)
        {
            follow.Flying = Level?.DM is { IsFlyCar: true };
        }
    }

    protected override void LateUpdate()
    {
        var see = Game.Scenes.Active.Render.Fades;
        see.Clear();
        if (follow is not { Target: { } target } || !target.GameObject.ActiveInHierarchy)
        {
            FadeAll(0f);
            Publish(see);
            return;
        }

        chunks ??= Game.FindObjectsOfType<SceneryProps>();
        var eye = Transform.Position;
        var dt = Game.Time.UnscaledDeltaTime;
        var step = FadeRate * dt;

        // Everything already faded eases out unless it still blocks; what newly blocks joins.
        for (var i = 0; i < faded.Count; i++)
        {
            var f = faded[i];
            var prop = f.Chunk.Props[f.Index];
            var foot = f.Chunk.Transform.TransformPoint(prop.Foot);
            var blocks = Blocks(eye, follow.Pivot, foot, prop) || Blocks(eye, target.Position, foot, prop);
            faded[i] = f with { Foot = foot, Amount = Math.Clamp(f.Amount + (blocks ? step : -step), 0f, 1f) };
        }

        faded.RemoveAll(static f => f.Amount <= 0f);
        foreach (var chunk in chunks)
        {
            AddBlocking(chunk, eye, follow.Pivot, target.Position, step);
        }

        Publish(see);
    }

    private void AddBlocking(SceneryProps chunk, Vector3 eye, Vector3 pivot, Vector3 car, float step)
    {
        if (!chunk.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var t = chunk.Transform;
        var a = t.InverseTransformPoint(eye);
        var b = t.InverseTransformPoint(pivot);
        var c = t.InverseTransformPoint(car);
        var min = Vector3.Min(a, Vector3.Min(b, c)) - new Vector3(4f);
        var max = Vector3.Max(a, Vector3.Max(b, c)) + new Vector3(4f);
        if (max.X < chunk.Min.X || min.X > chunk.Max.X || max.Z < chunk.Min.Z || min.Z > chunk.Max.Z)
        {
            // The line of sight is nowhere near this chunk.
            return;
        }

        var props = chunk.Props;
        for (var i = 0; i < props.Length; i++)
        {
            var p = props[i];
            if (p.Foot.X < min.X || p.Foot.X > max.X || p.Foot.Z < min.Z || p.Foot.Z > max.Z)
            {
                continue;
            }

            if ((Blocks(a, b, p.Foot, p) || Blocks(a, c, p.Foot, p)) && !IsFaded(chunk, i))
            {
                faded.Add(new Faded(chunk, i, t.TransformPoint(p.Foot), MathF.Min(step, 1f)));
            }
        }
    }

    private bool IsFaded(SceneryProps chunk, int index)
    {
        foreach (var f in faded)
        {
            if (ReferenceEquals(f.Chunk, chunk) && f.Index == index)
            {
                return true;
            }
        }

        return false;
    }

    private void FadeAll(float amount)
    {
        for (var i = 0; i < faded.Count; i++)
        {
            faded[i] = faded[i] with { Amount = amount };
        }

        faded.RemoveAll(static f => f.Amount <= 0f);
    }

    private void Publish(FadeVolumes see)
    {
        foreach (var f in faded)
        {
            var prop = f.Chunk.Props[f.Index];
            // Raised a little off its foot, so that the pavement it stands on is not thinned with it.
            if (!see.Add(new FadeVolume(f.Foot + new Vector3(0f, 0.05f, 0f), prop.Radius + Margin, prop.Height + Margin, f.Amount)))
            {
                break;
            }
        }
    }

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the
    /// upright cylinder of a prop standing on <paramref name="foot"/> (with <see cref="Margin"/> round it).
    /// </summary>
    public static bool Blocks(Vector3 from, Vector3 to, Vector3 foot, SceneryProp prop)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var w = new Vector2(foot.X - from.X, foot.Z - from.Z);
        var len2 = d.LengthSquared();
        var s = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(w, d) / len2, 0f, 1f) : 0f;
        var r = prop.Radius + Margin;
        if ((w - (d * s)).LengthSquared() > r * r)
        {
            return false;
        }

        var y = from.Y + ((to.Y - from.Y) * s);
        return y >= foot.Y - Margin && y <= foot.Y + prop.Height + Margin;
    }
}
