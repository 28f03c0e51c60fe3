/*
 * Checks the on-screen driving buttons under the three TouchControlsMode settings, and that button
 * captions can be read. Level builds a fixture with the mode already set. The tests then send keys
 * and mouse buttons, step a frame, and read TouchControls together with the widgets' window
 * rectangles. A hidden button is recognised by a rectangle of width 0, not by an inactive object.
 * LowContrast is shared by the level and the menu test and returns a list of failures, so one run
 * names every caption that falls short.
 */
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Tests.Level;

/// <summary>The on-screen driving buttons on the desktop: the setting, flight, the glow of a held key, and readable captions.</summary>
[Collection("Statics")]
public sealed class TouchControlsTests
{
    /// <summary>
    /// The options host is registered in prepareGame, so the mode is there when the level is set up
    /// and no test has to go through the options panel.
    /// </summary>
    private static LevelFixture Level(TouchControlsMode mode) =>
        new(mode: 1, s => s.SetInt(SavedKeys.Lock(1), 1), settings: null, prepareGame: g => g.Services.Set<IOptionsHost>(new MemoryOptionsHost(new PlayerOptions { TouchControls = mode })));

    private static Button Booster(LevelFixture f) => f.Level.booster!;

    [Fact]
    public void OffHidesTheButtonsButTheirKeysStillWork()
    {
        using var f = Level(TouchControlsMode.Off);
        var touch = f.Level.mainCanvas!.GetComponent<TouchControls>()!;
        f.Host.Step();
        Assert.False(touch.Shown);
        Assert.Equal(0f, Booster(f).Widget.WindowRect.Width);
        // Looks for a hit where the GAS button's rectangle now lies. A hidden button must not
        // catch the pointer.
        Assert.Null(f.Game.Interface.HitTest(f.Level.mainCanvas.Transform.FindDeep("Gas")!.GameObject.GetComponent<Button>()!.Widget.WindowRect.Center));

        // The key must work through the hidden button, so hiding may not disable the button
        // itself.
        f.Host.Tap(Key.B);
        Assert.True(f.Vehicle.Booster, "B fires the booster with its button hidden");

        f.Level.joyStick!.SetActive(true); // as the car does in flight
        f.Host.Step();
        // The stick object is active and still takes no room: the setting wins over what the car
        // switches on.
        Assert.Equal(0f, Stick(f).WindowRect.Width);
    }

    private static Widget Stick(LevelFixture f) => f.Level.joyStick!.GetComponent<Widget>()!;

    [Fact]
    public void AutoShowsThemUntilAWhileOfKeysAndAgainAtTheMouse()
    {
        using var f = Level(TouchControlsMode.Auto);
        var touch = f.Level.mainCanvas!.GetComponent<TouchControls>()!;
        f.Host.Step();
        Assert.True(touch.Shown, "shown at the start");

        f.Game.Input.SetKey(Key.W, true);
        // W is held half a second beyond the limit, with no mouse input, so the buttons are due to
        // hide.
        f.Host.StepSeconds(TouchControls.AutoHideSeconds + 0.5f);
        f.Game.Input.SetKey(Key.W, false);
        f.Host.Tap(Key.A);
        Assert.False(touch.Shown, "hidden after a while of keys alone");
        f.Level.joyStick!.SetActive(true); // flying on the keyboard: no stick on screen either
        f.Host.Step();
        Assert.Equal(0f, Stick(f).WindowRect.Width);

        // Pressed for one frame and released in the next, so the game sees a whole click.
        f.Game.Input.SetMouseButton(MouseButton.Left, true);
        f.Host.Step();
        f.Game.Input.SetMouseButton(MouseButton.Left, false);
        f.Host.Step();
        Assert.True(touch.Shown, "the mouse brings them back");
        Assert.True(Booster(f).Widget.WindowRect.Width > 0f);
        Assert.True(Stick(f).WindowRect.Width > 0f, "and the stick with them");
    }

