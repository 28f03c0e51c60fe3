using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The bang of an explosion, heard from where it happens: loud near the camera, fainter and to one side
/// further off. Plays once when the blast appears, only while the player's sound switch is on.
/// </summary>
public sealed class BlastSound : Behaviour
{
    /// <summary>Metres within which the bang is at full volume.</summary>
    public const float FullVolumeWithin = 12f;

    /// <summary>Metres at which it can no longer be heard.</summary>
    public const float HeardWithin = 400f;

    /// <summary>The bang's source, once the blast has started.</summary>
    public AudioSource? Bang;

    protected override void Start()
    {
        if (!SoundSwitch.IsOn(Game))
        {
            return;
        }

        Bang = GameObject.AddComponent<AudioSource>();
        Bang.Clip = VehicleSounds.Clips.Explosion;
        Bang.Volume = 0.75f;
        Bang.SpatialBlend = 1f;
        Bang.MinDistance = FullVolumeWithin;
        Bang.MaxDistance = HeardWithin;
        Bang.Play();
    }
}
