namespace SkyPatrol.Game.Ads;

/// <summary>Hands a link to the computer's browser or store app (the device layer refuses anything but web links).</summary>
public interface ILinkOpener
{
    void OpenUrl(string url);
}
