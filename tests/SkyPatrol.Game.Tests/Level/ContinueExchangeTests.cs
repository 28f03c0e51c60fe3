/*
 * Plays the whole exchange after a crash: the wreck, the crash panel, the interstitial and the
 * rewarded video that puts the car back on the road. The helpers run in that order, and each
 * leaves the level in the state the next one expects. Tests vary the simulated network's options,
 * such as no fill, an early close button or a late reward, and check when the continue is granted.
 * The pending request and reward are kept in statics and the single instance of
 * GoogleMobileAdsDemoScript, so the class shares a collection whose tests do not run in parallel.
 */
using System.Numerics;
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The crash, the interstitial and the rewarded continue, end to end on the simulated network.</summary>
[Collection("Statics")]
public sealed class ContinueExchangeTests
{
    /// <summary>
    /// Wrecks the car through real physics, not by calling the crash handler. The count starts at
    /// 4, so one hit on the wall makes five. At 14 units a second the 12 units take under 0.9 s,
    /// well inside the 120 steps allowed. The car must be facing along positive Z.
    /// </summary>
    private static void Wreck(LevelFixture f)
    {
        f.Wall(f.Level.Car!.Transform.Position.Z + 12f);
        f.Vehicle.collisionCount = 4;
        f.Body.Velocity = new Vector3(0f, 0f, 14f);
        f.Host.StepUntil(() => !f.Level.Car.ActiveSelf, 120, "the fifth hit wrecks the car");
    }

    /// <summary>
    /// Waits until the advert may be closed, then holds Escape for one frame and releases it for
    /// another, so that a later press counts as new. The wait also ends at once if no overlay is
    /// up.
    /// </summary>
    private static void CloseAdvert(LevelFixture f)
    {
        f.Host.StepUntil(() => f.Network.Overlay is null || f.Network.Overlay.CanClose, 600, "the close button");
        f.Game.Input.SetKey(Key.Escape, true);
        f.Host.Step();
        f.Game.Input.SetKey(Key.Escape, false);
        f.Host.Step();
    }

    /// <summary>
    /// The crash panel is up: waits for the interstitial that follows it 0.75 s later, checks the game
    /// stands still under it, and closes it.
    /// </summary>
    private static void SitThroughTheInterstitial(LevelFixture f)
    {
        // Read as the panel's opening time, so the caller must come here on the very step the
        // panel appears, or the 0.75 s measured below comes out short.
        var panelAt = f.Game.Time.Time;
        f.Host.StepUntil(() => f.Network.Overlay is not null, 120, "the interstitial");
        Assert.Equal(AdOverlayKind.Interstitial, f.Network.Overlay!.Kind);
        Assert.InRange(f.Game.Time.Time - panelAt, 0.74f, 0.80f);

        // The network reports the show on the next frame; from then on the game is paused.
        f.Host.Step();
        Assert.Equal(0f, f.Game.Time.TimeScale);
        Assert.True(f.Game.Audio.Paused);
        // The host keeps stepping while the time scale is 0, so exact equality after 0.3 s proves
        // that no game time leaked through.
        var frozenAt = f.Game.Time.TimeExact;
        f.Host.StepSeconds(0.3f);
        Assert.Equal(frozenAt, f.Game.Time.TimeExact);

        CloseAdvert(f);
        Assert.Null(f.Network.Overlay);
        Assert.Equal(1f, f.Game.Time.TimeScale);
        Assert.False(f.Game.Audio.Paused);
    }

