namespace Korvo.SaveUltraSystem;

/// <summary>Outcome of an exchange with the server.</summary>
public enum SyncResult
{
    Success = 0,
    Failed = 1,
    SyncingSameData = 2,
    NoDataToSync = 3,
    LoggedOut = 4,
    Timeout = 5,
    SyncingFromServer = 6,
    SyncingToServer = 7,
    AnotherTaskSyncing = 8,
    SyncingAllFromServer = 9,
    FuncSyncError = 10,
}
