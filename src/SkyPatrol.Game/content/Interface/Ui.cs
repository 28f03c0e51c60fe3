using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// Builders for every screen's interface (menu, loader, level, options): nodes, rounded panels,
/// labels and buttons with a caption and a small keyboard hint, in the game's one palette, on the
/// 1032 × 600 reference canvas (units, y up). Every builder takes the game, the object's name, its
/// parent, then the anchor, position and size, as the engine's own calls take name before parent.
/// A button names its caption colour, so each one is chosen to read on its fill. Used while a scene is built.
/// </summary>
public static class Ui
{
    /// <summary>Dark text, for light or bright fills.</summary>
    public static readonly Color32 Ink = new(24, 28, 40, 255);

    /// <summary>Light text, for dark or saturated fills.</summary>
    public static readonly Color32 Paper = new(250, 250, 252, 255);

    /// <summary>The see-through dark backing of panels and cards.</summary>
    public static readonly Color32 Card = new(14, 24, 46, 215);

    /// <summary>A card raised on a card (a slot, a badge inside a panel).</summary>
    public static readonly Color32 Raised = new(34, 50, 78, 240);
    public static readonly Color32 Amber = new(255, 196, 38, 255);
    public static readonly Color32 Steel = new(46, 112, 214, 255);
    public static readonly Color32 Slate = new(70, 84, 110, 255);
    public static readonly Color32 Siren = new(214, 58, 58, 255);
    public static readonly Color32 Gold = new(255, 206, 64, 255);

    /// <summary>Go and continue; dark enough that light text reads on it.</summary>
    public static readonly Color32 Go = new(30, 140, 76, 255);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An object with a canvas: the root of a scene's interface.</summary>
    public static GameObject Canvas(GameInstance game, string name, int sortOrder = 0)
    {
        var obj = game.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>The 1032 × 600 layout area, centred on the canvas, that every screen is laid out in.</summary>
    public static GameObject Layout(GameInstance game, Transform canvas, string name = "Layout") =>
        Node(game, name, canvas, Center, Vector2.Zero, Platform.Interface.Canvas.DefaultReferenceSize);

    /// <summary>An object with a widget placed at an anchor of its parent.</summary>
    public static GameObject Node(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = game.CreateObject(name, parent);
        var widget = obj.AddComponent<Widget>();
        widget.Anchor = anchor;
        widget.Pivot = anchor == Center ? Center : anchor;
        widget.Size = size;
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>A node that stretches over its whole parent.</summary>
    public static GameObject Fill(GameInstance game, string name, Transform parent)
    {
        var obj = game.CreateObject(name, parent);
        var widget = obj.AddComponent<Widget>();
        widget.AnchorMin = Vector2.Zero;
        widget.AnchorMax = Vector2.One;
        widget.Size = Vector2.Zero;
        return obj;
    }

    public static Image Panel(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color32 color, float radius = 18f)
    {
        var image = Node(game, name, parent, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        image.Shape = radius > 0f ? ImageShape.Rounded : ImageShape.Rectangle;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A shape that takes no clicks (a pip, a track, a coin).</summary>
    public static Image Icon(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color32 color, ImageShape shape = ImageShape.Rounded)
    {
        var image = Node(game, name, parent, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = MathF.Min(8f, MathF.Min(size.X, size.Y) * 0.5f);
        image.RaycastTarget = false;
        return image;
    }

    public static Image Circle(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color32 color)
    {
        var image = Node(game, name, parent, anchor, position, new Vector2(diameter)).AddComponent<Image>();
        image.Color = color;
        image.Shape = ImageShape.Circle;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color32? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Node(game, name, parent, anchor, position, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Paper;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// A rounded button with a bold caption and, under it, a small hint naming its key. The handler
    /// runs on each click; <paramref name="keys"/> click it too while it is shown.
    /// </summary>
    public static Button Button(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color32 color, Color32 captionColor, Action onClick, string? hint = null, params Key[] keys)
    {
        var image = Panel(game, name, parent, anchor, position, size, color, MathF.Min(18f, size.Y * 0.5f));
        var button = image.GameObject.AddComponent<Button>();
        button.Shortcuts = keys;
        button.AddListener(onClick);

        var captionSize = MathF.Min(size.Y * 0.42f, 34f);
        var raise = hint is null ? 0f : size.Y * 0.12f;
        Label(game, "Caption", image.Transform, Center, new Vector2(0f, raise), new Vector2(size.X - 12f, captionSize * 1.4f), caption, captionSize, captionColor, bold: true);
        if (hint is not null)
        {
            var hintColor = captionColor.WithAlpha(0.62f);
            Label(game, "Hint", image.Transform, Bottom, new Vector2(0f, 5f), new Vector2(size.X - 12f, 18f), hint, 13f, hintColor);
        }

        return button;
    }

    /// <summary>
    /// A round button with a bold symbol and, under it, the small name of its key (the driving
    /// controls). <paramref name="keys"/> click it while it is shown.
    /// </summary>
    public static Button RoundButton(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, string symbol, Color32 color, Color32 symbolColor, Action onClick, string? hint = null, params Key[] keys)
    {
        var image = Node(game, name, parent, anchor, position, new Vector2(diameter)).AddComponent<Image>();
        image.Color = color;
        image.Shape = ImageShape.Circle;
        var button = image.GameObject.AddComponent<Button>();
        button.Shortcuts = keys;
        button.AddListener(onClick);
        Label(game, "Symbol", image.Transform, Center, new Vector2(0f, diameter * 0.07f), new Vector2(diameter, diameter * 0.5f), symbol, diameter * 0.26f, symbolColor, bold: true);
        if (hint is not null)
        {
            Label(game, "Key", image.Transform, Center, new Vector2(0f, -diameter * 0.26f), new Vector2(diameter, 16f), hint, 13f, symbolColor.WithAlpha(0.8f));
        }

        return button;
    }

    /// <summary>A dark full-screen backdrop that catches every click (under a popup).</summary>
    public static Image Backdrop(GameInstance game, string name, Transform parent, byte alpha)
    {
        var image = Fill(game, name, parent).AddComponent<Image>();
        image.Color = new Color32(0, 0, 0, alpha);
        return image;
    }
}
