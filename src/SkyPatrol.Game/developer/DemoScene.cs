using System.Numerics;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Developer;

/// <summary>
/// A small scene to see that drawing, input and sound work: a ground, a few lit boxes, a sun, a sky
/// with fog, a camera looking at them, and a canvas with a label and a button that changes the label
/// when clicked. Esc quits here (the game's own scenes use Esc to pause).
/// </summary>
public static partial class DemoScene
{
    public const string Name = "Demo";

    public const string LabelName = "DemoLabel";

    public const string ButtonName = "DemoButton";

    public const string IdleText = "Click the button.";

    /// <summary>The label's text after <paramref name="clicks"/> clicks.</summary>
    public static string ClickedText(int clicks) => clicks == 1 ? "Clicked once." : $"Clicked {clicks} times.";

    public static void Build(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        BuildWorld(game);
        BuildInterface(game);
        game.CreateObject("DemoControls").AddComponent<QuitOnEscape>();
    }

    private static void BuildInterface(GameInstance game)
    {
        var root = game.CreateObject("DemoCanvas");
        root.AddComponent<Canvas>();

        var title = Ui(game, "DemoTitle", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(600f, 60f));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Sky Patrol";
        titleText.FontSize = 44f;
        titleText.Bold = true;
        titleText.Color = Color32.White;

        var panel = Ui(game, "DemoPanel", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(460f, 150f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color32(20, 28, 44, 170);
        panelImage.Shape = ImageShape.Rounded;
        panelImage.CornerRadius = 16f;

        var label = Ui(game, LabelName, panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(420f, 44f));
        var labelText = label.AddComponent<Text>();
        labelText.Value = IdleText;
        labelText.FontSize = 26f;
        labelText.Color = Color32.White;

        var buttonObject = Ui(game, ButtonName, panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(220f, 56f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Color = new Color32(40, 110, 220, 255);
        buttonImage.Shape = ImageShape.Rounded;
        var button = buttonObject.AddComponent<Button>();
        button.Shortcuts = [Key.Space];
        var caption = Ui(game, "Caption", buttonObject.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 56f));
        var captionText = caption.AddComponent<Text>();
        captionText.Value = "Click me";
        captionText.FontSize = 24f;
        captionText.Bold = true;
        captionText.Color = Color32.White;

        BuildGauges(game, root.Transform);

        var click = buttonObject.AddComponent<AudioSource>();
        click.Clip = ClickClip();
        button.AddListener(() =>
        {
            labelText.Value = ClickedText(button.ClickCount);
            click.PlayOneShot(click.Clip);
        });
    }

    /// <summary>An object with a widget placed at an anchor of its parent (canvas units, y up).</summary>
    private static GameObject Ui(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = game.CreateObject(name, parent);
        var widget = obj.AddComponent<Widget>();
        widget.Anchor = anchor;
        widget.Size = size;
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>A short falling blip, made here so the demo needs no sound files.</summary>
    private static AudioClip ClickClip()
    {
        const int rate = 44100;
        var samples = new float[rate / 12];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var envelope = MathF.Exp(-t * 60f);
            samples[i] = 0.4f * envelope * MathF.Sin(2f * MathF.PI * (900f - (3000f * t)) * t);
        }

        return AudioClip.Create("DemoClick", samples, rate, 1);
    }

    /// <summary>Esc leaves the demonstration.</summary>
    private sealed class QuitOnEscape : Behaviour
    {
        protected override void Update()
        {
            if (Game.Input.WasKeyPressed(Key.Escape))
            {
                Game.Quit();
            }
        }
    }
}
