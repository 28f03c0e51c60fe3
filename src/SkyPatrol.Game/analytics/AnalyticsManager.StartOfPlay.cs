using System.Globalization;

namespace SkyPatrol.Game.Analytics;

public partial class AnalyticsManager
{
    /// <summary>Saved text key of the date of the last play (the current culture's short date).</summary>
    public const string LastPlayedKey = "LastPlayed";

    /// <summary>
    /// The start-of-play report: a session count, the app-open event, the "session_count" user
    /// property, then, from the whole days since the saved "LastPlayed" date (1 January of year 1
    /// when absent or unreadable) to now on the injected clock: fewer than 1, a gameplay report and
    /// nothing saved; otherwise an install-day report, "consec_days_played" after exactly one day or
    /// "days_since_lastplay" after two or more, and today's date saved as "LastPlayed".
    /// </summary>
    public void DoAfterAnalyticsInit()
    {
        Game.Log.Info("DoAfterAnalyticsInit: start-of-play report");
        SendSessionCount();
        SendAppOpen();
        SetUserProperty("session_count", SessionCount);

        var saved = Game.Store.GetString(LastPlayedKey);
        var lastPlayed = DateTime.TryParse(saved, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed)
            ? parsed.Date
            : DateTime.MinValue;
        var now = Clock.GetLocalNow().DateTime;
        var days = (int)(now - lastPlayed).TotalDays;
        if (days < 1)
        {
            SendGameplayCount();
            return;
        }

        SendInstallDays();
        if (days == 1)
        {
            ConsecutiveDaysPlayed++;
            SetUserProperty("consec_days_played", ConsecutiveDaysPlayed);
        }
        else
        {
            DaysSinceLastPlay = days;
            SetUserProperty("days_since_lastplay", DaysSinceLastPlay);
        }

        Game.Store.SetString(LastPlayedKey, now.ToString("d", CultureInfo.CurrentCulture));
    }
}
