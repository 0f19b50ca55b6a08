using Engine;
using Korvo.SaveUltraSystem;
using Korvo.TokenWaitSystem;

namespace Korvo.DBManagerSystem;

/// <summary>
/// A lazily installed, process-wide database of one kind (for example the localization database), built from
/// its setting record. Main thread only. States: not installed → (installing, asynchronous only) →
/// installed, or failed; neither installed nor failed is ever left.
/// </summary>
public abstract class IDBManagerSingleton<TManager, TSetting>
    where TManager : IDBManagerSingleton<TManager, TSetting>, new()
    where TSetting : IDBSetting<TSetting>, new()
{
    private static TManager? m_instance;
    private static bool m_firstTime = true;
    private static TokenWait<DBManager>? twInstallAsync;

    protected DBManager? m_dbManager;

    /// <summary>The password holder's key of this database's password.</summary>
    public abstract string keyPassword { get; }

    public static TManager? InstanceOrNull => m_instance;

    public static DBManager DBManager
    {
        get
        {
            if (twInstallAsync != null) throw new InvalidOperationException("Không thể truy cập DBManager vì đang install async");
            if (m_instance == null) Install();
            return m_instance?.m_dbManager ?? throw new InvalidOperationException("Install GameData thất bại rồi!");
        }
    }

    public static void Install()
    {
        if (twInstallAsync != null)
        {
            Log.Error("Đang install async rồi, cần đợi task này hoàn thành đã");
            return;
        }
        if (m_instance != null)
        {
            Log.Info(m_instance.m_dbManager != null ? "Đã install rồi" : "Lần install trước đã thất bại rồi, không cần install lại!");
            return;
        }
        var setting = IDBSetting<TSetting>.Instance;
        var manager = new TManager();
        m_instance = manager;
        if (setting == null) throw new InvalidOperationException("Cannot find this DBSetting: " + typeof(TSetting).Name);
        if (m_firstTime && setting.setupDbEveryTimeOpenGame)
        {
            m_firstTime = false;
            DBManager.SetupDB(setting.fileDbSetupPath, setting.fileDbPath, setting.passwordToSetup, manager.GetPassword());
            Log.Info("Setup Database");
        }
        manager.m_dbManager = DBManager.CreateForce(setting.fileDbSetupPath, setting.fileDbPath, setting.passwordToSetup, manager.GetPassword());
    }

    /// <summary>
    /// Installs on a worker thread; every caller during one install shares its token. A failed install is
    /// remembered like a failed synchronous one, so later calls get a failed token instead of waiting for ever.
    /// </summary>
    public static TokenWait<DBManager> InstallAsync()
    {
        if (twInstallAsync != null) return twInstallAsync;
        if (m_instance != null)
        {
            if (m_instance.m_dbManager != null)
            {
                Log.Info("Đã install rồi!");
                return TokenWait<DBManager>.CreateFinished(m_instance.m_dbManager);
            }
            return TokenWait<DBManager>.CreateFinished(new InvalidOperationException("Lần install trước đã thất bại rồi, không cần install lại!"));
        }
        TManager manager;
        TSetting? setting;
        try
        {
            setting = IDBSetting<TSetting>.Instance;
            manager = new TManager();
            m_instance = manager;
            if (setting == null) throw new InvalidOperationException("Cannot find this DBSetting: " + typeof(TSetting).Name);
            if (m_firstTime && setting.setupDbEveryTimeOpenGame)
            {
                m_firstTime = false;
                DBManager.DeleteDB(setting.fileDbPath);
            }
        }
        catch (Exception e)
        {
            return TokenWait<DBManager>.CreateFinished(e);
        }
        var token = DBManager.CreateForceAsync(setting.fileDbSetupPath, setting.fileDbPath, setting.passwordToSetup, manager.GetPassword());
        twInstallAsync = token;
        token.OnFinish(t =>
        {
            if (t.Exception == null) manager.m_dbManager = t.Result;
            twInstallAsync = null;
        });
        return token;
    }

    /// <summary>The dev-mode password of the record, else the password holder's password for <see cref="keyPassword"/>.</summary>
    public string GetPassword()
    {
        var setting = IDBSetting<TSetting>.Instance;
        if (setting != null && setting.devMode) return setting.devModePassword;
        return SaveUltra.PassHolder.GetPassword(keyPassword);
    }

    public void CloseConnection()
    {
        if (m_dbManager == null)
        {
            Log.Info("<color>DBManager đã CloseConnection rồi</color>");
            return;
        }
        m_dbManager.CloseConnection();
        m_dbManager = null;
    }

    /// <summary>Forgets the installed state (tests only: the real system never uninstalls).</summary>
    internal static void ResetForTests()
    {
        m_instance?.m_dbManager?.CloseConnection();
        m_instance = null;
        m_firstTime = true;
        twInstallAsync = null;
    }
}
