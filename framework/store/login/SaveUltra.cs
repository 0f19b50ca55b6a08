using System.Runtime.CompilerServices;
using Engine;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem.PassHolder;
using Korvo.SaveUltraSystem.UD;
using Korvo.SaveUltraSystem.UR;
using Korvo.TokenWaitSystem;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// Entry point of the player data store. Logging in opens the user's encrypted database
/// (UserData/&lt;id&gt;.db under the data folder) and builds the document store (UD) and the resource store
/// (UR) over it; logging out flushes both and closes the file. One user at a time. Main thread only: the
/// asynchronous login opens the file on a pool thread, but its completion (which writes the fields here)
/// runs on the main thread.
/// </summary>
public static class SaveUltra
{
    public const string m_fileSetupPath = UserDatabaseTemplate.ResourceName;
    public const string m_folderPath = "UserData";

    private static DBManager? m_dbManager;
    private static UserData? m_userData;
    private static UserResource? m_userResource;
    private static PlayerPrefsCrypt? m_playerPrefs;
    private static PasswordHolder? m_passHolder;
    private static TokenWait<bool>? m_twLogin;
    private static TokenWait<DBManager>? m_loginCreate;
    private static Runtime? m_twLoginRuntime;

    /// <summary>Password of the template database of user files (a store setting).</summary>
    private static string TemplatePassword => StoreSettings.Current.userTemplatePassword;

    /// <summary>The document store of the logged-in user; null before the login (warned once per caller, see <see cref="Load{T}"/>).</summary>
    public static UserData? UD
    {
        get
        {
            if (m_userData == null)
            {
                Log.Info("Không thể truy cập UD khi chưa login");
                BeforeLogin.Read("UD", BeforeLogin.CallerOfAccessor());
            }
            return m_userData;
        }
    }

    public static UserResource? UR
    {
        get
        {
            if (m_userResource == null)
            {
                Log.Info("Không thể truy cập UR khi chưa login");
                BeforeLogin.Read("UR", BeforeLogin.CallerOfAccessor());
            }
            return m_userResource;
        }
    }

    /// <summary>
    /// The stored document at <paramref name="path"/>, for a game's records. Before the login there is none: the
    /// caller gets null and a warning naming it (once), never a default that would later be saved over the real one.
    /// </summary>
    public static T? Load<T>(string path, [CallerMemberName] string member = "", [CallerFilePath] string file = "") where T : class
    {
        if (m_userData == null) { BeforeLogin.Read(path, BeforeLogin.Caller(file, member)); return null; }
        return m_userData.Load<T>(path, null);
    }

    /// <summary>Stores the document; before the login the write is refused (false, warned once per caller) and the stored value is kept.</summary>
    public static bool Save<T>(string path, T document, [CallerMemberName] string member = "", [CallerFilePath] string file = "") where T : class
    {
        if (m_userData == null) { BeforeLogin.WriteRefused(path, BeforeLogin.Caller(file, member)); return false; }
        m_userData.Save(path, document);
        return true;
    }

    public static PlayerPrefsCrypt PlayerPrefs => m_playerPrefs ??= new PlayerPrefsCrypt();
    public static PasswordHolder PassHolder => m_passHolder ??= new PasswordHolder();

    /// <summary>The open database of the logged-in user, or null.</summary>
    public static DBManager? CurrentDatabase => m_dbManager;

    /// <summary>The user's file relative to the data folder. The id must be a plain file name (see <see cref="UserIdRules"/>).</summary>
    public static string GetFilePathWithUserID(string userID)
    {
        UserIdRules.Check(userID);
        return Path.Combine(m_folderPath, userID + ".db");
    }

    public static string? GetCurrentUserID() =>
        m_dbManager == null ? null : Path.GetFileNameWithoutExtension(m_dbManager.FileName)?.ToLowerInvariant();

    public static bool IsLoggedIn() => m_dbManager != null;

    public static bool IsLoggedIn(string userId) => !IsLoggedIn() || GetCurrentUserID() == userId;

    public static bool IsLoggedIn_WithLog(string userId)
    {
        if (!IsLoggedIn()) return true;
        if (GetCurrentUserID() == userId)
        {
            Log.Info("<color=green>Đã login rồi!</color>");
            return true;
        }
        Log.Info($"<color=red>Đang login vào user khác: {GetCurrentUserID()}</color>");
        return false;
    }

    /// <summary>True while an asynchronous login has not finished (unlike <see cref="IsHasAnotherLoginTask"/>, logs nothing).</summary>
    public static bool IsLoginInFlight => m_twLogin != null;

