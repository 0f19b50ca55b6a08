using Engine;

namespace Korvo.DBManagerSystem;

/// <summary>
/// A database file together with the companions SQLite keeps beside it. A hot rollback journal belongs to
/// its database: left behind next to a new file of the same name it would be played back into that file and
/// corrupt it, so the companions are always moved, kept or deleted together with the file.
/// </summary>
internal static class DatabaseFiles
{
    private static readonly string[] companions = { "-journal", "-wal", "-shm" };

    /// <summary>Renames the file and its companions aside with a timestamp; returns the new path of the file.</summary>
    public static string KeepAside(string fullPath)
    {
        string aside = AtomicFile.KeepAside(fullPath);
        foreach (var suffix in companions)
            if (File.Exists(fullPath + suffix)) File.Move(fullPath + suffix, aside + suffix);
        return aside;
    }

    /// <summary>
    /// Builds a database under a temporary name beside the target, then renames it over the target (after
    /// removing the old file's companions), so a crash never leaves a half-built file under the real name.
    /// A build that fails removes its temporary file and rethrows.
    /// </summary>
    public static void BuildThenReplace(string fullPath, string tmpPath, Action<string> build)
    {
        Delete(tmpPath);
        try
        {
            build(tmpPath);
            DeleteCompanions(fullPath);
            File.Move(tmpPath, fullPath, overwrite: true);
        }
        catch
        {
            Delete(tmpPath);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files of setups whose process is gone ("name.setup-PID-THREAD"): a first run killed
    /// while it set the file up leaves one, and nothing else would ever remove it.
    /// </summary>
    public static void RemoveDeadSetups(string fullPath) => AtomicFile.RemoveDeadTemporaries(fullPath, ".setup-");

    /// <summary>How the log names a database: the player's own files plainly as such.</summary>
    public static string Noun(string filePath) =>
        filePath.Replace('\\', '/').StartsWith(Korvo.SaveUltraSystem.SaveUltra.m_folderPath + "/", StringComparison.OrdinalIgnoreCase) ? "the player database" : "the database";

    public static void Delete(string fullPath)
    {
        if (File.Exists(fullPath)) File.Delete(fullPath);
        DeleteCompanions(fullPath);
    }

    public static void DeleteCompanions(string fullPath)
    {
        foreach (var suffix in companions)
            if (File.Exists(fullPath + suffix)) File.Delete(fullPath + suffix);
    }
}
