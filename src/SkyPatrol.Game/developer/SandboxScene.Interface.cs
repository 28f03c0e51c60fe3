/*
 * Builds the sandbox's on-screen driving controls and connects them to the level controller.
 * BuildInterface creates the canvas first, since the stick and both buttons hang under its
 * transform, then fills the controller's fields and registers its click handlers. It therefore
 * needs a PlayArea that already exists, which Build gets from BuildCamera beforehand. RoundButton
 * assembles one button on top of Ui, which creates and places each widget object.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Developer;

public static partial class SandboxScene
{
    public const string JoystickName = "FlightJoystick";
    public const string PlaneButtonName = "PlaneButton";
    public const string BoosterButtonName = "BoosterButton";

    /// <summary>The driving display: the flight joystick bottom left, the booster and plane buttons bottom right.</summary>
    private static void BuildInterface(GameInstance game, PlayArea playArea)
    {
        var root = game.CreateObject("Canvas");
        root.AddComponent<Canvas>();

        var stick = Ui(game, JoystickName, root.Transform, new Vector2(0f, 0f), new Vector2(150f, 150f), new Vector2(200f, 200f));
        var stickImage = stick.AddComponent<Image>();
        stickImage.Shape = ImageShape.Circle;
        stickImage.Color = new Color32(20, 30, 50, 120);
        // The knob is a child of the stick, anchored at its middle with no offset, so it starts
        // centred on the disc.
        var knob = Ui(game, "Knob", stick.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Shape = ImageShape.Circle;
        knobImage.Color = new Color32(235, 240, 250, 230);
        var joystick = stick.AddComponent<Joystick>();
        joystick.Knob = knob.Transform;

        var plane = RoundButton(game, root.Transform, PlaneButtonName, new Vector2(-110f, 120f), 128f, "WINGS", Key.F);
        var booster = RoundButton(game, root.Transform, BoosterButtonName, new Vector2(-260f, 90f), 104f, "BOOST", Key.LeftShift);

        // The controller gets the whole stick object but only the knob's transform, the same one
        // the Joystick component holds.
        playArea.joyStick = stick;
        playArea.JoyObject = knob.Transform;
        playArea.planeimg = plane.GetComponent<Image>();
        playArea.BoosterImg = booster.GetComponent<Image>();
        playArea.booster = booster.GetComponent<Button>();
        // The null-forgiving operator holds because RoundButton adds a Button to each object it
        // returns.
        plane.GetComponent<Button>()!.AddListener(playArea.FlyingClick);
        booster.GetComponent<Button>()!.AddListener(playArea.BoosterClick);
    }

    private static GameObject RoundButton(GameInstance game, Transform parent, string name, Vector2 position, float size, string caption, Key shortcut)
    {
        // Anchor (1, 0) is the parent's bottom right corner, so a negative x offset moves the
        // button left, into the screen: -110 for the plane button, -260 for the booster.
        var obj = Ui(game, name, parent, new Vector2(1f, 0f), position, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = Color32.White;
        var button = obj.AddComponent<Button>();
        button.Shortcuts = [shortcut];
        var label = Ui(game, "Caption", obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, 40f));
        var text = label.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = 22f;
        text.Bold = true;
        text.Color = new Color32(20, 40, 110);
        return obj;
    }

    /// <summary>An object with a widget placed at an anchor of its parent (canvas units, y up).</summary>
    private static GameObject Ui(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = game.CreateObject(name, parent);
        var widget = obj.AddComponent<Widget>();
        widget.Anchor = anchor;
        widget.Size = size;
        // The position is an offset from the anchor, not from the parent's origin, and z stays 0.
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }
}
