using Engine;

namespace Korvo.Language;

/// <summary>
/// Picks a hint for the scene curtain from the hint table of the language database: one row at random among
/// those of a group (and of a tag, when one is given). Group and tag are bound as parameters, never pasted
/// into the query. Null when the database is unavailable or nothing matches.
/// </summary>
public static class TransitionHints
{
    public static string? Pick(string group, string? tag)
    {
        var db = LanguageManager.Database();
        if (db == null) return null;
        try
        {
            var rows = string.IsNullOrEmpty(tag)
                ? db.GetData($"SELECT key_description FROM {LanguageTables.HintTable} WHERE \"group\" = ?", group)
                : db.GetData($"SELECT key_description FROM {LanguageTables.HintTable} WHERE \"group\" = ? AND tag = ?", group, tag);
            if (rows.Rows.Count == 0) return null;
            return rows.Rows[Runtime.Current.Random.Range(0, rows.Rows.Count)][0] as string;
        }
        catch (Exception e)
        {
            Log.Error($"Hint of group '{group}', tag '{tag}' could not be read: {e.Message}");
            return null;
        }
    }
}
