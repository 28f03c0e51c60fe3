using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Traffic;

/// <summary>
/// A traffic car's engine, heard from where the car is: the car engine's loop, lower and quieter,
/// its pitch rising with the car's speed. It plays only within earshot of the listener and while the
/// player's sound switch is on; the switch is read again only when the saved state has changed, so a
/// hundred cars do not ask the file for it every half second.
/// </summary>
public sealed class TrafficSound : Behaviour
{
    /// <summary>Metres within which the engine is at full volume.</summary>
    public const float FullVolumeWithin = 6f;

    /// <summary>Metres beyond which it is not played at all.</summary>
    public const float HeardWithin = 70f;

    /// <summary>The engine's source.</summary>
    public AudioSource? Engine;

    private Rigidbody? body;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        Engine = Game.CreateObject("TrafficEngine", Transform).AddComponent<AudioSource>();
        Engine.Clip = VehicleSounds.Clips.Engine;
        Engine.Loop = true;
        Engine.Volume = 0.3f;
        Engine.SpatialBlend = 1f;
        Engine.MinDistance = FullVolumeWithin;
        Engine.MaxDistance = HeardWithin;
    }

    protected override void Update()
    {
        if (Engine is null)
        {
            return;
        }

        var listener = Game.Audio.Listener;
        var near = listener is not null && (listener.Transform.Position - Transform.Position).Length() < HeardWithin;
        // Most cars are out of earshot: the distance settles them before the switch is asked.
        if (!near || !SoundSwitch.IsOn(Game))
        {
            if (Engine.IsPlaying)
            {
                Engine.Stop();
            }

            return;
        }

        var kmh = body is null ? 0f : body.Velocity.Length() * 3.6f;
        Engine.Pitch = 0.55f + (0.9f * Math.Clamp(kmh / 120f, 0f, 1f));
        if (!Engine.IsPlaying)
        {
            Engine.Play();
        }
    }
}
