using Korvo.DBManagerSystem;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// The template of every user database: the empty tables of the document store and of the resource store,
/// with the autoincrement sequence row of UserResource that the resource store reads at login. The shipped
/// asset (resource "Korvo/SaveUltra/UserData") is built from this by the dbtemplate tool and checked
/// against it by a test.
/// </summary>
public static class UserDatabaseTemplate
{
    public const string ResourceName = "Korvo/SaveUltra/UserData";
    /// <summary>Where the asset lives under the content folder.</summary>
    public const string ContentRelativePath = "Korvo/SaveUltra/UserData.db";

    public static readonly IReadOnlyList<string> Schema = new[]
    {
        "CREATE TABLE UserData (relative_path TEXT PRIMARY KEY, data_json TEXT, sync_status INTEGER NOT NULL DEFAULT 0)",
        "CREATE TABLE UserResource (id INTEGER PRIMARY KEY AUTOINCREMENT, package TEXT, resource_id TEXT, amount REAL, data_json TEXT, flags TEXT, sync_status INTEGER NOT NULL DEFAULT 0)",
        // The sequence row exists only after a first insert; the store needs it from the start (highest id = 0).
        "INSERT INTO sqlite_sequence (name, seq) VALUES ('UserResource', 0)",
    };

    /// <summary>Writes a new template database at the path, encrypted with the password (replacing any file there).</summary>
    public static void Build(string path, string password)
    {
        if (string.IsNullOrEmpty(password)) throw new ArgumentException("The template password is empty");
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string tmp = full + ".building";
        DatabaseFiles.BuildThenReplace(full, tmp, path =>
        {
            using var con = new CipherConnection(path, password);
            con.ExecuteNonQuery("BEGIN", null);
            foreach (var sql in Schema) con.ExecuteNonQuery(sql, null);
            con.ExecuteNonQuery("COMMIT", null);
        });
    }
}
