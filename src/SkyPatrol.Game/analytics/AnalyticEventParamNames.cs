namespace SkyPatrol.Game.Analytics;

/// <summary>
/// The game's fixed vocabulary of analytics events: one shared record per reportable event, pairing
/// the event name with its single parameter's name and holding the value it was last logged with.
/// Built once, on first use of any record, in table order; names are sent exactly as written.
/// </summary>
public static partial class AnalyticEventParamNames
{
    static AnalyticEventParamNames() => Build();

    public static EventParamsString Internet { get; private set; } = null!;

    public static EventParamsInt SessionCount { get; private set; } = null!;

    public static EventParamsInt InstallDays { get; private set; } = null!;

    public static EventParamsInt GameplayCount { get; private set; } = null!;

    public static EventParamsString ScreenButtonTapSplash { get; private set; } = null!;

    public static EventParamsString RemoveAdsSuccess { get; private set; } = null!;

    public static EventParamsString ScreenButtonTapSelectLevel { get; private set; } = null!;

    public static EventParamsString ScreenButtonTapSetting { get; private set; } = null!;

    public static EventParamsString SettingButtonDrivingMode { get; private set; } = null!;

    public static EventParamsString SettingButtonVolume { get; private set; } = null!;

    public static EventParamsString SettingButtonGear { get; private set; } = null!;

    public static EventParamsString SettingButtonGraphics { get; private set; } = null!;

    public static EventParamsString SettingButtonUnits { get; private set; } = null!;

    public static EventParamsString FreeCashButtonFacebook { get; private set; } = null!;

    public static EventParamsString FreeCashButtonTwitter { get; private set; } = null!;

    public static EventParamsString FreeCashButtonYoutube { get; private set; } = null!;

    public static EventParamsString FreeCashButtonInstagram { get; private set; } = null!;

    public static EventParamsString FreeCashButtonWatchVideo { get; private set; } = null!;

    public static EventParamsString StatsTotalDrivingDistance { get; private set; } = null!;

    public static EventParamsString StatsTotalDrivingTime { get; private set; } = null!;

    public static EventParamsString StatsTotalMoneySpent { get; private set; } = null!;

    public static EventParamsString StatsCompletedLevels { get; private set; } = null!;

    public static EventParamsString NoInternetPopUp { get; private set; } = null!;

    public static EventParamsString MarketingPopUp { get; private set; } = null!;

    public static EventParamsString TryAgainPopUp { get; private set; } = null!;

    public static EventParamsString ExitPopUpButtonTap { get; private set; } = null!;

    public static EventParamsString RateUsPopUpButtonTap { get; private set; } = null!;

    public static EventParamsString PausePanelButtonHome { get; private set; } = null!;

    public static EventParamsString PausePanelButtonResume { get; private set; } = null!;

    public static EventParamsString PausePanelButtonRestart { get; private set; } = null!;

    public static EventParamsString LevelCompleted { get; private set; } = null!;

    public static EventParamsString LevelCompleteStar { get; private set; } = null!;

    public static EventParamsString LevelCompleteXP { get; private set; } = null!;

    public static EventParamsString LevelCompleteCash { get; private set; } = null!;

    public static EventParamsString LevelCompleteTime { get; private set; } = null!;

    public static EventParamsString LevelCompleteButtonTap { get; private set; } = null!;

    public static EventParamsString CrashedPanelButtonTap { get; private set; } = null!;

    public static EventParamsString FreeCashButtonVideo { get; private set; } = null!;

    public static EventParamsString CrashedTruck { get; private set; } = null!;

    public static EventParamsString MarketingGameTap { get; private set; } = null!;

