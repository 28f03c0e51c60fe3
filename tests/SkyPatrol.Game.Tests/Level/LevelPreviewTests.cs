/*
 * Loads each scene listed in LevelPreview.Scenes by name, lets it play by itself, and checks that
 * the mode, the visible canvas and any advert match the state listed for it. The test cases come
 * from that same list, so a new entry is tested without a change here, but a state with no arm of
 * its own in the canvas switch is expected to show the crash panel.
 */
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The preview scenes used for screenshots reach the state they are named after.</summary>
[Collection("Statics")]
public sealed class LevelPreviewTests
{
    public static TheoryData<string> Previews => [.. LevelPreview.Scenes.Select(p => p.Name)];

    [Theory]
    [MemberData(nameof(Previews))]
    public void PreviewReachesItsState(string name)
    {
        // Single throws on a duplicate name, so names in the list must be unique.
        var (_, state, mode) = LevelPreview.Scenes.Single(p => p.Name == name);
        // The store starts in mode 0, so a preview listed with another mode must set it itself.
        using var f = new LevelFixture(mode: 0, scene: name);
        f.Host.StepSeconds(LevelPreview.DriveSeconds + 1.5f);
        if (state == LevelPreviewState.Flight)
        {
            f.Host.StepUntil(() => f.Vehicle.IsFlyCar, 900, "the preview's take-off");
        }

        Assert.Equal(mode, f.Level.CurrentMode);
        GameObject? expected = state switch
        {
            LevelPreviewState.Driving or LevelPreviewState.LastHit or LevelPreviewState.Flight => f.Level.mainCanvas,
            LevelPreviewState.Pause => f.Level.pauseAlert,
            LevelPreviewState.TimeUp => f.Level.timesUpCanvas,
            LevelPreviewState.FuelOver => f.Level.lowFuleCanvas,
            LevelPreviewState.Offer => f.Level.UnlockCarCanvas,
            _ => f.Level.Crash,
        };
        Assert.True(expected!.ActiveSelf);
        // Null means the state expects no advert, and the overlay is then left unchecked. Both
        // advert states also expect the crash panel underneath.
        var advert = state switch
        {
            LevelPreviewState.Interstitial => AdOverlayKind.Interstitial,
            LevelPreviewState.RewardedVideo => AdOverlayKind.RewardedVideo,
            _ => (AdOverlayKind?)null,
        };
        if (advert is not null)
        {
            Assert.Equal(advert, f.Network.Overlay?.Kind);
        }

        if (state == LevelPreviewState.LastHit)
        {
            Assert.True(f.Level.mainCanvas!.GetComponent<SkyPatrol.Game.Gameplay.DamageGauge>()!.Warning!.ActiveSelf, "the last-hit warning shows");
        }

        if (state == LevelPreviewState.Flight)
        {
            Assert.True(f.Vehicle.IsFlyCar, "the preview flies");
        }

        if (state == LevelPreviewState.Driving)
        {
            Assert.True(f.Level.CarControl!.Speed > 10f, "the preview drives");
        }
    }
}
