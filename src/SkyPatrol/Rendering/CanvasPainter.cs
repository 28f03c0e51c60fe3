using System.Numerics;
using Raylib_cs;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;
using Image = SkyPatrol.Platform.Interface.Image;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Draws the interface: every canvas's panels, pictures and texts back to front, scaled to the window,
/// with button tints multiplied into the button and what it holds; then the interface pass's immediate
/// rectangles (the screen fade) over everything. Window pixels, origin top-left.
/// </summary>
internal sealed class CanvasPainter(FontSet fonts, TextureCache textures)
{
    private const float LineSpacing = 1.15f;

    private readonly List<Widget> widgets = [];
    private readonly List<GuiCommand> commands = [];
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, LaidText> layouts = [];

    public void DrawCanvases(GameInstance game)
    {
        game.Interface.CollectDrawList(widgets);
        foreach (var widget in widgets)
        {
            if (widget.Canvas is not { } canvas)
            {
                continue;
            }

            var tint = TintOf(widget);
            if (widget.GetComponent<Image>() is { } image)
            {
                DrawImage(canvas, widget, image, tint);
            }

            if (widget.GetComponent<Text>() is { } text)
            {
                DrawText(canvas, widget, text, tint);
            }
        }

        widgets.Clear();
    }

    public void DrawImmediate(GameInstance game)
    {
        game.Interface.Gui.GetDrawOrder(commands);
        foreach (var c in commands)
        {
            var rect = c.Rect.Normalized();
            var color = ToColor(Color32.FromVector4(c.Color));
            if (c.Picture is { } picture)
            {
                var texture = textures.Get(picture);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(rect), Vector2.Zero, 0f, color);
            }
            else
            {
                Raylib.DrawRectangleRec(ToRectangle(rect), color);
            }
        }

