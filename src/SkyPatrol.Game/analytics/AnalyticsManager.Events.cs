using System.Globalization;
using SkyPatrol.Platform.Sdk.Analytics;
using static SkyPatrol.Game.Analytics.AnalyticEventParamNames;

namespace SkyPatrol.Game.Analytics;

public partial class AnalyticsManager
{
    /// <summary>
    /// Gated. Adds the record's parameter to the gathered ones; when <paramref name="fireImmediate"/>
    /// is true, sends one event named after this record with every gathered parameter, in order of
    /// arrival, and empties the list. The record is captured, not its value: a deferred report sends
    /// the value the record holds when it runs.
    /// </summary>
    public static void LogAnalyticsEvent(EventParams record, bool fireImmediate)
    {
        ArgumentNullException.ThrowIfNull(record);
        Gated(() => LogRecord(record, fireImmediate));
    }

    /// <summary>Stores <paramref name="value"/> in the record, then logs it as above.</summary>
    public static void LogAnalyticsEvent(EventParamsInt record, int value, bool fireImmediate)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.Value = value;
        LogAnalyticsEvent((EventParams)record, fireImmediate);
    }

    /// <summary>Stores <paramref name="value"/> in the record, then logs it as above.</summary>
    public static void LogAnalyticsEvent(EventParamsString record, string? value, bool fireImmediate)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.Value = value;
        LogAnalyticsEvent((EventParams)record, fireImmediate);
    }

    /// <summary>Stores <paramref name="value"/> in the record, then logs it as above.</summary>
    public static void LogAnalyticsEvent(EventParamsFloat record, float value, bool fireImmediate)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.Value = value;
        LogAnalyticsEvent((EventParams)record, fireImmediate);
    }

    /// <summary>Gated. Sets the SDK's user property <paramref name="name"/> to <paramref name="property"/>.</summary>
    public static void SetUserProperty(string name, string property) => Gated(() => Sdk?.SetUserProperty(name, property));

    /// <summary>Turns <paramref name="property"/> into decimal text at once, then sets it as above.</summary>
    public static void SetUserProperty(string name, int property) => SetUserProperty(name, property.ToString(CultureInfo.InvariantCulture));

    /// <summary>Gated. Counts a session; its parameter rides on the next event sent.</summary>
    public static void SendSessionCount() => Gated(static () =>
    {
        SessionCount++;
        AnalyticEventParamNames.SessionCount.Value = SessionCount;
        LogAnalyticsEvent(AnalyticEventParamNames.SessionCount, false);
    });

    /// <summary>Not gated: the SDK's app-open event, with no parameter, goes out at once.</summary>
    public static void SendAppOpen() => Sdk?.LogEvent(AnalyticsSdk.AppOpenEventName);

    /// <summary>Gated. Counts and sends an install-day report.</summary>
    public static void SendInstallDays() => Gated(static () =>
    {
        InstallDays++;
        AnalyticEventParamNames.InstallDays.Value = InstallDays;
        LogAnalyticsEvent(AnalyticEventParamNames.InstallDays, true);
    });

    /// <summary>Gated. Counts and sends a gameplay report.</summary>
    public static void SendGameplayCount() => Gated(static () =>
    {
        GameplayCount++;
        AnalyticEventParamNames.GameplayCount.Value = GameplayCount;
        LogAnalyticsEvent(AnalyticEventParamNames.GameplayCount, true);
    });

    /// <summary>Gated. Reports the connection: "off" when not reachable, "on" either way it is.</summary>
    public static void OnInternetStatusChanged(NetworkReach networkReachability) => Gated(() =>
    {
        Internet.Value = networkReachability == NetworkReach.None ? "off" : "on";
        LogAnalyticsEvent(Internet, true);
    });

    private static void LogRecord(EventParams record, bool fireImmediate)
    {
        AnalyticsParameter? parameter = record switch
        {
            EventParamsInt i => new AnalyticsParameter(i.ParameterName, (long)i.Value),
            EventParamsFloat f => new AnalyticsParameter(f.ParameterName, (double)f.Value),
            EventParamsString s => new AnalyticsParameter(s.ParameterName, s.Value),
            _ => null,
        };

        if (parameter is { } p)
        {
            listOfParams.Add(p);
        }
        else
        {
            DebugLog?.Info("Unknown event type");
        }

        if (!fireImmediate)
        {
            return;
        }

        currentEvent = record.EventName;
        Sdk?.LogEvent(currentEvent, [.. listOfParams]);
        currentEvent = string.Empty;
        listOfParams.Clear();
    }
}
