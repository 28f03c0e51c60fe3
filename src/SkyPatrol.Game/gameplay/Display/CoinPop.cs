using System.Numerics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The sign of a checkpoint passed: "+1" rises from the coin count and fades, and a coin blip plays
/// (while the game's sound switch is on). Watches the level's run, so every pass shows, also two
/// close together. Main thread only.
/// </summary>
public sealed class CoinPop : Behaviour
{
    public const string PopText = "+1";

    /// <summary>Seconds the "+1" stays up.</summary>
    public const float PopSeconds = 0.9f;

    /// <summary>Canvas units it rises meanwhile.</summary>
    public const float Rise = 34f;

    private int seen;
    private float left;
    private Vector3 rest;

    public PlayArea? Level;

    public Text? Label;

    /// <summary>Plays the coin blip.</summary>
    public AudioSource? Sound;

    /// <summary>Passes shown so far.</summary>
    public int Pops { get; private set; }

    protected override void Start()
    {
        rest = Label?.Transform.LocalPosition ?? Vector3.Zero;
        Label?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var passed = Level?.Run.Checkpoints ?? 0;
        if (passed > seen)
        {
            Pops += passed - seen;
            left = PopSeconds;
            if (SoundSwitch.IsOn(Game))
            {
                Sound?.Play();
            }
        }

        seen = passed;
        if (Label is null)
        {
            return;
        }

        Label.GameObject.SetActive(left > 0f);
        if (left <= 0f)
        {
            return;
        }

        var done = 1f - (left / PopSeconds);
        Label.Transform.LocalPosition = rest + new Vector3(0f, Rise * done, 0f);
        Label.Color = Label.Color.WithAlpha(MathF.Min(1f, 2f * (1f - done)));
        left -= Game.Time.UnscaledDeltaTime;
    }
}
