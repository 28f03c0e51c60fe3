using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// An upright cylinder of the scene (a tree, a post) to be drawn faded: the parts of see-through
/// materials inside it are thinned out by <see cref="Amount"/> (0 drawn whole, 1 all but gone).
/// </summary>
public readonly record struct FadeVolume(Vector3 Foot, float Radius, float Height, float Amount);

/// <summary>The volumes faded this frame (at most <see cref="Capacity"/>), set by whoever knows what blocks the view.</summary>
public sealed class FadeVolumes
{
    public const int Capacity = 8;

    private readonly FadeVolume[] volumes = new FadeVolume[Capacity];

    public int Count { get; private set; }

    public FadeVolume this[int index] => volumes[index];

    public void Clear() => Count = 0;

    /// <summary>Adds a volume; false (and nothing kept) when all places are taken.</summary>
    public bool Add(FadeVolume volume)
    {
        if (Count >= Capacity)
        {
            return false;
        }

        volumes[Count++] = volume;
        return true;
    }
}
