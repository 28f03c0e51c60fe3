/*
 * Drives buttons through a TestGame by setting raw input, stepping frames and checking what the
 * click handlers recorded. The cases cover pointer presses, key and pad shortcuts, pad focus, and
 * which widget gets the pointer when panels or canvases overlap. Input set on the host is acted on
 * in the next Step, so a press and its release each need a step of their own. Each test builds its
 * own host and disposes it.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Platform.Tests.Interface;

public class ButtonRoutingTests
{
    /// <summary>
    /// This point must stay clear of the fixture's button. Enlarging or moving the button until it
    /// covers (5, 5) would break the cases that press or release outside.
    /// </summary>
    private static readonly Vector2 Outside = new(5f, 5f);

    /// <summary>
    /// The caller owns the returned host and must dispose it. Clicks is the same list the handler
    /// appends to, so it can be read after any step. One frame has already run when the tuple is
    /// returned.
    /// </summary>
    private static (TestGame Host, Button Button, List<string> Clicks) Fixture()
    {
        var host = new TestGame();
        var canvas = UiFixture.Canvas(host.Game);
        var button = UiFixture.Button(canvas.Transform, "Play", Vector2.Zero, new Vector2(200f, 80f));
        var clicks = new List<string>();
        button.OnClick.Add(() => clicks.Add("Play"));
        host.Step();
        return (host, button, clicks);
    }

    private static void Press(TestGame host, Vector2 at)
    {
        host.Game.Input.MousePosition = at;
        host.Game.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
    }

    /// <summary>
    /// The pointer moves and the button goes up in the same step, so a press inside followed by a
    /// release at Outside acts as dragging off the button.
    /// </summary>
    private static void Release(TestGame host, Vector2 at)
    {
        host.Game.Input.MousePosition = at;
        host.Game.Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    // press inside, release inside, expected clicks
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 0)]
    public void ClickNeedsPressAndReleaseInsideTheButton(bool pressInside, bool releaseInside, int expected)
    {
        var (host, button, clicks) = Fixture();
        using var _ = host;
        var inside = UiFixture.CenterOf(button);

        Press(host, pressInside ? inside : Outside);
        // A press alone must not click, wherever it lands.
        Assert.Empty(clicks);
        Release(host, releaseInside ? inside : Outside);
        // The extra steps give a late or repeated click the chance to show up in the count.
        host.Step(3);

        Assert.Equal(expected, clicks.Count);
    }

    public static TheoryData<string> BlockedCases => ["uninteractable", "hidden panel", "object inactive"];

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void UnavailableOrHiddenButtonIgnoresClicks(string blocked)
    {
        using var host = new TestGame();
        var canvas = UiFixture.Canvas(host.Game);
        var panel = host.Game.CreateObject("Crash", canvas.Transform);
        panel.AddComponent<Widget>().Size = new Vector2(600f, 400f);
        var button = UiFixture.Button(panel.Transform, "Continue", Vector2.Zero, new Vector2(200f, 80f));
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        // The point is taken while everything is still active and enabled, so each case presses
        // exactly where the working button was.
        var at = UiFixture.CenterOf(button);
        switch (blocked)
        {
            case "uninteractable":
                button.Interactable = false;
                break;
            case "hidden panel":
                // Only the parent is switched off here. The button's own active flag stays set, so
                // it has to be blocked through its ancestor.
                panel.SetActive(false);
                break;
            default:
                button.GameObject.SetActive(false);
                break;
        }

        Assert.Null(host.Game.Interface.HitTest(at));
        Press(host, at);
        Release(host, at);
        Assert.Equal(0, clicks);
        // Click() does not go through the pointer, so the button itself must refuse and return
        // false.
        Assert.False(button.Click());
    }

    [Fact]
    public void PanelOnTopBlocksTheButtonUnderIt()
    {
        using var host = new TestGame();
        var canvas = UiFixture.Canvas(host.Game);
        var under = UiFixture.Button(canvas.Transform, "Booster", Vector2.Zero, new Vector2(200f, 80f));
        // Added after the button on the same canvas, so it lies on top of it.
        var pause = UiFixture.Panel(canvas.Transform, "PauseAlert");
        var at = UiFixture.CenterOf(under);

        Assert.Null(host.Game.Interface.HitTest(at));
        // HitTest finds no button although RaycastWidget finds the panel: the panel takes the
        // pointer instead of letting it through to the button beneath.
        Assert.True(host.Game.Interface.RaycastWidget(at)?.GameObject == pause);

        pause.SetActive(false);
        Assert.Same(under, host.Game.Interface.HitTest(at));
    }

    [Fact]
    public void HigherSortOrderCanvasGetsThePointerWhateverTheCreationOrder()
    {
        using var host = new TestGame();
        // Front is created first, so creation order alone would put Back on top. Only the sort
        // order, 5 against 0, can make Close win.
        var front = UiFixture.Canvas(host.Game, "Front", sortOrder: 5);
        var back = UiFixture.Canvas(host.Game, "Back", sortOrder: 0);
        var frontButton = UiFixture.Button(front.Transform, "Close", Vector2.Zero, new Vector2(100f, 100f));
        UiFixture.Button(back.Transform, "Behind", Vector2.Zero, new Vector2(100f, 100f));

        Assert.Same(frontButton, host.Game.Interface.HitTest(UiFixture.CenterOf(frontButton)));
        var order = new List<Canvas>();
        host.Game.Interface.GetSortedCanvases(order);
        // The sorted list runs from back to front, lowest sort order first.
        Assert.Equal(["Back", "Front"], order.Select(c => c.Name));
    }

    [Fact]
    public void PersistentCanvasKeepsWorkingAfterASceneLoad()
    {
        using var host = new TestGame();
        host.Game.Scenes.Register("Next", _ => { });
        var canvas = UiFixture.Canvas(host.Game, "ForAdd");
        // The button is a child of this canvas, so keeping the canvas keeps the button and its
        // handler through the load.
        host.Game.DontDestroyOnLoad(canvas.GameObject);
        var button = UiFixture.Button(canvas.Transform, "Close", Vector2.Zero, new Vector2(100f, 100f));
        var clicks = 0;
        button.OnClick.Add(() => clicks++);

        host.Game.Scenes.Load("Next");
        // These frames let the scene change go through before the pointer is used.
        host.Step(2);
        Press(host, UiFixture.CenterOf(button));
        Release(host, UiFixture.CenterOf(button));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ShortcutKeyClicksOncePerPressWhileActiveAndInteractable()
    {
        var (host, button, clicks) = Fixture();
        using var _ = host;
        button.Shortcuts = [Key.P];
        var input = host.Game.Input;

        input.SetKey(Key.P, true);
        // The key stays down for five frames but gives one click, so the shortcut answers the
        // press and not the held state.
        host.Step(5);
        input.SetKey(Key.P, false);
        host.Step();
        Assert.Single(clicks);

        button.Interactable = false;
        input.SetKey(Key.P, true);
        host.Step();
        // Releasing the key makes the next SetKey a new press. If it were still held, the inactive
        // case below would pass without testing anything.
        input.SetKey(Key.P, false);
        host.Step();
        Assert.Single(clicks);

        // Interactable is restored so that only the inactive object can block the last press.
        button.Interactable = true;
        button.GameObject.SetActive(false);
        input.SetKey(Key.P, true);
        host.Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void AKeyThatOpensAPanelDoesNotAlsoPressTheButtonThePanelShowsForTheSameKey()
    {
        // Esc pauses, and the pause panel's resume button answers Esc too: one press, one step.
        var (host, pause, clicks) = Fixture();
        using var _ = host;
        var canvas = host.Game.FindObjectOfType<Canvas>()!;
        var resume = UiFixture.Button(canvas.Transform, "Resume", new Vector2(0f, 150f), new Vector2(200f, 80f));
        resume.GameObject.SetActive(false);
        resume.OnClick.Add(() =>
        {
            clicks.Add("Resume");
            resume.GameObject.SetActive(false);
            pause.GameObject.SetActive(true);
        });
        pause.Shortcuts = [Key.Escape];
        resume.Shortcuts = [Key.Escape];
        // Fixture has already added the handler that records "Play"; this second one only swaps
        // the two buttons.
        pause.OnClick.Add(() =>
        {
            pause.GameObject.SetActive(false);
            resume.GameObject.SetActive(true);
        });
        var input = host.Game.Input;

        // After the first press "Play" must be the last entry. If Resume, shown during that step,
        // also answered the same press, the last entry would be "Resume" and the game would be
        // unpaused at once.
        foreach (var expected in new[] { "Play", "Resume", "Play" })
        {
            input.SetKey(Key.Escape, true);
            host.Step();
            input.SetKey(Key.Escape, false);
            host.Step();
            Assert.Equal(expected, clicks[^1]);
        }

        Assert.Equal(["Play", "Resume", "Play"], clicks);
        Assert.True(resume.GameObject.ActiveSelf, "paused after the third press");
    }

    [Fact]
    public void PadShortcutClicksTheButton()
    {
        var (host, button, clicks) = Fixture();
        using var _ = host;
        button.PadShortcut = GamepadButton.Start;
        host.Game.Input.SetGamepadButton(GamepadButton.Start, true);
        host.Step();

        Assert.Single(clicks);
    }

    [Fact]
    public void ClickRunsBeforeThePhysicsStepsOfTheSameFrame()
    {
        var (host, button, clicks) = Fixture();
        using var _ = host;
        var probe = host.Game.CreateObject("Probe").AddComponent<FrameProbe>();
        probe.Clicks = clicks;
        button.Shortcuts = [Key.Space];
        host.Step();

        host.Game.Input.SetKey(Key.Space, true);
        // This single step must handle the key and run a fixed update. If physics came first, the
        // probe would find the list still empty, and no later step would hide that.
        host.Step();

        Assert.True(probe.SawClickInFixedStep);
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndLaterHandlersStillRun()
    {
        var (host, button, clicks) = Fixture();
        using var _ = host;
        // Index 0 puts the throwing handler ahead of the recording one, so the single recorded
        // click shows that the exception did not end the run.
        button.OnClick.Insert(0, () => throw new InvalidOperationException("boom"));

        Assert.True(button.Click());
        Assert.Single(clicks);
    }

    [Fact]
    public void HoverAndPressedStatesAndPointerOverUi()
    {
        var (host, button, _) = Fixture();
        using var __ = host;
        host.Game.Input.MousePosition = UiFixture.CenterOf(button);
        host.Step();
        Assert.Equal(ButtonState.Highlighted, button.State);
        Assert.True(host.Game.Interface.IsPointerOverUi);

        host.Game.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);

        // The pointer leaves in the same step as the release, so the state falls to Normal and not
        // back to Highlighted.
        Release(host, Outside);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.False(host.Game.Interface.IsPointerOverUi);

        // No step follows: State and Tint must reflect Interactable as soon as they are read.
        button.Interactable = false;
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(button.DisabledTint, button.Tint);
    }

    [Fact]
    public void PadNavigationMovesFocusTowardsTheDirectionAndSouthClicks()
    {
        using var host = new TestGame();
        var canvas = UiFixture.Canvas(host.Game);
        var clicked = new List<string>();
        foreach (var (name, x) in new[] { ("Left", -300f), ("Middle", 0f), ("Right", 300f) })
        {
            UiFixture.Button(canvas.Transform, name, new Vector2(x, 0f), new Vector2(100f, 60f)).OnClick.Add(() => clicked.Add(name));
        }

        var input = host.Game.Input;
        input.GamepadConnected = true;
        // The second step, with the button up, makes the next tap of the same button count as a
        // new press.
        void Tap(GamepadButton b)
        {
            input.SetGamepadButton(b, true);
            host.Step();
            input.SetGamepadButton(b, false);
            host.Step();
        }

        // Nothing has focus yet, so the first tap only gives it to Left. The next two reach Middle
        // and Right, the fourth stays on Right because focus does not wrap, and DpadLeft returns
        // to Middle, which South then clicks.
        Tap(GamepadButton.DpadRight);
        Assert.Equal("Left", host.Game.Interface.Focused?.Name);
        Tap(GamepadButton.DpadRight);
        Tap(GamepadButton.DpadRight);
        Assert.Equal("Right", host.Game.Interface.Focused?.Name);
        Tap(GamepadButton.DpadRight);
        Assert.Equal("Right", host.Game.Interface.Focused?.Name);
        Tap(GamepadButton.DpadLeft);
        Tap(GamepadButton.South);

        Assert.Equal(["Middle"], clicked);
    }

    private sealed class FrameProbe : Behaviour
    {
        /// <summary>
        /// The test replaces this with the fixture's list, so the probe sees clicks as they are
        /// recorded. The empty default keeps FixedUpdate working until then.
        /// </summary>
        public List<string> Clicks { get; set; } = [];

        public bool SawClickInFixedStep { get; private set; }

        protected internal override void FixedUpdate() => SawClickInFixedStep |= Clicks.Count > 0;
    }
}
