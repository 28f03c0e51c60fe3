using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Platform.Tests.Interface;

/// <summary>Builds small interface layouts: a canvas and buttons placed by their centre offset from the canvas centre.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(GameInstance game, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = game.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static Button Button(Transform parent, string name, Vector2 offset, Vector2 size)
    {
        var obj = parent.GameObject.Game.CreateObject(name, parent);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var widget = obj.GetComponent<Widget>()!;
        widget.Size = size;
        obj.Transform.LocalPosition = new Vector3(offset, 0f);
        return button;
    }

    /// <summary>A full-canvas panel (stretched to its parent) with an image that catches the pointer.</summary>
    public static GameObject Panel(Transform parent, string name)
    {
        var obj = parent.GameObject.Game.CreateObject(name, parent);
        obj.AddComponent<Image>();
        var w = obj.GetComponent<Widget>()!;
        w.AnchorMin = Vector2.Zero;
        w.AnchorMax = Vector2.One;
        w.Size = Vector2.Zero;
        return obj;
    }

    /// <summary>The window point at the centre of a widget.</summary>
    public static Vector2 CenterOf(Component c) => c.GetComponent<Widget>()!.WindowRect.Center;
}
