using System.Numerics;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Animation;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using static SkyPatrol.Game.Content.Ui;
using AnimationPlayer = SkyPatrol.Platform.Animation.Animation;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The menu scene "Splash": the three police cars on a turntable behind the interface, and the
/// splash panel, car chooser, mode chooser and marketing panel over them, with the coin badge and
/// the screen fade. Keys: Enter plays and confirms, Esc goes back, the arrows pick a car, U unlocks,
/// T and F choose the mode, S switches the sound.
/// </summary>
public static partial class SplashScene
{
    public const string Name = "Splash";

    /// <summary>Prices shown under each car (the menu's unlock costs for cars 1 and 2).</summary>
    public static readonly int[] CarPrices = [0, Splash.Car1Price, Splash.Car2Price];

    /// <summary>
    /// Height kept free along the middle of the bottom edge, reference units: the menu's banner
    /// (320 x 50, centred at the bottom) and a margin. Controls in the middle of the screen sit above it.
    /// </summary>
    public const float BannerClearance = 62f;

    public static void Build(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);

        // Copies of the service objects: they serve when the menu is the first scene and remove themselves otherwise.
        ShellObjects.CreateAnalyticsManager(game);
        ShellObjects.CreateAdvertManager(game);
        ShellObjects.CreateSoundPlayer(game);

        var menu = game.CreateObject("SplashMenu").AddComponent<Splash>();
        menu.GameObject.AddComponent<StartOfPlayReport>();
        menu.Cars = BuildWorld(game);
        menu.Car_Prc = [.. CarPrices];

        var canvas = Canvas(game, "SplashCanvas");
        var layout = Layout(game, canvas.Transform).Transform;
        BuildSplashPanel(game, layout, menu);
        BuildCarChooser(game, layout, menu);
        BuildModeChooser(game, layout, menu);
        BuildCoinBadge(game, layout, menu);
        BuildMarketingPanel(game, canvas.Transform, menu);
        BuildQuitQuestion(game, menu);

