using Microsoft.Data.Sqlite;

namespace Korvo.DBManagerSystem;

/// <summary>Which database errors mean what for the store's recovery rules.</summary>
public static class DatabaseErrors
{
    /// <summary>
    /// The file cannot be read as a database with the key given: a wrong password, random bytes, a file cut
    /// short or an empty file ("file is not a database", "database disk image is malformed"). Only these
    /// justify rebuilding from the template (after keeping the file aside); a busy, locked, full, read-only
    /// or I/O failure says nothing about the file's contents and must never lead to a rebuild.
    /// </summary>
    public static bool IsUnreadable(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is SqliteException s)
                return s.SqliteErrorCode is CipherConnection.SQLITE_NOTADB or CipherConnection.SQLITE_CORRUPT;
        return false;
    }

    /// <summary>The innermost message, without the SQLite error prefix ("SQLite Error 26: 'file is not a database'.").</summary>
    public static string Reason(Exception e)
    {
        for (; e.InnerException != null && e is not SqliteException; e = e.InnerException) { }
        return e is SqliteException s && s.Message.IndexOf('\'') is int at and >= 0 ? s.Message[(at + 1)..].TrimEnd('.', '\'') : e.Message;
    }

    /// <summary>The database is locked by another connection for now; the same statement may succeed later.</summary>
    public static bool IsBusy(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is SqliteException s)
                return s.SqliteErrorCode is CipherConnection.SQLITE_BUSY or CipherConnection.SQLITE_LOCKED;
        return false;
    }
}
