namespace Korvo.Extension;

/// <summary>The date and time layouts the framework writes and reads (exact, day first).</summary>
public static class DateTimeFormat
{
    public const string OnlyDate = "dd-MM-yyyy";
    public const string OnlyTime = "HH:mm:ss";
    public const string DateAndTime = "dd-MM-yyyy HH:mm:ss";
}
