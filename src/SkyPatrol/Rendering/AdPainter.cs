/*
 * Paints whatever advert the game's ad network currently has up, once the game itself is on the
 * screen. Draw is the only way in from outside: it reads the network's state and passes it to
 * either the overlay or the banner painter, which take their places from AdLayout and multiply
 * their own sizes by its window scale. Nothing is kept between frames, and the network is only
 * read: clicks, timing and closing are not handled here. Text goes through a few helpers at the
 * end of the class that share one choice of font and letter spacing, so measured and drawn widths
 * agree.
 */
using System.Numerics;
using Raylib_cs;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Draws the simulated advert network over everything else: the banner strip, and the full-window
/// advert screens (title, countdown ring, progress bar, close button). Every rectangle the player can
/// click comes from <see cref="AdLayout"/>, the same one the network hit-tests with, in the window
/// size the input reports. Window pixels, origin top-left. Main thread only.
/// </summary>
internal sealed class AdPainter(FontSet fonts)
{
    /// <summary>
    /// Accent marks the banner's edge, the badge, the filled part of the ring and bar, and the
    /// hovered close button; Ink is the dark colour drawn on top of it. Soft is white with alpha
    /// 200, so secondary text lets some background through.
    /// </summary>
    private static readonly Color Accent = new(255, 196, 37, 255);
    private static readonly Color Ink = new(20, 24, 38, 255);
    private static readonly Color Soft = new(255, 255, 255, 200);

    public void Draw(GameInstance game)
    {
        // A replay's adverts run unseen: the watcher is shown no advert, neither banner nor screen.
        if (game.Services.Get<AdNetwork>() is not { } network || SkyPatrol.Game.Replays.ReplayPlayer.IsPlaying(game))
        {
            return;
        }

        var window = game.Input.WindowSize;
        if (window.X <= 0f || window.Y <= 0f)
        {
            return;
        }

        // An overlay wins over the banner: while one is up, the strip is not drawn at all.
        if (network.Overlay is { } overlay)
        {
            DrawOverlay(overlay, window, game.Input.MousePosition);
        }
        else if (network.Banner.IsShowing)
        {
            DrawBanner(network.Banner, window);
        }
    }

    private void DrawBanner(AdBanner banner, Vector2 window)
    {
        var s = AdLayout.Scale(window);
        var strip = AdLayout.BannerStrip(window, banner.Position, banner.Size);
        // This call takes whole pixels, so the position is cut down and the size rounded up.
        Raylib.DrawRectangleGradientV((int)strip.X, (int)strip.Y, (int)MathF.Ceiling(strip.Width), (int)MathF.Ceiling(strip.Height), new Color(44, 52, 78, 255), new Color(24, 28, 44, 255));

        // A thin edge towards the game, so the strip reads as laid over it.
        var edgeY = banner.Position == AdBannerPosition.Top ? strip.Bottom - (2f * s) : strip.Y;
        // At least one pixel thick: at a scale of 0.4 the edge would otherwise be 0.8 of a pixel.
        Raylib.DrawRectangleRec(new Rectangle(strip.X, edgeY, strip.Width, Math.Max(1f, 2f * s)), Accent);

        var pad = 12f * s;
        var badge = Badge(new Vector2(strip.X + pad, strip.Y + (strip.Height / 2f)), s, centreY: true);
        var hint = "Click to visit \u2192";
        var hintSize = 15f * s;
        var hintWidth = Measure(hint, hintSize, bold: false).X;
        // The hint is dropped when the strip is too narrow for the badge, the hint and four pads
        // (48 pixels at scale 1).
        if (badge.X + badge.Width + hintWidth + (4f * pad) < strip.Width)
        {
            Text(hint, new Vector2(strip.Right - pad - hintWidth, strip.Y + ((strip.Height - hintSize) / 2f)), hintSize, bold: false, Soft);
        }

        var size = 22f * s;
        var text = string.IsNullOrWhiteSpace(banner.Text) ? "Advert" : banner.Text;
        Centred(text, new Vector2(strip.X + (strip.Width / 2f), strip.Y + (strip.Height / 2f)), size, bold: true, Color.White);
    }

