/*
 * Hands out the analytics records through static properties that all read one private table. The
 * first property used builds the table, filling the fields of Records from top to bottom; later
 * uses return the same objects, so a Value set through a property is seen by the next reader.
 * Build swaps in a new table with the starting values, while Forget drops the table, which
 * GameStatics.ResetAll uses to return to a fresh game. A record reference kept from before either
 * call still points at the old object.
 */
namespace SkyPatrol.Game.Analytics;

/// <summary>
/// The game's fixed vocabulary of analytics events: one shared record per reportable event, pairing
/// the event name with its single parameter's name and holding the value it was last logged with.
/// Built once, on first use of any record, in table order; names are sent exactly as written.
/// Main thread only.
/// </summary>
public static partial class AnalyticEventParamNames
{
    /// <summary>
    /// Null until the first use and again after Forget. It is assigned only once the Records
    /// constructor has finished, so a build that throws leaves the former content in place.
    /// </summary>
    private static Records? table;

    /// <summary>The table, built at this first use.</summary>
    private static Records Table => table ??= new Records();

    /// <summary>
    /// Each property forwards to the field of the same name in Records, so a new event needs both.
    /// The table is looked up at every read, which lets the property follow Build and Forget where
    /// a cached record would not.
    /// </summary>
    public static EventParamsString Internet => Table.Internet;

    public static EventParamsInt SessionCount => Table.SessionCount;

    public static EventParamsInt InstallDays => Table.InstallDays;

    public static EventParamsInt GameplayCount => Table.GameplayCount;

    /// <summary>
    /// This record and the two for level selection and settings share one event name and differ
    /// only in their parameter name.
    /// </summary>
    public static EventParamsString ScreenButtonTapSplash => Table.ScreenButtonTapSplash;

    public static EventParamsString RemoveAdsSuccess => Table.RemoveAdsSuccess;

    public static EventParamsString ScreenButtonTapSelectLevel => Table.ScreenButtonTapSelectLevel;

    public static EventParamsString ScreenButtonTapSetting => Table.ScreenButtonTapSetting;

    public static EventParamsString SettingButtonDrivingMode => Table.SettingButtonDrivingMode;

    public static EventParamsString SettingButtonVolume => Table.SettingButtonVolume;

    public static EventParamsString SettingButtonGear => Table.SettingButtonGear;

    public static EventParamsString SettingButtonGraphics => Table.SettingButtonGraphics;

    public static EventParamsString SettingButtonUnits => Table.SettingButtonUnits;

    public static EventParamsString FreeCashButtonFacebook => Table.FreeCashButtonFacebook;

    public static EventParamsString FreeCashButtonTwitter => Table.FreeCashButtonTwitter;

    public static EventParamsString FreeCashButtonYoutube => Table.FreeCashButtonYoutube;

    public static EventParamsString FreeCashButtonInstagram => Table.FreeCashButtonInstagram;

    /// <summary>
    /// Separate from FreeCashButtonVideo further down: the two have different event and parameter
    /// names.
    /// </summary>
    public static EventParamsString FreeCashButtonWatchVideo => Table.FreeCashButtonWatchVideo;

    /// <summary>
    /// The statistics are text records even where they hold a quantity, so a number has to be
    /// formatted before it is stored in Value.
    /// </summary>
    public static EventParamsString StatsTotalDrivingDistance => Table.StatsTotalDrivingDistance;

    public static EventParamsString StatsTotalDrivingTime => Table.StatsTotalDrivingTime;

    public static EventParamsString StatsTotalMoneySpent => Table.StatsTotalMoneySpent;

    public static EventParamsString StatsCompletedLevels => Table.StatsCompletedLevels;

    public static EventParamsString NoInternetPopUp => Table.NoInternetPopUp;

    public static EventParamsString MarketingPopUp => Table.MarketingPopUp;

    public static EventParamsString TryAgainPopUp => Table.TryAgainPopUp;

    public static EventParamsString ExitPopUpButtonTap => Table.ExitPopUpButtonTap;

    public static EventParamsString RateUsPopUpButtonTap => Table.RateUsPopUpButtonTap;

    public static EventParamsString PausePanelButtonHome => Table.PausePanelButtonHome;

    public static EventParamsString PausePanelButtonResume => Table.PausePanelButtonResume;

