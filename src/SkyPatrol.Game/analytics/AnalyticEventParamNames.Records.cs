using System.Globalization;

namespace SkyPatrol.Game.Analytics;

public static partial class AnalyticEventParamNames
{
    /// <summary>An event name and the name of its single parameter.</summary>
    public class EventParams(string eventName, string parameterName)
    {
        public readonly string EventName = eventName;

        public readonly string ParameterName = parameterName;
    }

    /// <summary>A record whose parameter is a 32-bit integer.</summary>
    public class EventParamsInt(string eventName, string parameterName) : EventParams(eventName, parameterName)
    {
        public int Value;

        public override string ToString() => string.Format(CultureInfo.CurrentCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }

    /// <summary>A record whose parameter is a single-precision number.</summary>
    public class EventParamsFloat(string eventName, string parameterName) : EventParams(eventName, parameterName)
    {
        public float Value;

        public override string ToString() => string.Format(CultureInfo.CurrentCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }

    /// <summary>A record whose parameter is a text; null until a value is given (no text at all, not even an empty one).</summary>
    public class EventParamsString(string eventName, string parameterName) : EventParams(eventName, parameterName)
    {
        public string? Value;

        public override string ToString() => string.Format(CultureInfo.CurrentCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }
}
