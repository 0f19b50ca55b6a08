/*
 * Holds the engine, the folder and the guest login that the store benchmarks share; a using
 * declaration at the caller makes Dispose log out and clean up even when a run throws.
 */
using Engine;
using Korvo.SaveUltraSystem;

namespace Bench.Store;

/// <summary>A fresh engine over a temporary data folder for one store benchmark; removes the folder when done.</summary>
internal sealed class StoreBenchEnv : IDisposable
{
    public StoreBenchEnv()
    {
        DataDir = Directory.CreateTempSubdirectory("bench-store").FullName;
        Host = new HeadlessHost(dataDirectory: DataDir);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }

    public static string GuestPassword => SaveUltra.PassHolder.GetPassword("UserData: guest");

    public void LoginGuest()
    {
        if (!SaveUltra.Login("guest", GuestPassword, true)) throw new InvalidOperationException("guest login failed");
    }

    public void Dispose()
    {
        // Comes before the delete, and may be a second logout when the benchmark has already
        // logged out itself.
        SaveUltra.Logout();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    public static string Micro(double seconds) => $"{seconds * 1e6:F2} µs";
}
