using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;
using Transform = SkyPatrol.Platform.Core.Transform;

namespace SkyPatrol.Game.Content;

public static partial class LevelScene
{
    private static void BuildDisplay(GameInstance game, PlayArea level)
    {
        var canvas = Ui.Canvas(game, "Level Canvas").Transform;

        // ----- the in-game display -----
        var main = Ui.Group(game, canvas, "Main Display");
        level.mainCanvas = main;
        var m = main.Transform;

        // The coin total beside its coin, as on the menu's badge.
        var coins = Ui.Panel(game, m, "Coins", new Vector2(16f, -16f), new Vector2(150f, 48f), Ui.PanelColour, Ui.TopLeft, 24f).Transform;
        Ui.Icon(game, coins, "Coin", new Vector2(26f, 0f), new Vector2(30f, 30f), Ui.Accent, ImageShape.Circle, new Vector2(0f, 0.5f));
        level.CoinTxt = Ui.Label(game, coins, "Coin Count", "0", new Vector2(66f, 0f), new Vector2(76f, 40f), 26f, Ui.TextLight, new Vector2(0f, 0.5f), TextAnchor.MiddleLeft, bold: true);

        var timer = Ui.Panel(game, m, "Countdown", new Vector2(0f, -16f), new Vector2(150f, 52f), Ui.PanelColour, Ui.Top, 24f);
        level.TimesUp = timer.GameObject;
        level.timeText = Ui.Label(game, timer.Transform, "Time", "03:00", Vector2.Zero, new Vector2(150f, 52f), 30f, Ui.TextLight, bold: true);

        var fuel = Ui.Panel(game, m, "Fuel Gauge", new Vector2(0f, -16f), new Vector2(250f, 52f), Ui.PanelColour, Ui.Top, 24f);
        level.FuelTimer = fuel.GameObject;
        Ui.Label(game, fuel.Transform, "Fuel Label", "FUEL", new Vector2(14f, 0f), new Vector2(60f, 40f), 18f, Ui.TextLight, new Vector2(0f, 0.5f), TextAnchor.MiddleLeft, bold: true);
        Ui.Icon(game, fuel.Transform, "Fuel Track", new Vector2(-14f, 0f), new Vector2(160f, 20f), new Color32(60, 70, 90, 255), ImageShape.Rounded, new Vector2(1f, 0.5f));
        var needle = Ui.Icon(game, fuel.Transform, "Fuel Level", new Vector2(-14f, 0f), new Vector2(160f, 20f), Ui.Green, ImageShape.Rounded, new Vector2(1f, 0.5f));
        needle.FillMethod = FillMethod.Horizontal;
        needle.FillAmount = 1f;
        level.FuelNeedle = needle;
        fuel.GameObject.SetActive(false);

        Ui.Button(game, m, "Pause", "II", new Vector2(-16f, -16f), new Vector2(64f, 56f), level.pauseClick, Ui.Grey, Ui.TopRight, 22f, Key.Escape, Key.P);

        var speed = Ui.Panel(game, m, "Speed", new Vector2(0f, 16f), new Vector2(170f, 46f), Ui.PanelColour, Ui.Bottom, 22f);
        var speedLabel = Ui.Label(game, speed.Transform, "Speed Value", "0 km/h", Vector2.Zero, new Vector2(170f, 46f), 24f, Ui.TextLight, bold: true);

        // Steering on the left, pedals on the right: held, not clicked. The keyboard drives the car directly.
        // Their key labels name the keys the car reads while they are held (they are no shortcuts).
        var left = Ui.RoundButton(game, m, "Steer Left", "←", new Vector2(24f, 24f), 92f, static () => { }, new Color32(60, 72, 96, 220), Ui.BottomLeft);
        var right = Ui.RoundButton(game, m, "Steer Right", "→", new Vector2(128f, 24f), 92f, static () => { }, new Color32(60, 72, 96, 220), Ui.BottomLeft);
        var brake = Ui.RoundButton(game, m, "Brake", "BRAKE", new Vector2(-128f, 24f), 92f, static () => { }, new Color32(170, 50, 50, 230), Ui.BottomRight);
        var gas = Ui.RoundButton(game, m, "Gas", "GAS", new Vector2(-24f, 24f), 92f, static () => { }, new Color32(40, 150, 80, 230), Ui.BottomRight);
        KeyHint(game, left, "A");
        KeyHint(game, right, "D");
        KeyHint(game, brake, "S");
        KeyHint(game, gas, "W");
        // On a backing of its own: the road's markings and the sky run under it.
        var hint = Ui.Panel(game, m, "Drive Keys", new Vector2(0f, 68f), new Vector2(400f, 24f), new Color32(18, 28, 46, 170), Ui.Bottom, 12f);
        hint.RaycastTarget = false;
        Ui.Label(game, hint.Transform, "Text", "W/S or ↑/↓ drive · A/D steer · Space handbrake", Vector2.Zero, new Vector2(400f, 24f), 14f, new Color32(255, 255, 255, 215));
        main.AddComponent(new DrivingControls { Level = level, Gas = gas, Brake = brake, Left = left, Right = right });
        main.AddComponent(new SpeedReadout { Level = level, Label = speedLabel });

        var boost = Ui.RoundButton(game, m, "Booster", "BOOST", new Vector2(-24f, 136f), 78f, level.BoosterClick, new Color32(240, 130, 20, 235), Ui.BottomRight, Key.B);
        level.booster = boost;
        level.BoosterImg = boost.GetComponent<Image>();
        var plane = Ui.RoundButton(game, m, "Plane", "WINGS", new Vector2(-110f, 136f), 78f, level.FlyingClick, Ui.Blue, Ui.BottomRight, Key.F);
        level.planeimg = plane.GetComponent<Image>();
        plane.GetComponent<Image>()!.Color = Color32.White;
        plane.Transform.Find("Symbol")!.GameObject.GetComponent<Text>()!.Color = Ui.TextDark;
        plane.Transform.Find("Key")!.GameObject.GetComponent<Text>()!.Color = new Color32(24, 30, 40, 200);
        Ui.RoundButton(game, m, "Siren", "SIREN", new Vector2(-24f, 228f), 70f, level.SironClick, new Color32(200, 40, 60, 230), Ui.BottomRight, Key.H);
        var gear = Ui.RoundButton(game, m, "Gear", "GEAR", new Vector2(-104f, 228f), 70f, level.changeReveseForword, new Color32(80, 90, 110, 230), Ui.BottomRight, Key.R);
        var gearArrow = Ui.Icon(game, gear.Transform, "Gear Arrow", new Vector2(0f, 25f), new Vector2(22f, 8f), Ui.Accent, ImageShape.Rounded);
        level.FR = gearArrow;

        // The flight stick: shown only while flying.
        var stick = Ui.Place(game, m, "Flight Joystick", new Vector2(40f, 140f), new Vector2(170f, 170f), Ui.BottomLeft);
        stick.AddComponent(new Image { Color = new Color32(20, 30, 50, 150), Shape = ImageShape.Circle });
        var knob = Ui.Place(game, stick.Transform, "Knob", Vector2.Zero, new Vector2(70f, 70f));
        knob.AddComponent(new Image { Color = new Color32(240, 240, 250, 230), Shape = ImageShape.Circle });
        stick.AddComponent(new Joystick { Knob = knob.Transform });
        Ui.Label(game, stick.Transform, "Stick Keys", "Arrows / WASD", new Vector2(0f, -98f), new Vector2(170f, 20f), 13f, new Color32(255, 255, 255, 200));
        level.joyStick = stick;
        level.JoyObject = knob.Transform;

        // ----- the panels that stop play -----
        level.pauseAlert = PanelWithButtons(game, canvas, "Pause Panel", "Paused", "Take a breather.", level, null, (level.resumeClick, "Resume", Key.Escape, Ui.Green));
        level.Crash = PanelWithButtons(game, canvas, "Crash Panel", "Wrecked!", "Watch a video to repair the car and go on.", level, 0, (level.CrashContinue, "Continue (video)", Key.V, Ui.Green));
        level.timesUpCanvas = PanelWithButtons(game, canvas, "Time Up Panel", "Time's up!", "Watch a video for another 3 minutes.", level, 1, (level.TimerContinue, "Continue (video)", Key.V, Ui.Green));
        level.lowFuleCanvas = PanelWithButtons(game, canvas, "Fuel Over Panel", "Out of fuel!", "Watch a video to fill the tank.", level, 2, (level.FuelContinue, "Continue (video)", Key.V, Ui.Green));
        BuildUnlockOffer(game, canvas, level);
        BuildResetDisplay(game, canvas, level);
        OptionsContent.BindLevelControls(game, level);
    }

