/*
 * Adds the animated and picture widgets to the demo's canvas and keeps them moving. BuildGauges
 * lays out the widgets and hands the two fill images to a GaugeDriver, which sets their fill
 * amounts from the game clock each frame. The badge is computed once, pixel by pixel, and then
 * stays as it is. The same driver also draws the black fade over the whole screen.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Developer;

public static partial class DemoScene
{
    /// <summary>A bar, a round timer and a picture, so every kind of interface drawing shows in the demo.</summary>
    private static void BuildGauges(GameInstance game, Transform canvas)
    {
        var barBack = Ui(game, "DemoBarBack", canvas, new Vector2(0f, 1f), new Vector2(150f, -40f), new Vector2(240f, 26f));
        var back = barBack.AddComponent<Image>();
        back.Color = new Color32(20, 28, 44, 170);
        back.Shape = ImageShape.Rounded;
        back.CornerRadius = 8f;
        // Centred in its 240 by 26 parent, this leaves a border of 6 units at the ends and 5 above
        // and below.
        var bar = Ui(game, "DemoBar", barBack.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(228f, 16f));
        var fill = bar.AddComponent<Image>();
        fill.Color = new Color32(90, 210, 90);
        fill.FillMethod = FillMethod.Horizontal;

        var dial = Ui(game, "DemoDial", canvas, new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(72f, 72f));
        var dialBack = dial.AddComponent<Image>();
        dialBack.Color = new Color32(20, 28, 44, 170);
        dialBack.Shape = ImageShape.Circle;
        var sweep = Ui(game, "DemoDialSweep", dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var sweepImage = sweep.AddComponent<Image>();
        sweepImage.Color = new Color32(255, 200, 60);
        sweepImage.Shape = ImageShape.Circle;
        sweepImage.FillMethod = FillMethod.Radial;

        var badge = Ui(game, "DemoBadge", canvas, new Vector2(0f, 0f), new Vector2(60f, 60f), new Vector2(72f, 72f));
        badge.AddComponent<Image>().Picture = BadgePicture();

        var gauges = game.CreateObject("DemoGauges");
        var driver = gauges.AddComponent<GaugeDriver>();
        // The driver gets the coloured fills, not their backgrounds, which stay whole.
        driver.Bar = fill;
        driver.Dial = sweepImage;
    }

    /// <summary>A small picture made in code: a star of light on a blue disc.</summary>
    private static Picture BadgePicture()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // 31.5 is the middle of pixels 0 to 63, so the disc is centred between the two
                // middle pixels.
                var d = new Vector2(x - 31.5f, y - 31.5f);
                var r = d.Length() / 32f;
                var angle = MathF.Atan2(d.Y, d.X);
                // The cosine is positive in five lobes, which makes the star's points, and 1 - r
                // dims them to nothing at the rim.
                var star = MathF.Max(0f, MathF.Cos(angle * 5f)) * (1f - r);
                var i = ((y * size) + x) * 4;
                // Where star is 0 the pixel is the disc's blue (40, 90, 220); at 0.5 it is nearly
                // white (240, 240, 220). The clamp stops brighter pixels from wrapping round in
                // the byte.
                rgba[i] = (byte)Math.Clamp(40 + (star * 400f), 0f, 255f);
                rgba[i + 1] = (byte)Math.Clamp(90 + (star * 300f), 0f, 255f);
                rgba[i + 2] = 220;
                rgba[i + 3] = (byte)(r <= 1f ? 255 : 0);
            }
        }

        return new Picture("DemoBadge", size, size, rgba);
    }

    /// <summary>Moves the bar and the dial, and fades the scene in from black over its first second.</summary>
    private sealed class GaugeDriver : Behaviour
    {
        public Image? Bar { get; set; }

        public Image? Dial { get; set; }

        protected override void Update()
        {
            var t = Game.Time.Time;
            if (Bar is not null)
            {
                // Swings between 0 and 1, starting from half, with a full cycle in about 7.9
                // seconds.
                Bar.FillAmount = 0.5f + (0.5f * MathF.Sin(t * 0.8f));
            }

            if (Dial is not null)
            {
                // Fills once every 4 seconds and starts again: at 5 seconds, 1.25 % 1 gives 0.25.
                Dial.FillAmount = t / 4f % 1f;
            }
        }

        protected override void OnGUI()
        {
            // Opacity of the black cover: 0.75 at a quarter of a second. From one second on
            // nothing is drawn.
            var fade = 1f - Game.Time.Time;
            if (fade <= 0f)
            {
                return;
            }

            var gui = Game.Interface.Gui;
            gui.Color = new Vector4(1f, 1f, 1f, fade);
            gui.DrawRect(new Rect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), Color32.Black);
        }
    }
}
