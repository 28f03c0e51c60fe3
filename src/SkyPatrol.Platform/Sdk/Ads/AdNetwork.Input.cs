using System.Numerics;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Platform.Sdk.Ads;

public sealed partial class AdNetwork
{
    /// <summary>
    /// Clicks and keys on the advert screens and the banner, read from the game's input state in
    /// window pixels with the rectangles of <see cref="AdLayout"/>: the close button, Escape or the
    /// pad's East button close a screen once it may close; a click elsewhere on it is a tap on the
    /// advert; a click on the shown banner taps the banner.
    /// </summary>
    private void HandleInput()
    {
        var input = game.Input;
        var clicked = input.WasMousePressed(MouseButton.Left);
        var window = input.WindowSize;
        if (Overlay is not null)
        {
            var onClose = clicked && AdLayout.CloseButton(window).Contains(input.MousePosition);
            if (onClose || input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.East))
            {
                TryCloseOverlay();
            }
            else if (clicked)
            {
                TapOverlay();
            }

            return;
        }

        if (clicked && Banner.IsShowing && AdLayout.BannerStrip(window, Banner.Position, Banner.Size).Contains(input.MousePosition))
        {
            TapBanner();
        }
    }

    /// <summary>True when the shown banner lies under the window point: the interface below it gets no pointer there.</summary>
    internal bool CoversPointer(Vector2 point) =>
        Banner.IsShowing && AdLayout.BannerStrip(game.Input.WindowSize, Banner.Position, Banner.Size).Contains(point);
}
