using System.Runtime.ExceptionServices;
using Korvo.ThreadUtilitySystem;
using Korvo.TokenWaitSystem;

namespace Korvo.DBManagerSystem;

// The asynchronous creates: the file work (setup, key derivation, open) runs on a pool thread, which is
// where almost all of the time goes (each key derivation of the SQLCipher scheme takes a noticeable
// fraction of a second). Only the template load goes to the main thread, so the main thread must keep
// pumping its queue while a create is in flight and must never block waiting for one.
public sealed partial class DBManager
{
    /// <summary>How often the worker looks whether the main thread has loaded the template (milliseconds).</summary>
    private const int TemplatePollMilliseconds = 16;

    /// <summary><see cref="Create"/> on a worker thread. Never raises: a failure fails the token.</summary>
    public static TokenWait<DBManager> CreateAsync(string fileSetupPath, string filePath, string passwordToSetup, string password) =>
        RunWorker(() =>
        {
            var manager = new DBManager(fileSetupPath, filePath);
            if (!File.Exists(GetFullFilePath(filePath)))
                SetupDB(LoadTemplateOnMainThread(fileSetupPath), filePath, passwordToSetup, password);
            manager.OpenConnection(password);
            return manager;
        });

    /// <summary>
    /// <see cref="CreateForce"/> on a worker thread: a missing file is simply set up (as <see cref="CreateAsync"/>);
    /// an existing file that cannot be read with the password is kept aside and rebuilt.
    /// </summary>
    public static TokenWait<DBManager> CreateForceAsync(string fileSetupPath, string filePath, string passwordToSetup, string password)
    {
        bool exists;
        try { exists = File.Exists(GetFullFilePath(filePath)); }
        catch (Exception e) { return TokenWait<DBManager>.CreateFinished(e); }
        if (!exists) return CreateAsync(fileSetupPath, filePath, passwordToSetup, password);
        return RunWorker(() => OpenOrRebuild(fileSetupPath, filePath, passwordToSetup, password, LoadTemplateOnMainThread));
    }

    private static TokenWait<DBManager> RunWorker(Func<DBManager> work)
    {
        var token = new TokenWait<DBManager>();
        Task.Run(work).ContinueWith(t =>
        {
            if (t.IsFaulted) token.SetException(t.Exception!);
            else token.SetResult(t.Result);
        }, TaskScheduler.Default);
        return token;
    }

    /// <summary>Has the main thread read the template (the engine's resources are a main-thread service) and waits for it.</summary>
    private static byte[] LoadTemplateOnMainThread(string fileSetupPath)
    {
        var load = ThreadUtility.ExecuteInMainThread(() => LoadDatabaseFromResource(fileSetupPath));
        while (load.KeepWaiting) Thread.Sleep(TemplatePollMilliseconds);
        if (load.Exception != null) ExceptionDispatchInfo.Throw(load.Exception);
        return load.Result;
    }
}
