/*
 * Builds the level's driving display and the panels that stop play, and hands the pieces that
 * change during play to the PlayArea. The scene's Build calls BuildDisplay before it adds the
 * PlayArea to the camera, so the display fields are filled by then. BuildDisplay puts one main
 * display on a canvas, lets helpers add the damage gauge, checkpoint pointer and touch buttons to
 * it, then adds the panels beside it on the same canvas. Creation order matters: what is built
 * later lies over what was built before, and the reset display reads level.mainCanvas, which is
 * set first. Small components such as DamageGauge and ResultsBoard receive references to the
 * labels and images made here.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;
using static SkyPatrol.Game.Content.Ui;
using Transform = SkyPatrol.Platform.Core.Transform;

namespace SkyPatrol.Game.Content;

public static partial class LevelScene
{
    /// <summary>The key of "Watch replay" on the time-up, fuel-over and crash panels (free in a level: no driving key).</summary>
    public const Key WatchReplayKey = Key.L;

    /// <summary>
    /// The panels pass only the alpha to Backdrop: 150 of 255, a cover of about 59 percent.
    /// </summary>
    private static readonly Color32 Dimmer = new(0, 0, 0, 150);
    private static readonly Color32 HintBacking = new(18, 28, 46, 170);
    private static readonly Color32 HintText = new(255, 255, 255, 215);
    private static readonly Color32 Booster = new(240, 130, 20, 235);

    /// <summary>
    /// Reference units the panels' cards sit above the middle, and the height the readouts keep free
    /// along the bottom edge: the banner the menu shows stays up in the level (320 × 50 at the bottom centre).
    /// </summary>
    private const float BannerLift = 25f;

    /// <summary>
    /// Tied to the menu's own constant, so the level and the menu keep the same strip free for the
    /// banner.
    /// </summary>
    private const float BannerClearance = SplashScene.BannerClearance;

    /// <summary>
    /// Fills the level's display fields, so it has to run before anything reads them. The panels
    /// hang on the canvas and not on the main display, which keeps them independent of whether the
    /// main display is shown.
    /// </summary>
    private static void BuildDisplay(GameInstance game, PlayArea level)
    {
        var canvas = Canvas(game, "Level Canvas").Transform;

        // ----- the in-game display -----
        var main = Fill(game, "Main Display", canvas);
        // Must be set before BuildResetDisplay, which takes its parent from this field.
        level.mainCanvas = main;
        var m = main.Transform;

        // The coin total beside its coin, as on the menu's badge, with the "+1" of a pass beside it.
        var coins = Panel(game, "Coins", m, TopLeft, new Vector2(16f, -16f), new Vector2(150f, 48f), Card, 24f).Transform;
        Circle(game, "Coin", coins, Left, new Vector2(12f, 0f), 30f, Gold);
        level.CoinTxt = Label(game, "Coin Count", coins, Left, new Vector2(52f, 0f), new Vector2(90f, 40f), "0", 26f, Paper, bold: true, TextAnchor.MiddleLeft);
        var pop = Label(game, "Coin Pop", m, TopLeft, new Vector2(176f, -20f), new Vector2(70f, 40f), CoinPop.PopText, 30f, Gold, bold: true, TextAnchor.MiddleLeft);
        // The sound source sits on the main display beside CoinPop, which gets the clip through it
        // and needs no lookup of its own.
        var popSound = main.AddComponent<AudioSource>();
        popSound.Clip = CoinPopClip(game);
        main.AddComponent(new CoinPop { Level = level, Label = pop, Sound = popSound });

        BuildDamageGauge(game, m, level);

        // The countdown and the fuel gauge take the same place at the top centre. The fuel gauge
        // is switched off below, so the two don't overlap at the start; code that shows one should
        // hide the other.
        var timer = Panel(game, "Countdown", m, Top, new Vector2(0f, -16f), new Vector2(150f, 52f), Card, 24f);
        level.TimesUp = timer.GameObject;
        level.timeText = Label(game, "Time", timer.Transform, Center, Vector2.Zero, new Vector2(150f, 52f), "03:00", 30f, Paper, bold: true);

        var fuel = Panel(game, "Fuel Gauge", m, Top, new Vector2(0f, -16f), new Vector2(250f, 52f), Card, 24f);
        level.FuelTimer = fuel.GameObject;
        Label(game, "Fuel Label", fuel.Transform, Left, new Vector2(14f, 0f), new Vector2(60f, 40f), "FUEL", 18f, Paper, bold: true, TextAnchor.MiddleLeft);
        Icon(game, "Fuel Track", fuel.Transform, Right, new Vector2(-14f, 0f), new Vector2(160f, 20f), new Color32(60, 70, 90, 255));
        // Lies exactly over the track, with the same anchor, offset and size, so the part that
        // isn't filled shows the track. FillAmount runs from 0 to 1: at 0.25, 40 of the 160 units
        // are lit.
        var needle = Icon(game, "Fuel Level", fuel.Transform, Right, new Vector2(-14f, 0f), new Vector2(160f, 20f), Go);
        needle.FillMethod = FillMethod.Horizontal;
        needle.FillAmount = 1f;
        level.FuelNeedle = needle;
        fuel.GameObject.SetActive(false);

        BuildPointer(game, m, level);

        Button(game, "Pause", m, TopRight, new Vector2(-16f, -16f), new Vector2(64f, 56f), "II", Slate, Paper, level.pauseClick, "Esc", Key.Escape, Key.P);

        // The panel is 46 high and the key hint starts 52 above the same base line, which leaves 6
        // units between them. A taller speed panel needs a larger offset there.
        var speed = Panel(game, "Speed", m, Bottom, new Vector2(0f, BannerClearance), new Vector2(280f, 46f), Card, 22f);
        var speedLabel = Label(game, "Speed Value", speed.Transform, Center, Vector2.Zero, new Vector2(280f, 46f), "0 km/h", 24f, Paper, bold: true);
        main.AddComponent(new SpeedReadout { Level = level, Label = speedLabel });

        // On a backing of its own: the road's markings and the sky run under it.
        var hint = Panel(game, "Drive Keys", m, Bottom, new Vector2(0f, BannerClearance + 52f), new Vector2(480f, 24f), HintBacking, 12f);
        hint.RaycastTarget = false;
        Label(game, "Text", hint.Transform, Center, Vector2.Zero, new Vector2(480f, 24f), "W/S or ↑/↓ drive · A/D steer · Space handbrake", 14f, HintText);

        // Kept in a variable because the flight stick is made later and is attached to it through
        // Stick below.
        var touchControls = BuildTouchControls(game, m, level);

        // The flight stick: shown only while flying, and like the buttons only while touch controls are.
        var stick = Circle(game, "Flight Joystick", m, BottomLeft, new Vector2(40f, 140f), 170f, new Color32(20, 30, 50, 150));
        stick.RaycastTarget = true;
        // The knob is a child of the stick and starts at its centre. With diameters of 170 and 70
        // it can move (170 - 70) / 2 = 50 units before it crosses the rim.
        var knob = Circle(game, "Knob", stick.Transform, Center, Vector2.Zero, 70f, new Color32(240, 240, 250, 230));
        knob.RaycastTarget = true;
        stick.GameObject.AddComponent(new Joystick { Knob = knob.Transform });
        Label(game, "Stick Keys", stick.Transform, Center, new Vector2(0f, -98f), new Vector2(170f, 20f), "Arrows / WASD", 13f, HintText);
        level.joyStick = stick.GameObject;
        level.JoyObject = knob.Transform;
        touchControls.Stick = stick.Transform;

        // ----- the panels that stop play -----
        level.pauseAlert = PanelWithButtons(game, canvas, "Pause Panel", "Paused", "Take a breather.", level, null, (level.resumeClick, "Resume", Key.Escape, Go), results: false);
        // The numbers 0, 1 and 2 on these three panels are the places of their first buttons in
        // level.VideoButton: crash, time up, fuel over. Code that looks a button up there relies
        // on this order.
        level.Crash = PanelWithButtons(game, canvas, "Crash Panel", "Wrecked!", "Watch a video to repair the car and go on.", level, 0, (level.CrashContinue, "Continue (video)", Key.V, Go));
        level.timesUpCanvas = PanelWithButtons(game, canvas, "Time Up Panel", "Time's up!", "Watch a video for another 3 minutes.", level, 1, (level.TimerContinue, "Continue (video)", Key.V, Go));
        level.lowFuleCanvas = PanelWithButtons(game, canvas, "Fuel Over Panel", "Out of fuel!", "Watch a video to fill the tank.", level, 2, (level.FuelContinue, "Continue (video)", Key.V, Go));
        // Both are built after the end panels; the reset notice, which hangs on the canvas, has to
        // come last to lie over them.
        BuildUnlockOffer(game, canvas, level);
        BuildResetDisplay(game, canvas, level);
        // Runs last, once the display's buttons and panels exist and the level's fields point at
        // them.
        OptionsContent.BindLevelControls(game, level);
    }

    /// <summary>The coin blip, made once per game.</summary>
    private static AudioClip CoinPopClip(GameInstance game)
    {
        // A level built again in the same game finds the clip in the services and skips the
        // synthesis; only the first call gets past this check.
        if (game.Services.Get<CoinPopSound>() is { } made)
        {
            return made.Clip;
        }

        var clip = AudioClip.Create("Coin Pop", SoundSynth.CoinPop(), SoundSynth.SampleRate, 1);
        game.Services.Set(new CoinPopSound(clip));
        return clip;
    }

    /// <summary>
    /// Gives the clip a type of its own in the services, which are looked up by type, so it can't
    /// be mixed up with another stored AudioClip.
    /// </summary>
    private sealed record CoinPopSound(AudioClip Clip);

    /// <summary>Hits left, under the coins: five pips, a flash cover, and the last-hit warning at the top.</summary>
    private static void BuildDamageGauge(GameInstance game, Transform m, PlayArea level)
    {
        var gauge = Panel(game, "Damage", m, TopLeft, new Vector2(16f, -72f), new Vector2(196f, 40f), Card, 20f);
        var g = gauge.Transform;
        Label(game, "Damage Label", g, Left, new Vector2(12f, 0f), new Vector2(50f, 30f), "HITS", 15f, Paper, bold: true, TextAnchor.MiddleLeft);
        // One pip per hit the car can take, so the gauge follows DamageGauge.HitsToWreck without a
        // second count here.
        var pips = new Image?[DamageGauge.HitsToWreck];
        for (var i = 0; i < pips.Length; i++)
        {
            // Pips are 20 wide at a step of 26. With five, the last starts at 62 + 4 × 26 = 166
            // and ends at 186, inside the panel's 196; a sixth would run over the edge.
            pips[i] = Icon(game, "Pip " + i, g, Left, new Vector2(62f + (i * 26f), 0f), new Vector2(20f, 20f), DamageGauge.PipLit);
        }

        // Made after the pips and as large as the gauge, so it covers them when switched on. It
        // takes no raycasts and starts hidden.
        var flash = Panel(game, "Flash", g, Center, Vector2.Zero, new Vector2(196f, 40f), new Color32(255, 240, 220, 170), 20f);
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);

        // A child of the main display and not of the gauge, so it can stand at the top centre. The
        // rows there stack with gaps of 8: countdown to 68, pointer 76 to 120, this warning 128 to
        // 168, and the reset offer from 176. Changing one height means moving the rows below it.
        var warning = Panel(game, "Last Hit Warning", m, Top, new Vector2(0f, -128f), new Vector2(440f, 40f), new Color32(200, 30, 40, 235), 20f);
        warning.RaycastTarget = false;
        Label(game, "Text", warning.Transform, Center, Vector2.Zero, new Vector2(430f, 36f), "LAST HIT! One more wrecks the car", 20f, Paper, bold: true);
        warning.GameObject.SetActive(false);
        // Placed on the main display, so that hiding the flash or the warning leaves the object
        // that carries the component active.
        m.GameObject.AddComponent(new DamageGauge { Level = level, Pips = pips, Holder = g, Flash = flash.GameObject, Warning = warning.GameObject });
    }

    /// <summary>The way to the next checkpoint, under the countdown: a dial with a dot towards it and the metres.</summary>
    private static void BuildPointer(GameInstance game, Transform m, PlayArea level)
    {
        var pointer = Panel(game, "Checkpoint Pointer", m, Top, new Vector2(0f, -76f), new Vector2(200f, 44f), Card, 22f);
        var p = pointer.Transform;
        var dial = Circle(game, "Dial", p, Left, new Vector2(8f, 0f), 36f, new Color32(60, 74, 100, 255));
        // The fixed mark at the top of the dial that the dot is read against: a dot beneath it
        // means straight ahead.
        Icon(game, "Ahead", dial.Transform, Top, new Vector2(0f, -2f), new Vector2(4f, 8f), Paper);
        // Starts in the middle of the dial. With diameters of 36 and 12, an offset of up to 12
        // units keeps it inside the rim.
        var dot = Circle(game, "Dot", dial.Transform, Center, Vector2.Zero, 12f, Gold);
        Label(game, "Caption", p, Left, new Vector2(52f, 9f), new Vector2(140f, 16f), "NEXT CHECKPOINT", 11f, Paper.WithAlpha(0.75f), alignment: TextAnchor.MiddleLeft);
        var distance = Label(game, "Distance", p, Left, new Vector2(52f, -8f), new Vector2(140f, 24f), "0 m", 21f, Gold, bold: true, TextAnchor.MiddleLeft);
        pointer.GameObject.SetActive(false);
        // Sits on the main display because the panel it controls starts inactive; the panel's
        // state therefore doesn't touch the component's own object.
        m.GameObject.AddComponent(new CheckpointPointer { Level = level, Display = pointer.GameObject, Dot = dot.Transform, Distance = distance });
    }

    /// <summary>
    /// The on-screen driving buttons. Steering on the left, pedals and gear on the right, held rather
    /// than clicked (the keyboard drives the car directly; their hints name the keys the car reads).
    /// Each has a glow behind it that lights while its key is held.
    /// </summary>
    private static TouchControls BuildTouchControls(GameInstance game, Transform m, PlayArea level)
    {
        // Two nested groups: the outer one holds all the round buttons, the inner pad only
        // steering, pedals and gear. Hiding the pad therefore leaves boost, wings and siren in
        // place.
        var touch = Fill(game, "Touch Controls", m);
        var pad = Fill(game, "Drive Pad", touch.Transform);
        // Has to exist before the first call of Round, which adds to its Glows list.
        var controls = m.GameObject.AddComponent(new TouchControls { Level = level, Group = touch.Transform, DrivePad = pad.Transform });

        // Makes one round button with its glow and records the pair under the input action that
        // lights it. The hint is only text; a key triggers the click only when it is passed in
        // keys.
        Button Round(Transform parent, string name, Vector2 anchor, Vector2 at, float diameter, string symbol, Color32 fill, Action click, string action, string? hint = null, params Key[] keys)
        {
            // Made before the button so that it lies behind it, and 16 wider, which shows as a rim
            // of 8. Positions count from the anchored corner, so the glow moves 8 towards that
            // corner to share the button's centre: at bottom left, 24 + 92 / 2 = 70 for the button
            // and 16 + 108 / 2 = 70 for the glow.
            var glow = Circle(game, name + " Glow", parent, anchor, at + ((anchor - new Vector2(0.5f)) * 16f), diameter + 16f, new Color32(255, 236, 150, 200));
            var button = RoundButton(game, name, parent, anchor, at, diameter, symbol, fill, ReadableText.On(fill), click, hint, keys);
            glow.GameObject.SetActive(false);
            controls.Glows.Add((button, glow.GameObject, action));
            return button;
        }

        // The click handler of the four held buttons. Their effect comes through DrivingControls,
        // which gets the buttons themselves, so a click has nothing to do.
        static void Nothing()
        {
        }

        var p = pad.Transform;
        // The four held buttons pass a hint but no Key, because the car reads the driving keys
        // itself. Buttons 92 wide with offsets of 24 and 128 stand 12 apart.
        var left = Round(p, "Steer Left", BottomLeft, new Vector2(24f, 24f), 92f, "←", new Color32(60, 72, 96, 220), Nothing, InputActions.Left, "A");
        var right = Round(p, "Steer Right", BottomLeft, new Vector2(128f, 24f), 92f, "→", new Color32(60, 72, 96, 220), Nothing, InputActions.Right, "D");
        var brake = Round(p, "Brake", BottomRight, new Vector2(-128f, 24f), 92f, "BRAKE", new Color32(170, 40, 40, 235), Nothing, InputActions.Brake, "S");
        var gas = Round(p, "Gas", BottomRight, new Vector2(-24f, 24f), 92f, "GAS", Go, Nothing, InputActions.Throttle, "W");
        m.GameObject.AddComponent(new DrivingControls { Level = level, Gas = gas, Brake = brake, Left = left, Right = right });
        // Gear works by click, unlike the pedals, so it passes a real handler and Key.R. It still
        // belongs to the pad and is hidden along with it.
        var gear = Round(p, "Gear", BottomRight, new Vector2(-104f, 228f), 70f, "GEAR", new Color32(80, 90, 110, 235), level.changeReveseForword, InputActions.Gear, "R", Key.R);
        level.FR = Icon(game, "Gear Arrow", gear.Transform, Center, new Vector2(0f, 25f), new Vector2(22f, 8f), Amber);

        var t = touch.Transform;
        // From here the parent is the outer group, so these buttons don't depend on the driving
        // pad being shown.
        var boost = Round(t, "Booster", BottomRight, new Vector2(-24f, 136f), 78f, "BOOST", Booster, level.BoosterClick, InputActions.Booster, "B", Key.B);
        level.booster = boost;
        level.BoosterImg = boost.GetComponent<Image>();
        var plane = Round(t, "Plane", BottomRight, new Vector2(-110f, 136f), 78f, "WINGS", DriveMe.PlaneOffColour, level.FlyingClick, InputActions.Wings, "F", Key.F);
        level.planeimg = plane.GetComponent<Image>();
        // Found by child name, so "Symbol" and "Key" must match what RoundButton creates. A child
        // that isn't found gives a null entry instead of an exception.
        controls.WingsTexts = [plane.Transform.Find("Symbol")?.GameObject.GetComponent<Text>(), plane.Transform.Find("Key")?.GameObject.GetComponent<Text>()];
        Round(t, "Siren", BottomRight, new Vector2(-24f, 228f), 70f, "SIREN", new Color32(190, 30, 50, 235), level.SironClick, InputActions.Siren, "H", Key.H);
        return controls;
    }

    /// <summary>
    /// Builds one hidden panel over the whole canvas: backdrop, card, title, subtitle, a coloured
    /// first button, then Restart and Menu. With results it also gets the table and the replay
    /// button. The caller keeps the returned object and activates it to show the panel.
    /// </summary>
    private static GameObject PanelWithButtons(GameInstance game, Transform canvas, string name, string title, string subtitle, PlayArea level, int? videoIndex, (Action Click, string Caption, Key Key, Color32 Colour) first, bool results = true)
    {
        var holder = Fill(game, name, canvas);
        Backdrop(game, "Dimmer", holder.Transform, Dimmer.A);
        // The taller card makes room for the table and the replay row. In 530 units the table ends
        // 282 from the top and the first button begins at 530 - 212 = 318, which leaves 36 between
        // them.
        var height = results ? 530f : 330f;
        var card = Panel(game, "Card", holder.Transform, Center, new Vector2(0f, BannerLift), new Vector2(520f, height), Card, 26f).Transform;
        Label(game, "Title", card, Top, new Vector2(0f, -24f), new Vector2(480f, 52f), title, 40f, Amber, bold: true);
        Label(game, "Subtitle", card, Top, new Vector2(0f, -76f), new Vector2(480f, 28f), subtitle, 18f, Paper);
        if (results)
        {
            BuildResults(game, card, holder);
        }

        // An end panel has a row more, under its first button: the replay of the run.
        var firstButton = Button(game, "First", card, Bottom, new Vector2(0f, results ? 152f : 96f), new Vector2(300f, 60f), first.Caption, first.Colour, ReadableText.On(first.Colour), first.Click, Options.KeyNames.Of(first.Key), first.Key);
        // A null index skips this, while 0 is a valid index and still matches the pattern, so the
        // crash button is stored too.
        if (videoIndex is { } index)
        {
            level.VideoButton[index] = firstButton;
        }

        if (results)
        {
            Button(game, "Watch Replay", card, Bottom, new Vector2(0f, 92f), new Vector2(300f, 48f), "Watch replay", Raised, Paper, () => Replays.ReplayRewatch.Begin(game), Options.KeyNames.Of(WatchReplayKey), WatchReplayKey);
        }

        Button(game, "Restart", card, Bottom, new Vector2(-80f, 22f), new Vector2(140f, 56f), "Restart", Steel, Paper, level.restartClick, "Enter", Key.Enter);
        Button(game, "Home", card, Bottom, new Vector2(80f, 22f), new Vector2(140f, 56f), "Menu", Slate, Paper, level.homeClick, "M", Key.M);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// The run's account on an end panel: checkpoints, coins, distance, top speed and air time, this
    /// run against the best for the mode, and "New best!" when one was beaten.
    /// </summary>
    private static void BuildResults(GameInstance game, Transform card, GameObject holder)
    {
        var table = Panel(game, "Results", card, Top, new Vector2(0f, -112f), new Vector2(440f, 170f), Raised, 16f).Transform;
        // Values and bests are filled in the order of LevelBests.Figures. ResultsBoard gets only
        // the arrays, so index i has to mean the same figure in all three.
        var figures = LevelBests.Figures;
        var values = new Text?[figures.Length];
        var bests = new Text?[figures.Length];
        for (var i = 0; i < figures.Length; i++)
        {
            // Rows are 30 apart. With five figures the last begins at -14 - 120 = -134 and ends at
            // -162, just inside the table's 170; a sixth needs a taller table.
            var y = -14f - (i * 30f);
            Label(game, figures[i].Caption, table, TopLeft, new Vector2(18f, y), new Vector2(150f, 28f), figures[i].Caption, 18f, Paper, alignment: TextAnchor.MiddleLeft);
            values[i] = Label(game, figures[i].Caption + " Value", table, Top, new Vector2(20f, y), new Vector2(130f, 28f), "0", 19f, Paper, bold: true, TextAnchor.MiddleRight);
            bests[i] = Label(game, figures[i].Caption + " Best", table, TopRight, new Vector2(-18f, y), new Vector2(120f, 28f), "best 0", 16f, Paper.WithAlpha(0.7f), alignment: TextAnchor.MiddleRight);
        }

        // Pinned to the corner of the card, outside the table, and hidden until a best has been
        // beaten.
        var newBest = Panel(game, "New Best", card, TopRight, new Vector2(-14f, -14f), new Vector2(130f, 34f), Gold, 17f);
        newBest.RaycastTarget = false;
        Label(game, "Text", newBest.Transform, Center, Vector2.Zero, new Vector2(126f, 30f), ResultsBoard.NewBestText, 18f, Ink, bold: true);
        newBest.GameObject.SetActive(false);
        holder.AddComponent(new ResultsBoard { Values = values, Bests = bests, NewBest = newBest.GameObject, ValueColour = Paper, BeatenColour = Gold });
    }

    /// <summary>
    /// Builds the hidden offer of new cars: the coin total, three car slots with lock covers, two
    /// buy buttons and one to drive on. Purchases go through level.UnlockCar; this method only lays
    /// out the card and stores what the level updates.
    /// </summary>
    private static void BuildUnlockOffer(GameInstance game, Transform canvas, PlayArea level)
    {
        var holder = Fill(game, "Unlock Offer", canvas);
        Backdrop(game, "Dimmer", holder.Transform, Dimmer.A);
        var card = Panel(game, "Card", holder.Transform, Center, new Vector2(0f, BannerLift), new Vector2(640f, 440f), Card, 26f).Transform;
        Label(game, "Title", card, Top, new Vector2(0f, -24f), new Vector2(600f, 50f), "New car within reach!", 34f, Amber, bold: true);
        var coins = Panel(game, "Coins", card, Top, new Vector2(0f, -82f), new Vector2(180f, 40f), Raised, 20f).Transform;
        Circle(game, "Coin", coins, Left, new Vector2(12f, 0f), 24f, Gold);
        level.CarCoinTxt = Label(game, "Coin Count", coins, Left, new Vector2(46f, 0f), new Vector2(124f, 36f), "0", 22f, Paper, bold: true, TextAnchor.MiddleLeft);

        // Indexed by car number, the same number the slots and UnlockCar use.
        level.Car_Lock = new Image?[3];
        string[] names = ["Patrol", "Interceptor", "Sky Marshal"];
        // Display texts only: nothing here charges them, so they have to be kept in step with what
        // a purchase costs, and in the same order as the names.
        string[] prices = ["Owned", "500", "1500"];
        for (var i = 0; i < 3; i++)
        {
            // Centres the slots at -190, 0 and 190. At 170 wide they stand 20 apart and span 550
            // of the card's 640.
            var slot = Panel(game, "Car " + i, card, Center, new Vector2((i - 1) * 190f, 20f), new Vector2(170f, 130f), Raised, 16f).Transform;
            Icon(game, "Car Body", slot, Center, new Vector2(0f, 18f), new Vector2(110f, 34f), i switch { 0 => Steel, 1 => new Color32(30, 30, 36, 255), _ => new Color32(235, 235, 240, 255) });
            Icon(game, "Light Bar", slot, Center, new Vector2(0f, 42f), new Vector2(40f, 10f), Siren);
            Label(game, "Name", slot, Center, new Vector2(0f, -22f), new Vector2(160f, 24f), names[i], 18f, Paper, bold: true);
            Label(game, "Price", slot, Center, new Vector2(0f, -46f), new Vector2(160f, 20f), prices[i], 16f, Amber);
            // Made last in the slot and as large as it, so it darkens the car, name and price
            // together. The owned car gets a cover too; the level reaches the covers through
            // Car_Lock.
            var lockIcon = Icon(game, "Lock", slot, Center, Vector2.Zero, new Vector2(170f, 130f), new Color32(0, 0, 0, 150));
            Label(game, "Lock Label", lockIcon.Transform, Center, new Vector2(0f, 18f), new Vector2(160f, 30f), "LOCKED", 20f, Paper, bold: true);
            level.Car_Lock[i] = lockIcon;
        }

        // Starts empty; the level writes the note through OfferNote.
        level.OfferNote = Label(game, "Need Coins", card, Bottom, new Vector2(0f, 152f), new Vector2(600f, 24f), string.Empty, 17f, Amber, bold: true);
        // The argument is the slot's index, so 1 is Interceptor and 2 is Sky Marshal. Slot 0 is
        // shown as owned and has no buy button.
        Button(game, "Unlock 1", card, Bottom, new Vector2(-120f, 92f), new Vector2(220f, 52f), "Buy Interceptor", Go, Paper, () => level.UnlockCar(1), "1", Key.D1);
        Button(game, "Unlock 2", card, Bottom, new Vector2(120f, 92f), new Vector2(220f, 52f), "Buy Sky Marshal", Go, Paper, () => level.UnlockCar(2), "2", Key.D2);
        Button(game, "Continue", card, Bottom, new Vector2(0f, 24f), new Vector2(240f, 52f), "Keep driving", Steel, Paper, level.CarContinue, "Enter", Key.Enter);
        holder.SetActive(false);
        level.UnlockCarCanvas = holder;
    }
}
