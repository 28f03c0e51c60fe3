using System.Numerics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;
using static SkyPatrol.Game.Content.Ui;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The loader scene "Loading": a progress bar with the percentage riding above its end, a tip, and
/// the screen fade. The bar is 250 units long in its holder (stretched twice as wide on screen), so
/// the label, 2.5 units further per step, stays just right of the filled part.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    /// <summary>The label's x at the start: 98 steps of 2.5 later it is exactly where the last step puts it.</summary>
    public const float LabelStartX = Loading.FinalLabelX - (2.5f * Loading.Steps);

    public static void Build(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Scenes.Active.Render.Sky = new SkyMaterial(
            "LoadingSky",
            zenith: new Vector3(0.06f, 0.1f, 0.24f),
            horizon: new Vector3(0.2f, 0.32f, 0.55f),
            ground: new Vector3(0.06f, 0.08f, 0.12f),
            fog: new Vector3(0.2f, 0.32f, 0.55f));

        var canvas = Canvas(game, "LoadingCanvas");
        var layout = Layout(game, canvas.Transform).Transform;
        Label(game, "Title", layout, Center, new Vector2(0f, 120f), new Vector2(800f, 90f), "Sky Patrol", 72f, Paper, bold: true);
        Label(game, "Tip", layout, Center, new Vector2(0f, 40f), new Vector2(820f, 40f), "Tip: fire the booster, unfold the wings and take off at speed.", 22f, Amber);

        var holder = Node(game, "Bar", layout, Bottom, new Vector2(0f, 130f), new Vector2(250f, 18f));
        holder.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var back = Node(game, "Track", holder.Transform, Center, Vector2.Zero, new Vector2(256f, 24f)).AddComponent<Image>();
        back.Color = new Color32(255, 255, 255, 50);
        back.Shape = ImageShape.Rounded;
        back.CornerRadius = 12f;
        var fill = Node(game, "LevelSCR", holder.Transform, Center, Vector2.Zero, new Vector2(250f, 18f)).AddComponent<Image>();
        fill.Color = Amber;
        fill.Shape = ImageShape.Rounded;
        fill.CornerRadius = 9f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var label = Label(game, "Percentage", holder.Transform, Center, new Vector2(LabelStartX, 32f), new Vector2(40f, 30f), "0%", 22f, Paper, bold: true);

        var loader = game.CreateObject("Loader").AddComponent<Loading>();
        loader.Percentage = label.Transform;
        loader.LevelSCR = fill;
        loader.LevelText = label;

        ShellObjects.CreateFade(game);
    }
}
