/*
 * Assembles the blast as a root object carrying the removal and sound components, with three
 * one-shot particle systems as children. Burst gives each child the shared emitter setup, and
 * Build then sets what makes it fire, smoke or debris. Because the children hang under the root,
 * they move and go with it.
 */
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>The explosion "Bomb_Blast": a burst of fire, a cloud of smoke and flying debris, removed after 2 s by <see cref="DestroyBom"/>.</summary>
internal static class ExplosionTemplate
{
    public static GameObject Build(GameInstance game, string name)
    {
        var root = game.CreateObject(name);
        root.AddComponent<DestroyBom>();
        root.AddComponent<BlastSound>();

        var fire = Burst(game, root, "Fire", 140, 31);
        fire.StartLifetime = 0.8f;
        fire.StartSpeed = 9f;
        fire.StartSize = 1.1f;
        fire.EndSize = 3.2f;
        fire.Damping = 2.5f;
        // Negative gravity lifts the particles, the opposite of the debris below, which falls at
        // 9.81.
        fire.Gravity = -2f;
        fire.StartColor = new Color32(255, 230, 120, 255);
        fire.EndColor = new Color32(200, 40, 10, 0);

        var smoke = Burst(game, root, "Smoke", 70, 32);
        // The longest lifetime of the three; emitted at time 0, the smoke has faded out just
        // before the 2 s removal.
        smoke.StartLifetime = 1.9f;
        smoke.StartSpeed = 4f;
        smoke.StartSize = 1.6f;
        smoke.EndSize = 4.5f;
        smoke.Damping = 1.5f;
        smoke.Gravity = -1.5f;
        smoke.StartColor = new Color32(70, 62, 58, 230);
        smoke.EndColor = new Color32(110, 108, 106, 0);

        var debris = Burst(game, root, "Debris", 40, 33);
        debris.RenderMode = ParticleRenderMode.Cube;
        debris.StartLifetime = 1.6f;
        debris.StartSpeed = 11f;
        debris.StartSize = 0.2f;
        debris.EndSize = 0.15f;
        debris.Gravity = 9.81f;
        debris.StartColor = new Color32(40, 36, 34, 255);
        // Same opaque colour at start and end, so the chunks stay solid, unlike fire and smoke,
        // whose alpha runs down to 0.
        debris.EndColor = new Color32(40, 36, 34, 255);
        return root;
    }

    private static ParticleSystem Burst(GameInstance game, GameObject root, string name, int count, int seed)
    {
        var obj = game.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.8f, 0f);
        obj.Transform.LocalEulerAngles = new System.Numerics.Vector3(-90f, 0f, 0f);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.MaxParticles = count;
        ps.Seed = seed;
        ps.Looping = false;
        ps.PlayOnAwake = true;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        // With the rate at 0, this burst at time 0 is the only emission. Its count equals
        // MaxParticles, so the whole burst fits the limit.
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.SpreadAngle = 180f;
        ps.ShapeRadius = 0.6f;
        return ps;
    }
}
