using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Animation;

/// <summary>
/// An animation player: clips by name, each with its own state. Every frame (per-frame calls, scaled
/// time) the playing clip's time moves by speed × frame time and its curves set the local poses of the
/// objects they name. A clip played once stops at the end it runs into: forwards at its length, backwards
/// at 0, leaving that end's pose; its time then reads 0. Playing a clip stops the others.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> targets = new(StringComparer.Ordinal);

    /// <summary>The clip <see cref="Play()"/> plays, and the one started on the first frame when <see cref="PlayAutomatically"/> is on.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; }

    public IEnumerable<AnimationState> States => states.Values;

    /// <summary>Any clip playing.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in states.Values)
            {
                if (s.IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The state of the clip of that name, or null.</summary>
    public AnimationState? this[string name] => states.GetValueOrDefault(name);

    /// <summary>Adds a clip under its own name (or another one); the first added becomes the default.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var key = name ?? clip.Name;
        var state = new AnimationState(key, clip);
        states[key] = state;
        DefaultClip ??= key;
        return state;
    }

    public bool IsClipPlaying(string name) => states.TryGetValue(name, out var s) && s.IsPlaying;

    /// <summary>
    /// Plays the clip from its current time at its current speed; the others stop. The pose at that time
    /// is applied at once, so a clip started after this frame's playback step (from a delayed call or a
    /// routine) does not leave its object drawn for a frame in the pose it had before. False (logged) when
    /// there is no such clip.
    /// </summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var state))
        {
            Game.Log.Warning($"{this}: no animation clip named {name}.");
            return false;
        }

        foreach (var s in states.Values)
        {
            if (s != state)
            {
                s.IsPlaying = false;
            }
        }

        state.IsPlaying = true;
        Apply(state.Clip, state.Time);
        return true;
    }

    public bool Play() => DefaultClip is not null && Play(DefaultClip);

    /// <summary>Stops the clip and rewinds it to 0 (the pose stays as it is).</summary>
    public void Stop(string name)
    {
        if (states.TryGetValue(name, out var s))
        {
            s.IsPlaying = false;
            s.Time = 0f;
        }
    }

    public void Stop()
    {
        foreach (var s in states.Values)
        {
            s.IsPlaying = false;
            s.Time = 0f;
        }
    }

    /// <summary>Applies every playing clip's pose at its current time, without advancing it.</summary>
    public void Sample()
    {
        foreach (var s in states.Values)
        {
            if (s.IsPlaying)
            {
                Apply(s.Clip, s.Time);
            }
        }
    }

    /// <summary>Applies a clip's pose at a time, playing or not.</summary>
    public void Sample(string name, float time)
    {
        if (states.TryGetValue(name, out var s))
        {
            Apply(s.Clip, time);
        }
    }

    protected internal override void Start()
    {
        if (PlayAutomatically)
        {
            Play();
        }
    }

    protected internal override void Update() => Advance(Game.Time.DeltaTime);

    /// <summary>One step of playback by <paramref name="deltaTime"/> seconds.</summary>
    internal void Advance(float deltaTime)
    {
        foreach (var s in states.Values)
        {
            if (!s.IsPlaying)
            {
                continue;
            }

            var length = s.Length;
            var t = s.Time + (s.Speed * deltaTime);
            if (s.WrapMode == AnimationWrapMode.Loop && length > 0f)
            {
                t %= length;
                if (t < 0f)
                {
                    t += length;
                }

                s.Time = t;
                Apply(s.Clip, t);
            }
            else if ((s.Speed >= 0f && t >= length) || (s.Speed < 0f && t <= 0f))
            {
                Apply(s.Clip, s.Speed < 0f ? 0f : length);
                s.IsPlaying = false;
                s.Time = 0f;
            }
            else
            {
                s.Time = t;
                Apply(s.Clip, t);
            }
        }
    }

    private void Apply(AnimationClip clip, float time)
    {
        foreach (var curve in clip.Curves)
        {
            var target = Resolve(curve.Path);
            if (target is null)
            {
                continue;
            }

            var v = curve.Evaluate(time);
            switch (curve.Property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = v;
                    break;
                case AnimatedProperty.Rotation:
                    target.LocalRotation = MathX.Euler(v);
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = v;
                    break;
            }
        }
    }

    private Transform? Resolve(string path)
    {
        if (path.Length == 0)
        {
            return Transform;
        }

        if (targets.TryGetValue(path, out var cached) && cached is not null && !cached.GameObject.IsDestroyed && IsUnder(cached))
        {
            return cached;
        }

        var found = Transform.Find(path);
        targets[path] = found;
        return found;
    }

    private bool IsUnder(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == Transform)
            {
                return true;
            }
        }

        return false;
    }
}