    /// <summary>True when no asynchronous login is in flight.</summary>
    public static bool IsHasAnotherLoginTask()
    {
        if (m_twLogin == null) return true;
        // A login started under an engine runtime that has since gone can never finish (its completion waits
        // on that runtime's main-thread queue): it counts as gone, or no later login would ever be allowed.
        if (m_twLoginRuntime != null && (!Runtime.HasCurrent || m_twLoginRuntime != Runtime.Current))
        {
            Log.Warning("SaveUltra: a login started under an earlier engine run never finished; it is forgotten");
            var create = m_loginCreate;
            m_twLogin = null;
            m_twLoginRuntime = null;
            m_loginCreate = null;
            // A file it already opened would refuse this login of the same user ("đang được sử dụng").
            if (create != null && create.IsFinished) CloseAbandoned(create);
            return true;
        }
        Log.Error("Đang login async, phải đợi task này hoàn thành đã!");
        return false;
    }

    /// <summary>Trims both; refuses an empty id, an id that is not a plain file name, or an empty password; lower-cases the id.</summary>
    public static bool ValidateUserIdAndPassword(ref string userId, ref string password)
    {
        userId = (userId ?? "").Trim();
        password = (password ?? "").Trim();
        if (userId.Length == 0)
        {
            Log.Error("UserID cannot empty!");
            return false;
        }
        if (password.Length == 0)
        {
            Log.Error("Password cannot empty!");
            return false;
        }
        userId = userId.ToLowerInvariant();
        var problem = UserIdRules.Problem(userId);
        if (problem != null)
        {
            Log.Error($"UserID '{userId}' is refused: {problem}");
            return false;
        }
        return true;
    }

    /// <summary>Builds UD and then UR over the open database; each loads its table and starts its writer.</summary>
    public static void InitAfterLogin(string userID)
    {
        var db = m_dbManager ?? throw new InvalidOperationException("InitAfterLogin without an open database");
        var ud = new UserData(userID, db);
        try
        {
            m_userResource = new UserResource(userID, db);
        }
        catch
        {
            ud.Logout();
            throw;
        }
        m_userData = ud;
    }

    public static bool Login(string userID, string password, bool force)
    {
        if (!IsHasAnotherLoginTask()) return false;
        if (!ValidateUserIdAndPassword(ref userID, ref password)) return false;
        if (IsLoggedIn()) return IsLoggedIn_WithLog(userID);
        DBManager db;
        try
        {
            string path = GetFilePathWithUserID(userID);
            DatabaseFiles.RemoveDeadSetups(DBManager.GetFullFilePath(path));
            db = force
                ? DBManager.CreateForce(m_fileSetupPath, path, TemplatePassword, password)
                : DBManager.Create(m_fileSetupPath, path, TemplatePassword, password);
        }
        catch (Exception e)
        {
            LogOpenFailure(userID, e);
            return false;
        }
        return FinishLogin(db, userID, password, force);
    }

    public static TokenWait<bool> LoginAsync(string userID, string password, bool force)
    {
        if (!IsHasAnotherLoginTask()) return TokenWait<bool>.CreateFinished(false);
        if (!ValidateUserIdAndPassword(ref userID, ref password)) return TokenWait<bool>.CreateFinished(false);
        if (IsLoggedIn()) return TokenWait<bool>.CreateFinished(IsLoggedIn_WithLog(userID));
        var login = new TokenWait<bool>();
        m_twLogin = login;
        m_twLoginRuntime = Runtime.HasCurrent ? Runtime.Current : null;
        string path = GetFilePathWithUserID(userID);
        // Left by a first run killed while it set the file up; nothing else would ever remove them.
        DatabaseFiles.RemoveDeadSetups(DBManager.GetFullFilePath(path));
        var create = force
            ? DBManager.CreateForceAsync(m_fileSetupPath, path, TemplatePassword, password)
            : DBManager.CreateAsync(m_fileSetupPath, path, TemplatePassword, password);
        m_loginCreate = create;
        create.OnFinish(t =>
        {
            if (m_twLogin != login)
            {
                // Forgotten (its engine run ended, or reset): its file must not become the logged-in store,
                // and nobody else owns the connection it made.
                CloseAbandoned(t);
                login.SetResult(false);
                return;
            }
            m_twLogin = null;
            m_loginCreate = null;
            m_twLoginRuntime = null;
            bool ok;
            if (t.Exception != null)
            {
                LogOpenFailure(userID, t.Exception);
                ok = false;
            }
            else if (t.Result != null) ok = FinishLogin(t.Result, userID, password, force);
            else
            {
                Log.Error("Login SaveUltra error!");
                ok = false;
            }
            login.SetResult(ok);
        });
        return login;
    }

    public static void Logout()
    {
        if (!IsLoggedIn())
        {
            Log.Info("<color=green>Đã logout rồi!</color>");
            return;
        }
        Logout_UD_UR();
        var db = m_dbManager!;
        lock (db)
        {
            db.CloseConnection();
            m_dbManager = null;
        }
        Log.Info("<color=green>Logout thành công!</color>");
    }