    public static EventParamsString PausePanelButtonRestart => Table.PausePanelButtonRestart;

    public static EventParamsString LevelCompleted => Table.LevelCompleted;

    public static EventParamsString LevelCompleteStar => Table.LevelCompleteStar;

    public static EventParamsString LevelCompleteXP => Table.LevelCompleteXP;

    public static EventParamsString LevelCompleteCash => Table.LevelCompleteCash;

    public static EventParamsString LevelCompleteTime => Table.LevelCompleteTime;

    public static EventParamsString LevelCompleteButtonTap => Table.LevelCompleteButtonTap;

    public static EventParamsString CrashedPanelButtonTap => Table.CrashedPanelButtonTap;

    public static EventParamsString FreeCashButtonVideo => Table.FreeCashButtonVideo;

    public static EventParamsString CrashedTruck => Table.CrashedTruck;

    /// <summary>
    /// Its starting text depends on when the table is built. If any record is used before the
    /// analytics manager has its catalogue, this one starts as null and stays so until Value is set
    /// or Build runs.
    /// </summary>
    public static EventParamsString MarketingGameTap => Table.MarketingGameTap;

    /// <summary>Makes every record afresh now, with its starting value (the marketing tap takes the game picked at this moment).</summary>
    internal static void Build() => table = new Records();

    /// <summary>Drops the table: the next use of any record builds it again, as on the game's first use.</summary>
    internal static void Forget() => table = null;

    /// <summary>
    /// The 40 records, made in table order. The marketing-tap record takes the name of the game the
    /// catalogue has picked at this moment; before the analytics manager or its catalogue exists it
    /// holds no text.
    /// </summary>
    private sealed class Records
    {
        /// <summary>
        /// One of the two records that set a starting value here. A rebuild brings it back: after
        /// Value was changed to "off", Build makes it "on" again.
        /// </summary>
        public readonly EventParamsString Internet = new EventParamsString("internet", "action") { Value = "on" };

        /// <summary>
        /// The integer records start at 0, the default of int, so an untouched record prints "Event
        /// session_count, Param count, Value 0" and looks the same as one set to 0.
        /// </summary>
        public readonly EventParamsInt SessionCount = new EventParamsInt("session_count", "count");

        /// <summary>
        /// Member and sent names can differ: InstallDays goes out as "install_day" with
        /// "day_count". Renaming the member leaves the sent text alone; editing the string changes
        /// the event.
        /// </summary>
        public readonly EventParamsInt InstallDays = new EventParamsInt("install_day", "day_count");

        public readonly EventParamsInt GameplayCount = new EventParamsInt("gameplay", "gplay_count");

        /// <summary>
        /// With no starting value the text is null, which ToString prints as nothing after "Value
        /// ".
        /// </summary>
        public readonly EventParamsString ScreenButtonTapSplash = new EventParamsString("screen_button_tap", "splash");

        public readonly EventParamsString RemoveAdsSuccess = new EventParamsString("remove_ads_success", "success");

        /// <summary>
        /// The parameter name alone separates the "screen_button_tap" records: "splash", "Level"
        /// and "setting". The capital in "Level" is part of the name, so evening out the case would
        /// produce a different parameter.
        /// </summary>
        public readonly EventParamsString ScreenButtonTapSelectLevel = new EventParamsString("screen_button_tap", "Level");

        public readonly EventParamsString ScreenButtonTapSetting = new EventParamsString("screen_button_tap", "setting");

        public readonly EventParamsString SettingButtonDrivingMode = new EventParamsString("Setting_Driving_Mode", "Mode");

        public readonly EventParamsString SettingButtonVolume = new EventParamsString("Setting_Volume", "Volume");

        public readonly EventParamsString SettingButtonGear = new EventParamsString("Setting_Gear", "Gear");

        public readonly EventParamsString SettingButtonGraphics = new EventParamsString("Setting_Graphics", "Graphics");

        public readonly EventParamsString SettingButtonUnits = new EventParamsString("Setting_Units", "Units");

        public readonly EventParamsString FreeCashButtonFacebook = new EventParamsString("Free_Cash_Facebook", "Facebook");

        public readonly EventParamsString FreeCashButtonTwitter = new EventParamsString("Free_Cash_Twitter", "Twitter");

        public readonly EventParamsString FreeCashButtonYoutube = new EventParamsString("Free_Cash_Youtube", "Youtube");

