using System.Numerics;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The reset action on the level display: its key or pad button puts the car back on the road
/// (through <see cref="PlayArea.ResetCar"/>) behind a short fade from black, or shows why not. While
/// the car has sat below <see cref="StuckSpeed"/> for <see cref="StuckSeconds"/> with a pedal held,
/// the display offers the reset with its key. Lives on the level's canvas, so that it hears the key
/// (and can answer) while the panels are up too. Main thread only.
/// </summary>
public sealed class ResetOffer : Behaviour
{
    public const float StuckSpeed = 3f;

    public const float StuckSeconds = 3f;

    /// <summary>How long a refusal stays on screen (real seconds: the game may be paused).</summary>
    public const float NoticeSeconds = 2.5f;

    /// <summary>Seconds of the fade back from black after the car was placed.</summary>
    public const float FadeSeconds = 0.35f;

    private float stuck;
    private float noticeLeft;
    private float fade;

    public PlayArea? Level;

    /// <summary>The offer, in the driving display.</summary>
    public GameObject? Offer;

    public Text? OfferText;

    /// <summary>The refusal, over everything of the level.</summary>
    public GameObject? Notice;

    public Text? NoticeText;

    /// <summary>Seconds the car has been stuck so far (0 while it moves, flies or no pedal is held).</summary>
    public float StuckFor => stuck;

    /// <summary>Opacity of the fade now, 1 black to 0 clear.</summary>
    public float FadeAlpha => fade;

    protected override void Start()
    {
        Offer?.SetActive(false);
        Notice?.SetActive(false);
        ShowKeys();
    }

    /// <summary>The offer names the keys bound now (the options panel can rebind them mid-level).</summary>
    private void ShowKeys()
    {
        var b = Game.Input.Bindings;
        if (OfferText is null || b.Version == shownVersion)
        {
            return;
        }

        shownVersion = b.Version;
        var pad = KeyNames.PadButtons(b, InputActions.Reset);
        var keys = KeyNames.Keys(b, InputActions.Reset);
        OfferText.Value = pad.Length > 0 ? $"Stuck? Press {keys} (pad {pad}) to get back on the road" : $"Stuck? Press {keys} to get back on the road";
    }

    private int shownVersion = -1;

    protected override void Update()
    {
        if (Level is null)
        {
            return;
        }

        var real = Game.Time.UnscaledDeltaTime;
        if (Game.Input.WasActionPressed(InputActions.Reset))
        {
            Press();
        }

        if (noticeLeft > 0f)
        {
            noticeLeft -= real;
            if (noticeLeft <= 0f)
            {
                Notice?.SetActive(false);
            }
        }

        fade = MathF.Max(0f, fade - (real / FadeSeconds));
        // While the clock stands still (paused, an advert up) the car is as stuck as it was.
        var dt = Game.Time.DeltaTime;
        if (dt > 0f)
        {
            stuck = IsStuck() ? stuck + dt : 0f;
        }

        var offer = stuck >= StuckSeconds;
        if (Offer is not null && Offer.ActiveSelf != offer)
        {
            ShowKeys();
            Offer.SetActive(offer);
        }
    }

    /// <summary>The reset as its key does it: the car placed behind a fade, or the reason shown.</summary>
    public void Press()
    {
        if (Level is null)
        {
            return;
        }

        var refusal = Level.ResetCar();
        if (refusal is null)
        {
            stuck = 0f;
            fade = 1f;
            noticeLeft = 0f;
            Notice?.SetActive(false);
            return;
        }

        if (NoticeText is not null)
        {
            NoticeText.Value = refusal;
        }

        Notice?.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    private bool IsStuck()
    {
        if (Level?.DM is not { } car || Level.CarControl is not { } control || car.IsFlyCar || Level.ResetRefusal() is not null)
        {
            return false;
        }

        return car.SpeedKmh < StuckSpeed && (control.Throttle > 0.5f || control.Brake > 0.5f);
    }

    protected override void OnGUI()
    {
        if (fade <= 0f)
        {
            return;
        }

        var gui = Game.Interface.Gui;
        var colour = gui.Color;
        gui.Color = new Vector4(0f, 0f, 0f, fade);
        gui.Depth = -900;
        gui.DrawTexture(new Rect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), null);
        gui.Color = colour;
    }
}
