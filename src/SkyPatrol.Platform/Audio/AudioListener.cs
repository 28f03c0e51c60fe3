using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Audio;

/// <summary>Marks where sound is heard from. The game moves it between objects; sound is not positional, so it only records the place.</summary>
public sealed class AudioListener : Component
{
}
