using System.Numerics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;
using static SkyPatrol.Game.Content.Ui;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The boot scene, the first of the game: the title, the "LOADING" label with its dots, the
/// no-internet notice, and the objects that serve the whole run (the analytics manager with the
/// game catalogue, "ForAdd", "ForSound"), then the boot controller.
/// </summary>
public static class IntroScene
{
    public const string Name = "Intro";

    public static void Build(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Scenes.Active.Render.Sky = new SkyMaterial(
            "IntroSky",
            zenith: new Vector3(0.05f, 0.08f, 0.2f),
            horizon: new Vector3(0.36f, 0.3f, 0.5f),
            ground: new Vector3(0.08f, 0.08f, 0.12f),
            fog: new Vector3(0.36f, 0.3f, 0.5f));

        ShellObjects.CreateAnalyticsManager(game);
        ShellObjects.CreateAdvertManager(game);
        ShellObjects.CreateSoundPlayer(game);

        var canvas = Canvas(game, "IntroCanvas");
        var layout = Layout(game, canvas.Transform).Transform;
        Label(game, "Title", layout, Center, new Vector2(0f, 90f), new Vector2(900f, 110f), "Sky Patrol", 92f, Paper, bold: true);
        Label(game, "Tagline", layout, Center, new Vector2(0f, 20f), new Vector2(900f, 40f), "Drive the city. Take to the sky.", 26f, Amber);

        // Left-aligned from a fixed point, so the word stays put while its dots come and go.
        var dots = Label(game, "LoadingText", layout, Bottom, new Vector2(40f, 70f), new Vector2(220f, 40f), "LOADING", 28f, Paper, bold: true, TextAnchor.MiddleLeft);

        var notice = Panel(game, "NoInternetPanel", layout, Bottom, new Vector2(0f, 130f), new Vector2(520f, 150f), new Color32(120, 24, 30, 230), 20f);
        Label(game, "Heading", notice.Transform, Top, new Vector2(0f, -22f), new Vector2(480f, 40f), "No internet connection", 30f, Paper, bold: true);
        Label(game, "Body", notice.Transform, Top, new Vector2(0f, -70f), new Vector2(480f, 60f), "Sky Patrol needs the internet to start. Checking again every second...", 19f, Paper);
        notice.GameObject.SetActive(false);

        var boot = game.CreateObject("IntroInit").AddComponent<IntroInit>();
        boot.loadingTxt = dots;
        boot.noInternetPanel = notice.GameObject;
    }
}
