using Engine;
using Game.Records;
using Korvo.Extension;

namespace DataSystem.TimeOnline;

/// <summary>Access to today's time online: every call loads the document and saves what it changes.</summary>
public static class TimeOnlineDI
{
    public static string GetPath() => "Time Online";

    public static TimeOnlineDM CreateDefault() => new();

    public static TimeOnlineDM Load() => RecordDocument.Load(GetPath(), CreateDefault);

    public static void Save(TimeOnlineDM dataModel) => RecordDocument.Save(GetPath(), dataModel);

    public static int GetSecondsOnline() => Load().timeOnlineInDay;

    public static void PlusTimeOnline(int seconds)
    {
        var dm = Load();
        dm.timeOnlineInDay += seconds;
        Save(dm);
    }

    public static void ResetTimeOnline()
    {
        var dm = Load();
        dm.timeOnlineInDay = 0;
        dm.dayOfRecord = StringFormat.DateTimeToString(LocalClock.Today, DateTimeFormat.OnlyDate);
        Save(dm);
    }

    /// <summary>
    /// The day of the count. A text that is not a "dd-MM-yyyy" day (a damaged or foreign record) counts as a
    /// day long past, so the caller resets to today rather than failing on every start.
    /// </summary>
    public static DateTime GetDayOfRecord()
    {
        var text = Load().dayOfRecord;
        if (StringFormat.TryStringToDateTime(text, DateTimeFormat.OnlyDate, out var day)) return day;
        Log.Warning($"Record '{GetPath()}': the day of record '{text}' is not a dd-MM-yyyy date; counted as a past day");
        return DateTime.MinValue;
    }
}
