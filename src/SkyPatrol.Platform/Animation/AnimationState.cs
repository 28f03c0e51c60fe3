namespace SkyPatrol.Platform.Animation;

/// <summary>
/// The play state of one clip on one animation player. Negative <see cref="Speed"/> runs it backwards;
/// to play a clip backwards from its end, set the speed to -1 and the time to <see cref="Length"/>, then play.
/// </summary>
public sealed class AnimationState
{
    private float time;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Time factor: 1 forwards, -1 backwards, 0 holds.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip; set freely (the next evaluation uses it).</summary>
    public float Time
    {
        get => time;
        set => time = float.IsNaN(value) ? 0f : value;
    }

    public float Length => Clip.Length;

    /// <summary><see cref="Time"/> as a fraction of <see cref="Length"/>.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = value * Length;
    }

    public AnimationWrapMode WrapMode { get; set; }

    public bool IsPlaying { get; internal set; }
}
