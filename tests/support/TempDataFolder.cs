namespace Tests.Support;

/// <summary>
/// A fresh folder under the system's temporary folder, unique per instance, removed with everything in it
/// on dispose. Removal is best effort: a file still held open (a database a killed child process kept)
/// must not fail the test that already passed.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder(string label = "tests") => Path = Directory.CreateTempSubdirectory(label + "-").FullName;

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public override string ToString() => Path;

    /// <summary>
    /// A fresh folder for code that keeps no handle to dispose (a static field, a fixture nobody disposes): it
    /// lies inside a folder of this test run, which is removed when the run's process exits.
    /// </summary>
    public static string InRun(string label = "tests")
    {
        var path = RunFolder.Value.Combine(label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static readonly Lazy<TempDataFolder> RunFolder = new(() =>
    {
        var folder = new TempDataFolder("test-run");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        return folder;
    });

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