        commands.Clear();
    }

    /// <summary>The product of the tints of the buttons on the widget and above it, up to its canvas.</summary>
    internal static Color32 TintOf(Widget widget)
    {
        var tint = Color32.White;
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } button)
            {
                tint *= button.Tint;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return tint;
    }

    private void DrawImage(Canvas canvas, Widget widget, Image image, Color32 tint)
    {
        var color = image.Color * tint;
        if (color.A == 0)
        {
            return;
        }

        var full = widget.CanvasRect;
        if (full.Width <= 0 || full.Height <= 0)
        {
            return;
        }

        if (image.Picture is { } picture && image.PreserveAspect)
        {
            full = FitAspect(full, (float)picture.Width / picture.Height);
        }

        if (image.FillMethod == FillMethod.Radial)
        {
            if (image.FillAmount > 0f)
            {
                DrawRadial(canvas.CanvasToWindow(full), image, color, widget.FlippedX, widget.FlippedY);
            }

            return;
        }

        var filled = image.FillMethod == FillMethod.None ? full : image.FilledRect(full);
        if (filled.Width <= 0 || filled.Height <= 0)
        {
            return;
        }

        var window = canvas.CanvasToWindow(filled);
        if (image.Picture is { } pic)
        {
            var texture = textures.Get(pic);

            // The part of the picture that shows: the same fractions of it as of the rectangle (picture rows run top down).
            var u0 = (filled.X - full.X) / full.Width;
            var u1 = (filled.X + filled.Width - full.X) / full.Width;
            var v0 = 1f - ((filled.Y + filled.Height - full.Y) / full.Height);
            var v1 = 1f - ((filled.Y - full.Y) / full.Height);
            var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
            if (widget.FlippedX)
            {
                source.X = (1f - u1) * texture.Width;
                source.Width = -source.Width;
            }

            if (widget.FlippedY)
            {
                source.Y = (1f - v1) * texture.Height;
                source.Height = -source.Height;
            }

            Raylib.DrawTexturePro(texture, source, ToRectangle(window), Vector2.Zero, 0f, ToColor(color));
            return;
        }

        DrawShape(ToRectangle(window), image.Shape, image.CornerRadius * canvas.Scale, ToColor(color));
    }

    /// <summary>A plain panel of the shape, in window pixels; the corner radius counts for rounded ones only.</summary>
    internal static void DrawShape(Rectangle rc, ImageShape shape, float radius, Color color)
    {
        switch (shape)
        {
            case ImageShape.Rounded:
                var roundness = Math.Clamp(2f * radius / Math.Max(1f, Math.Min(rc.Width, rc.Height)), 0f, 1f);
                Raylib.DrawRectangleRounded(rc, roundness, 8, color);
                break;
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)(rc.X + (rc.Width / 2)), (int)(rc.Y + (rc.Height / 2)), rc.Width / 2, rc.Height / 2, color);
                break;
            default:
                Raylib.DrawRectangleRec(rc, color);
                break;
        }
    }

    /// <summary>A radial fill as a fan of triangles swept clockwise from the top (anticlockwise from the end), picture mapped on.</summary>
    private void DrawRadial(Rect window, Image image, Color32 color, bool flipX, bool flipY)
    {
        var center = window.Center;
        var half = window.Size * 0.5f;
        var sweep = image.FillDegrees * MathF.PI / 180f * (image.FillFromEnd ? -1f : 1f);
        var segments = Math.Max(4, (int)(MathF.Abs(sweep) / (MathF.PI / 32f)));
        var circle = image.Shape == ImageShape.Circle;
        var textureId = image.Picture is { } p ? textures.Get(p).Id : Rlgl.GetTextureIdDefault();

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = Edge(0f);
        for (var i = 1; i <= segments; i++)
        {
            var next = Edge(sweep * i / segments);

            // Culling happens when the batch is flushed, so each triangle must face the viewer: a clockwise
            // sweep on screen lists the later corner first.
            Vertex(center);
            Vertex(sweep > 0f ? next : previous);
            Vertex(sweep > 0f ? previous : next);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            if (!circle)
            {
                // Stretch the ray to the rectangle's border.
                var reach = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
                d /= reach;
            }

            return center + (d * half);
        }

        void Vertex(Vector2 point)
        {
            var u = (point.X - window.X) / window.Width;
            var v = (point.Y - window.Y) / window.Height;
            Rlgl.TexCoord2f(flipX ? 1f - u : u, flipY ? 1f - v : v);
            Rlgl.Vertex2f(point.X, point.Y);
        }
    }

    private void DrawText(Canvas canvas, Widget widget, Text text, Color32 tint)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        var color = text.Color * tint;
        var canvasRect = widget.CanvasRect;
        var layout = widget.LayoutSize;
        var scaleY = layout.Y > 0 ? canvasRect.Height / layout.Y : 1f;
        var size = text.FontSize * canvas.Scale * scaleY;
        if (size < 1f || color.A == 0)
        {
            return;
        }

        var font = fonts.For(text.Bold, size);
        var spacing = fonts.IsTrueType ? 0f : size / 10f;
        var window = canvas.CanvasToWindow(canvasRect);
        var lines = Lay(text, value, font, size, spacing, window);
        var rc = ToColor(color);
        for (var i = 0; i < lines.Lines.Length; i++)
        {
            // Half the extra line height above the glyphs keeps single lines centred.
            var at = lines.Corners[i] + new Vector2(0f, size * (LineSpacing - 1f) * 0.5f);
            Raylib.DrawTextEx(font, lines.Lines[i], new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, spacing, rc);
        }
    }

    /// <summary>
    /// The label's lines and where they go, kept with the label and worked out again only when its text,
    /// font, size or place changed: a steady frame lays out nothing. A single line that fits keeps its
    /// arrays, so a readout changing every frame (the speed) costs no garbage here either.
    /// </summary>
    private LaidText Lay(Text text, string value, Font font, float size, float spacing, Rect window)
    {
        var laid = layouts.GetOrCreateValue(text);
        if (ReferenceEquals(laid.Value, value) || string.Equals(laid.Value, value, StringComparison.Ordinal))
        {
            if (laid.FontId == font.Texture.Id && laid.Size == size && laid.Spacing == spacing && laid.Window == window && laid.Anchor == text.Alignment)
            {
                return laid;
            }
        }

        laid.Value = value;
        laid.FontId = font.Texture.Id;
        laid.Size = size;
        laid.Spacing = spacing;
        laid.Window = window;
        laid.Anchor = text.Alignment;
        var width = Raylib.MeasureTextEx(font, value, size, spacing).X;
        if (width <= window.Width && !value.Contains('\n') && !value.Contains('\r'))
        {
            if (laid.Lines.Length != 1)
            {
                laid.Lines = new string[1];
                laid.Corners = new Vector2[1];
                laid.Widths = new float[1];
            }

            laid.Lines[0] = value;
            laid.Widths[0] = width;
        }
        else
        {
            laid.Lines = Wrap(value, window.Width, font, size, spacing);
            laid.Widths = new float[laid.Lines.Length];
            laid.Corners = new Vector2[laid.Lines.Length];
            for (var i = 0; i < laid.Lines.Length; i++)
            {
                laid.Widths[i] = Raylib.MeasureTextEx(font, laid.Lines[i], size, spacing).X;
            }
        }

        TextLayout.Place(window, text.Alignment, laid.Widths, size * LineSpacing, laid.Corners);
        return laid;
    }

    /// <summary>
    /// The wrapped lines, in a method of their own: a lambda in <see cref="Lay"/> capturing its
    /// parameters would make the compiler allocate the captured state on every call, laid out or not.
    /// </summary>
    private static string[] Wrap(string value, float width, Font font, float size, float spacing) =>
        [.. TextLayout.Wrap(value, width, s => Raylib.MeasureTextEx(font, s, size, spacing).X)];

    /// <summary>A label's lines as last laid out, with what they were laid out for.</summary>
    private sealed class LaidText
    {
        public string? Value;
        public uint FontId;
        public float Size;
        public float Spacing;
        public Rect Window;
        public TextAnchor Anchor;
        public string[] Lines = [];
        public float[] Widths = [];
        public Vector2[] Corners = [];
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f)
        {
            return r;
        }

        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
    }

    internal static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