    private void DrawOverlay(AdOverlay overlay, Vector2 window, Vector2 mouse)
    {
        var s = AdLayout.Scale(window);
        // The backdrop tells the kinds apart; a kind not listed gets the last pair.
        var (top, bottom) = overlay.Kind switch
        {
            AdOverlayKind.RewardedVideo => (new Color(86, 44, 140, 255), new Color(18, 16, 46, 255)),
            AdOverlayKind.BannerScreen => (new Color(38, 92, 120, 255), new Color(14, 30, 48, 255)),
            _ => (new Color(22, 110, 128, 255), new Color(12, 22, 44, 255)),
        };
        Raylib.DrawRectangleGradientV(0, 0, (int)MathF.Ceiling(window.X), (int)MathF.Ceiling(window.Y), top, bottom);

        Badge(new Vector2(AdLayout.CloseButtonMargin * s, AdLayout.CloseButtonMargin * s), s, centreY: false);

        var title = AdLayout.TitleCentre(window);
        Centred(overlay.Title, title, 40f * s, bold: true, Color.White, window.X * 0.8f);

        var centre = AdLayout.CountdownCentre(window);
        // The ring's radius is 56 units, so a line centred 92 below its middle clears it by 36,
        // less half the text's height.
        var lineY = centre.Y + (92f * s);
        // A banner's page has nothing to wait for on screen, so it gets two fixed lines in place
        // of the ring, status and bar.
        if (overlay.Kind == AdOverlayKind.BannerScreen)
        {
            Centred("A page from our sponsor", new Vector2(centre.X, centre.Y), 24f * s, bold: false, Soft);
            Centred("Close the page (Esc) to go back to the game", new Vector2(centre.X, lineY), 18f * s, bold: false, Soft);
        }
        else
        {
            DrawCountdown(overlay, centre, s);
            Centred(StatusLine(overlay), new Vector2(centre.X, lineY), 20f * s, bold: false, Soft, window.X * 0.9f);
            DrawProgress(overlay, window);
        }

        DrawClose(overlay, window, mouse, s);
    }

    /// <summary>The line under the countdown: what the player waits for, and what they get.</summary>
    internal static string StatusLine(AdOverlay overlay)
    {
        // The end is tested before CanClose, since a video can be closable before its reward is
        // earned, and the two need opposite messages.
        if (overlay.Kind == AdOverlayKind.RewardedVideo)
        {
            if (overlay.ReachedEnd)
            {
                return "Reward earned! Close the video to continue";
            }

            return overlay.CanClose
                ? $"Reward in {overlay.CountdownSeconds} s \u2022 closing now earns nothing"
                : $"Reward in {overlay.CountdownSeconds} s";
        }

        return overlay.ReachedEnd || overlay.CanClose ? "Close the advert to go back to the game" : $"Advert ends in {overlay.CountdownSeconds} s";
    }

    /// <summary>Whole seconds until the close button appears, rounded up; 0 once it has.</summary>
    internal static int SecondsUntilClose(AdOverlay overlay) =>
        overlay.CanClose ? 0 : Math.Max(1, (int)Math.Ceiling(overlay.CloseAfter - overlay.Elapsed - 1e-4f));

    private void DrawCountdown(AdOverlay overlay, Vector2 centre, float s)
    {
        var outer = 56f * s;
        var inner = outer - (8f * s);
        Raylib.DrawCircleV(centre, outer, new Color(0, 0, 0, 90));
        Raylib.DrawRing(centre, inner, outer, 0f, 360f, 64, new Color(255, 255, 255, 40));
        // Angles start at three o'clock, hence the -90. A progress of 0.25 sweeps from -90 to 0,
        // the top right quarter.
        if (overlay.Progress > 0f)
        {
            // Fills clockwise from twelve o'clock as the advert plays.
            Raylib.DrawRing(centre, inner, outer, -90f, -90f + (360f * overlay.Progress), 64, Accent);
        }

        var label = overlay.ReachedEnd ? "\u2713" : overlay.CountdownSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Centred(label, centre, 48f * s, bold: true, Color.White);
    }

