using System.Collections;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Rendering;
using static SkyPatrol.Game.Analytics.AnalyticEventParamNames;

namespace SkyPatrol.Game.Shell;

public sealed partial class Splash
{
    /// <summary>The social app's package name; when it is installed its own page link is opened.</summary>
    public const string SocialAppPackage = "com.facebook.katana";

    private GameURL? Catalogue => AnalyticsManager.instance?.gameURL;

    private ShellSettings Settings => Game.Services.Get<ShellSettings>() ?? new ShellSettings();

    /// <summary>
    /// The promotion start-up, at the end of the first frame: the marketing poster feed (as a routine
    /// of this menu, so it ends with the menu scene), then a random game of the catalogue, its poster
    /// download and <see cref="OpenImage"/>. An empty catalogue picks nothing and leaves the
    /// more-games poster hidden.
    /// </summary>
    private void StartPromotions()
    {
        if (GoogleMobileAdsDemoScript.Instance is { IsDestroyed: false } ads)
        {
            StartRoutine(ads.GetAllData());
        }

        if (Catalogue is not { } catalogue)
        {
            return;
        }

        try
        {
            catalogue.GetRandomGame();
        }
        catch (ArgumentOutOfRangeException)
        {
            Game.Log.Info("The game catalogue is empty: no more-games poster.");
            return;
        }

        StartRoutine(catalogue.getTexture(Game));
        StartRoutine(nameof(OpenImage), OpenImage());
    }

    /// <summary>Waits, frame by frame and without a limit, for the picked game's poster, then shows the more-games poster with it.</summary>
    public IEnumerator OpenImage()
    {
        while (Catalogue?.randomTexture is null)
        {
            yield return null;
        }

        var catalogue = Catalogue!;
        url = catalogue.randomGameUrl;
        if (moreGameImg is not null)
        {
            moreGameImg.Picture = catalogue.randomTexture;
        }

        if (!IsWebLink(url))
        {
            // The poster's only action is opening this link: one that could never open stays hidden.
            Game.Log.Warning("More games: the picked game's store link is not a web address; the poster stays hidden.");
            yield break;
        }

        moreGamePoster?.SetActive(true);
    }

    /// <summary>The more-games poster: opens the picked game's store link and logs the marketing tap.</summary>
    public void PosterClick()
    {
        Game.Device.OpenUrl(url);
        AnalyticsManager.LogAnalyticsEvent(MarketingGameTap, true);
    }

    /// <summary>Shows the poster feed's picture in the marketing panel and shows the panel.</summary>
    public void ShowMarketingPoster(Picture poster)
    {
        if (posterImage is not null)
        {
            posterImage.Picture = poster;
        }

        marketingPanel?.SetActive(true);
    }

    /// <summary>Opens the promoted game's store link and hides the marketing panel.</summary>
    public void GameMarketingClick()
    {
        if (GoogleMobileAdsDemoScript.Instance is { } ads)
        {
            Game.Device.OpenUrl(ads.applinkURL);
        }

        marketingPanel?.SetActive(false);
    }

    public void GameMarketingCloseClick() => marketingPanel?.SetActive(false);

    /// <summary>The maker's page: in the social app when it is installed, else on the web.</summary>
    public void FacebookLike()
    {
        var settings = Settings;
        Game.Device.OpenUrl(checkPackageAppIsPresent(SocialAppPackage) ? settings.SocialAppLink : settings.SocialPage);
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonFacebook, "Facebook", true);
    }

    public void TwitterFollow()
    {
        Game.Device.OpenUrl(Settings.ShortNewsPage);
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonTwitter, "Twitter", true);
    }

    public void InstagramFollow()
    {
        Game.Device.OpenUrl(Settings.PhotoPage);
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonInstagram, "Instagram", true);
    }

    public void YoutubeSubscribe()
    {
        Game.Device.OpenUrl(Settings.VideoPage);
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonYoutube, "Youtube", true);
    }

    /// <summary>Whether the package is installed; asked afresh on every call, nothing cached.</summary>
    public bool checkPackageAppIsPresent(string package) => Game.Device.IsAppInstalled(package);

    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
