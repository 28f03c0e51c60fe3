using System.Numerics;
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The crash, the interstitial and the rewarded continue, end to end on the simulated network.</summary>
[Collection("Statics")]
public sealed class ContinueExchangeTests
{
    private static void Wreck(LevelFixture f)
    {
        f.Wall(f.Level.Car!.Transform.Position.Z + 12f);
        f.Vehicle.collisionCount = 4;
        f.Body.Velocity = new Vector3(0f, 0f, 14f);
        f.Host.StepUntil(() => !f.Level.Car.ActiveSelf, 120, "the fifth hit wrecks the car");
    }

    private static void CloseAdvert(LevelFixture f)
    {
        f.Host.StepUntil(() => f.Network.Overlay is null || f.Network.Overlay.CanClose, 600, "the close button");
        f.Game.Input.SetKey(Key.Escape, true);
        f.Host.Step();
        f.Game.Input.SetKey(Key.Escape, false);
        f.Host.Step();
    }

    [Fact]
    public void CrashPanelInterstitialVideoAndContinuePutTheCarBackWhereItWasWrecked()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepUntil(f.Network.IsInterstitialReady, 300, "an interstitial loaded");
        Wreck(f);
        var wreckedAt = f.Level.Car!.Transform.Position;
        var wreck = f.Vehicle.Blast;
        Assert.NotNull(wreck);
        var gameOverAt = f.Game.Time.Time;

        f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 300, "the crash panel");
        Assert.InRange(f.Game.Time.Time - gameOverAt, 1.99f, 2.05f);

        f.Host.StepUntil(() => f.Network.Overlay is not null, 120, "the interstitial");
        Assert.Equal(0f, f.Game.Time.TimeScale);
        CloseAdvert(f);
        Assert.Equal(1f, f.Game.Time.TimeScale);

        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 600, "a rewarded video loaded");
        f.Level.CrashContinue();
        Assert.False(f.Level.VideoButton[0]!.Interactable);
        Assert.True(GoogleMobileAdsDemoScript.Crashed);
        f.Host.StepUntil(() => f.Network.Overlay?.ReachedEnd == true, 600, "the video played to its end");
        CloseAdvert(f);

        Assert.True(f.Level.Car.ActiveSelf);
        Assert.False(wreck!.ActiveSelf);
        Assert.False(f.Level.Crash!.ActiveSelf);
        Assert.Equal(0, f.Vehicle.collisionCount);
        Assert.True(Vector3.Distance(wreckedAt, f.Level.Car.Transform.Position) < 1f);
        Assert.False(f.Level.GameOver);
        Assert.False(f.Vehicle.Crashed);
        f.Host.StepSeconds(2.05f);
        Assert.True(f.Vehicle.Crashed);
    }

    [Fact]
    public void VideoClosedBeforeItsEndLeavesTheCrashPanel()
    {
        using var f = new LevelFixture(mode: 1, ads: o => o.RewardedCloseAfterSeconds = 0.2f);
        Wreck(f);
        f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 300, "the crash panel");
        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 600, "a rewarded video loaded");
        if (f.Network.Overlay is not null)
        {
            CloseAdvert(f);
        }

        f.Level.CrashContinue();
        f.Host.StepUntil(() => f.Network.Overlay is not null, 60, "the video");
        CloseAdvert(f);

        Assert.True(f.Level.Crash!.ActiveSelf);
        Assert.False(f.Level.Car!.ActiveSelf);
        f.Host.StepSeconds(5.1f);
        Assert.True(f.Level.VideoButton[0]!.Interactable);
    }

    [Fact]
    public void WithNoFillTheContinueButtonComesBackAfterFiveSeconds()
    {
        using var f = new LevelFixture(mode: 1, ads: o => o.FillRate = 0);
        Wreck(f);
        f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 300, "the crash panel");
        f.Level.CrashContinue();
        f.Host.Step();
        Assert.Null(f.Network.Overlay);
        Assert.False(f.Level.VideoButton[0]!.Interactable);
        f.Host.StepSeconds(5.1f);
        Assert.True(f.Level.VideoButton[0]!.Interactable);
        Assert.True(f.Level.Crash!.ActiveSelf);
    }

    [Fact]
    public void RewardArrivingAfterTheCloseStillEndsInTheContinueOnceAVideoCloses()
    {
        using var f = new LevelFixture(mode: 1, ads: o => o.RewardAfterClose = true);
        Wreck(f);
        f.Host.StepUntil(() => f.Level.Crash!.ActiveSelf, 300, "the crash panel");
        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 600, "a rewarded video loaded");
        if (f.Network.Overlay is not null)
        {
            CloseAdvert(f);
        }

        f.Level.CrashContinue();
        f.Host.StepUntil(() => f.Network.Overlay?.ReachedEnd == true, 600, "the video played to its end");
        CloseAdvert(f);
        f.Host.Step(2);
        // The reward came after this close, so this close granted nothing; the next one grants it.
        Assert.True(f.Level.Crash!.ActiveSelf);
        f.Host.StepSeconds(5.1f);
        f.Host.StepUntil(f.Network.IsRewardedVideoAvailable, 600, "another rewarded video loaded");
        f.Level.CrashContinue();
        f.Host.StepUntil(() => f.Network.Overlay is not null, 60, "the second video");
        CloseAdvert(f);
        Assert.False(f.Level.Crash!.ActiveSelf);
        Assert.True(f.Level.Car!.ActiveSelf);
    }
}
