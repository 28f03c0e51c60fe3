/*
 * Checks the on-screen joystick against its three sources of input (mouse drag, keys and gamepad)
 * and the way its deflection is shown by the knob. Tests get a ready host and stick from Fixture,
 * set input state, step frames so that the stick reads it, and compare Deflection or the knob's
 * local position. Deflection is measured in units of Range with y up, while window points and the
 * pad's vertical axis run down. Values at rest are compared exactly, so a small remainder counts
 * as a failure.
 */
using System.Numerics;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Platform.Tests.Interface;

public class JoystickTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why each test puts it in a
    /// using variable. The background is 200 units square, so its half-size, the distance that
    /// stands for full deflection, is 100.
    /// </summary>
    private static (TestGame Host, Joystick Stick) Fixture(float range = 1f)
    {
        var host = new TestGame();
        var canvas = UiFixture.Canvas(host.Game);
        var bg = host.Game.CreateObject("joystick", canvas.Transform);
        bg.AddComponent<Image>();
        var stick = bg.AddComponent<Joystick>();
        stick.Range = range;
        bg.GetComponent<Widget>()!.Size = new Vector2(200f, 200f);
        var knob = host.Game.CreateObject("Knob", bg.Transform);
        knob.AddComponent<Image>().GetComponent<Widget>()!.Size = new Vector2(60f, 60f);
        host.Step();
        return (host, stick);
    }

    // drag target as a multiple of the background's half-size from its centre, range, expected deflection
    [Theory]
    [InlineData(0.5f, 0.25f, 1f, 0.5f, 0.25f)]
    [InlineData(3f, -4f, 1f, 1f, -1f)]
    [InlineData(-0.5f, 2f, 2f, -1f, 2f)]
    public void MouseDragSetsDeflectionClampedToRangeOnEachAxis(float fx, float fy, float range, float ex, float ey)
    {
        // The third row has range 2: -0.5 of the half-size gives -1, while 2 gives 4 and is
        // clamped to 2. Each axis is clamped by itself, so a drag to a corner reaches the full
        // value on both axes instead of being cut to a circle.
        var (host, stick) = Fixture(range);
        using var _ = host;
        var input = host.Game.Input;
        var rect = stick.GetComponent<Widget>()!.WindowRect;
        var centre = rect.Center;
        input.MousePosition = centre;
        // The press gets a frame of its own over the stick, so the drag has begun before the
        // pointer moves; the later targets may lie outside the background.
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();

        // Window y runs down; the stick's y runs up.
        input.MousePosition = centre + new Vector2(fx * rect.Width / 2f, -fy * rect.Height / 2f);
        host.Step();

        Assert.True(stick.IsDragging);
        Assert.Equal(ex, stick.Deflection.X, 4);
        Assert.Equal(ey, stick.Deflection.Y, 4);
        // The knob's local position holds the deflection itself, not a distance in canvas units.
        Assert.Equal(ex, stick.Transform.Find("Knob")!.LocalPosition.X, 4);
    }

    [Fact]
    public void ReleasingTheMouseReturnsTheKnobToExactlyZero()
    {
        var (host, stick) = Fixture();
        using var _ = host;
        var input = host.Game.Input;
        var rect = stick.GetComponent<Widget>()!.WindowRect;
        input.MousePosition = rect.Center;
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        // An uneven offset, so that a return to rest by subtraction or easing would be likely to
        // leave a remainder that the exact comparison catches.
        input.MousePosition = rect.Center + new Vector2(37.3f, 12.9f);
        host.Step();
        Assert.NotEqual(Vector2.Zero, stick.Deflection);

        input.SetMouseButton(MouseButton.Left, false);
        host.Step();

        Assert.Equal(Vector3.Zero, stick.Transform.Find("Knob")!.LocalPosition);
        Assert.False(stick.IsDragging);
    }

    [Fact]
    public void KeysEaseToFullDeflectionAndReleaseToExactlyZero()
    {
        var (host, stick) = Fixture();
        using var _ = host;
        var input = host.Game.Input;
        input.SetKey(Key.Right, true);
        input.SetKey(Key.W, true);
        host.Step();
        // After one frame the stick is on its way but not at the end: a key press is eased in.
        Assert.InRange(stick.Deflection.X, 0.01f, 0.99f);

        host.Step(60);
        Assert.Equal(new Vector2(1f, 1f), stick.Deflection);

        // Letting go is not eased. The vertical axis drops to 0 within one frame while the key
        // still held keeps the other axis at 1.
        input.SetKey(Key.W, false);
        host.Step();
        Assert.Equal(0f, stick.Deflection.Y);
        Assert.Equal(1f, stick.Deflection.X);

        input.SetKey(Key.Right, false);
        host.Step();
        Assert.Equal(Vector3.Zero, stick.Transform.Find("Knob")!.LocalPosition);
    }

    [Fact]
    public void PadLeftStickDeflectsWithYUpAndReleasesToZero()
    {
        var (host, stick) = Fixture(range: 2f);
        using var _ = host;
        var input = host.Game.Input;
        input.GamepadConnected = true;
        input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        host.Step();
        // The pad is analogue and gets no easing, so one frame reaches the full range. LeftY of -1
        // means up and gives +2.
        Assert.Equal(new Vector2(-2f, 2f), stick.Deflection);

        // A reading of 0.05 would give 0.1 at this range; the expected zero means such small
        // readings count as centred.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.05f);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        host.Step();
        Assert.Equal(Vector3.Zero, stick.Transform.Find("Knob")!.LocalPosition);
    }

    [Fact]
    public void HiddenJoystickIgnoresInputAndIsCentred()
    {
        var (host, stick) = Fixture();
        using var _ = host;
        var input = host.Game.Input;
        input.SetKey(Key.Left, true);
        host.Step(30);
        Assert.True(stick.Deflection.X < 0f);

        // Deactivating centres the stick at once, before another frame runs. The Left key is still
        // held for the five frames that follow, so they also show that a hidden stick does not
        // pick it up again.
        stick.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Deflection);
        host.Step(5);
        Assert.Equal(Vector2.Zero, stick.Deflection);
    }

    [Fact]
    public void KnobIsDrawnAtTheBackgroundEdgeAtFullDeflection()
    {
        var (host, stick) = Fixture(range: 1f);
        using var _ = host;
        stick.SetDeflection(new Vector2(1f, 0f));

        var bg = stick.GetComponent<Widget>()!.CanvasRect;
        var knob = stick.Transform.Find("Knob")!.GameObject.GetComponent<Widget>()!.CanvasRect;
        // A deflection of 1 at range 1 is drawn 100 canvas units from the centre, so the knob's
        // centre, not its rim, lies on the background's right edge.
        Assert.Equal(bg.Max.X, knob.Center.X, 3);
        Assert.Equal(bg.Center.Y, knob.Center.Y, 3);
    }

    // Columns: invert pitch, whether the key or the pad pushes the stick, expected sign of the deflection's y.
    [Theory]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, -1f)]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, -1f)]
    public void InvertPitchSwapsUpAndDownForTheKeysAndThePad(bool invert, bool key, float sign)
    {
        var (host, stick) = Fixture();
        using var _ = host;
        stick.InvertY = invert;
        var input = host.Game.Input;
        if (key)
        {
            input.SetKey(Key.W, true);
        }
        else
        {
            input.GamepadConnected = true;
            input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        }

        host.Step(30);

        // Just the sign is compared, so the same check serves the eased keys and the direct pad.
        // Both branches push up, which is positive unless inverted.
        Assert.Equal(sign, MathF.Sign(stick.Deflection.Y));
        Assert.Equal(0f, stick.Deflection.X);
    }

    [Fact]
    public void TheStickFollowsTheKeysTheDrivingActionsAreBoundTo()
    {
        var (host, stick) = Fixture();
        using var _ = host;
        var input = host.Game.Input;
        // Binding replaces the key for the action: W, which drove the stick until now, must leave
        // it at exactly zero.
        input.Bindings.Bind(InputActions.Throttle, Key.I);

        input.SetKey(Key.W, true);
        host.Step(10);
        Assert.Equal(Vector2.Zero, stick.Deflection);

        input.SetKey(Key.W, false);
        input.SetKey(Key.I, true);
        host.Step(10);
        // The lower bound leaves room for the easing, which need not have finished in ten frames.
        Assert.True(stick.Deflection.Y > 0.5f, $"the rebound key moved the stick to {stick.Deflection}");
    }
}
