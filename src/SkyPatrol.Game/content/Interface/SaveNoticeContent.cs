using System.Numerics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;
using static SkyPatrol.Game.Content.Ui;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The saved-progress notice on its own canvas in front of every scene, made once per game after the
/// first scene has loaded and kept for the run: a slim card near the top, below the level's badges
/// and the toasts, clear of the buttons and the bottom banner.
/// </summary>
public static class SaveNoticeContent
{
    /// <summary>In front of the scenes and the options overlay.</summary>
    public const int SortOrder = 60;

    private static readonly Color32 CardColour = new(16, 24, 44, 240);

    public static void Register(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Scenes.Loaded += _ => Ensure(game);
    }

    /// <summary>The game's notice, made on first use.</summary>
    public static SaveNotice Ensure(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (SaveNotice.Of(game) is { } existing)
        {
            return existing;
        }

        using (game.Build())
        {
            var root = Canvas(game, SaveNotice.ObjectName, SortOrder);
            game.DontDestroyOnLoad(root);
            var layout = Layout(game, root.Transform, "Save Notice Layout");
            var panel = Panel(game, "Card", layout.Transform, Top, new Vector2(0f, -132f), new Vector2(480f, 50f), CardColour, 14f);
            panel.RaycastTarget = false;
            var notice = new SaveNotice
            {
                Panel = panel.GameObject,
                Headline = Label(game, "Headline", panel.Transform, Top, new Vector2(0f, -4f), new Vector2(460f, 24f), string.Empty, 17f, Amber, bold: true),
                Detail = Label(game, "Detail", panel.Transform, Bottom, new Vector2(0f, 5f), new Vector2(460f, 18f), string.Empty, 13f, Paper),
            };
            root.AddComponent(notice);
            return notice;
        }
    }
}
