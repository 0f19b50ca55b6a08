using Korvo.Language;

namespace GameDataTable;

/// <summary>
/// A gun's name as the player reads it: the language database's name table holds one text a gun under the
/// row's id ("gun 1"), in every language; the table's own <see cref="GunRow.name"/> is its English text and
/// what shows when the database lacks the id (a test keeps the two the same).
/// </summary>
public static class GunNames
{
    public static string Of(GunRow row) => LanguageManager.GetText(LanguageGroup.Name, row.Id) ?? row.Name;
}
