using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// A particle effect simulated on the CPU in a fixed-size pool (nothing is allocated per frame). While
/// playing it emits <see cref="EmissionRate"/> particles a second plus its <see cref="Bursts"/>, from its
/// object's position into a cone of <see cref="SpreadAngle"/> about its forward axis; particles then move in
/// world space under <see cref="Gravity"/>, change size and colour over their life, and die at their
/// lifetime. A non-looping effect stops emitting after <see cref="Duration"/> and stops playing once its
/// last particle has died. Stopping ends emission and lets live particles finish. Play and Stop act on
/// child effects too by default. Time is the game's scaled frame time.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] pool = new Particle[256];
    private Random random = new(1);
    private int seed = 1;
    private int alive;
    private float cycleTime;
    private float emitCarry;
    private bool playing;
    private bool emitting;
    private bool firstStep;

    /// <summary>Size of the pool; changing it clears the live particles. At least 1.</summary>
    public int MaxParticles
    {
        get => pool.Length;
        set
        {
            pool = new Particle[Math.Max(1, value)];
            alive = 0;
        }
    }

    /// <summary>Seed of the effect's random numbers (the same seed gives the same particles).</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Length of one cycle in seconds (bursts repeat each cycle while looping).</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public float StartLifetime { get; set; } = 1f;

    /// <summary>Up to this fraction of the lifetime is taken off at random per particle.</summary>
    public float LifetimeVariation { get; set; } = 0.2f;

    public float StartSpeed { get; set; } = 5f;

    public float SpeedVariation { get; set; } = 0.2f;

    public float StartSize { get; set; } = 0.5f;

    /// <summary>Size at the end of life; particles grow or shrink linearly towards it.</summary>
    public float EndSize { get; set; } = 0.5f;

    public Color32 StartColor { get; set; } = Color32.White;

    /// <summary>Colour at the end of life (fade out with an alpha of 0).</summary>
    public Color32 EndColor { get; set; } = Color32.White;

    /// <summary>Half-angle of the emission cone in degrees (180 = every direction).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start at random within this distance of the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Downward acceleration in m/s² (9.81 falls like debris, negative rises like smoke).</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second (air drag), 0 to 1.</summary>
    public float Damping { get; set; }

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Playing: emitting, or a finished non-looping cycle whose particles still live.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => playing && emitting;

    public int AliveCount => alive;

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => playing || alive > 0;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, alive);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Starts (or restarts) emitting from the beginning of a cycle; live particles stay.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps.playing = true;
            ps.emitting = true;
            ps.cycleTime = 0f;
            ps.emitCarry = 0f;
            ps.firstStep = true;
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps.playing = false;
            ps.emitting = false;
            if (clear)
            {
                ps.alive = 0;
            }
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps.alive = 0;
        }
    }

    /// <summary>Emits particles at once, playing or not (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        for (var i = 0; i < count && alive < pool.Length; i++)
        {
            Spawn(origin, forward);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void OnDisable() => Stop(withChildren: false, clear: true);

    protected internal override void Update() => Simulate(Game.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || float.IsNaN(dt))
        {
            return;
        }

        Age(dt);
        if (playing && emitting)
        {
            EmitFor(dt);
        }

        if (playing && !Looping && !emitting && alive == 0)
        {
            playing = false;
        }
    }

    private void Age(float dt)
    {
        var drag = Math.Clamp(1f - (Damping * dt), 0f, 1f);
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        var i = 0;
        while (i < alive)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }

            p.Velocity = (p.Velocity + fall) * drag;
            p.Position += p.Velocity * dt;
            Refresh(ref p);
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var start = cycleTime;
        var end = cycleTime + dt;
        var duration = MathF.Max(Duration, 1e-3f);

        foreach (var b in Bursts)
        {
            // A burst at the very start of a cycle fires on the first step, including its first instant.
            if ((b.Time > start || (firstStep && b.Time >= start)) && b.Time <= end)
            {
                for (var k = 0; k < b.Count && alive < pool.Length; k++)
                {
                    Spawn(origin, forward);
                }
            }
        }

        firstStep = false;
        emitCarry += EmissionRate * MathF.Min(dt, MathF.Max(0f, duration - start));
        while (emitCarry >= 1f)
        {
            emitCarry -= 1f;
            if (alive < pool.Length)
            {
                Spawn(origin, forward);
            }
        }

        cycleTime = end;
        if (cycleTime >= duration)
        {
            if (Looping)
            {
                cycleTime %= duration;
                firstStep = true;
            }
            else
            {
                emitting = false;
            }
        }
    }

    private void Spawn(Vector3 origin, Vector3 forward)
    {
        ref var p = ref pool[alive++];
        var dir = RandomDirectionInCone(forward, SpreadAngle);
        var speed = StartSpeed * (1f - (SpeedVariation * (float)random.NextDouble()));
        p.Position = origin + (ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero);
        p.Velocity = dir * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime * (1f - (LifetimeVariation * (float)random.NextDouble())));
        Refresh(ref p);
    }

    private void Refresh(ref Particle p)
    {
        var f = p.LifeFraction;
        p.Size = StartSize + ((EndSize - StartSize) * f);
        p.Color = Color32.Lerp(StartColor, EndColor, f);
    }

    private Vector3 RandomDirectionInCone(Vector3 axis, float halfAngleDegrees)
    {
        var half = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathX.Deg2Rad;
        var cosMax = MathF.Cos(half);
        var z = 1f - ((float)random.NextDouble() * (1f - cosMax));
        var phi = (float)random.NextDouble() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var turn = RotationFromZ(axis);
        return Vector3.Transform(local, turn);
    }

    private static Quaternion RotationFromZ(Vector3 to)
    {
        to = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : Vector3.UnitZ;
        var d = Vector3.Dot(Vector3.UnitZ, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * 2f - Vector3.One;
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    private List<ParticleSystem> Targets(bool withChildren) =>
        withChildren ? GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];
}