    /// <summary>
    /// Makes every record afresh with its starting value. The marketing-tap record takes the name
    /// of the game the catalogue has picked at this moment; before the analytics manager or its
    /// catalogue exists it holds no text.
    /// </summary>
    internal static void Build()
    {
        Internet = new EventParamsString("internet", "action") { Value = "on" };
        SessionCount = new EventParamsInt("session_count", "count");
        InstallDays = new EventParamsInt("install_day", "day_count");
        GameplayCount = new EventParamsInt("gameplay", "gplay_count");
        ScreenButtonTapSplash = new EventParamsString("screen_button_tap", "splash");
        RemoveAdsSuccess = new EventParamsString("remove_ads_success", "success");
        ScreenButtonTapSelectLevel = new EventParamsString("screen_button_tap", "Level");
        ScreenButtonTapSetting = new EventParamsString("screen_button_tap", "setting");
        SettingButtonDrivingMode = new EventParamsString("Setting_Driving_Mode", "Mode");
        SettingButtonVolume = new EventParamsString("Setting_Volume", "Volume");
        SettingButtonGear = new EventParamsString("Setting_Gear", "Gear");
        SettingButtonGraphics = new EventParamsString("Setting_Graphics", "Graphics");
        SettingButtonUnits = new EventParamsString("Setting_Units", "Units");
        FreeCashButtonFacebook = new EventParamsString("Free_Cash_Facebook", "Facebook");
        FreeCashButtonTwitter = new EventParamsString("Free_Cash_Twitter", "Twitter");
        FreeCashButtonYoutube = new EventParamsString("Free_Cash_Youtube", "Youtube");
        FreeCashButtonInstagram = new EventParamsString("Free_Cash_Instagram", "Instagram");
        FreeCashButtonWatchVideo = new EventParamsString("Free_Cash_Watch_Video", "Watch_Video");
        StatsTotalDrivingDistance = new EventParamsString("Stats_Total_Driving_Distance", "Total_Driving_Distance");
        StatsTotalDrivingTime = new EventParamsString("Stats_Total_Driving_Time", "Total_Driving_Time");
        StatsTotalMoneySpent = new EventParamsString("Stats_Total_Money_Spent", "Total_Money_Spent");
        StatsCompletedLevels = new EventParamsString("Stats_Total_Completed_Levels", "Total_Completed_Levels");
        NoInternetPopUp = new EventParamsString("No_Internet_Panel", "No_Internet");
        MarketingPopUp = new EventParamsString("Marketing_Panel", "Marketing");
        TryAgainPopUp = new EventParamsString("Try_Again_Panel", "Try_Again");
        ExitPopUpButtonTap = new EventParamsString("Exit_Panel", "Exit");
        RateUsPopUpButtonTap = new EventParamsString("Rate_Us_Panel", "Rate");
        PausePanelButtonHome = new EventParamsString("Pause_Panel_Home", "Home");
        PausePanelButtonResume = new EventParamsString("Pause_Panel_Resume", "Resume");
        PausePanelButtonRestart = new EventParamsString("Pause_Panel_Restart", "Restart");
        LevelCompleted = new EventParamsString("Level_Completed", "Level");
        LevelCompleteStar = new EventParamsString("Level_Complete_Star", "Stars");
        LevelCompleteXP = new EventParamsString("Level_Complete_XP", "XP");
        LevelCompleteCash = new EventParamsString("Level_Complete_Cash", "Cash");
        LevelCompleteTime = new EventParamsString("Level_Complete_Time", "Time");
        LevelCompleteButtonTap = new EventParamsString("Level_Complete_Button_Tap", "Level_Complete");
        CrashedPanelButtonTap = new EventParamsString("Crashed_Panel_Button_Tap", "Crashed_Panel");
        FreeCashButtonVideo = new EventParamsString("Free_Cash_Button_Tap", "FreeCash_Panel");
        CrashedTruck = new EventParamsString("Crashed_Truck", "Crashed");
        MarketingGameTap = new EventParamsString("Marketing_Game_Tap", "Marketing_Game") { Value = AnalyticsManager.instance?.gameURL?.randomGameName };
    }
}
