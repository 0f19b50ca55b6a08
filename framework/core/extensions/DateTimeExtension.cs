namespace Korvo.Extension;

/// <summary>Calendar questions about local date-times.</summary>
public static class DateTimeExtension
{
    /// <summary>Whether the date-time falls on the local calendar day of now (the whole-day difference is 0).</summary>
    public static bool IsToday(this DateTime dateTime) => IsToday(dateTime, DateTime.Now);

    /// <summary>The same against a given now, for callers that keep their own clock.</summary>
    public static bool IsToday(this DateTime dateTime, DateTime now) => (now.Date - dateTime.Date).Days == 0;
}
