using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Sheets;

/// <summary>
/// The catalogue of other games the menu advertises, filled from the worksheet "PlayStore": one
/// entry per game (name, store link, poster address), a random pick, and the pick's poster.
/// A stored data asset: one plain instance that lives for the whole run, reached through the
/// analytics manager's <c>gameURL</c>. Main thread only.
/// </summary>
public partial class GameURL : Worksheet
{
    /// <summary>Title of the worksheet <see cref="Parse"/> reads.</summary>
    public const string sheetName = "PlayStore";

    /// <summary>Name of each game; entry i is (gameName[i], gameURL[i], gameImageURL[i]).</summary>
    public List<string> gameName = [];

    /// <summary>Store link of each game.</summary>
    public List<string> gameURL = [];

    /// <summary>Address of each game's poster picture.</summary>
    public List<string> gameImageURL = [];

    /// <summary>Index of the game last picked by <see cref="GetRandomGame"/>.</summary>
    public int randomNumber;

    /// <summary>The picked game's downloaded poster; null until its download has succeeded.</summary>
    public Picture? randomTexture;

    /// <summary>Store link of the picked game.</summary>
    public string randomGameUrl = string.Empty;

    /// <summary>Name of the picked game.</summary>
    public string randomGameName = string.Empty;

    /// <summary>This game's own store link (the same setting the advert manager uses); its first listing is left out. Empty: nothing is left out.</summary>
    public string applink = string.Empty;

    /// <summary>Draws the picks; replaceable for a repeatable order.</summary>
    internal Random random = Random.Shared;

    /// <summary>
    /// Replaces the three lists with the games of the sheet "PlayStore": rows grouped under
    /// "Game Name", each group's head row giving the name, "Game URL" and "Poster URL"; then the
    /// first entry whose store link is this game's own is removed. The lists are emptied first, so
    /// a missing "PlayStore" sheet (a KeyNotFoundException) leaves the catalogue empty.
    /// </summary>
    public override void Parse(Dictionary<string, Sheet> sheets)
    {
        ArgumentNullException.ThrowIfNull(sheets);
        gameName.Clear();
        gameURL.Clear();
        gameImageURL.Clear();

        var sheet = sheets[sheetName];
        foreach (var game in sheet.GetCategories("Game Name"))
        {
            gameName.Add(game.ParseString("Game Name"));
            gameURL.Add(game.ParseString("Game URL"));
            gameImageURL.Add(game.ParseString("Poster URL"));
        }

        // An unset link matches nothing: entries without a store link are other games, not this one.
        var own = applink.Length == 0 ? -1 : gameURL.FindIndex(url => string.Equals(url, applink, StringComparison.Ordinal));
        if (own >= 0)
        {
            gameName.RemoveAt(own);
            gameURL.RemoveAt(own);
            gameImageURL.RemoveAt(own);
        }
    }

    /// <summary>
    /// Picks one entry uniformly and clears the previous poster. An empty catalogue throws
    /// <see cref="ArgumentOutOfRangeException"/> before the pick's link, name or poster change.
    /// </summary>
    public void GetRandomGame()
    {
        randomNumber = random.Next(0, gameName.Count);
        var url = gameURL[randomNumber];
        var name = gameName[randomNumber];
        randomGameUrl = url;
        randomTexture = null;
        pickCount++;
        randomGameName = name;
    }
}
