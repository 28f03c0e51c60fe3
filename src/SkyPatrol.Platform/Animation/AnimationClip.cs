using System.Numerics;

namespace SkyPatrol.Platform.Animation;

/// <summary>
/// A named motion made of transform curves (what an editor would author; here built in code). Its
/// <see cref="Length"/> is the last key's time unless set.
/// </summary>
public sealed class AnimationClip(string name)
{
    private readonly List<TransformCurve> curves = [];
    private float? length;

    public string Name { get; } = name;

    /// <summary>Duration in seconds (never negative).</summary>
    public float Length
    {
        get
        {
            if (length is { } l)
            {
                return l;
            }

            var end = 0f;
            foreach (var c in curves)
            {
                end = MathF.Max(end, c.EndTime);
            }

            return end;
        }
        set => length = Math.Max(0f, value);
    }

    public AnimationWrapMode WrapMode { get; set; } = AnimationWrapMode.Once;

    public IReadOnlyList<TransformCurve> Curves => curves;

    public AnimationClip AddCurve(TransformCurve curve)
    {
        curves.Add(curve);
        return this;
    }

    /// <summary>Adds a curve for the object at <paramref name="path"/> ("" = the animated object); returns the clip for chaining.</summary>
    public AnimationClip AddCurve(string path, AnimatedProperty property, params Keyframe[] keys) => AddCurve(new TransformCurve(path, property, keys));

    /// <summary>Shorthand for a two-key curve from <paramref name="from"/> at 0 to <paramref name="to"/> at <paramref name="duration"/>.</summary>
    public AnimationClip AddLinear(string path, AnimatedProperty property, Vector3 from, Vector3 to, float duration) =>
        AddCurve(path, property, new Keyframe(0f, from), new Keyframe(duration, to));
}
