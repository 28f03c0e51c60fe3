using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;
using Transform = SkyPatrol.Platform.Core.Transform;

namespace SkyPatrol.Game.Content;

public static partial class LevelScene
{
    /// <summary>
    /// The reset's offer (in the driving display, under the countdown) and its refusal notice (low on
    /// the screen, over the panels: built after them), with the component that hears the reset action.
    /// </summary>
    private static void BuildResetDisplay(GameInstance game, Transform canvas, PlayArea level)
    {
        var main = level.mainCanvas!.Transform;
        // Under the checkpoint pointer and the last-hit warning.
        var offer = Ui.Panel(game, "Reset Offer", main, Ui.Top, new Vector2(0f, -176f), new Vector2(560f, 44f), new Color32(18, 28, 46, 235), 20f);
        offer.RaycastTarget = false;
        var offerText = Ui.Label(game, "Text", offer.Transform, Ui.Center, Vector2.Zero, new Vector2(540f, 40f), string.Empty, 20f, Ui.Amber, bold: true);

        // Low on the screen: clear of the pause and end panels' cards, over the driving keys' line.
        var notice = Ui.Panel(game, "Reset Notice", canvas, Ui.Bottom, new Vector2(0f, 118f), new Vector2(560f, 44f), new Color32(150, 40, 40, 235), 20f);
        notice.RaycastTarget = false;
        var noticeText = Ui.Label(game, "Text", notice.Transform, Ui.Center, Vector2.Zero, new Vector2(540f, 40f), string.Empty, 20f, Ui.Paper, bold: true);

        canvas.GameObject.AddComponent(new ResetOffer
        {
            Level = level,
            Offer = offer.GameObject,
            OfferText = offerText,
            Notice = notice.GameObject,
            NoticeText = noticeText,
        });
    }
}
