using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Options;

/// <summary>
/// The options panel and the help overlay, on a canvas of their own in front of every scene, kept
/// for the whole run. Opened by the menu's gear and "?" buttons, the pause panel's options button,
/// the help action (F1, the pad's Back) from anywhere, and closed by Esc, the pad's East or their
/// buttons. Changes take effect at once and are saved through the <see cref="IOptionsHost"/>. It also
/// watches the window's focus and the pad (see the other parts). Main thread only.
/// </summary>
public sealed partial class OptionsOverlay : Behaviour
{
    /// <summary>Name of the overlay's object.</summary>
    public const string ObjectName = "Options Overlay";

    /// <summary>The pages of the options panel, in tab order.</summary>
    public static readonly string[] Pages = ["DISPLAY", "SOUND", "CONTROLS", "KEYS"];

    private static readonly Color32 TabIdle = new(70, 84, 110, 255);
    private static readonly Color32 TabChosen = new(255, 196, 38, 255);
    private static readonly Color32 TabIdleText = new(250, 250, 252, 255);
    private static readonly Color32 TabChosenText = new(24, 28, 40, 255);

    /// <summary>A key box as it normally is, while it waits for a key, and while its key is bound elsewhere too.</summary>
    public static readonly Color32 KeyBoxColour = new(34, 48, 76, 255);
    public static readonly Color32 KeyBoxWaiting = new(255, 196, 38, 255);
    public static readonly Color32 KeyBoxConflict = new(170, 60, 50, 255);

    private PlayerOptions options = new();
    private IOptionsHost? host;

    public Canvas? OverlayCanvas;

    /// <summary>The options panel (backdrop and card).</summary>
    public GameObject? OptionsPanel;

    /// <summary>The help overlay (backdrop and card), in front of the options panel.</summary>
    public GameObject? HelpPanel;

    /// <summary>One root per page, in the order of <see cref="Pages"/>.</summary>
    public GameObject?[] PageRoots = new GameObject?[Pages.Length];

    public Button?[] Tabs = new Button?[Pages.Length];

    /// <summary>The value label of each row.</summary>
    public Dictionary<OptionRow, Text> RowValues { get; } = [];

    /// <summary>The two key boxes of each action.</summary>
    public Dictionary<string, Button[]> KeyBoxes { get; } = new(StringComparer.Ordinal);

    /// <summary>The conflict note of each action's row.</summary>
    public Dictionary<string, Text> ConflictNotes { get; } = new(StringComparer.Ordinal);

    /// <summary>A line under the pages: what happened last (a conflict, a failed save).</summary>
    public Text? Status;

    /// <summary>The help's keyboard and pad columns, rewritten from the bindings when they open.</summary>
    public (Text Label, Text Keys)[] HelpKeyboard = [];

    public (Text Label, Text Keys)[] HelpPad = [];

    /// <summary>A short note at the top of the screen (a pad plugged in or out).</summary>
    public Text? Toast;

    /// <summary>The toast's background, shown and hidden with it.</summary>
    public GameObject? ToastPanel;

    /// <summary>The first button the pad's focus lands on when each panel opens.</summary>
    public Button? OptionsFirst;

    public Button? HelpFirst;

    /// <summary>The page shown, an index into <see cref="Pages"/>.</summary>
    public int Page { get; private set; }

    public bool OptionsOpen => OptionsPanel is { ActiveSelf: true };

    public bool HelpOpen => HelpPanel is { ActiveSelf: true };

    /// <summary>A copy of the options in force.</summary>
    public PlayerOptions Current => options.Clone();

    /// <summary>The touch controls setting in force (read every frame by the level, so no copy).</summary>
    public TouchControlsMode TouchControls => options.TouchControls;

    /// <summary>The overlay of a game, or null before the first scene has loaded.</summary>
    public static OptionsOverlay? Of(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Find(ObjectName)?.GetComponent<OptionsOverlay>();
    }

    protected override void Awake()
    {
        host = Game.Services.Get<IOptionsHost>();
        if (host is null)
        {
            host = new MemoryOptionsHost();
            Game.Services.Set(host);
        }

        options = host.Read();
        options.ApplyControls(Game);
        Game.Device.LinkFailed += SayLinkFailed;
        OptionsPanel?.SetActive(false);
        HelpPanel?.SetActive(false);
        (ToastPanel ?? Toast?.GameObject)?.SetActive(false);
        UpdateModal();
    }

    protected override void Update()
    {
        Game.Device.ReportLateLinkFailures();
        WatchFocus();
        WatchPad();
        WatchJoysticks();
        var input = Game.Input;
        if (capturing is not null)
        {
            Capture(input);
            return;
        }

        HandleKeys(input);
    }

    public const string LinkFailedText = "That link could not be opened: no browser answered.";

    protected override void OnDestroy() => Game.Device.LinkFailed -= SayLinkFailed;

    private void SayLinkFailed(string link) => ShowToast(LinkFailedText);

    /// <summary>After every update (a click may have moved the focus or hidden its button): the ring follows the focus.</summary>
    protected override void LateUpdate() => PlaceFocusRing();

    private void HandleKeys(InputState input)
    {

        var back = input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.East);
        if (input.WasActionPressed(InputActions.Help))
        {
            if (HelpOpen)
            {
                CloseHelp();
            }
            else
            {
                OpenHelp();
            }
        }
        else if (back && HelpOpen && openedFrame != Game.Time.FrameCount)
        {
            CloseHelp();
        }
        else if (back && OptionsOpen && openedFrame != Game.Time.FrameCount)
        {
            CloseOptions();
        }

