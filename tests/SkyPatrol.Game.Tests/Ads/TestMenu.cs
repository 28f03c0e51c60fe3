using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Tests.Ads;

/// <summary>A menu with a marketing panel that records every poster it is asked to show.</summary>
internal sealed class TestMenu : Behaviour, IMarketingPanel
{
    public List<Picture> Shown { get; } = [];

    public void ShowMarketingPoster(Picture poster) => Shown.Add(poster);
}
