/*
 * Lays out the options panel, help, toast and focus ring, and hands their widgets to one
 * OptionsOverlay, which runs them afterwards. Register hooks scene loading, so the first load
 * after it builds the overlay through Ensure and later loads find the same one. The gear and "?"
 * buttons also go through Ensure when clicked, so they hold no reference to the overlay. The
 * builders fill the overlay's fields and wire its methods to buttons, and many texts start empty
 * for the overlay to write.
 */
using System.Numerics;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;
using static SkyPatrol.Game.Content.Ui;
using Transform = SkyPatrol.Platform.Core.Transform;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The options panel and the help overlay as laid out on their own canvas, made once per game after
/// the first scene has loaded and kept for the run; the gear and "?" buttons the menu and the pause
/// panel open them with; and two scenes that show the menu with one of them open (for checking the
/// layouts at several window sizes).
/// </summary>
public static partial class OptionsContent
{
    /// <summary>The menu with the options panel open.</summary>
    public const string OptionsScene = "Options";

    /// <summary>The menu with the options panel open on its key bindings.</summary>
    public const string KeysScene = "Options Keys";

    /// <summary>The menu with the help open.</summary>
    public const string HelpScene = "Help";

    /// <summary>The overlay's canvas draws in front of every scene's.</summary>
    public const int SortOrder = 50;

    private static readonly Color32 CardColour = new(16, 24, 44, 248);
    private static readonly Color32 RowColour = new(34, 48, 76, 255);
    private static readonly Color32 Warning = new(255, 120, 100, 255);

    /// <summary>
    /// Entry i holds the rows of OptionsOverlay.Pages[i], so the two must keep the same order.
    /// Pages past the end of this table are built as key bindings, and KeysScene opens the last
    /// page, so the bindings belong at the end.
    /// </summary>
    private static readonly (OptionRow Row, string Label)[][] RowPages =
    [
        [(OptionRow.WindowSize, "Window size"), (OptionRow.Fullscreen, "Fullscreen (F11)"), (OptionRow.FrameCap, "Frame cap")],
        [(OptionRow.MasterVolume, "Master volume"), (OptionRow.MusicVolume, "Music"), (OptionRow.EffectsVolume, "Effects")],
        [(OptionRow.JoystickRange, "Flight stick range"), (OptionRow.InvertPitch, "Invert pitch"), (OptionRow.GamepadDeadZone, "Gamepad dead zone"), (OptionRow.PauseOnFocusLoss, "Pause when the window loses focus"), (OptionRow.TouchControls, "Touch controls")],
    ];

    public static void Register(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        // The handler runs on each scene load: it makes sure the overlay exists, and opens a panel
        // only for the three scenes named here.
        game.Scenes.Loaded += scene =>
        {
            var overlay = Ensure(game);
            if (scene.Name is OptionsScene or KeysScene)
            {
                overlay.OpenOptions();
                // Called after OpenOptions, so that the page chosen here is the one left showing.
                overlay.ShowPage(scene.Name == KeysScene ? OptionsOverlay.Pages.Length - 1 : 0);
            }
            else if (scene.Name == HelpScene)
            {
                overlay.OpenHelp();
            }
        };
        // All three scenes are the plain menu; only the name, read in the handler above, tells
        // them apart.
        game.Scenes.Register(OptionsScene, SplashScene.Build);
        game.Scenes.Register(KeysScene, SplashScene.Build);
        game.Scenes.Register(HelpScene, SplashScene.Build);
    }

    /// <summary>The game's overlay, made on first use.</summary>
    public static OptionsOverlay Ensure(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (OptionsOverlay.Of(game) is { } existing)
        {
            return existing;
        }

        using (game.Build())
        {
            var root = game.CreateObject(OptionsOverlay.ObjectName);
            // Keeps the overlay through scene changes, so later Ensure calls can return it.
            game.DontDestroyOnLoad(root);
            var canvas = root.AddComponent(new Canvas { SortOrder = SortOrder });
            var overlay = new OptionsOverlay { OverlayCanvas = canvas };
            // Later children draw over earlier ones: the toast lies above both panels, and the
            // focus ring above everything.
            BuildOptions(game, root.Transform, overlay);
            BuildHelp(game, root.Transform, overlay);
            BuildToast(game, root.Transform, overlay);
            BuildFocusRing(game, root.Transform, overlay);
            // Attached last, so that the component joins the game with its panels, labels and
            // buttons already filled in.
            root.AddComponent(overlay);
            return overlay;
        }
    }

