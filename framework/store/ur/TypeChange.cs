/*
 * Selects the table write that WriteChange runs per queued change.
 */
namespace Korvo.SaveUltraSystem.UR;

public enum TypeChange
{
    Insert = 0,
    Update = 1,
    /// <summary>
    /// Sets only flags; the row stays.
    /// </summary>
    MarkDelete = 2,
    Delete = 3,
    DeleteAll = 4,
}
