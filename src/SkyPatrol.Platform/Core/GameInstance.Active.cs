namespace SkyPatrol.Platform.Core;

public sealed partial class GameInstance
{
    /// <summary>
    /// The live components of a type on active objects, in the order of the objects and their components,
    /// walked in place: nothing is allocated, so what the renderer looks for every frame can ask this.
    /// </summary>
    public ActiveComponents<T> Active<T>() where T : Component => new(objects);
}

/// <summary>A walk of the live components of a type on active objects (see <see cref="GameInstance.Active{T}"/>).</summary>
public struct ActiveComponents<T>(List<GameObject> objects) where T : Component
{
    private int objectIndex = -1;
    private int componentIndex = -1;

    public readonly ActiveComponents<T> GetEnumerator() => this;

    public T Current { get; private set; } = null!;

    public bool MoveNext()
    {
        while (true)
        {
            if (objectIndex >= 0 && objectIndex < objects.Count)
            {
                var components = objects[objectIndex].Components;
                while (++componentIndex < components.Count)
                {
                    if (components[componentIndex] is T { IsDestroyed: false } found)
                    {
                        Current = found;
                        return true;
                    }
                }
            }

            do
            {
                if (++objectIndex >= objects.Count)
                {
                    return false;
                }
            }
            while (!objects[objectIndex].ActiveInHierarchy || objects[objectIndex].MarkedForDestroy);

            componentIndex = -1;
        }
    }
}