        if (input.WasActionPressed(InputActions.Fullscreen))
        {
            ToggleFullscreen();
        }
    }

    private long openedFrame = -1;

    /// <summary>Opens the options panel on its first page; a level in play is paused first.</summary>
    public void OpenOptions()
    {
        LevelPause.TryPause(Game);
        options = host!.Read();
        OptionsPanel?.SetActive(true);
        openedFrame = Game.Time.FrameCount;
        ShowPage(0);
        UpdateModal();
        FocusForPad(OptionsFirst);
    }

    public void CloseOptions()
    {
        CancelCapture();
        HelpPanel?.SetActive(false);
        OptionsPanel?.SetActive(false);
        UpdateModal();
    }

    /// <summary>Opens the help with the keys as they are bound now; a level in play is paused first.</summary>
    public void OpenHelp()
    {
        LevelPause.TryPause(Game);
        WriteHelp();
        HelpPanel?.SetActive(true);
        openedFrame = Game.Time.FrameCount;
        UpdateModal();
        FocusForPad(HelpFirst);
    }

    public void CloseHelp()
    {
        HelpPanel?.SetActive(false);
        UpdateModal();
        if (OptionsOpen)
        {
            FocusForPad(OptionsFirst);
        }
    }

    public void ShowPage(int page)
    {
        CancelCapture();
        Page = Math.Clamp(page, 0, Pages.Length - 1);
        for (var i = 0; i < PageRoots.Length; i++)
        {
            PageRoots[i]?.SetActive(i == Page);
            if (Tabs[i] is { } tab)
            {
                var chosen = i == Page;
                if (tab.GetComponent<Image>() is { } image)
                {
                    image.Color = chosen ? TabChosen : TabIdle;
                }

                if (tab.Transform.Find("Caption")?.GameObject.GetComponent<Text>() is { } caption)
                {
                    caption.Color = chosen ? TabChosenText : TabIdleText;
                }
            }
        }

        if (Status is not null)
        {
            Status.Value = Page == 3 ? KeysHint : string.Empty;
        }

        Refresh();
    }

    /// <summary>One step of a row's value, applied and saved at once.</summary>
    public void StepRow(OptionRow row, int direction)
    {
        var monitor = Game.Input.MonitorSize;
        OptionSteps.Step(options, row, direction, ((int)monitor.X, (int)monitor.Y));
        Commit();
    }

    public void ToggleFullscreen()
    {
        options = host!.Read();
        OptionSteps.Step(options, OptionRow.Fullscreen, 1);
        Commit();
    }

    /// <summary>Every key back to its default.</summary>
    public void ResetKeys()
    {
        CancelCapture();
        options.Keys = PlayerOptions.DefaultKeys();
        Commit();
        SetStatus("Keys set back to the defaults.");
    }

    /// <summary>Applies the options to the game, has the program apply and save them, and redraws the values.</summary>
    private void Commit()
    {
        options.ApplyControls(Game);
        if (!host!.Write(options, out var problem))
        {
            SetStatus("Could not save the settings: " + problem);
            Game.Log.Warning($"Options: the settings could not be saved ({problem}).");
        }

        options = host.Read();
        Refresh();
    }

    /// <summary>Redraws every value, key box and conflict note.</summary>
    public void Refresh()
    {
        foreach (var (row, text) in RowValues)
        {
            text.Value = OptionSteps.Show(options, row);
        }

        foreach (var (action, boxes) in KeyBoxes)
        {
            for (var slot = 0; slot < boxes.Length; slot++)
            {
                var waiting = capturing == action && captureSlot == slot;
                var key = options.KeyAt(action, slot);
                var caption = boxes[slot].Transform.Find("Caption")?.GameObject.GetComponent<Text>();
                if (caption is not null)
                {
                    caption.Value = waiting ? "press a key" : KeyNames.Of(key);
                    caption.Color = waiting ? TabChosenText : TabIdleText;
                }

                if (boxes[slot].GetComponent<Image>() is { } box)
                {
                    box.Color = waiting ? KeyBoxWaiting
                        : key != Key.None && options.ActionsUsing(key, action).Count > 0 ? KeyBoxConflict
                        : KeyBoxColour;
                }
            }

            if (ConflictNotes.TryGetValue(action, out var note))
            {
                var others = options.ConflictsOf(action);
                note.Value = others.Count == 0 ? string.Empty : "also " + string.Join(", ", others.Select(GameControls.LabelOf));
            }
        }
    }

    private void SetStatus(string message)
    {
        if (Status is not null)
        {
            Status.Value = message;
        }
    }

    /// <summary>The overlay's canvas takes the keys and the focus only while a panel is open.</summary>
    private void UpdateModal()
    {
        if (OverlayCanvas is not null)
        {
            OverlayCanvas.Modal = OptionsOpen || HelpOpen;
        }
    }

    /// <summary>With a pad plugged in, the focus starts on the panel's first button (mouse and keys need none).</summary>
    private void FocusForPad(Button? first)
    {
        if (Game.Input.GamepadConnected && first is not null)
        {
            Game.Interface.SetFocus(first);
        }
        else
        {
            Game.Interface.SetFocus(null);
        }
    }
}
