namespace Engine;

/// <summary>File writes that never leave a half-written file behind, and keeping damaged files aside.</summary>
public static class AtomicFile
{
    private const string TempMarker = ".tmp-";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes to a temporary file beside the target, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + TempMarker + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Removes the temporary files beside a path ("name" + marker + "PID-THREAD", as <see cref="WriteAllBytes"/>
    /// and the store's setups name them) whose process has ended: a process killed mid-write leaves one, and
    /// nothing else would ever remove it. Those of live processes (this one included) are left alone.
    /// </summary>
    public static void RemoveDeadTemporaries(string path, string marker = TempMarker)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || !Directory.Exists(folder)) return;
        string prefix = Path.GetFileName(path) + marker;
        string[] files;
        try { files = Directory.GetFiles(folder, prefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Temporary files beside '{path}' could not be listed: {e.Message}");
            return;
        }
        foreach (var file in files)
        {
            string rest = Path.GetFileName(file)[prefix.Length..];
            int dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], out int pid) || IsAlive(pid)) continue;
            try
            {
                File.Delete(file);
                Log.Info($"Removed '{Path.GetFileName(file)}', left by a write of '{Path.GetFileName(path)}' whose process ended");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"'{file}' could not be removed: {e.Message}"); }
        }
    }

    private static bool IsAlive(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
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
