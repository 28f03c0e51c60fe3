using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The level started on its own creates "ForAdd", whose manager starts the advert network in a fixed order.</summary>
[Collection("Statics")]
public sealed class AdvertStartUpTests
{
    [Fact]
    public void CallbacksOnThenTheCheckThenTheKeyThenOneInterstitialAndNoBanner()
    {
        using var f = new LevelFixture(mode: 1);
        f.Host.StepUntil(f.Network.IsInterstitialReady, 300, "the start-up interstitial");

        var lines = f.Game.Log.Entries.Select(e => e.Message).ToList();
        int At(string line)
        {
            var i = lines.FindIndex(l => l.Trim() == line);
            Assert.True(i >= 0, $"the log has \"{line}\"");
            return i;
        }

        // The check runs after the callbacks were switched on and before the key was given.
        var check = At("Advert network integration check:");
        Assert.True(check < At("client-side reward callbacks: on"));
        Assert.True(At("initialised: not yet") < At("Advert network: initialised."));
        Assert.True(At("Advert network: initialised.") < At("InterstitialAdReadyEvent"), "handlers were subscribed before the first load came in");

        Assert.NotNull(GoogleMobileAdsDemoScript.Instance);
        Assert.True(f.Network.ClientSideCallbacks);
        Assert.DoesNotContain(f.Network.Delivered, n => n.Kind is AdNotificationKind.BannerLoaded or AdNotificationKind.BannerLoadFailed);
        Assert.False(f.Network.Banner.DisplayRequested);
    }
}
