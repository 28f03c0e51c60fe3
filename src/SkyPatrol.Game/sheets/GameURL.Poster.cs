using System.Collections;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Game.Sheets;

public partial class GameURL
{
    /// <summary>Counts the picks, so a poster that arrives after a newer pick is not shown for it.</summary>
    private int pickCount;

    /// <summary>
    /// Resumable routine, run by the caller on one of its own components: downloads the poster of
    /// the game picked last (checked and decoded off the main thread; anything but a PNG or JPEG
    /// within the size limit is refused) and, when the request reports no error, stores it in
    /// <see cref="randomTexture"/>; otherwise logs the warning "error:" followed by the request's
    /// error text. No retry. The request is released when the routine ends or is stopped.
    /// </summary>
    public IEnumerator getTexture(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var pick = pickCount;
        var request = game.Web.GetPicture(gameImageURL[randomNumber]);
        try
        {
            yield return request;
            if (string.IsNullOrEmpty(request.Error))
            {
                // A newer pick has cleared the poster; this one belongs to the game before it.
                if (pick == pickCount)
                {
                    randomTexture = request.Picture;
                }
            }
            else
            {
                game.Log.Warning("error:" + LogText.Outside(request.Error));
            }
        }
        finally
        {
            request.Dispose();
        }
    }
}
