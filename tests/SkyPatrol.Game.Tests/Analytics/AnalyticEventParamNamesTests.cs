/*
 * Checks the shared table of analytics event records by reflection and by direct use. One theory
 * compares each row of Table with the static property of the same name, and a count check ties the
 * number of rows to the number of properties. The remaining facts cover the text form, the value
 * fixed when the table is built, and a logged value staying in its record. The records are mutable
 * and class-wide, so the tests share the "Statics" collection and reset that state before and
 * after each one.
 */
using System.Globalization;
using System.Reflection;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Sheets;
using static SkyPatrol.Game.Analytics.AnalyticEventParamNames;

namespace SkyPatrol.Game.Tests.Analytics;

/// <summary>The table of event records.</summary>
[Collection("Statics")]
public sealed class AnalyticEventParamNamesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so this runs ahead of each of
    /// them. Without it, a value logged by an earlier test would still be in its record and the
    /// starting values would not match.
    /// </summary>
    public AnalyticEventParamNamesTests() => GameStatics.ResetAll();

    /// <summary>
    /// Resets again so that a value logged here does not reach the next class in the collection.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    // Columns: record, kind (I integer, S text), event name, parameter name, starting value ("-" for no text at all).
    public static TheoryData<string, char, string, string, string> Table => new()
    {
        { "Internet", 'S', "internet", "action", "on" },
        { "SessionCount", 'I', "session_count", "count", "0" },
        { "InstallDays", 'I', "install_day", "day_count", "0" },
        { "GameplayCount", 'I', "gameplay", "gplay_count", "0" },
        { "ScreenButtonTapSplash", 'S', "screen_button_tap", "splash", "-" },
        { "RemoveAdsSuccess", 'S', "remove_ads_success", "success", "-" },
        { "ScreenButtonTapSelectLevel", 'S', "screen_button_tap", "Level", "-" },
        { "ScreenButtonTapSetting", 'S', "screen_button_tap", "setting", "-" },
        { "SettingButtonDrivingMode", 'S', "Setting_Driving_Mode", "Mode", "-" },
        { "SettingButtonVolume", 'S', "Setting_Volume", "Volume", "-" },
        { "SettingButtonGear", 'S', "Setting_Gear", "Gear", "-" },
        { "SettingButtonGraphics", 'S', "Setting_Graphics", "Graphics", "-" },
        { "SettingButtonUnits", 'S', "Setting_Units", "Units", "-" },
        { "FreeCashButtonFacebook", 'S', "Free_Cash_Facebook", "Facebook", "-" },
        { "FreeCashButtonTwitter", 'S', "Free_Cash_Twitter", "Twitter", "-" },
        { "FreeCashButtonYoutube", 'S', "Free_Cash_Youtube", "Youtube", "-" },
        { "FreeCashButtonInstagram", 'S', "Free_Cash_Instagram", "Instagram", "-" },
        { "FreeCashButtonWatchVideo", 'S', "Free_Cash_Watch_Video", "Watch_Video", "-" },
        { "StatsTotalDrivingDistance", 'S', "Stats_Total_Driving_Distance", "Total_Driving_Distance", "-" },
        { "StatsTotalDrivingTime", 'S', "Stats_Total_Driving_Time", "Total_Driving_Time", "-" },
        { "StatsTotalMoneySpent", 'S', "Stats_Total_Money_Spent", "Total_Money_Spent", "-" },
        { "StatsCompletedLevels", 'S', "Stats_Total_Completed_Levels", "Total_Completed_Levels", "-" },
        { "NoInternetPopUp", 'S', "No_Internet_Panel", "No_Internet", "-" },
        { "MarketingPopUp", 'S', "Marketing_Panel", "Marketing", "-" },
        { "TryAgainPopUp", 'S', "Try_Again_Panel", "Try_Again", "-" },
        { "ExitPopUpButtonTap", 'S', "Exit_Panel", "Exit", "-" },
        { "RateUsPopUpButtonTap", 'S', "Rate_Us_Panel", "Rate", "-" },
        { "PausePanelButtonHome", 'S', "Pause_Panel_Home", "Home", "-" },
        { "PausePanelButtonResume", 'S', "Pause_Panel_Resume", "Resume", "-" },
        { "PausePanelButtonRestart", 'S', "Pause_Panel_Restart", "Restart", "-" },
        { "LevelCompleted", 'S', "Level_Completed", "Level", "-" },
        { "LevelCompleteStar", 'S', "Level_Complete_Star", "Stars", "-" },
        { "LevelCompleteXP", 'S', "Level_Complete_XP", "XP", "-" },
        { "LevelCompleteCash", 'S', "Level_Complete_Cash", "Cash", "-" },
        { "LevelCompleteTime", 'S', "Level_Complete_Time", "Time", "-" },
        { "LevelCompleteButtonTap", 'S', "Level_Complete_Button_Tap", "Level_Complete", "-" },
        { "CrashedPanelButtonTap", 'S', "Crashed_Panel_Button_Tap", "Crashed_Panel", "-" },
        { "FreeCashButtonVideo", 'S', "Free_Cash_Button_Tap", "FreeCash_Panel", "-" },
        { "CrashedTruck", 'S', "Crashed_Truck", "Crashed", "-" },
        { "MarketingGameTap", 'S', "Marketing_Game_Tap", "Marketing_Game", "-" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachRecordHasItsNamesKindAndStartingValue(string field, char kind, string eventName, string parameterName, string value)
    {
        // The record is found by name, so the first column must match a public static property
        // exactly. A renamed property gives null here and the row fails before any names are
        // compared.
        var record = (EventParams)typeof(AnalyticEventParamNames).GetProperty(field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

        Assert.Equal(eventName, record.EventName);
        Assert.Equal(parameterName, record.ParameterName);
        switch (kind)
        {
            case 'I':
                // IsType accepts the exact type only and hands back the cast record, so kind and
                // value are checked in one step. For "SessionCount" the text "0" becomes the
                // integer 0.
                Assert.Equal(int.Parse(value, CultureInfo.InvariantCulture), Assert.IsType<EventParamsInt>(record).Value);
                break;
            default:
                // The table writes "-" for null because an empty text is a different starting
                // value. "Internet" expects "on", while "ExitPopUpButtonTap" expects null.
                Assert.Equal(value == "-" ? null : value, Assert.IsType<EventParamsString>(record).Value);
                break;
        }
    }

    /// <summary>
    /// The expected number is the row count, not a literal, so adding a public static property
    /// without a row for it fails here.
    /// </summary>
    [Fact]
    public void TheTableHasFortyRecords() =>
        Assert.Equal(Table.Count, typeof(AnalyticEventParamNames).GetProperties(BindingFlags.Public | BindingFlags.Static).Length);

    [Fact]
    public void TheTextFormNamesEventParameterAndValueInTheCurrentNumberFormat()
    {
        // Kept so that the finally block can put it back even when an assertion throws.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so 1.5 must come out as "1,5". This shows that the
            // text follows the current culture and not a fixed one. A null value leaves nothing
            // after "Value ".
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

            Assert.Equal("Event gameplay, Param gplay_count, Value 0", GameplayCount.ToString());
            Assert.Equal("Event Setting_Units, Param Units, Value ", SettingButtonUnits.ToString());
            Assert.Equal("Event e, Param p, Value 1,5", new EventParamsFloat("e", "p") { Value = 1.5f }.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TheMarketingTapKeepsTheGamePickedWhenTheTableWasBuilt()
    {
        var host = new TestGame();
        try
        {
            // The manager has to exist before the table is built, because the marketing record
            // takes its starting value from the manager's catalogue. In the theory above, where no
            // manager is created, the same record starts as null.
            var manager = host.Game.CreateObject("Analytics").AddComponent<AnalyticsManager>();
            manager.gameURL = new GameURL { gameName = ["Alpha", "Beta"], gameURL = ["ua", "ub"], gameImageURL = ["pa", "pb"] };
            manager.gameURL.randomGameName = "Alpha";

            // Building here fixes "Alpha" in the record. The change to "Beta" on the next line
            // comes too late to be seen.
            AnalyticEventParamNames.Build();
            manager.gameURL.randomGameName = "Beta";

            Assert.Equal("Alpha", MarketingGameTap.Value);
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void ALoggedValueStaysInTheRecord()
    {
        // No manager exists and the gate is closed, so nothing is sent, yet the value is written
        // to the shared record at once.
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonFacebook, "Facebook", true);

        Assert.Equal("Facebook", FreeCashButtonFacebook.Value);
    }
}
