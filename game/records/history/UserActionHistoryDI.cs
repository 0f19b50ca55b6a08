/*
 * Stores and reads the player's action counters, with the arithmetic left to UserActionHistoryDM.
 * Both kinds of change take one path: Accepts, Load, the change on the model, Save, then
 * PostOnChanged. The post comes last, so a listener that reads a counter back loads the document
 * after the save. The Today variants only supply the date from LocalClock and go through the dated
 * methods.
 */
using Engine;
using Game.Records;
using Korvo.EventDispatcherSystem;

namespace UserActionHistory;

public enum UserActionHistoryEvent
{
    OnUserActionHistoryChanged = 0,
}

/// <summary>Access to the action history: every call loads the document; a change saves it and posts once on each dispatcher.</summary>
public static class UserActionHistoryDI
{
    // The stored path keeps its historical spelling.
    public static string GetPath() => "UserActionHistiory";

    public static UserActionHistoryDM CreateDefault() => new();

    public static UserActionHistoryDM Load()
    {
        var dm = RecordDocument.Load(GetPath(), CreateDefault);
        // Normalise returns true only when it replaced or dropped a null, so an intact document is
        // not written again by a mere read.
        if (dm.Normalise())
        {
            Log.Warning($"Record '{GetPath()}': null lists read as empty");
            RecordDocument.Save(GetPath(), dm);
        }
        return dm;
    }

    public static void Save(UserActionHistoryDM dataModel) => RecordDocument.Save(GetPath(), dataModel);

    public static UserActionHistoryDM GetDataModel() => Load();

    public static void PlusValue(string actionID, float value, DateTime date)
    {
        // The check comes before the load, so a refused change neither saves nor posts.
        if (!Accepts(actionID, value)) return;
        var dm = Load();
        dm.PlusValue(actionID, value, date);
        Save(dm);
        PostOnChanged();
    }

    public static void SetValue(string actionID, float value, DateTime date)
    {
        if (!Accepts(actionID, value)) return;
        var dm = Load();
        // The total follows the difference: with 5 today and 20 in total, setting 8 gives 8 today
        // and 23 in total.
        dm.SetValue(actionID, value, date);
        Save(dm);
        PostOnChanged();
    }

    public static void PlusValueToday(string actionID, float value) => PlusValue(actionID, value, LocalClock.Now);
    public static void SetValueToday(string actionID, float value) => SetValue(actionID, value, LocalClock.Now);

    /// <summary>
    /// A date whose day is not kept reads 0, while the total methods still count what was added on
    /// that day.
    /// </summary>
    public static float GetValue(string actionID, DateTime date) => Load().GetValue(actionID, date);
    public static float GetValue(List<string> listActionID, DateTime date) => Load().GetValue(listActionID, date);
    public static float GetValue(string actionID, DateTime fromDate, DateTime toDate) => Load().GetValue(actionID, fromDate, toDate);
    public static float GetValue(List<string> listActionID, DateTime fromDate, DateTime toDate) => Load().GetValue(listActionID, fromDate, toDate);
    public static float GetValueToday(string actionID) => GetValue(actionID, LocalClock.Now);
    public static float GetValueToday(List<string> listActionID) => GetValue(listActionID, LocalClock.Now);
    public static float GetTotalValue(string actionID) => Load().GetTotalValue(actionID);
    public static float GetTotalValue(List<string> listActionID) => Load().GetTotalValue(listActionID);

    /// <summary>
    /// PostOnChanged posts on both dispatchers, so a callback registered on both is called for each
    /// post.
    /// </summary>
    public static Action RegisterOnChanged(Action callBack) => EventDispatcher.Instance.RegisterListener(UserActionHistoryEvent.OnUserActionHistoryChanged, callBack);
    public static Action RegisterPersistentOnChanged(Action callBack) => EventDispatcher.Persistent.RegisterListener(UserActionHistoryEvent.OnUserActionHistoryChanged, callBack);
    public static void RemoveOnChanged(Action callBack) => EventDispatcher.Instance.RemoveListener(UserActionHistoryEvent.OnUserActionHistoryChanged, callBack);
    public static void RemovePersistentOnChanged(Action callBack) => EventDispatcher.Persistent.RemoveListener(UserActionHistoryEvent.OnUserActionHistoryChanged, callBack);

    public static void PostOnChanged()
    {
        EventDispatcher.Instance.PostEvent(UserActionHistoryEvent.OnUserActionHistoryChanged);
        EventDispatcher.Persistent.PostEvent(UserActionHistoryEvent.OnUserActionHistoryChanged);
    }

    /// <summary>A NaN or infinite value would poison the total for good (and the document could not be saved).</summary>
    private static bool Accepts(string actionID, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"User action history: the value {value} of '{actionID}' is not a finite number; refused");
            return false;
        }
        // Asked only once the value is finite; false makes the caller return before it touches the
        // document.
        return RecordDocument.CanChange(GetPath());
    }
}
