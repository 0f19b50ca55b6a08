using Engine;
using Korvo.SaveUltraSystem;

namespace Game.Records;

/// <summary>
/// Loading and saving one player record through the document store, for the DI classes. Before a login
/// there is no store: a read gives the record's defaults (not saved) and a change is refused with an error
/// naming the record, so a game opened without its store still runs.
/// </summary>
internal static class RecordDocument
{
    /// <summary>The stored document, or the default (created and saved on first use when logged in).</summary>
    public static T Load<T>(string path, Func<T> createDefault) where T : class
    {
        var ud = SaveUltra.IsLoggedIn() ? SaveUltra.UD : null;
        if (ud == null) return createDefault();
        return ud.Load(path, createDefault) ?? createDefault();
    }

    /// <summary>Stores the document; false with an error naming the record when nobody is logged in.</summary>
    public static bool Save<T>(string path, T dataModel) where T : class
    {
        var ud = SaveUltra.IsLoggedIn() ? SaveUltra.UD : null;
        if (ud == null)
        {
            RefusedBeforeLogin(path);
            return false;
        }
        ud.Save(path, dataModel);
        return true;
    }

    public static void RefusedBeforeLogin(string record) =>
        Log.Error($"Record '{record}' cannot be changed before the player store is logged in; the change is refused");

    /// <summary>Whether a change can be stored now; logs the refusal when not.</summary>
    public static bool CanChange(string record)
    {
        if (SaveUltra.IsLoggedIn() && SaveUltra.UD != null) return true;
        RefusedBeforeLogin(record);
        return false;
    }
}
