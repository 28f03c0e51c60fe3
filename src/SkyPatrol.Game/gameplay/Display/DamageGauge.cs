using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The hits-left gauge: one pip per hard hit the car can still take before the wreck, a short flash
/// and shake of the gauge each time a hit counts, and a warning while one more hit would wreck it.
/// Reads the vehicle's hit count every frame. Main thread only.
/// </summary>
public sealed class DamageGauge : Behaviour
{
    /// <summary>Hard hits against the city that wreck the car.</summary>
    public const int HitsToWreck = DriveMe.HitsSurvived + 1;

    /// <summary>Seconds of the flash and the shake after a hit.</summary>
    public const float FlashSeconds = 0.45f;

    /// <summary>Canvas units the gauge moves at most while it shakes.</summary>
    public const float ShakeReach = 7f;

    public static readonly Color32 PipLit = new(60, 200, 110, 255);
    public static readonly Color32 PipLow = new(255, 170, 40, 255);
    public static readonly Color32 PipLast = new(235, 60, 60, 255);
    public static readonly Color32 PipGone = new(60, 68, 86, 255);

    private int seenHits;
    private float flashLeft;
    private Vector3 rest;

    public PlayArea? Level;

    /// <summary>The pips, left to right; the first <see cref="HitsLeft"/> are lit.</summary>
    public Image?[] Pips = [];

    /// <summary>The gauge's panel: it shakes.</summary>
    public Transform? Holder;

    /// <summary>A bright cover over the gauge, shown for the flash.</summary>
    public GameObject? Flash;

    /// <summary>The last-hit warning.</summary>
    public GameObject? Warning;

    /// <summary>Hard hits the car can still take; the next one after 1 wrecks it.</summary>
    public int HitsLeft { get; private set; } = HitsToWreck;

    /// <summary>The flash and shake of a hit are running.</summary>
    public bool Flashing => flashLeft > 0f;

    protected override void Start()
    {
        rest = Holder?.LocalPosition ?? Vector3.Zero;
        Show();
    }

    protected override void Update()
    {
        var hits = Level?.DM?.collisionCount ?? 0;
        if (hits > seenHits)
        {
            flashLeft = FlashSeconds;
        }

        seenHits = hits;
        HitsLeft = Math.Clamp(HitsToWreck - hits, 0, HitsToWreck);
        Show();
        if (flashLeft > 0f)
        {
            // Unscaled: the flash still ends when the crash panel stops play.
            flashLeft = MathF.Max(0f, flashLeft - Game.Time.UnscaledDeltaTime);
        }

        Flash?.SetActive(flashLeft > 0f);
        if (Holder is not null)
        {
            var shake = flashLeft > 0f ? MathF.Sin(flashLeft * 70f) * ShakeReach * (flashLeft / FlashSeconds) : 0f;
            Holder.LocalPosition = rest + new Vector3(shake, 0f, 0f);
        }
    }

    private void Show()
    {
        var lit = HitsLeft <= 1 ? PipLast : HitsLeft <= 2 ? PipLow : PipLit;
        for (var i = 0; i < Pips.Length; i++)
        {
            if (Pips[i] is { } pip)
            {
                pip.Color = i < HitsLeft ? lit : PipGone;
            }
        }

        Warning?.SetActive(HitsLeft == 1 && Level?.DM is { Crashed: true });
    }
}
