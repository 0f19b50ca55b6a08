using Engine;
using Tests.Support;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;

namespace Framework.Tests.Store;

/// <summary>
/// A fresh engine over a temporary data folder, with nobody logged in; the real content folder (store
/// settings, the shipped template) unless another is given. Disposing logs out and removes the folder.
/// </summary>
internal sealed class StoreEnv : IDisposable
{
    public StoreEnv(string? contentDirectory = null, string label = "store")
    {
        Log.ToConsole = false;
        SaveUltra.ResetForTests();
        data = new TempDataFolder(label);
        Host = TestHost.NewHost(dataDirectory: DataDir, contentDirectory: contentDirectory);
        LogCap = Log.Capture();
    }

    private readonly TempDataFolder data;

    public string DataDir => data.Path;
    public HeadlessHost Host { get; }
    public LogCapture LogCap { get; }

    public static string Template => UserDatabaseTemplate.ResourceName;
    public static string TemplatePassword => StoreSettings.Current.userTemplatePassword;

    public string Full(string relative) => Path.Combine(DataDir, relative);
    public string UserFile(string id) => Path.Combine(DataDir, "UserData", id + ".db");

    /// <summary>Files beside a path that were kept aside ("name.broken-...").</summary>
    public string[] KeptAside(string fullPath) =>
        Directory.Exists(Path.GetDirectoryName(fullPath)!)
            ? Directory.GetFiles(Path.GetDirectoryName(fullPath)!, Path.GetFileName(fullPath) + ".broken-*").Where(f => !f.EndsWith("-journal")).ToArray()
            : Array.Empty<string>();

    /// <summary>Steps frames until the condition holds, sleeping a little so worker threads get on.</summary>
    public void StepUntil(Func<bool> condition, int timeoutMs = 20000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("condition not reached while stepping frames");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Opens a database file directly with a password (outside the store) for checking its contents.</summary>
    public static CipherConnection OpenRaw(string fullPath, string password) => new(fullPath, password);

    public void Dispose()
    {
        try { SaveUltra.ResetForTests(); }
        finally
        {
            LogCap.Dispose();
            data.Dispose();
        }
    }
}