    /// <summary>The gear and "?" buttons of the menu's splash panel, top left.</summary>
    public static void AddMenuButtons(GameInstance game, Transform panel)
    {
        ArgumentNullException.ThrowIfNull(game);
        GearButton(game, panel, TopLeft, new Vector2(24f, -24f), 64f);
        HelpButton(game, panel, TopLeft, new Vector2(100f, -24f), 64f);
    }

    /// <summary>The gear and "?" buttons on the pause panel's card, in its top corners.</summary>
    public static void AddPauseButtons(GameInstance game, GameObject? pausePanel)
    {
        ArgumentNullException.ThrowIfNull(game);
        // A missing pause panel, or one without a "Card" child, gets no buttons and raises no
        // error.
        if (pausePanel?.Transform.Find("Card") is not { } card)
        {
            return;
        }

        GearButton(game, card, TopRight, new Vector2(-14f, -14f), 50f);
        HelpButton(game, card, TopLeft, new Vector2(14f, -14f), 50f);
    }

    /// <summary>
    /// Anchors run from 0 to 1, left to right and bottom to top, so offsets from this corner go
    /// down with a negative y.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// Draws the gear from circles, as the button has no caption. All parts scale with the button's
    /// size.
    /// </summary>
    private static Button GearButton(GameInstance game, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var button = Button(game, "Options", parent, anchor, position, new Vector2(size, size), string.Empty, Slate, Paper, () => Ensure(game).OpenOptions());
        var t = button.Transform;
        var teeth = size * 0.16f;
        var reach = size * 0.25f;
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth stand 45 degrees apart; on a 64-unit button their centres lie 16 units
            // from the middle.
            var angle = i * MathF.PI / 4f;
            Circle(game, "Tooth", t, Center, new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach), teeth, Paper);
        }

        Circle(game, "Wheel", t, Center, Vector2.Zero, size * 0.46f, Paper);
        // Painted last and in the button's own colour, so it looks like a hole through the wheel.
        Circle(game, "Hole", t, Center, Vector2.Zero, size * 0.2f, Slate);
        return button;
    }

    private static Button HelpButton(GameInstance game, Transform parent, Vector2 anchor, Vector2 position, float size) =>
        Button(game, "Help", parent, anchor, position, new Vector2(size, size), "?", Slate, Paper, () => Ensure(game).OpenHelp());

    /// <summary>
    /// Gives back two things: panel is the outer object with the backdrop, which the overlay keeps
    /// as the panel itself, and the returned transform is the 940 by 580 card that the contents go
    /// on.
    /// </summary>
    private static Transform Card(GameInstance game, Transform root, string name, out GameObject panel)
    {
        panel = Fill(game, name, root);
        Backdrop(game, "Backdrop", panel.Transform, 190);
        var layout = Layout(game, panel.Transform);
        return Panel(game, "Card", layout.Transform, Center, Vector2.Zero, new Vector2(940f, 580f), CardColour, 26f).Transform;
    }

    /// <summary>
    /// The title, the key labels, the status line and the reset button line up 28 units in from the
    /// card's left edge, where the rows of the other pages begin.
    /// </summary>
    private static void BuildOptions(GameInstance game, Transform root, OptionsOverlay overlay)
    {
        var card = Card(game, root, "Options Panel", out var panel);
        overlay.OptionsPanel = panel;
        Label(game, "Title", card, TopLeft, new Vector2(28f, -18f), new Vector2(300f, 48f), "OPTIONS", 34f, Amber, bold: true, TextAnchor.MiddleLeft);

        for (var i = 0; i < OptionsOverlay.Pages.Length; i++)
        {
            // The click handler needs its own copy: a for loop has one i for all passes, so
            // capturing it would make each tab ask for page Pages.Length.
            var page = i;
            // Tabs are 180 wide at a step of 190, which leaves gaps of 10. Starting at -285
            // centres a row of four: -285, -95, 95, 285.
            var tab = Button(game, "Tab " + OptionsOverlay.Pages[i], card, Top, new Vector2(-285f + (i * 190f), -76f), new Vector2(180f, 48f), OptionsOverlay.Pages[i], Slate, Paper, () => overlay.ShowPage(page));
            overlay.Tabs[i] = tab;
            var root2 = Node(game, "Page " + OptionsOverlay.Pages[i], card, Center, new Vector2(0f, -20f), new Vector2(900f, 360f));
            overlay.PageRoots[i] = root2;
            if (i < RowPages.Length)
            {
                BuildRows(game, root2.Transform, overlay, RowPages[i]);
            }
            else
            {
                BuildKeys(game, root2.Transform, overlay);
            }
        }

        overlay.OptionsFirst = overlay.Tabs[0];
        // The label is centred 102 left of the card's middle: 470 - 102 - 340 = 28, the shared
        // left margin.
        overlay.Status = Label(game, "Status", card, Bottom, new Vector2(-102f, 68f), new Vector2(680f, 26f), string.Empty, 15f, new Color32(210, 220, 235, 255), alignment: TextAnchor.MiddleLeft);
        Button(game, "Done", card, BottomRight, new Vector2(-28f, 18f), new Vector2(190f, 50f), "DONE", Amber, Ink, overlay.CloseOptions, "Esc");
    }

    /// <summary>
    /// Makes one strip per option. The buttons only ask the overlay to step the row down or up, and
    /// the value label is stored under its row so that the overlay can write the text.
    /// </summary>
    private static void BuildRows(GameInstance game, Transform page, OptionsOverlay overlay, (OptionRow Row, string Label)[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var (row, text) = rows[i];
            // Rows are 60 high at a step of 72. Five fill the 360-high page: the fifth is centred
            // at -148 and ends at -178, just above the edge at -180, so a sixth would fall
            // outside.
            var y = 140f - (i * 72f);
            Panel(game, "Row", page, Center, new Vector2(0f, y), new Vector2(880f, 60f), RowColour, 14f).RaycastTarget = false;
            Label(game, "Label", page, Left, new Vector2(30f, y), new Vector2(420f, 40f), text, 22f, Paper, alignment: TextAnchor.MiddleLeft);
            Button(game, "Less", page, Center, new Vector2(90f, y), new Vector2(56f, 46f), "<", Steel, Paper, () => overlay.StepRow(row, -1));
            overlay.RowValues[row] = Label(game, "Value", page, Center, new Vector2(240f, y), new Vector2(220f, 40f), string.Empty, 22f, Amber, bold: true);
            Button(game, "More", page, Center, new Vector2(390f, y), new Vector2(56f, 46f), ">", Steel, Paper, () => overlay.StepRow(row, 1));
        }
    }

    /// <summary>
    /// Makes one line per action in GameControls.All: its name, a box for each key slot and a note
    /// for conflicts. Boxes and notes are stored by action, so an action must not be missing from
    /// the list if the overlay is to show it.
    /// </summary>
    private static void BuildKeys(GameInstance game, Transform page, OptionsOverlay overlay)
    {
        var actions = GameControls.All;
        for (var i = 0; i < actions.Length; i++)
        {
            var (action, text) = actions[i];
            // Twelve lines fit at this step of 30: the twelfth is centred at -165 and ends at
            // -178, with the page's edge at -180.
            var y = 165f - (i * 30f);
            Label(game, "Label", page, Left, new Vector2(8f, y), new Vector2(300f, 26f), text, 16f, Paper, alignment: TextAnchor.MiddleLeft);
            var boxes = new Button[PlayerOptions.SlotsPerAction];
            for (var slot = 0; slot < boxes.Length; slot++)
            {
                // Copied for the same reason as the tab's page; action needs no copy, being
                // declared inside the loop.
                var s = slot;
                boxes[slot] = Button(game, "Key " + slot, page, Center, new Vector2(-40f + (slot * 150f), y), new Vector2(140f, 26f), string.Empty, OptionsOverlay.KeyBoxColour, Paper, () => overlay.StartCapture(action, s));
                // Shrinks the caption to suit a box only 26 high. This relies on Button making a
                // "Caption" child with a Text even for an empty string, and fails at once if it
                // does not.
                boxes[slot].Transform.Find("Caption")!.GameObject.GetComponent<Text>()!.FontSize = 16f;
            }

            overlay.KeyBoxes[action] = boxes;
            overlay.ConflictNotes[action] = Label(game, "Conflict", page, Right, new Vector2(-8f, y), new Vector2(250f, 26f), string.Empty, 14f, Warning, alignment: TextAnchor.MiddleLeft);
        }

        // Hangs below the page's bottom edge, in the card's lower strip, but as a child of the
        // page it shows and hides with the key bindings. The page starts 20 units inside the card,
        // so x = 8 meets the margin of 28.
        Button(game, "Reset Keys", page, BottomLeft, new Vector2(8f, -78f), new Vector2(190f, 50f), "RESET KEYS", Slate, Paper, overlay.ResetKeys);
    }

    private static void BuildHelp(GameInstance game, Transform root, OptionsOverlay overlay)
    {
        var card = Card(game, root, "Help Panel", out var panel);
        overlay.HelpPanel = panel;
        Label(game, "Title", card, TopLeft, new Vector2(28f, -18f), new Vector2(400f, 48f), "CONTROLS", 34f, Amber, bold: true, TextAnchor.MiddleLeft);
        Label(game, "Keyboard", card, TopLeft, new Vector2(40f, -78f), new Vector2(420f, 30f), "KEYBOARD", 20f, Amber, bold: true, TextAnchor.MiddleLeft);
        Label(game, "Gamepad", card, TopLeft, new Vector2(490f, -78f), new Vector2(420f, 30f), "GAMEPAD", 20f, Amber, bold: true, TextAnchor.MiddleLeft);
        // The columns have 2 and 5 lines more than there are actions, room for entries that are
        // not in GameControls.All.
        overlay.HelpKeyboard = Column(game, card, 40f, GameControls.All.Length + 2);
        overlay.HelpPad = Column(game, card, 490f, GameControls.All.Length + 5);
        // Bottom right, as the options panel's DONE: the middle of the bottom edge is the banner's.
        overlay.HelpFirst = Button(game, "Close", card, BottomRight, new Vector2(-28f, 18f), new Vector2(190f, 50f), "CLOSE", Amber, Ink, overlay.CloseHelp, "Esc / F1");
    }

    /// <summary>
    /// Makes empty pairs of labels for the overlay to fill by index. A column is 435 wide, so the
    /// one at 40 ends at 475, clear of the next at 490.
    /// </summary>
    private static (Text Label, Text Keys)[] Column(GameInstance game, Transform card, float x, int lines)
    {
        var column = new (Text, Text)[lines];
        for (var i = 0; i < lines; i++)
        {
            var y = -112f - (i * 28f);
            column[i] = (
                Label(game, "Line", card, TopLeft, new Vector2(x, y), new Vector2(240f, 26f), string.Empty, 16f, Paper, alignment: TextAnchor.MiddleLeft),
                Label(game, "Keys", card, TopLeft, new Vector2(x + 245f, y), new Vector2(190f, 26f), string.Empty, 16f, Amber, bold: true, TextAnchor.MiddleLeft));
        }

        return column;
    }

    /// <summary>Four white bars, placed round the focused button each frame; last, so they draw over everything.</summary>
    private static void BuildFocusRing(GameInstance game, Transform root, OptionsOverlay overlay)
    {
        var ring = game.CreateObject("Focus Ring", root);
        // Stretches over the whole canvas, so the bars inside are placed in canvas coordinates.
        ring.AddComponent(new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero });
        overlay.FocusRing = ring;
        overlay.RingBars = new GameObject?[4];
        for (var i = 0; i < 4; i++)
        {
            var bar = game.CreateObject("Bar", ring.Transform);
            // Anchor and pivot at the bottom left let a bar's position and size be set directly as
            // a rectangle's corner and extent.
            bar.AddComponent(new Widget { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = Vector2.One });
            // The bars lie over the focused button, so they must not catch clicks meant for it.
            bar.AddComponent(new Image { Color = Paper, RaycastTarget = false });
            overlay.RingBars[i] = bar;
        }

        ring.SetActive(false);
    }

    private static void BuildToast(GameInstance game, Transform root, OptionsOverlay overlay)
    {
        var layout = Layout(game, root, "Toast Layout");
        var panel = Panel(game, "Toast", layout.Transform, Top, new Vector2(0f, -84f), new Vector2(600f, 44f), CardColour, 20f);
        // A message must not block the pointer from what lies beneath it.
        panel.RaycastTarget = false;
        overlay.ToastPanel = panel.GameObject;
        overlay.Toast = Label(game, "Message", panel.Transform, Center, Vector2.Zero, new Vector2(580f, 36f), string.Empty, 20f, Amber, bold: true);
    }
}