    private static void DrawProgress(AdOverlay overlay, Vector2 window)
    {
        var track = AdLayout.ProgressBar(window);
        Raylib.DrawRectangleRec(new Rectangle(track.X, track.Y, track.Width, track.Height), new Color(0, 0, 0, 120));
        // Progress is used as it comes, so the fill stays inside the track only while it is
        // between 0 and 1.
        var filled = track.Width * overlay.Progress;
        if (filled > 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(track.X, track.Y, filled, track.Height), Accent);
        }
    }

    private void DrawClose(AdOverlay overlay, Vector2 window, Vector2 mouse, float s)
    {
        var r = AdLayout.CloseButton(window);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        if (!overlay.CanClose)
        {
            // Where the button will appear: the seconds until it does.
            Raylib.DrawCircleV(centre, r.Width / 2f, new Color(0, 0, 0, 110));
            // The count never shows 0 while closing is barred, as it is held to at least 1. The
            // small amount taken off before rounding up absorbs float error: 3.00005 seconds left
            // shows 3, not 4, while 3.1 shows 4.
            Centred(SecondsUntilClose(overlay).ToString(System.Globalization.CultureInfo.InvariantCulture), centre, 22f * s, bold: true, Soft);
            return;
        }

        // Hovering changes the colour only.
        var hovered = r.Contains(mouse);
        Raylib.DrawRectangleRounded(rect, 0.3f, 8, hovered ? Accent : new Color(255, 255, 255, 230));
        // Each stroke of the cross reaches 22% of the button's width from the centre both ways:
        // 8.8 pixels on a button 40 wide.
        var arm = r.Width * 0.22f;
        var thick = Math.Max(2f, 4f * s);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Ink);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Ink);
        Centred("Esc", new Vector2(centre.X, r.Bottom + (12f * s)), 14f * s, bold: false, Soft);
    }

    /// <summary>The yellow "AD" label every advert carries; returns its rectangle.</summary>
    private Rectangle Badge(Vector2 at, float s, bool centreY)
    {
        var size = 16f * s;
        var textSize = Measure("AD", size, bold: true);
        var w = textSize.X + (14f * s);
        var h = size + (8f * s);
        // With centreY the given Y is the badge's middle, otherwise its top: at scale 1 the badge
        // is 24 high, so a middle of 30 puts the top at 18.
        var rect = new Rectangle(at.X, centreY ? at.Y - (h / 2f) : at.Y, w, h);
        Raylib.DrawRectangleRounded(rect, 0.35f, 6, Accent);
        Centred("AD", new Vector2(rect.X + (w / 2f), rect.Y + (h / 2f)), size, bold: true, Ink);
        return rect;
    }

    private Vector2 Measure(string text, float size, bool bold)
    {
        var font = fonts.For(bold, size);
        return Raylib.MeasureTextEx(font, text, size, Spacing(size));
    }

    /// <summary>
    /// Measuring and drawing must both use this value, or centred text drifts sideways.
    /// </summary>
    private float Spacing(float size) => fonts.IsTrueType ? 0f : size / 10f;

    /// <summary>One line centred on a point; shrunk to fit <paramref name="maxWidth"/> when given.</summary>
    private void Centred(string text, Vector2 centre, float size, bool bold, Color color, float maxWidth = 0f)
    {
        if (size < 1f || string.IsNullOrEmpty(text))
        {
            return;
        }

        var measured = Measure(text, size, bold);
        if (maxWidth > 0f && measured.X > maxWidth)
        {
            // Width is taken to grow in step with size: 1000 pixels against a limit of 800 turns
            // size 40 into 32. It is measured again because the new size may select another font.
            size *= maxWidth / measured.X;
            measured = Measure(text, size, bold);
        }

        Text(text, centre - (measured / 2f), size, bold, color);
    }

    /// <summary>
    /// The position is the text's top-left corner, rounded to whole pixels so that glyphs are not
    /// blurred across two.
    /// </summary>
    private void Text(string text, Vector2 at, float size, bool bold, Color color) =>
        Raylib.DrawTextEx(fonts.For(bold, size), text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, Spacing(size), color);
}