        public readonly EventParamsString FreeCashButtonInstagram = new EventParamsString("Free_Cash_Instagram", "Instagram");

        public readonly EventParamsString FreeCashButtonWatchVideo = new EventParamsString("Free_Cash_Watch_Video", "Watch_Video");

        public readonly EventParamsString StatsTotalDrivingDistance = new EventParamsString("Stats_Total_Driving_Distance", "Total_Driving_Distance");

        public readonly EventParamsString StatsTotalDrivingTime = new EventParamsString("Stats_Total_Driving_Time", "Total_Driving_Time");

        public readonly EventParamsString StatsTotalMoneySpent = new EventParamsString("Stats_Total_Money_Spent", "Total_Money_Spent");

        /// <summary>
        /// The event name contains "Total", which the field name lacks.
        /// </summary>
        public readonly EventParamsString StatsCompletedLevels = new EventParamsString("Stats_Total_Completed_Levels", "Total_Completed_Levels");

        /// <summary>
        /// The pop-up fields send event names ending in "_Panel", so look for the string and not
        /// the field name when matching logged events.
        /// </summary>
        public readonly EventParamsString NoInternetPopUp = new EventParamsString("No_Internet_Panel", "No_Internet");

        public readonly EventParamsString MarketingPopUp = new EventParamsString("Marketing_Panel", "Marketing");

        public readonly EventParamsString TryAgainPopUp = new EventParamsString("Try_Again_Panel", "Try_Again");

        public readonly EventParamsString ExitPopUpButtonTap = new EventParamsString("Exit_Panel", "Exit");

        public readonly EventParamsString RateUsPopUpButtonTap = new EventParamsString("Rate_Us_Panel", "Rate");

        /// <summary>
        /// The three pause buttons are three separate events, each with its own parameter, unlike
        /// the screen taps that share one event name.
        /// </summary>
        public readonly EventParamsString PausePanelButtonHome = new EventParamsString("Pause_Panel_Home", "Home");

        public readonly EventParamsString PausePanelButtonResume = new EventParamsString("Pause_Panel_Resume", "Resume");

        public readonly EventParamsString PausePanelButtonRestart = new EventParamsString("Pause_Panel_Restart", "Restart");

        /// <summary>
        /// "Level_Completed" is an event of its own; the star, XP, cash, time and button records
        /// that follow begin with "Level_Complete_" instead.
        /// </summary>
        public readonly EventParamsString LevelCompleted = new EventParamsString("Level_Completed", "Level");

        public readonly EventParamsString LevelCompleteStar = new EventParamsString("Level_Complete_Star", "Stars");

        /// <summary>
        /// XP, cash and time are text records too, so an untouched one holds null and not 0.
        /// </summary>
        public readonly EventParamsString LevelCompleteXP = new EventParamsString("Level_Complete_XP", "XP");

        public readonly EventParamsString LevelCompleteCash = new EventParamsString("Level_Complete_Cash", "Cash");

        public readonly EventParamsString LevelCompleteTime = new EventParamsString("Level_Complete_Time", "Time");

        public readonly EventParamsString LevelCompleteButtonTap = new EventParamsString("Level_Complete_Button_Tap", "Level_Complete");

        /// <summary>
        /// Easily confused with CrashedTruck below, which has the event name "Crashed_Truck" and
        /// the parameter "Crashed".
        /// </summary>
        public readonly EventParamsString CrashedPanelButtonTap = new EventParamsString("Crashed_Panel_Button_Tap", "Crashed_Panel");

        public readonly EventParamsString FreeCashButtonVideo = new EventParamsString("Free_Cash_Button_Tap", "FreeCash_Panel");

        public readonly EventParamsString CrashedTruck = new EventParamsString("Crashed_Truck", "Crashed");

        /// <summary>
        /// Each ?. stops the chain at a null, so a missing manager or catalogue gives a null Value
        /// instead of an exception. The name is read once, during the build: if the catalogue later
        /// moves from game A to game B, this record still says A until Value is set or Build runs
        /// again.
        /// </summary>
        public readonly EventParamsString MarketingGameTap = new EventParamsString("Marketing_Game_Tap", "Marketing_Game") { Value = AnalyticsManager.instance?.gameURL?.randomGameName };
    }
}
