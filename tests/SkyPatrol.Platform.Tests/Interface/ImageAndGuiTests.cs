/*
 * Checks image filling and colour conversion, the immediate-mode drawing done in OnGUI, and the
 * order in which widgets are collected for drawing. The image tests work on a bare Image with no
 * game behind it. The other two build a host: one steps frames so that a probe behaviour records
 * its draws and then reads the recorded commands, the other asks the interface for its draw list
 * directly.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Tests.Interface;

public class ImageAndGuiTests
{
    // set value, stored value
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.005f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountStaysWithinZeroAndOne(float set, float stored)
    {
        // Clamping happens on assignment, and NaN is stored as 0, so a fraction worked out from 0
        // / 0 shows an empty bar.
        var image = new Image { FillAmount = set };
        Assert.Equal(stored, image.FillAmount);
    }

    // method, from end, expected rectangle of a 100 × 20 bar at (10, 30) filled to 0.25
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 10f, 30f, 25f, 20f)]
    [InlineData(FillMethod.Horizontal, true, 85f, 30f, 25f, 20f)]
    [InlineData(FillMethod.Vertical, false, 10f, 30f, 100f, 5f)]
    [InlineData(FillMethod.Vertical, true, 10f, 45f, 100f, 5f)]
    [InlineData(FillMethod.None, false, 10f, 30f, 100f, 20f)]
    public void FilledRectShowsTheFilledPart(FillMethod method, bool fromEnd, float x, float y, float w, float h)
    {
        // A quarter of the bar is 25 wide or 5 high. Filling from the end keeps the far edge
        // fixed, so x is 10 + 75 = 85 and y is 30 + 15 = 45; with no fill method the amount is
        // ignored.
        var image = new Image { FillMethod = method, FillFromEnd = fromEnd, FillAmount = 0.25f };
        Assert.Equal(new Rect(x, y, w, h), image.FilledRect(new Rect(10f, 30f, 100f, 20f)));
    }

    [Fact]
    public void ColourConvertsBetweenBytesAndFloats()
    {
        var image = new Image { Color = Color32.Red };
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), image.ColorF);
        image.ColorF = new Vector4(1f, 1f, 1f, 0.5f);
        // Half alpha is 127.5 in bytes and is stored rounded to 128, not cut to 127.
        Assert.Equal(new Color32(255, 255, 255, 128), image.Color);
        Assert.Equal(new Color32(0, 0, 0, 0), Color32.FromVector4(new Vector4(-1f, float.NaN, 0f, 0f)));
    }

    [Fact]
    public void InterfacePassDrawsAreRecordedPerPassAndOrderedByDepth()
    {
        using var host = new TestGame();
        host.Game.Input.WindowSize = new Vector2(800, 600);
        var overlay = host.Game.CreateObject("Fade").AddComponent<OverlayProbe>();
        host.Step(3);

        var gui = host.Game.Interface.Gui;
        // Three frames with two draws each leave two commands, so the list holds one frame's draws
        // and does not grow.
        Assert.Equal(2, gui.Commands.Count);
        var order = new List<GuiCommand>();
        gui.GetDrawOrder(order);
        // Higher depths are drawn first, which puts the -1000 picture on top. The rectangle still
        // has depth 0 on the third frame, so the probe's changes to Depth do not carry over from
        // the frame before.
        Assert.Equal(0, order[0].Depth);
        Assert.Equal(-1000, order[1].Depth);
        Assert.Equal(new Rect(0, 0, 800, 600), order[1].Rect);
        Assert.Equal(0.25f, order[1].Color.W);
        Assert.Same(overlay.Picture, order[1].Picture);
    }

    [Fact]
    public void DrawListIsParentsBeforeChildrenAndSkipsInactiveBranches()
    {
        using var host = new TestGame();
        var canvas = UiFixture.Canvas(host.Game);
        var hud = UiFixture.Panel(canvas.Transform, "mainCanvas");
        UiFixture.Button(hud.Transform, "Pause", Vector2.Zero, new Vector2(50f, 50f));
        var pause = UiFixture.Panel(canvas.Transform, "pauseAlert");
        UiFixture.Button(pause.Transform, "Resume", Vector2.Zero, new Vector2(50f, 50f));
        // Resume stays active itself, yet must drop out of the list along with its inactive
        // parent.
        pause.SetActive(false);

        var list = new List<Widget>();
        host.Game.Interface.CollectDrawList(list);

        Assert.Equal(["mainCanvas", "Pause"], list.Select(w => w.Name));
    }

    private sealed class OverlayProbe : Behaviour
    {
        public Picture Picture { get; } = new("fade", 1, 1, [0, 0, 0, 255]);

        protected internal override void OnGUI()
        {
            var gui = Game.Interface.Gui;
            gui.DrawRect(new Rect(10, 10, 20, 20), Color32.Red);
            gui.Color = gui.Color with { W = 0.25f };
            gui.Depth = -1000;
            gui.DrawTexture(new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight), Picture);
        }
    }
}
