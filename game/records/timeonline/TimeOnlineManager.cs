using Engine;
using Game.Records;
using Korvo.EventDispatcherSystem;
using Korvo.Extension;
using Korvo.SaveUltraSystem;
using UserActionHistory;

namespace DataSystem.TimeOnline;

/// <summary>
/// Counts the seconds the player spends in the game today and notices the new local day. One per run,
/// kept across scene loads; a manager left from an earlier engine runtime counts as gone.
/// Lifecycle:
/// 1. Awake: the first manager of the runtime claims the place; a second one logs and destroys itself.
/// 2. Start: waits for a login (the records live in the player store), then a stored day that is not today
///    resets the count, runs the new-day actions and posts the day change.
/// 3. Every real second (the time scale does not matter): counts one second; a new day resets as in 2 and drops the
///    unsaved seconds of the old day; every <see cref="m_savePerSeconds"/> seconds the count is saved and
///    added to today's "online" history.
/// A tick that does not save allocates nothing.
/// </summary>
public sealed class TimeOnlineManager : Component
{
    private const string DuplicateMessage = "Chỉ nên có một TimeOnlineManager ---> xóa";

    public float m_savePerSeconds = 10f;
    public int m_secondsUnSaved;
    public List<IActionPerformedWhenResetDay> listActionPerformedWhenResetDay = new();
    private DateTime m_dayOfRecord;
    private bool claimed;
    private readonly WaitForSecondsRealtime oneSecond = new(1f);

    public static TimeOnlineManager? Instance => Singleton<TimeOnlineManager>.Instance;

    /// <summary>Stored seconds of today plus the live manager's unsaved ones.</summary>
    public static int GetSecondsOnline() => TimeOnlineDI.GetSecondsOnline() + (Instance?.m_secondsUnSaved ?? 0);

    public static int GetMinutesOnline() => GetSecondsOnline() / 60;

    public static Action RegisterOnResetDay(Action callBack) => EventDispatcher.Instance.RegisterListener(TimeOnlineEvent.OnResetDay, callBack);
    public static Action RegisterPersistentOnResetDay(Action callBack) => EventDispatcher.Persistent.RegisterListener(TimeOnlineEvent.OnResetDay, callBack);
    public static void RemoveOnResetDay(Action callBack) => EventDispatcher.Instance.RemoveListener(TimeOnlineEvent.OnResetDay, callBack);
    public static void RemovePersistentOnResetDay(Action callBack) => EventDispatcher.Persistent.RemoveListener(TimeOnlineEvent.OnResetDay, callBack);

    public static void PostOnResetDay()
    {
        EventDispatcher.Instance.PostEvent(TimeOnlineEvent.OnResetDay);
        EventDispatcher.Persistent.PostEvent(TimeOnlineEvent.OnResetDay);
    }

    /// <summary>Runs every new-day action in order; one that fails is logged and the rest still run.</summary>
    public void ExecuteResetDay()
    {
        Log.Info("On Reset New Day");
        foreach (var action in listActionPerformedWhenResetDay)
        {
            try { action.Execute(); }
            catch (Exception e) { Log.Exception(e, $"New-day action {action.GetType().Name}"); }
        }
    }

    protected override void Awake() => claimed = Singleton<TimeOnlineManager>.Claim(this, DuplicateMessage);

    protected override void Start()
    {
        if (claimed) StartCoroutine(Run());
    }

    protected override void OnDestroy()
    {
        if (claimed) Singleton<TimeOnlineManager>.Release(this);
    }

    private IEnumerator<YieldInstruction?> Run()
    {
        while (!SaveUltra.IsLoggedIn()) yield return null;
        m_dayOfRecord = TimeOnlineDI.GetDayOfRecord();
        if (!m_dayOfRecord.IsToday(LocalClock.Now)) StartNewDay();
        while (true)
        {
            yield return oneSecond;
            UpdatePerSecond();
        }
    }

    internal void UpdatePerSecond()
    {
        m_secondsUnSaved++;
        if (!m_dayOfRecord.IsToday(LocalClock.Now))
        {
            m_secondsUnSaved = 0;
            StartNewDay();
            Log.Info("Reset Time Online");
        }
        if (m_secondsUnSaved >= m_savePerSeconds)
        {
            int seconds = m_secondsUnSaved;
            TimeOnlineDI.PlusTimeOnline(seconds);
            UserActionHistoryDI.PlusValueToday(UserActionLibrary.online, seconds);
            m_secondsUnSaved = 0;
        }
    }

    private void StartNewDay()
    {
        TimeOnlineDI.ResetTimeOnline();
        m_dayOfRecord = LocalClock.Today;
        ExecuteResetDay();
        PostOnResetDay();
    }
}
