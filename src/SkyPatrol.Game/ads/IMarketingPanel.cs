using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Ads;

/// <summary>
/// The loaded menu's marketing panel, as the poster feed sees it: the menu component implements
/// this, and showing a poster puts the picture in the panel's image and shows the panel.
/// </summary>
public interface IMarketingPanel
{
    void ShowMarketingPoster(Picture poster);
}
