/*
 * Checks how a widget's rectangle is worked out from its anchor, pivot, size, local position and
 * the scale of its parents. Each test builds a small tree under a fixture canvas and reads the
 * rectangle straight after setting the values, with no frame stepped in between. CanvasRect has y
 * running up from the bottom, and WindowRect is the same area in window pixels with y running down
 * from the top.
 */
using System.Numerics;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Platform.Tests.Interface;

public class WidgetLayoutTests
{
    [Fact]
    public void CornerAnchorFollowsTheWindowCorner()
    {
        using var host = new TestGame();
        host.Game.Input.WindowSize = new Vector2(1920, 1080);
        var canvas = UiFixture.Canvas(host.Game);
        var obj = host.Game.CreateObject("Pause", canvas.Transform);
        var w = obj.AddComponent<Widget>();
        // Anchor and pivot are both the top-right corner, so the offset runs from the canvas
        // corner to the widget's own corner. The left edge is the canvas width - 10 - 100 and the
        // bottom edge is 600 - 20 - 50 = 530.
        w.Anchor = Vector2.One;
        w.Pivot = Vector2.One;
        w.Size = new Vector2(100f, 50f);
        obj.Transform.LocalPosition = new Vector3(-10f, -20f, 0f);

        var r = w.CanvasRect;
        Assert.Equal(canvas.Size.X - 110f, r.X, 3);
        Assert.Equal(600f - 70f, r.Y, 3);
        var wr = w.WindowRect;
        Assert.Equal(1920f - (10f * 1.8f), wr.Max.X, 2);
        Assert.Equal(20f * 1.8f, wr.Y, 2);
    }

    [Fact]
    public void ParentScaleScalesChildOffsetsAndSizes()
    {
        using var host = new TestGame();
        var canvas = UiFixture.Canvas(host.Game);
        var parent = host.Game.CreateObject("Group", canvas.Transform);
        parent.AddComponent<Widget>().Size = new Vector2(200f, 200f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = host.Game.CreateObject("Icon", parent.Transform);
        var cw = child.AddComponent<Widget>();
        cw.Size = new Vector2(10f, 10f);
        child.Transform.LocalPosition = new Vector3(30f, 0f, 0f);

        var centre = canvas.Size / 2f;
        var r = cw.CanvasRect;
        // The parent's scale of 2 applies to the child's offset and size alike: 30 becomes 60 and
        // 10 becomes 20.
        Assert.Equal(centre.X + 60f, r.Center.X, 3);
        Assert.Equal(centre.Y, r.Center.Y, 3);
        Assert.Equal(20f, r.Width, 3);
    }

    [Fact]
    public void NegativeScaleMirrorsWithoutMovingTheRectangle()
    {
        using var host = new TestGame();
        var canvas = UiFixture.Canvas(host.Game);
        var obj = host.Game.CreateObject("Gear", canvas.Transform);
        var w = obj.AddComponent<Widget>();
        w.Size = new Vector2(80f, 40f);
        var before = w.CanvasRect;
        // The sign becomes a flip flag and the magnitude scales the size, giving 80 × 0.7 = 56 by
        // 40, so the height never turns negative.
        obj.Transform.LocalScale = new Vector3(0.7f, -1f, 1f);

        Assert.True(w.FlippedY);
        Assert.False(w.FlippedX);
        var after = w.CanvasRect;
        Assert.Equal(before.Center.X, after.Center.X, 3);
        Assert.Equal(before.Center.Y, after.Center.Y, 3);
        Assert.Equal(56f, after.Width, 3);
        Assert.Equal(40f, after.Height, 3);
    }

    [Fact]
    public void StretchedPanelCoversItsParentAndReportsItsSize()
    {
        using var host = new TestGame();
        host.Game.Input.WindowSize = new Vector2(2064, 1200);
        var canvas = UiFixture.Canvas(host.Game);
        var panel = UiFixture.Panel(canvas.Transform, "Panel").GetComponent<Widget>()!;

        Assert.Equal(canvas.Rect, panel.CanvasRect);
        // The panel's own Size is zero because its anchors span the parent; LayoutSize reports the
        // resulting extent.
        Assert.Equal(canvas.Size, panel.LayoutSize);
        Assert.Equal(new Rect(0, 0, 2064, 1200), panel.WindowRect);
    }
}
