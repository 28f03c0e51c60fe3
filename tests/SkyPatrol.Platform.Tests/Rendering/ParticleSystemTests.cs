/*
 * Checks how a ParticleSystem emits, ages and ends its particles, alone, with child effects and
 * inside a template. Most tests drive a TestGame at 0.1 s a frame, so the expected counts follow
 * from rate, lifetime and the number of frames; one calls Emit and Simulate directly to examine a
 * single particle. Variation is set to zero where an exact result depends on it.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Runs the caller's settings inside the Build scope, so they are in place when the system
    /// starts; the burst test finds its effect playing before any frame is stepped. The caller
    /// receives the host and has to dispose it.
    /// </summary>
    private static (TestGame Host, ParticleSystem Jet) Fixture(Action<ParticleSystem> setup)
    {
        var host = new TestGame(frameTime: 0.1f);
        ParticleSystem jet;
        using (host.Game.Build())
        {
            jet = host.Game.CreateObject("Jet").AddComponent<ParticleSystem>();
            setup(jet);
        }

        return (host, jet);
    }

    [Fact]
    public void PlayEmitsAtTheRateAndStopLetsParticlesDieOut()
    {
        var (host, jet) = Fixture(p =>
        {
            p.PlayOnAwake = false;
            p.EmissionRate = 100f;
            // The lifetime falls between five and six frames: after 0.5 s no particle has expired,
            // and 0.6 s after Stop none can be left.
            p.StartLifetime = 0.55f;
            p.LifetimeVariation = 0f;
        });
        using var _ = host;
        host.Step(3);
        Assert.False(jet.IsPlaying);
        Assert.Equal(0, jet.AliveCount);

        jet.Play();
        host.Step(5);
        Assert.True(jet.IsPlaying);
        // 100 per second gives 10 a frame, so five frames give 50.
        Assert.Equal(50, jet.AliveCount);

        jet.Stop();
        Assert.False(jet.IsPlaying);
        Assert.True(jet.IsAlive);
        host.Step(6);
        Assert.Equal(0, jet.AliveCount);
        Assert.False(jet.IsAlive);
    }

    [Fact]
    public void OneShotBurstFillsOnceUpToThePoolThenTheEffectEnds()
    {
        var (host, blast) = Fixture(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 0f;
            p.MaxParticles = 40;
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 64));
        });
        using var _ = host;
        Assert.True(blast.IsPlaying);

        host.Step();
        // The burst asks for 64 but the pool holds 40; the other 24 are dropped, not kept for
        // later, as the second count shows.
        Assert.Equal(40, blast.AliveCount);
        host.Step(5);
        Assert.Equal(40, blast.AliveCount);
        // At 0.6 s the 0.5 s duration is over, so emission has ended while the particles, with a 1
        // s lifetime, live on.
        Assert.False(blast.IsEmitting);

        host.Step(6);
        Assert.Equal(0, blast.AliveCount);
        Assert.False(blast.IsPlaying);
    }

    [Fact]
    public void ParticlesMoveAlongTheEmittersForwardAndChangeOverLife()
    {
        var (host, jet) = Fixture(p =>
        {
            p.SpreadAngle = 0f;
            p.SpeedVariation = 0f;
            p.LifetimeVariation = 0f;
            p.StartSpeed = 10f;
            p.StartLifetime = 2f;
            p.EmissionRate = 0f;
            p.StartSize = 1f;
            p.EndSize = 0f;
            p.EndColor = Color32.White.WithAlpha(0f);
        });
        using var _ = host;
        // A quarter turn about the vertical points forward along +X, so 10 m/s for 1 s ends at x =
        // 10.
        jet.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        jet.Emit(1);
        jet.Simulate(1f);

        var p = jet.Particles[0];
        Assert.Equal(10f, p.Position.X, 3);
        Assert.Equal(0f, p.Position.Z, 3);
        Assert.Equal(0.5f, p.Size, 3);
        // Halfway through its 2 s life the alpha is halfway from 255 to 0: 127.5, rounded to 128.
        Assert.Equal(128, p.Color.A);
    }

    [Fact]
    public void PlayAndStopReachChildEffectsAndDeactivationClears()
    {
        using var host = new TestGame(frameTime: 0.1f);
        var root = host.Game.CreateObject("booster");
        var left = root.AddComponent<ParticleSystem>();
        var child = host.Game.CreateObject("Flame", root.Transform).AddComponent<ParticleSystem>();
        foreach (var p in new[] { left, child })
        {
            p.PlayOnAwake = false;
            p.EmissionRate = 50f;
        }

        left.Play();
        host.Step(2);
        Assert.True(child.IsPlaying);
        Assert.True(child.AliveCount > 0);

        left.Stop();
        Assert.False(child.IsPlaying);

        left.Play();
        host.Step(2);
        root.SetActive(false);
        // No frame is stepped after the deactivation, so clearing must happen at once, for the
        // child as well.
        Assert.Equal(0, left.AliveCount);
        Assert.Equal(0, child.AliveCount);
        Assert.False(left.IsPlaying);
    }

    [Fact]
    public void TemplateEffectWithPlayOnAwakeStartsWhereItIsPlaced()
    {
        using var host = new TestGame(frameTime: 0.1f);
        host.Game.Templates.Register("TirePop", g =>
        {
            var obj = g.CreateObject("TirePop");
            var ps = obj.AddComponent<ParticleSystem>();
            ps.EmissionRate = 0f;
            // With no speed the particles stay where they were born, so their positions show that
            // the burst fired after the instance was placed, not at the origin.
            ps.StartSpeed = 0f;
            ps.Looping = false;
            ps.Bursts.Add(new ParticleBurst(0f, 5));
            return obj;
        });

        var pop = host.Game.Instantiate("TirePop", new Vector3(3f, 1f, 7f), Quaternion.Identity)!;
        host.Step();

        var ps = pop.GetComponent<ParticleSystem>()!;
        Assert.Equal(5, ps.AliveCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(new Vector3(3f, 1f, 7f), p.Position));
    }
}
