/*
 * Tells UserData.WriteChange whether to write one row or empty the table.
 */
namespace Korvo.SaveUltraSystem.UD;

public enum TypeChange
{
    Save = 0,
    DeleteAll = 1,
}
