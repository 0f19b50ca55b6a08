using Tests.Support;
using System.Text.Json.Nodes;
using Engine;
using Korvo.EventDispatcherSystem;
using Korvo.SaveUltraSystem;

namespace Game.Tests.Records;

/// <summary>
/// A fresh headless runtime over a temporary data folder with the guest logged into a real encrypted
/// store (unless asked not to), and the log captured. Disposing logs out and removes the folder.
/// </summary>
public sealed class RecordsFixture : IDisposable
{
    public const string Password = "records-test-pw";

    public RecordsFixture(bool login = true, string? dataDir = null)
    {
        Log.ToConsole = false;
        if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
        OwnsDir = dataDir == null;
        owned = OwnsDir ? new TempDataFolder("records") : null;
        DataDir = dataDir ?? owned!.Path;
        Host = TestHost.NewHost(dataDirectory: DataDir);
        LogCap = Log.Capture();
        if (login) Login();
    }

    private readonly TempDataFolder? owned;

    public string DataDir { get; }
    public bool OwnsDir { get; }
    public HeadlessHost Host { get; }
    public LogCapture LogCap { get; }

    public void Login() => Xunit.Assert.True(SaveUltra.Login("guest", Password, true));

    /// <summary>Sets the runtime's local clock to a fixed moment.</summary>
    public void SetNow(DateTime now) => Game.Records.LocalClock.Current.Use(() => now);

    /// <summary>The stored text of a document, re-serialised, or null.</summary>
    public static string? StoredJson(string path) => SaveUltra.UD!.Load<JsonObject>(path, null)?.ToJsonString();

    /// <summary>Counts posts of a key on both shared dispatchers.</summary>
    public (Func<int> instance, Func<int> persistent) CountPosts<TKey>(TKey key) where TKey : struct, Enum
    {
        int i = 0, p = 0;
        EventDispatcher.Instance.RegisterListener(key, (object? _) => i++);
        EventDispatcher.Persistent.RegisterListener(key, (object? _) => p++);
        return (() => i, () => p);
    }

    public void Dispose()
    {
        try { if (SaveUltra.IsLoggedIn()) SaveUltra.Logout(); }
        finally
        {
            LogCap.Dispose();
            owned?.Dispose();
        }
    }
}
