using Engine;
using Korvo.DBManagerSystem;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// The lifecycle the document store and the resource store share: a user's database, the writer thread
/// with its change queue, the flushes on pause and quit, and logout. A store loads its table first and then
/// calls <see cref="StartWriting"/>, so that nothing is written or flushed before memory holds the rows.
/// </summary>
public abstract class UserStore<TChange>
{
    /// <summary>Final flush attempts at logout before unwritten changes are reported lost.</summary>
    private const int LogoutFlushAttempts = 3;

    private readonly string m_storeName;
    private readonly int m_busyRetryMilliseconds;
    internal readonly string m_userID;
    private protected readonly DBManager m_dbManager;
    private readonly StoreWriter<TChange> m_writer;
    private volatile bool m_loggedOut;
    private Action? m_onApplicationPause;
    private Action? m_onApplicationQuit;

    private protected UserStore(string storeName, string userID, DBManager dbManager, int writerLoopMilliseconds, int busyRetryMilliseconds)
    {
        m_storeName = storeName;
        m_busyRetryMilliseconds = busyRetryMilliseconds;
        m_userID = userID;
        m_dbManager = dbManager;
        m_writer = new StoreWriter<TChange>(storeName, dbManager, writerLoopMilliseconds, busyRetryMilliseconds, WriteChange);
    }

    public string UserID => m_userID;
    public bool IsLoggedOut => m_loggedOut;
    /// <summary>Changes not yet written to the file.</summary>
    public int PendingChanges => m_writer.Pending;

    public void OnApplicationPause()
    {
        Log.Info(m_storeName + ".OnApplicationPause: Write all changed to disk");
        WriteAllChangedToDisk();
    }

    public void OnApplicationQuit()
    {
        Log.Info(m_storeName + ".OnApplicationQuit: Write all changed to disk");
        WriteAllChangedToDisk();
    }

    /// <summary>Writes the queue now on the calling thread; false when the database failed (the changes stay queued).</summary>
    public bool WriteAllChangedToDisk() => m_writer.Flush();

    /// <summary>Flushes every pending change, stops the writer and detaches from the pause and quit notifications.</summary>
    public void Logout()
    {
        m_loggedOut = true;
        SaveUltraService.Instance.UnregisterOnApplicationPause(m_onApplicationPause);
        SaveUltraService.Instance.UnregisterOnApplicationQuit(m_onApplicationQuit);
        bool written = WriteAllChangedToDisk();
        m_writer.Stop();
        for (int i = 1; !written && i < LogoutFlushAttempts; i++)
        {
            Thread.Sleep(m_busyRetryMilliseconds);
            written = WriteAllChangedToDisk();
        }
        if (m_writer.Pending > 0)
            Log.Error($"{m_storeName}: {m_writer.Pending} change(s) of user '{m_userID}' could not be written at logout and are lost");
    }

    internal long BatchesWritten => m_writer.BatchesWritten;

    /// <summary>Starts the writer thread and joins the pause and quit flushes.</summary>
    private protected void StartWriting()
    {
        m_writer.Start();
        m_onApplicationPause = SaveUltraService.Instance.RegisterOnApplicationPause(OnApplicationPause);
        m_onApplicationQuit = SaveUltraService.Instance.RegisterOnApplicationQuit(OnApplicationQuit);
    }

    private protected void Queue(TChange change)
    {
        if (m_loggedOut) Log.Warning($"{m_storeName}: a change after logout of user '{m_userID}' is not written to disk");
        m_writer.Enqueue(change);
    }

    /// <summary>Writes one queued change (on the writer thread, or the main thread during a flush).</summary>
    private protected abstract void WriteChange(TChange change);
}
