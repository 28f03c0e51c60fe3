/*
 * Checks how a canvas sizes itself to the game window and converts points between window and
 * canvas units. Each test sets the window size on a fresh headless-style game host before asking
 * the fixture for a canvas, then reads the canvas's scale, size or conversions without stepping a
 * frame. The expected numbers follow one rule: the scale is the smaller of width / 1032 and height
 * / 600, and the canvas size is the window size divided by it.
 */
using System.Numerics;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Platform.Tests.Interface;

public class CanvasScalingTests
{
    // window width, height, expected scale, expected canvas width, height (canvas units)
    [Theory]
    [InlineData(1280, 720, 1.2f, 1066.667f, 600f)]
    [InlineData(1920, 1080, 1.8f, 1066.667f, 600f)]
    [InlineData(1032, 600, 1f, 1032f, 600f)]
    [InlineData(2064, 600, 1f, 2064f, 600f)]
    [InlineData(1032, 1200, 1f, 1032f, 1200f)]
    [InlineData(2064, 1200, 2f, 1032f, 600f)]
    public void CanvasScalesBySmallerRatioAndCoversWindow(int width, int height, float scale, float canvasW, float canvasH)
    {
        using var host = new TestGame();
        host.Game.Input.WindowSize = new Vector2(width, height);
        var canvas = UiFixture.Canvas(host.Game);

        // For 1280 × 720 the ratios are 1.240 and 1.2, so the scale is 1.2 and the canvas is
        // 1066.667 × 600: the spare width widens the canvas instead of stretching it.
        Assert.Equal(scale, canvas.Scale, 3);
        Assert.Equal(canvasW, canvas.Size.X, 2);
        Assert.Equal(canvasH, canvas.Size.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ReferenceLayoutIsCentredInTheWindow(int width, int height)
    {
        using var host = new TestGame();
        host.Game.Input.WindowSize = new Vector2(width, height);
        var canvas = UiFixture.Canvas(host.Game);
        var area = host.Game.CreateObject("Area", canvas.Transform).AddComponent<Widget>();
        area.Size = Canvas.DefaultReferenceSize;

        var r = area.WindowRect;
        var s = canvas.Scale;
        Assert.Equal(1032f * s, r.Width, 2);
        Assert.Equal(600f * s, r.Height, 2);
        Assert.Equal(width / 2f, r.Center.X, 2);
        Assert.Equal(height / 2f, r.Center.Y, 2);
    }

    [Fact]
    public void WindowAndCanvasPointsConvertBothWaysWithYFlipped()
    {
        using var host = new TestGame();
        host.Game.Input.WindowSize = new Vector2(1920, 1080);
        var canvas = UiFixture.Canvas(host.Game);

        // The window's top-left is the canvas's top-left: x 0, y at the canvas height.
        Assert.Equal(new Vector2(0f, 600f), canvas.WindowToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(0f, 1080f), canvas.CanvasToWindow(Vector2.Zero));
        // At scale 1.8 this point becomes (185, 168.333) in canvas units, since y is 600 - 777 /
        // 1.8.
        var p = new Vector2(333f, 777f);
        var back = canvas.CanvasToWindow(canvas.WindowToCanvas(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }
}
