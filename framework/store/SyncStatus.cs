namespace Korvo.SaveUltraSystem;

/// <summary>Whether an item of the store has been confirmed by the server.</summary>
public enum SyncStatus
{
    NotSync = 0,
    Synced = 1,
}
