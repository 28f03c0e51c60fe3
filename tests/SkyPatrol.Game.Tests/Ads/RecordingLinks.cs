using SkyPatrol.Game.Ads;

namespace SkyPatrol.Game.Tests.Ads;

/// <summary>A link opener that only records the links, in order.</summary>
internal sealed class RecordingLinks : ILinkOpener
{
    public List<string> Opened { get; } = [];

    public void OpenUrl(string url) => Opened.Add(url);
}
