namespace Engine;

/// <summary>File writes that never leave a half-written file behind, and keeping damaged files aside.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes to a temporary file beside the target, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Renames a file to "name.broken-yyyyMMdd-HHmmss-fff[.n]" beside it and returns the new path.</summary>
    public static string KeepAside(string path, string label = "broken")
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff");
        string target = $"{path}.{label}-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.{label}-{stamp}.{n}";
        File.Move(path, target);
        return target;
    }
}
