using Engine;

namespace Korvo.DBManagerSystem;

// Creating, rebuilding and deleting database files. A database file is never made by schema statements:
// it is a copy of a template from the resource folder, re-keyed from the template's password to its own.
public sealed partial class DBManager
{
    /// <summary>
    /// Writes a new database file from template bytes, keyed with the password. The copy is written and
    /// re-keyed under a temporary name and only then renamed over the target, so a crash mid-setup leaves
    /// either the old file or the finished new one, never a half-written or template-keyed file.
    /// </summary>
    public static void SetupDB(byte[] database, string filePath, string passwordToSetup, string password)
    {
        if (CountConnecting(filePath) > 0) throw new InvalidOperationException("Không thể setup vì database đang được sử dụng: " + filePath);
        if (database == null || database.Length == 0) throw new InvalidOperationException("File database to setup empty!");
        // Re-keying to an empty password would decrypt the file: an encrypted store never writes a plain database.
        if (string.IsNullOrEmpty(password)) throw new ArgumentException($"Database password is empty for {filePath}");
        string full = GetFullFilePath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        DatabaseFiles.RemoveDeadSetups(full);
        string tmp = $"{full}.setup-{Environment.ProcessId}-{Environment.CurrentManagedThreadId}";
        DatabaseFiles.BuildThenReplace(full, tmp, path =>
        {
            using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(database);
                fs.Flush(flushToDisk: true);
            }
            using var con = new CipherConnection(path, passwordToSetup);
            con.ChangePassword(password);
        });
    }

    /// <summary>Loads the template from the resource folder and sets the file up from it.</summary>
    public static void SetupDB(string fileSetupPath, string filePath, string passwordToSetup, string password) =>
        SetupDB(LoadDatabaseFromResource(fileSetupPath), filePath, passwordToSetup, password);

    /// <summary>Deletes the database file (and its journal); a missing file is no error.</summary>
    public static void DeleteDB(string filePath)
    {
        if (CountConnecting(filePath) > 0) throw new InvalidOperationException("Không thể xóa vì database đang được sử dụng: " + filePath);
        DatabaseFiles.Delete(GetFullFilePath(filePath));
    }

    /// <summary>The raw bytes of the template database at a resource path.</summary>
    public static byte[] LoadDatabaseFromResource(string fileSetupPath)
    {
        var bytes = Runtime.Current.Resources.LoadBytes(fileSetupPath);
        if (bytes == null || bytes.Length == 0) throw new InvalidOperationException("File database to setup empty!");
        return bytes;
    }

    /// <summary>Opens the file, setting it up from the template first when it does not exist. Every error reaches the caller.</summary>
    public static DBManager Create(string fileSetupPath, string filePath, string passwordToSetup, string password)
    {
        var manager = new DBManager(fileSetupPath, filePath);
        if (!File.Exists(GetFullFilePath(filePath))) SetupDB(fileSetupPath, filePath, passwordToSetup, password);
        manager.OpenConnection(password);
        return manager;
    }

    /// <summary>
    /// As <see cref="Create"/>, but a file that cannot be read with the password is kept aside and rebuilt
    /// from the template. Any other failure (busy, I/O, permissions) is raised with the file untouched.
    /// </summary>
    public static DBManager CreateForce(string fileSetupPath, string filePath, string passwordToSetup, string password)
    {
        if (!File.Exists(GetFullFilePath(filePath))) SetupDB(fileSetupPath, filePath, passwordToSetup, password);
        return OpenOrRebuild(fileSetupPath, filePath, passwordToSetup, password, LoadDatabaseFromResource);
    }

    /// <summary>
    /// Opens an existing file; one that cannot be read with the password is rebuilt from the template (read
    /// through <paramref name="loadTemplate"/>, which the asynchronous create hands to the main thread) and opened again.
    /// </summary>
    private static DBManager OpenOrRebuild(string fileSetupPath, string filePath, string passwordToSetup, string password, Func<string, byte[]> loadTemplate)
    {
        var manager = new DBManager(fileSetupPath, filePath);
        try
        {
            manager.OpenConnection(password);
            return manager;
        }
        catch (Exception e) when (DatabaseErrors.IsUnreadable(e))
        {
            Log.Error($"'{filePath}': {DatabaseFiles.Noun(filePath)} could not be opened with its key ({DatabaseErrors.Reason(e)})");
            Log.Error("OpenConnection thất bại, có thể sai password -> trying setup...");
            RebuildFromTemplate(loadTemplate(fileSetupPath), filePath, passwordToSetup, password, e);
            return RetryOpen(manager, password);
        }
    }

    /// <summary>
    /// Keeps the unreadable file aside and writes a fresh copy of the template in its place. The template is
    /// in hand before anything moves, so a missing template leaves the old file where it was.
    /// </summary>
    internal static void RebuildFromTemplate(byte[] template, string filePath, string passwordToSetup, string password, Exception reason)
    {
        if (CountConnecting(filePath) > 0) throw new InvalidOperationException("Không thể setup vì database đang được sử dụng: " + filePath);
        if (template == null || template.Length == 0) throw new InvalidOperationException("File database to setup empty!");
        string full = GetFullFilePath(filePath);
        if (File.Exists(full))
        {
            string aside = DatabaseFiles.KeepAside(full);
            Log.Error($"Database '{filePath}' could not be read ({DatabaseErrors.Reason(reason)}): what it holds could not be opened; the file is kept at '{aside}' and {DatabaseFiles.Noun(filePath)} starts again from its template");
        }
        SetupDB(template, filePath, passwordToSetup, password);
    }

    private static DBManager RetryOpen(DBManager manager, string password)
    {
        try
        {
            manager.OpenConnection(password);
        }
        catch (Exception)
        {
            Log.Error("Try setup failed -> Hết cách");
            throw;
        }
        Log.Info("<color=green>Try setup success -> OpenConnection success!</color>");
        return manager;
    }
}