    /// <summary>Takes both stores out of the fields, then has each write every pending change and stop its writer.</summary>
    public static void Logout_UD_UR()
    {
        var ud = m_userData;
        var ur = m_userResource;
        m_userData = null;
        m_userResource = null;
        try { ud?.Logout(); }
        finally { ur?.Logout(); }
    }

    /// <summary>Deletes a user's file (logging that user out first). An id that is not a plain file name is refused.</summary>
    public static void DeleteUserData(string userID)
    {
        string id = (userID ?? "").Trim().ToLowerInvariant();
        var problem = UserIdRules.Problem(id);
        if (problem != null)
        {
            Log.Error($"UserID '{id}' is refused: {problem}");
            return;
        }
        // The file of an asynchronous login may be half set up; it must not be deleted underneath it.
        if (!IsHasAnotherLoginTask()) return;
        if (IsLoggedIn() && GetCurrentUserID() == id) Logout();
        DBManager.DeleteDB(GetFilePathWithUserID(id));
    }

    /// <summary>
    /// Builds the stores over a freshly opened database. If they cannot be built the file is closed again
    /// (nothing stays half logged in). With force, a file whose tables turn out to be unreadable (damaged
    /// after the first page) is kept aside and rebuilt from the template, once.
    /// </summary>
    private static bool FinishLogin(DBManager db, string userID, string password, bool force)
    {
        m_dbManager = db;
        try
        {
            InitAfterLogin(userID);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Login of '{userID}': the stores could not be loaded");
            lock (db) db.CloseConnection();
            m_dbManager = null;
            if (!force || !DatabaseErrors.IsUnreadable(e)) return false;
            try
            {
                DBManager.RebuildFromTemplate(DBManager.LoadDatabaseFromResource(m_fileSetupPath), db.FilePath, TemplatePassword, password, e);
                var fresh = DBManager.Create(m_fileSetupPath, db.FilePath, TemplatePassword, password);
                m_dbManager = fresh;
                InitAfterLogin(userID);
            }
            catch (Exception again)
            {
                Log.Exception(again, $"Login of '{userID}': rebuilding the damaged database failed");
                if (m_dbManager != null) lock (m_dbManager) m_dbManager.CloseConnection();
                m_dbManager = null;
                return false;
            }
        }
        Log.Info("<color=green>Login SaveUltra thành công!</color>");
        return true;
    }

    /// <summary>
    /// A store path that is a directory, or a file the disk will not let us read, is one line naming the path
    /// and the reason (the player can act on it; a stack trace says nothing more); anything else is logged
    /// whole, a wrong key after a plain line saying so.
    /// </summary>
    private static void LogOpenFailure(string userID, Exception e)
    {
        var inner = e is AggregateException { InnerExceptions.Count: 1 } a ? a.InnerExceptions[0] : e;
        string full = DBManager.GetFullFilePath(GetFilePathWithUserID(userID));
        if (Directory.Exists(full))
            Log.Error($"Login of '{userID}': the player database '{full}' is a directory, not a file; the progress cannot be opened until it is moved away");
        else if (inner is UnauthorizedAccessException || inner is IOException && File.Exists(full))
            Log.Error($"Login of '{userID}': the player database '{full}' could not be opened: {DatabaseErrors.Reason(inner)}");
        else
        {
            if (DatabaseErrors.IsUnreadable(inner))
                Log.Error($"Login of '{userID}': the player database could not be opened with its key ({DatabaseErrors.Reason(inner)}); '{full}' is left as it is");
            Log.Exception(e);
        }
    }

    private static void CloseAbandoned(TokenWait<DBManager> create)
    {
        if (create.Exception != null || create.Result is not { } db || db == m_dbManager) return;
        lock (db) db.CloseConnection();
    }

    /// <summary>
    /// Logs out whoever is logged in and gives up a login in flight (tests that start a fresh engine). The
    /// finish of a login started under an earlier engine was queued to that engine's main thread and never
    /// runs, so the file it opened is closed here; otherwise it would stay open and refuse the next login.
    /// </summary>
    internal static void ResetForTests()
    {
        BeforeLogin.ResetForTests();
        if (IsLoggedIn()) Logout();
        var create = m_loginCreate;
        m_twLogin = null;
        m_twLoginRuntime = null;
        m_loginCreate = null;
        if (create != null)
        {
            // The file is opened on a worker. Bounded: a worker still waiting for the template from a main
            // thread that is gone never ends, and has opened nothing.
            SpinWait.SpinUntil(() => create.IsFinished, TimeSpan.FromSeconds(10));
            if (create.IsFinished) CloseAbandoned(create);
        }
        m_playerPrefs = null;
        m_passHolder = null;
    }
}
