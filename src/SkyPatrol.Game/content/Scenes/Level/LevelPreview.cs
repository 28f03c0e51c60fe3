using System.Collections;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;

namespace SkyPatrol.Game.Content;

/// <summary>The state a preview of the level drives to.</summary>
public enum LevelPreviewState
{
    Driving,
    Pause,
    Crash,
    TimeUp,
    FuelOver,
    Offer,
    Interstitial,
    RewardedVideo,

    /// <summary>Driving with four hard hits taken: one more wrecks the car.</summary>
    LastHit,

    /// <summary>Wings out from the start, airborne once fast enough.</summary>
    Flight,
}

/// <summary>
/// Drives a freshly started level straight ahead for a moment and then puts it into one state
/// (a panel, the unlock offer, an advert), through the level's own operations, so the display can
/// be looked at in a screenshot: <c>--scene MainCrash --frames 240 --screenshot crash.png</c>.
/// The mode is written to the saved state before the level reads it, as the menu does.
/// </summary>
public sealed class LevelPreview : Behaviour
{
    /// <summary>Seconds of driving before the state is entered.</summary>
    public const float DriveSeconds = 1.5f;

    private static readonly WaitForSeconds Drive = new(DriveSeconds);

    public PlayArea? Level;

    public LevelPreviewState State;

    /// <summary>The mode to play in: 1 time, 2 fuel.</summary>
    public int Mode = 1;

    /// <summary>The scene names of the previews, with the state and mode each shows.</summary>
    public static readonly (string Name, LevelPreviewState State, int Mode)[] Scenes =
    [
        ("MainTime", LevelPreviewState.Driving, 1),
        ("MainFuel", LevelPreviewState.Driving, 2),
        ("MainPause", LevelPreviewState.Pause, 1),
        ("MainCrash", LevelPreviewState.Crash, 1),
        ("MainTimeUp", LevelPreviewState.TimeUp, 1),
        ("MainFuelOver", LevelPreviewState.FuelOver, 2),
        ("MainOffer", LevelPreviewState.Offer, 1),
        ("MainInterstitial", LevelPreviewState.Interstitial, 1),
        ("MainVideo", LevelPreviewState.RewardedVideo, 1),
        ("MainLastHit", LevelPreviewState.LastHit, 1),
        ("MainFlight", LevelPreviewState.Flight, 1),
    ];

    protected override void Awake() => Game.Store.SetInt(SavedKeys.Mode, Mode);

    protected override void Start() => StartRoutine(nameof(Run), Run());

    private IEnumerator Run()
    {
        // The level creates the car on its own first frame, after this one.
        yield return null;
        if (Level?.CarControl is { } car)
        {
            car.ReadInput = false;
            car.Throttle = 1f;
        }

        if (State == LevelPreviewState.Flight)
        {
            Level?.FlyingClick();
        }

        yield return Drive;
        while (State == LevelPreviewState.Flight && Level?.DM is { IsFlyCar: false })
        {
            yield return null;
        }
        if (Level is null)
        {
            yield break;
        }

        if (Level.CarControl is { } driven)
        {
            driven.Throttle = 0f;
            driven.ReadInput = true;
        }

        var ads = GoogleMobileAdsDemoScript.Instance;
        switch (State)
        {
            case LevelPreviewState.Pause:
                Level.pauseClick();
                break;
            case LevelPreviewState.Crash:
                Level.Crashed();
                break;
            case LevelPreviewState.TimeUp:
                Level.timeUpAlert();
                break;
            case LevelPreviewState.FuelOver:
                Level.FuelOver();
                break;
            case LevelPreviewState.Offer:
                Level.ShowLocks();
                Level.OpenOffer();
                break;
            case LevelPreviewState.LastHit when Level.DM is { } vehicle:
                vehicle.collisionCount = DriveMe.HitsSurvived;
                break;
            case LevelPreviewState.Interstitial:
                Level.Crashed();
                break;
            case LevelPreviewState.RewardedVideo when ads is not null:
                Level.Crashed();

                // The video a player would ask for from the crash panel, once the network has one.
                while (!ads.Network.IsRewardedVideoAvailable())
                {
                    yield return null;
                }

                Level.CrashContinue();
                break;
        }
    }
}
