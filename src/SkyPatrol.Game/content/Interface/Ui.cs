using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;
using Transform = SkyPatrol.Platform.Core.Transform;

namespace SkyPatrol.Game.Content;

/// <summary>
/// Builds interface objects for the scenes: canvases, panels, labels, buttons and icons, in the
/// game's palette. Positions are canvas units from the anchor point in the parent, y up.
/// </summary>
public static class Ui
{
    public static readonly Color32 PanelColour = new(18, 28, 46, 225);
    public static readonly Color32 CardColour = new(34, 50, 78, 240);
    public static readonly Color32 Accent = new(255, 196, 0, 255);
    public static readonly Color32 Blue = new(38, 120, 230, 255);
    public static readonly Color32 Red = new(222, 54, 54, 255);
    public static readonly Color32 Green = new(46, 170, 90, 255);
    public static readonly Color32 Grey = new(90, 100, 118, 255);
    public static readonly Color32 TextLight = new(245, 247, 250, 255);
    public static readonly Color32 TextDark = new(24, 30, 40, 255);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A canvas object at the reference size 1032 × 600.</summary>
    public static GameObject Canvas(GameInstance game, string name, int sortOrder = 0)
    {
        var obj = game.CreateObject(name);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>An empty rectangle that fills its parent (a panel holder without a picture).</summary>
    public static GameObject Group(GameInstance game, Transform parent, string name)
    {
        var obj = game.CreateObject(name, parent);
        obj.AddComponent(new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero });
        return obj;
    }

    /// <summary>A rectangle filling its parent in one colour (a dimmer behind a panel).</summary>
    public static Image Fill(GameInstance game, Transform parent, string name, Color32 colour)
    {
        var obj = game.CreateObject(name, parent);
        obj.AddComponent(new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero });
        return obj.AddComponent(new Image { Color = colour });
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(GameInstance game, Transform parent, string name, Vector2 position, Vector2 size, Color32 colour, Vector2? anchor = null, float radius = 18f)
    {
        var obj = Place(game, parent, name, position, size, anchor);
        return obj.AddComponent(new Image { Color = colour, Shape = ImageShape.Rounded, CornerRadius = radius });
    }

    public static Text Label(GameInstance game, Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color32? colour = null, Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var obj = Place(game, parent, name, position, size, anchor);
        return obj.AddComponent(new Text { Value = text, FontSize = fontSize, Color = colour ?? TextLight, Alignment = alignment, Bold = bold });
    }

    /// <summary>A rounded button with a caption and its keyboard shortcuts; the caption is shown with the first key.</summary>
    public static Button Button(GameInstance game, Transform parent, string name, string caption, Vector2 position, Vector2 size, Action onClick, Color32? colour = null, Vector2? anchor = null, float fontSize = 22f, params Key[] keys)
    {
        var obj = Place(game, parent, name, position, size, anchor);
        obj.AddComponent(new Image { Color = colour ?? Blue, Shape = ImageShape.Rounded, CornerRadius = Math.Min(size.Y * 0.3f, 18f) });
        var button = obj.AddComponent(new Button { Shortcuts = keys });
        button.AddListener(onClick);
        if (caption.Length > 0)
        {
            Label(game, obj.Transform, "Caption", caption, new Vector2(0f, keys.Length > 0 ? 5f : 0f), size, fontSize, TextLight, bold: true);
        }

        if (keys.Length > 0)
        {
            Label(game, obj.Transform, "Key", KeyName(keys[0]), new Vector2(0f, (-size.Y * 0.5f) + 11f), new Vector2(size.X, 16f), 12f, new Color32(230, 235, 245, 200));
        }

        return button;
    }

    /// <summary>A round button with a symbol drawn as text (pedals, driving controls).</summary>
    public static Button RoundButton(GameInstance game, Transform parent, string name, string symbol, Vector2 position, float diameter, Action onClick, Color32 colour, Vector2? anchor = null, params Key[] keys)
    {
        var obj = Place(game, parent, name, position, new Vector2(diameter, diameter), anchor);
        obj.AddComponent(new Image { Color = colour, Shape = ImageShape.Circle });
        var button = obj.AddComponent(new Button { Shortcuts = keys });
        button.AddListener(onClick);
        Label(game, obj.Transform, "Symbol", symbol, new Vector2(0f, 6f), new Vector2(diameter, diameter * 0.5f), diameter * 0.26f, TextLight, bold: true);
        if (keys.Length > 0)
        {
            Label(game, obj.Transform, "Key", KeyName(keys[0]), new Vector2(0f, -diameter * 0.26f), new Vector2(diameter, 16f), 12f, new Color32(240, 240, 240, 210));
        }

        return button;
    }

    public static Image Icon(GameInstance game, Transform parent, string name, Vector2 position, Vector2 size, Color32 colour, ImageShape shape = ImageShape.Rounded, Vector2? anchor = null)
    {
        var obj = Place(game, parent, name, position, size, anchor);
        return obj.AddComponent(new Image { Color = colour, Shape = shape, CornerRadius = 8f, RaycastTarget = false });
    }

    public static GameObject Place(GameInstance game, Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var obj = game.CreateObject(name, parent);
        var a = anchor ?? Centre;
        obj.AddComponent(new Widget { Anchor = a, Pivot = a, Size = size });
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>How a key is written on a button.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
