using System.Globalization;

namespace Korvo.Extension;

/// <summary>
/// Date texts of the stored records. Always the invariant (Gregorian) culture: under the device's culture a
/// Thai, Hijri or Persian calendar writes and reads another year, and "HH:mm:ss" takes the culture's time
/// separator, so a record written on one device would mean another day, or nothing, on the next.
/// </summary>
public static class StringFormat
{
    public static string DateTimeToString(DateTime dateTime, string format) =>
        dateTime.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Parses exactly to the format; a text that does not fit raises a format error naming it.</summary>
    public static DateTime StringToDateTime(string text, string format)
    {
        if (TryStringToDateTime(text, format, out var value)) return value;
        throw new FormatException($"'{text}' is not a date in the format '{format}'");
    }

    public static bool TryStringToDateTime(string? text, string format, out DateTime value) =>
        DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
}