    [Fact]
    public void OnKeepsThemButTheDrivePadHidesInFlightAndAHeldKeyLightsItsButton()
    {
        using var f = Level(TouchControlsMode.On);
        var touch = f.Level.mainCanvas!.GetComponent<TouchControls>()!;
        f.Game.Input.SetKey(Key.W, true);
        // The same wait that hides the buttons in Auto, to show that On ignores it.
        f.Host.StepSeconds(TouchControls.AutoHideSeconds + 0.5f);
        Assert.True(touch.Shown && touch.DrivePadShown);
        // Single throws unless exactly one glow belongs to a button named "Gas".
        var gas = touch.Glows.Single(g => g.Button.GameObject.Name == "Gas");
        Assert.True(gas.Glow.ActiveSelf, "W held lights GAS");
        Assert.All(touch.Glows.Where(g => g.Button.GameObject.Name != "Gas"), g => Assert.False(g.Glow.ActiveSelf));
        f.Game.Input.SetKey(Key.W, false);
        f.Host.Step();
        Assert.False(gas.Glow.ActiveSelf);

        // Sets the flight state directly instead of flying. Only the drive pad goes: Shown stays
        // true while DrivePadShown turns false.
        f.Vehicle.IsFlyCar = true;
        f.Host.Step();
        Assert.True(touch.Shown);
        Assert.False(touch.DrivePadShown);
        Assert.Equal(0f, f.Level.mainCanvas.Transform.FindDeep("Brake")!.GameObject.GetComponent<Widget>()!.WindowRect.Width);
        Assert.True(f.Level.mainCanvas.Transform.FindDeep("Plane")!.GameObject.GetComponent<Widget>()!.WindowRect.Width > 0f, "the wings stay in flight");
    }

    /// <summary>Every caption on a button of the level reads on its fill: 3:1 or better, as for large bold text.</summary>
    [Fact]
    public void EveryButtonCaptionOfTheLevelReadsOnItsFill()
    {
        using var f = Level(TouchControlsMode.On);
        f.Host.Step();
        var low = new List<string>();

        // Steps before measuring, so the colours of the new state have been applied. The state
        // name goes into each failure.
        void Check(string state)
        {
            f.Host.Step();
            low.AddRange(LowContrast(f.Game, state));
        }

        Check("driving");
        f.Level.FlyingClick();
        Check("wings out");
        // Asserted after both states, so the message lists the failures of driving and flight
        // together.
        Assert.Empty(low);

        // On the plane button's red the caption is light, as on the game's other strong colours.
        var wings = f.Level.mainCanvas!.Transform.FindDeep("Plane")!.Find("Symbol")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(DriveMe.PlaneOnColour, f.Level.planeimg!.Color);
        // Alpha is set aside here, since a see-through light caption would otherwise differ from
        // Light.
        Assert.Equal(ReadableText.Light, Opaque(wings.Color));
    }

    /// <summary>
    /// Keeps the colour and sets alpha to 255, so the contrast is taken between the plain colours.
    /// </summary>
    private static Color32 Opaque(Color32 c) => new(c.R, c.G, c.B, 255);

    /// <summary>Every button of the game, shown or not, whose caption or symbol has less than 3:1 on its fill.</summary>
    internal static List<string> LowContrast(Platform.Core.GameInstance game, string state)
    {
        var low = new List<string>();
        // Inactive buttons are included, so panels that are closed at the moment are measured too.
        foreach (var button in game.FindObjectsOfType<Button>(includeInactive: true))
        {
            // A button without an Image, or with a picture on it, has no single fill colour to
            // compare with and is left out.
            if (button.GetComponent<Image>() is not { } fill || fill.Picture is not null)
            {
                continue;
            }

            foreach (var name in new[] { "Caption", "Symbol" })
            {
                // A button may have either child, both or neither. A missing child or an empty
                // text is passed over.
                if (button.Transform.Find(name)?.GameObject.GetComponent<Text>() is { Value.Length: > 0 } text)
                {
                    var ratio = ReadableText.Contrast(Opaque(text.Color), Opaque(fill.Color));
                    // A ratio equal to the limit passes; only a lower one is listed.
                    if (ratio < ReadableText.Readable)
                    {
                        low.Add($"{state}: {button.GameObject.Name} \"{text.Value}\" {ratio:0.0}:1");
                    }
                }
            }
        }

        return low;
    }

    [Fact]
    public void EveryButtonCaptionOfTheMenuAndItsPanelsReadsOnItsFill()
    {
        using var g = new Shell.ShellGame();
        g.Open("Splash");
        g.Host.Step(10);
        Assert.Empty(LowContrast(g.Game, "menu"));
    }
}
