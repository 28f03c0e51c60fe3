using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Audio;

/// <summary>
/// Marks where sound is heard from. The game moves it between objects; sources with a
/// <see cref="AudioSource.SpatialBlend"/> are made quieter with distance from the newest live listener
/// and placed left or right of it.
/// </summary>
public sealed class AudioListener : Component
{
    internal override void OnAttached() => Game.Audio.AddListener(this);

    internal override void OnDetached() => Game.Audio.RemoveListener(this);
}