        ShellObjects.CreateFade(game);
    }

    private static void BuildSplashPanel(GameInstance game, Transform layout, Splash menu)
    {
        var panel = Node(game, "Splash_alert", layout, Center, Vector2.Zero, Platform.Interface.Canvas.DefaultReferenceSize);
        var t = panel.Transform;
        menu.Splash_alert = panel;
        menu.SplashAnim = Clip(panel, Splash.SplashClip, new Vector3(0f, -50f, 0f), 0.82f, playAtStart: true);

        Panel(game, "TitleCard", t, Top, new Vector2(0f, -36f), new Vector2(620f, 150f), Card, 26f).RaycastTarget = false;
        Label(game, "Title", t, Top, new Vector2(0f, -44f), new Vector2(600f, 96f), "Sky Patrol", 84f, Paper, bold: true);
        Label(game, "Tagline", t, Top, new Vector2(0f, -134f), new Vector2(600f, 34f), "Police on wheels, and on wings", 22f, Amber);

        Button(game, "Play", t, Center, new Vector2(0f, -6f), new Vector2(300f, 92f), "PLAY", Amber, Ink, menu.BT_Play_Click, "Enter", Key.Enter);

        var sound = Button(game, "Sound", t, Center, new Vector2(-180f, -120f), new Vector2(130f, 64f), string.Empty, Steel, Paper, menu.BT_Sound_Click, "S", Key.S);
        var icon = Node(game, "SoundIcon", sound.Transform, Center, new Vector2(0f, 7f), new Vector2(40f, 40f)).AddComponent<Image>();
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        menu.Sound_Icon_Image = icon;
        menu.Sound_Icon_On = ShellArt.SoundOn();
        menu.Sound_Icon_off = ShellArt.SoundOff();
        Button(game, "Rate", t, Center, new Vector2(0f, -120f), new Vector2(200f, 64f), "RATE US", Steel, Paper, menu.BT_RateUs_Click, "R", Key.R).LeavesGame = true;
        Button(game, "Exit", t, Center, new Vector2(180f, -120f), new Vector2(130f, 64f), "EXIT", Siren, Paper, menu.BT_Exit_Click, "Q", Key.Q);
        OptionsContent.AddMenuButtons(game, t);

        // The maker's pages, bottom left, above the bottom banner's strip (the row reaches into its width).
        Label(game, "FollowUs", t, BottomLeft, new Vector2(28f, BannerClearance + 52f), new Vector2(240f, 24f), "Follow Sky Patrol", 17f, Paper, alignment: TextAnchor.MiddleLeft);
        var socials = new (string Name, string Caption, Platform.Rendering.Color32 Color, Action Click)[]
        {
            ("Facebook", "Like", new(59, 89, 182, 255), menu.FacebookLike),
            ("Twitter", "Follow", new(22, 124, 206, 255), menu.TwitterFollow),
            ("Instagram", "Photos", new(193, 53, 132, 255), menu.InstagramFollow),
            ("Youtube", "Videos", new(220, 30, 30, 255), menu.YoutubeSubscribe),
        };
        for (var i = 0; i < socials.Length; i++)
        {
            var (name, caption, color, click) = socials[i];
            Button(game, name, t, BottomLeft, new Vector2(28f + (i * 102f), BannerClearance), new Vector2(94f, 44f), caption, color, Paper, click).LeavesGame = true;
        }

        // The more-games poster, bottom right, hidden until the picked game's poster has arrived.
        var poster = Button(game, "MoreGames", t, BottomRight, new Vector2(-24f, 22f), new Vector2(236f, 152f), string.Empty, Card, Paper, menu.PosterClick);
        poster.LeavesGame = true;
        poster.Transform.Find("Caption")!.GameObject.SetActive(false);
        Label(game, "Heading", poster.Transform, Top, new Vector2(0f, -6f), new Vector2(226f, 24f), "MORE GAMES", 17f, Amber, bold: true);
        var picture = Node(game, "Poster", poster.Transform, Bottom, new Vector2(0f, 9f), new Vector2(216f, 108f)).AddComponent<Image>();
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        menu.moreGamePoster = poster.GameObject;
        menu.moreGameImg = picture;
        poster.GameObject.SetActive(false);
    }

    private static void BuildCarChooser(GameInstance game, Transform layout, Splash menu)
    {
        var panel = Node(game, "ChooseCar", layout, Center, Vector2.Zero, Platform.Interface.Canvas.DefaultReferenceSize);
        var t = panel.Transform;
        menu.ChooseCar = panel;
        menu.ChooseCarAnim = Clip(panel, Splash.ChooseCarClip, new Vector3(90f, 0f, 0f), 0.9f, playAtStart: false);

        Panel(game, "TitleCard", t, Top, new Vector2(0f, -24f), new Vector2(440f, 64f), Card, 22f).RaycastTarget = false;
        Label(game, "Title", t, Top, new Vector2(0f, -30f), new Vector2(420f, 52f), "CHOOSE YOUR CAR", 34f, Paper, bold: true);

        Button(game, "Left", t, Left, new Vector2(60f, 20f), new Vector2(84f, 84f), "<", Steel, Paper, menu.LeftClick, "Left", Key.Left);
        Button(game, "Right", t, Right, new Vector2(-60f, 20f), new Vector2(84f, 84f), ">", Steel, Paper, menu.RightClick, "Right", Key.Right);

        // The lock card: padlock and "LOCKED" on top, the price beside a coin, the unlock button below;
        // it stands clear of the bottom banner's strip.
        var lockCard = Panel(game, "Lock", t, Bottom, new Vector2(0f, BannerClearance), new Vector2(340f, 150f), Card, 22f);
        var l = lockCard.Transform;
        menu.Lock = lockCard.GameObject;
        Padlock(game, l, new Vector2(-122f, 24f));
        Label(game, "Locked", l, Top, new Vector2(20f, -10f), new Vector2(220f, 34f), "LOCKED", 28f, Paper, bold: true);
        Circle(game, "Coin", l, Center, new Vector2(-40f, 8f), 24f, Gold);
        menu.Car_Price = Label(game, "Car_Price", l, Center, new Vector2(40f, 8f), new Vector2(120f, 30f), "0", 26f, Gold, bold: true, TextAnchor.MiddleLeft);
        Button(game, "Unlock", l, Bottom, new Vector2(0f, 10f), new Vector2(210f, 52f), "UNLOCK", Amber, Ink, menu.UnlockCar, "U", Key.U);
        lockCard.GameObject.SetActive(false);
        var note = Panel(game, "CarNotePanel", t, Bottom, new Vector2(0f, BannerClearance + 160f), new Vector2(560f, 40f), Card, 20f);
        note.RaycastTarget = false;
        menu.CarNote = Label(game, "CarNote", note.Transform, Center, Vector2.Zero, new Vector2(540f, 32f), string.Empty, 20f, Gold, bold: true);
        menu.CarNotePanel = note.GameObject;
        note.GameObject.SetActive(false);

        Button(game, "Back", t, BottomLeft, new Vector2(28f, 24f), new Vector2(170f, 64f), "BACK", Slate, Paper, menu.Choose_Car_Back_Click, "Esc", Key.Escape);
        Button(game, "Next", t, BottomRight, new Vector2(-28f, 24f), new Vector2(170f, 64f), "NEXT", Amber, Ink, menu.Choose_Car_Next_Click, "Enter", Key.Enter);
        panel.SetActive(false);
    }

    private static void BuildModeChooser(GameInstance game, Transform layout, Splash menu)
    {
        var panel = Node(game, "ChooseMode", layout, Center, Vector2.Zero, Platform.Interface.Canvas.DefaultReferenceSize);
        var t = panel.Transform;
        menu.ChooseMode = panel;
        menu.ChooseModeAnim = Clip(panel, Splash.ChooseModeClip, new Vector3(0f, -70f, 0f), 0.9f, playAtStart: false);

        Panel(game, "TitleCard", t, Top, new Vector2(0f, -24f), new Vector2(400f, 64f), Card, 22f).RaycastTarget = false;
        Label(game, "Title", t, Top, new Vector2(0f, -30f), new Vector2(380f, 52f), "CHOOSE MODE", 34f, Paper, bold: true);

        ModeCard(game, t, "TimeMode", new Vector2(-180f, 0f), "TIME MODE", "Beat the 180 second clock", "T", Key.T, () => menu.ModeClick(1), Steel);
        ModeCard(game, t, "FuelMode", new Vector2(180f, 0f), "FUEL MODE", "Drive until the tank runs dry", "F", Key.F, () => menu.ModeClick(2), new(30, 150, 100, 255));

        Button(game, "Back", t, BottomLeft, new Vector2(28f, 24f), new Vector2(170f, 64f), "BACK", Slate, Paper, menu.Choose_Mode_Back_Click, "Esc", Key.Escape);
        panel.SetActive(false);
    }

    private static void ModeCard(GameInstance game, Transform parent, string name, Vector2 position, string caption, string detail, string hint, Key key, Action click, Platform.Rendering.Color32 color)
    {
        var button = Button(game, name, parent, Center, position, new Vector2(310f, 220f), caption, color, Paper, click, hint, key);
        button.Transform.Find("Caption")!.LocalPosition = new Vector3(0f, 40f, 0f);
        Label(game, "Detail", button.Transform, Center, new Vector2(0f, -20f), new Vector2(270f, 60f), detail, 19f, Paper);
    }

    private static void BuildCoinBadge(GameInstance game, Transform layout, Splash menu)
    {
        var badge = Panel(game, "Coins", layout, TopRight, new Vector2(-20f, -20f), new Vector2(170f, 52f), Card, 26f);
        badge.RaycastTarget = false;
        Circle(game, "Coin", badge.Transform, Left, new Vector2(30f, 0f), 30f, Gold);
        var total = Label(game, "CoinTxt", badge.Transform, Left, new Vector2(70f, 0f), new Vector2(92f, 40f), "0", 28f, Gold, bold: true, TextAnchor.MiddleLeft);
        menu.CoinTxt = [total];
    }

    /// <summary>The marketing panel over the whole window (its backdrop reaches past the layout area on wide screens).</summary>
    private static void BuildMarketingPanel(GameInstance game, Transform canvas, Splash menu)
    {
        var panel = Fill(game, "MarketingPanel", canvas);
        Backdrop(game, "Backdrop", panel.Transform, 170);
        var card = Panel(game, "Card", panel.Transform, Center, Vector2.Zero, new Vector2(580f, 420f), new(22, 30, 52, 245), 26f);
        var c = card.Transform;
        Label(game, "Heading", c, Top, new Vector2(0f, -18f), new Vector2(540f, 40f), "NEW FROM OUR STUDIO", 28f, Amber, bold: true);
        var picture = Node(game, "Poster", c, Center, new Vector2(0f, 14f), new Vector2(512f, 256f)).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        menu.posterImage = picture;
        menu.marketingPanel = panel;
        Button(game, "Get", c, Bottom, new Vector2(-100f, 18f), new Vector2(180f, 58f), "GET IT", Amber, Ink, menu.GameMarketingClick, "G", Key.G).LeavesGame = true;
        Button(game, "Close", c, Bottom, new Vector2(100f, 18f), new Vector2(180f, 58f), "CLOSE", Slate, Paper, menu.GameMarketingCloseClick, "X", Key.X);
        panel.SetActive(false);
    }

    /// <summary>
    /// "Quit Sky Patrol?" on a canvas of its own in front of the menu that takes every key while it
    /// is up: Enter (or YES) quits, Esc (or NO) goes back.
    /// </summary>
    private static void BuildQuitQuestion(GameInstance game, Splash menu)
    {
        var root = Canvas(game, "QuitCanvas", sortOrder: 20);
        root.GetComponent<Canvas>()!.Modal = true;
        Backdrop(game, "Backdrop", root.Transform, 170);
        var layout = Layout(game, root.Transform).Transform;
        var card = Panel(game, "Card", layout, Center, new Vector2(0f, 20f), new Vector2(460f, 220f), new(22, 30, 52, 245), 26f).Transform;
        Label(game, "Question", card, Top, new Vector2(0f, -30f), new Vector2(420f, 56f), "Quit Sky Patrol?", 38f, Paper, bold: true);
        Button(game, "Yes", card, Bottom, new Vector2(-100f, 26f), new Vector2(170f, 64f), "YES", Siren, Paper, menu.QuitYesClick, "Enter", Key.Enter).LeavesGame = true;
        Button(game, "No", card, Bottom, new Vector2(100f, 26f), new Vector2(170f, 64f), "NO", Slate, Paper, menu.QuitNoClick, "Esc", Key.Escape);
        menu.QuitPanel = root;
        root.SetActive(false);
    }

    /// <summary>A padlock drawn from shapes: a ring above a rounded body.</summary>
    private static void Padlock(GameInstance game, Transform parent, Vector2 at)
    {
        var ring = Node(game, "Padlock", parent, Center, at, new Vector2(50f, 60f)).Transform;
        Circle(game, "Shackle", ring, Top, Vector2.Zero, 36f, new(200, 205, 215, 255));
        Circle(game, "Hole", ring, Top, new Vector2(0f, -8f), 20f, Card);
        Panel(game, "Body", ring, Bottom, Vector2.Zero, new Vector2(50f, 38f), new(200, 205, 215, 255), 8f).RaycastTarget = false;
    }

    /// <summary>
    /// The panel's show motion: from a little off its place and smaller, to its place at full size,
    /// in 0.45 s. Played backwards it hides the panel the same way.
    /// </summary>
    private static AnimationPlayer Clip(GameObject panel, string name, Vector3 offset, float startScale, bool playAtStart)
    {
        var clip = new AnimationClip(name)
            .AddLinear(string.Empty, AnimatedProperty.Position, offset, Vector3.Zero, 0.45f)
            .AddLinear(string.Empty, AnimatedProperty.Scale, new Vector3(startScale, startScale, 1f), Vector3.One, 0.45f);
        var player = panel.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.PlayAutomatically = playAtStart;
        return player;
    }
}