    /// <summary>The small key label under a held button's symbol, placed as the shortcut buttons have theirs.</summary>
    private static void KeyHint(GameInstance game, Button button, string key)
    {
        var size = button.GetComponent<Widget>()!.Size.X;
        Ui.Label(game, button.Transform, "Key", key, new Vector2(0f, -size * 0.26f), new Vector2(size, 16f), 12f, new Color32(240, 240, 240, 210));
    }

    private static GameObject PanelWithButtons(GameInstance game, Transform canvas, string name, string title, string subtitle, PlayArea level, int? videoIndex, (Action Click, string Caption, Key Key, Color32 Colour) first)
    {
        var holder = Ui.Group(game, canvas, name);
        Ui.Fill(game, holder.Transform, "Dimmer", new Color32(0, 0, 0, 140));
        var card = Ui.Panel(game, holder.Transform, "Card", Vector2.Zero, new Vector2(460f, 330f), Ui.PanelColour, radius: 26f).Transform;
        Ui.Label(game, card, "Title", title, new Vector2(0f, -30f), new Vector2(420f, 56f), 40f, Ui.Accent, Ui.Top, bold: true);
        Ui.Label(game, card, "Subtitle", subtitle, new Vector2(0f, -88f), new Vector2(420f, 30f), 18f, Ui.TextLight, Ui.Top);
        var firstButton = Ui.Button(game, card, "First", first.Caption, new Vector2(0f, -14f), new Vector2(300f, 62f), first.Click, first.Colour, fontSize: 24f, keys: first.Key);
        if (videoIndex is { } index)
        {
            level.VideoButton[index] = firstButton;
        }

        Ui.Button(game, card, "Restart", "Restart", new Vector2(-80f, 28f), new Vector2(140f, 54f), level.restartClick, Ui.Blue, Ui.Bottom, 20f, Key.Enter);
        Ui.Button(game, card, "Home", "Menu", new Vector2(80f, 28f), new Vector2(140f, 54f), level.homeClick, Ui.Grey, Ui.Bottom, 20f, Key.M);
        holder.SetActive(false);
        return holder;
    }