    /// <summary>
    /// Brings a fresh level to the point where the player can ask for the video: car wrecked,
    /// interstitial closed, crash panel still up. It needs a network that fills interstitials,
    /// since it waits for one to appear.
    /// </summary>
    private static void CrashPanelAndInterstitial(LevelFixture f)
    {
        Wreck(f);
        f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 300, "the crash panel");
        SitThroughTheInterstitial(f);
        Assert.True(f.Level.Crash!.ActiveSelf);
    }

    [Fact]
    public void CrashPanelInterstitialVideoAndContinuePutTheCarBackOnTheRoadByTheWreck()
    {
        using var f = new LevelFixture(mode: 1);
        // Loaded before the wreck, so that a slow load cannot upset the 0.75 s timing checked
        // after the panel opens.
        f.Host.StepUntil(f.Network.IsInterstitialReady, 300, "an interstitial loaded");
        Wreck(f);
        // Position and wreck are kept now because the continue moves the car and hides the wreck,
        // and both are compared afterwards.
        var wreckedAt = f.Level.Car!.Transform.Position;
        var wreck = f.Vehicle.Blast;
        Assert.NotNull(wreck);
        var gameOverAt = f.Game.Time.Time;

        f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 300, "the crash panel");
        Assert.InRange(f.Game.Time.Time - gameOverAt, 1.99f, 2.05f);
        Assert.Equal(0f, f.Game.Audio.MasterVolume);
        SitThroughTheInterstitial(f);

        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 600, "a rewarded video loaded");
        f.Level.CrashContinue();
        Assert.False(f.Level.VideoButton[0]!.Interactable);
        Assert.True(GoogleMobileAdsDemoScript.Crashed);
        Assert.False(GoogleMobileAdsDemoScript.TimeOut || GoogleMobileAdsDemoScript.FuelOver);
        f.Host.Step(2);
        Assert.Equal(AdOverlayKind.RewardedVideo, f.Network.Overlay?.Kind);
        Assert.Equal(0f, f.Game.Time.TimeScale);
        // The video must reach its end before it is closed; an earlier close earns no reward and
        // would leave the crash panel up.
        f.Host.StepUntil(() => f.Network.Overlay?.ReachedEnd == true, 600, "the video played to its end");
        CloseAdvert(f);

        Assert.True(f.Level.Car.ActiveSelf);
        Assert.False(wreck!.ActiveSelf);
        Assert.False(f.Level.Crash!.ActiveSelf);
        Assert.True(f.Level.mainCanvas!.ActiveSelf);
        Assert.Equal(1f, f.Game.Audio.MasterVolume);
        Assert.Equal(1f, f.Game.Time.TimeScale);
        Assert.Equal(0, f.Vehicle.collisionCount);
        // Back on a road lane by the wreck (the reset's placement), not nose against what it hit.
        var placed = f.Level.Car.Transform;
        // Height is dropped from both points, so the 40 units measure distance along the ground
        // only.
        Assert.True(Vector3.Distance(wreckedAt with { Y = 0f }, placed.Position with { Y = 0f }) < 40f, $"placed at {placed.Position}, wrecked at {wreckedAt}");
        // The ray starts one unit above the car and runs three down, so it finds a road up to two
        // units below the car's position. The car's own body is ignored, as it would otherwise be
        // the first thing hit.
        Assert.True(f.Game.Physics.Raycast(placed.Position + Vector3.UnitY, -Vector3.UnitY, out var under, 3f, ignore: f.Body) && under.Collider.GameObject.CompareTag("Road"));
        Assert.False(f.Game.Physics.Raycast(placed.Position + new Vector3(0f, 0.8f, 0f), placed.Forward, out _, 20f, ignore: f.Body), "clear road ahead");
        Assert.False(f.Level.GameOver);

        // A new game over is armed only 2 s of play after the continue.
        Assert.False(f.Vehicle.Crashed);
        f.Host.StepSeconds(1.9f);
        Assert.False(f.Vehicle.Crashed);
        f.Host.StepSeconds(0.15f);
        Assert.True(f.Vehicle.Crashed);
    }

    [Fact]
    public void VideoClosedBeforeItsEndEarnsNothingAndTheCrashPanelStays()
    {
        // The close button comes after 0.2 s, before the video's end, which makes an unfinished
        // view possible.
        using var f = new LevelFixture(mode: 1, ads: o => o.RewardedCloseAfterSeconds = 0.2f);
        CrashPanelAndInterstitial(f);
        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 600, "a rewarded video loaded");

        f.Level.CrashContinue();
        f.Host.StepUntil(() => f.Network.Overlay?.CanClose == true, 120, "the video's close button");
        Assert.False(f.Network.Overlay!.ReachedEnd);
        CloseAdvert(f);
        // The delivery log tells the two cases apart: a close alone must not be taken for a
        // reward.
        Assert.Contains(f.Network.Delivered, n => n.Kind == AdNotificationKind.RewardedVideoClosed);
        Assert.DoesNotContain(f.Network.Delivered, n => n.Kind == AdNotificationKind.RewardedVideoRewarded);

        Assert.Equal(1f, f.Game.Time.TimeScale);
        Assert.False(f.Game.Audio.Paused);
        Assert.True(f.Level.Crash!.ActiveSelf);
        Assert.True(f.Level.GameOver);
        Assert.False(f.Level.Car!.ActiveSelf);
        Assert.Equal(0f, f.Game.Audio.MasterVolume);
        Assert.False(f.Level.VideoButton[0]!.Interactable);
        // The button comes back by a 5 s timer, even though the video was closed unrewarded, so
        // the player can try again.
        f.Host.StepSeconds(5.1f);
        Assert.True(f.Level.VideoButton[0]!.Interactable);
        Assert.True(f.Level.Crash.ActiveSelf);
    }

    [Fact]
    public void WithNoFillTheContinueButtonComesBackAfterFiveSeconds()
    {
        using var f = new LevelFixture(mode: 1, ads: o => o.FillRate = 0);
        // Goes straight to the wreck, because CrashPanelAndInterstitial would wait for an
        // interstitial that never comes at a fill rate of 0.
        Wreck(f);
        f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 300, "the crash panel");
        f.Level.CrashContinue();
        f.Host.Step();
        Assert.Null(f.Network.Overlay);
        Assert.False(f.Level.VideoButton[0]!.Interactable);
        f.Host.StepSeconds(5.1f);
        Assert.True(f.Level.VideoButton[0]!.Interactable);
        Assert.True(f.Level.Crash!.ActiveSelf);
        Assert.Null(f.Network.Overlay); // nor was there an interstitial to show
    }

    [Fact]
    public void RewardArrivingAfterTheCloseIsGrantedByTheNextVideoCloseEvenAnUnfinishedOne()
    {
        using var f = new LevelFixture(mode: 1, ads: o => o.RewardAfterClose = true);
        CrashPanelAndInterstitial(f);
        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 600, "a rewarded video loaded");

        f.Level.CrashContinue();
        f.Host.StepUntil(() => f.Network.Overlay?.ReachedEnd == true, 600, "the video played to its end");
        CloseAdvert(f);
        f.Host.Step(2);

        // The reward came after this close, so this close granted nothing.
        var kinds = f.Network.Delivered.Select(n => n.Kind).ToList();
        // LastIndexOf gives -1 for a kind that was not delivered, so this also fails if the reward
        // never arrived.
        Assert.True(kinds.LastIndexOf(AdNotificationKind.RewardedVideoRewarded) > kinds.LastIndexOf(AdNotificationKind.RewardedVideoClosed));
        Assert.True(f.Level.Crash!.ActiveSelf);
        // The late reward stays pending in this flag until another video closes.
        Assert.True(GoogleMobileAdsDemoScript.Instance!.rewarded);

        // The next video is closed as soon as it may be, well before its end: the close grants the continue.
        f.Host.StepSeconds(5.1f);
        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 600, "another rewarded video loaded");
        f.Level.CrashContinue();
        f.Host.StepUntil(() => f.Network.Overlay?.CanClose == true, 120, "the second video's close button");
        Assert.False(f.Network.Overlay!.ReachedEnd);
        CloseAdvert(f);
        Assert.False(f.Level.Crash!.ActiveSelf);
        Assert.True(f.Level.Car!.ActiveSelf);
        // The close clears the flag, so one reward pays for one continue.
        Assert.False(GoogleMobileAdsDemoScript.Instance.rewarded);
    }
}
