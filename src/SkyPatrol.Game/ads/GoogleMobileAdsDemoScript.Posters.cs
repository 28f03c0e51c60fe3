using System.Collections;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Game.Ads;

public sealed partial class GoogleMobileAdsDemoScript
{
    /// <summary>
    /// The poster feed: fetches the feed text, cuts it at commas into the poster link, the promoted
    /// game's store link and its name, then starts <see cref="GetTexture"/> on this component. The
    /// menu runs it as its own routine, so it ends when the menu scene goes. The text is read and cut
    /// off the main thread, and only as far as the three fields reach: <see cref="MainString"/> is
    /// the text up to the end of the third field, <see cref="splitedString"/> the fields read.
    /// </summary>
    public IEnumerator GetAllData()
    {
        // Only the first three fields are ever used: the rest of the feed is not even read.
        var request = Game.Web.GetFields(base_urlget, 3);
        yield return request;

        if (request.IsNetworkError || request.IsHttpError)
        {
            Game.Log.Info("Error : " + LogText.Outside(request.Error));
            Game.Log.Info("Not Connected");
            yield break;
        }

        MainString = request.Text ?? string.Empty;
        if (MainString.Length == 0)
        {
            yield break;
        }

        // Cut at commas off the main thread; tabs and line breaks around the fields are trimmed away.
        splitedString = [.. request.Fields ?? []];
        texturelinkURL = splitedString[0].Trim();
        if (splitedString.Length < 2)
        {
            yield break;
        }

        applinkURL = splitedString[1].Trim();
        if (splitedString.Length < 3)
        {
            yield break;
        }

        marketingAppName = splitedString[2].Trim();
        StartRoutine(nameof(GetTexture), GetTexture());
    }

    /// <summary>
    /// Downloads the poster into <see cref="marketingTexture"/> and, when a menu is loaded, shows it
    /// in the menu's marketing panel, unless the promoted game is this game itself. It runs on the
    /// advert manager, so it finishes even if the menu is left meanwhile.
    /// </summary>
    public IEnumerator GetTexture()
    {
        var request = Game.Web.GetPicture(texturelinkURL);
        yield return request;

        if (request.Error.Length == 0 && request.Picture is { } poster)
        {
            marketingTexture = poster;
            if (Game.FindObjectOfType<IMarketingPanel>() is { } menu && !string.Equals(applinkURL, applink, StringComparison.Ordinal))
            {
                if (IsWebLink(applinkURL))
                {
                    menu.ShowMarketingPoster(poster);
                }
                else
                {
                    // The panel's only action is opening this link: a feed without a usable one shows nothing.
                    Game.Log.Warning("Marketing feed: the store link is not a web address; the panel stays hidden.");
                }
            }
        }
        else
        {
            Game.Log.Warning("error:" + LogText.Outside(request.Error));
        }

        request.Dispose();
    }

    private static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