    private static void BuildUnlockOffer(GameInstance game, Transform canvas, PlayArea level)
    {
        var holder = Ui.Group(game, canvas, "Unlock Offer");
        Ui.Fill(game, holder.Transform, "Dimmer", new Color32(0, 0, 0, 150));
        var card = Ui.Panel(game, holder.Transform, "Card", Vector2.Zero, new Vector2(640f, 440f), Ui.PanelColour, radius: 26f).Transform;
        Ui.Label(game, card, "Title", "New car within reach!", new Vector2(0f, -24f), new Vector2(600f, 50f), 34f, Ui.Accent, Ui.Top, bold: true);
        var coins = Ui.Panel(game, card, "Coins", new Vector2(0f, -82f), new Vector2(180f, 40f), Ui.CardColour, Ui.Top, 20f).Transform;
        Ui.Icon(game, coins, "Coin", new Vector2(22f, 0f), new Vector2(24f, 24f), Ui.Accent, ImageShape.Circle, new Vector2(0f, 0.5f));
        level.CarCoinTxt = Ui.Label(game, coins, "Coin Count", "0", new Vector2(56f, 0f), new Vector2(114f, 36f), 22f, Ui.TextLight, new Vector2(0f, 0.5f), TextAnchor.MiddleLeft, bold: true);

        level.Car_Lock = new Image?[3];
        string[] names = ["Patrol", "Interceptor", "Sky Marshal"];
        string[] prices = ["Owned", "500", "1500"];
        for (var i = 0; i < 3; i++)
        {
            var slot = Ui.Panel(game, card, "Car " + i, new Vector2((i - 1) * 190f, 20f), new Vector2(170f, 130f), Ui.CardColour, radius: 16f).Transform;
            Ui.Icon(game, slot, "Car Body", new Vector2(0f, 18f), new Vector2(110f, 34f), i switch { 0 => Ui.Blue, 1 => new Color32(30, 30, 36, 255), _ => new Color32(235, 235, 240, 255) });
            Ui.Icon(game, slot, "Light Bar", new Vector2(0f, 42f), new Vector2(40f, 10f), Ui.Red);
            Ui.Label(game, slot, "Name", names[i], new Vector2(0f, -22f), new Vector2(160f, 24f), 18f, Ui.TextLight, bold: true);
            Ui.Label(game, slot, "Price", prices[i], new Vector2(0f, -46f), new Vector2(160f, 20f), 16f, Ui.Accent);
            var lockIcon = Ui.Icon(game, slot, "Lock", new Vector2(0f, 0f), new Vector2(170f, 130f), new Color32(0, 0, 0, 150), ImageShape.Rounded);
            Ui.Label(game, lockIcon.Transform, "Lock Label", "LOCKED", new Vector2(0f, 18f), new Vector2(160f, 30f), 20f, Ui.TextLight, bold: true);
            level.Car_Lock[i] = lockIcon;
        }

        Ui.Button(game, card, "Unlock 1", "Buy Interceptor", new Vector2(-120f, 96f), new Vector2(220f, 52f), () => level.UnlockCar(1), Ui.Green, Ui.Bottom, 19f, Key.D1);
        Ui.Button(game, card, "Unlock 2", "Buy Sky Marshal", new Vector2(120f, 96f), new Vector2(220f, 52f), () => level.UnlockCar(2), Ui.Green, Ui.Bottom, 19f, Key.D2);
        Ui.Button(game, card, "Continue", "Keep driving", new Vector2(0f, 26f), new Vector2(240f, 50f), level.CarContinue, Ui.Blue, Ui.Bottom, 20f, Key.Enter);
        holder.SetActive(false);
        level.UnlockCarCanvas = holder;
    }
}
