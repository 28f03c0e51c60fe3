using SkyPatrol.Game.Analytics;

namespace SkyPatrol.Game;

/// <summary>
/// The game's class-wide fields (single instances, continue flags, the analytics gate) reset in one
/// place, so each test starts from a fresh game. Every class that owns such a field adds a line here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        AnalyticsManager.ResetStatics();
        AnalyticEventParamNames.Forget();
        Ads.GoogleMobileAdsDemoScript.ResetStatics();
        Shell.BGSound.ResetStatics();
        Shell.Splash.ResetStatics();
    }
}
