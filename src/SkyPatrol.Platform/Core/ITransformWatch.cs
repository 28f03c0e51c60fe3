namespace SkyPatrol.Platform.Core;

/// <summary>
/// Told when a watched transform's own position, rotation, scale or parent is set. A move of a parent is
/// told only to the parent's watch, so a watch that cares about a whole chain watches every link of it.
/// </summary>
internal interface ITransformWatch
{
    void TransformChanged(Transform transform);
}
