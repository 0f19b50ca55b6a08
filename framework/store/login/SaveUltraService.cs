using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// The store's persistent scene component: passes the application's pause and quit notifications to the
/// actions the stores register, so pending changes reach the disk before the process may be killed.
/// It listens to the engine's application events rather than to the per-component hooks, because those
/// reach a component only after its first frame and a pause can come sooner (right after a login).
/// Main thread only.
/// </summary>
public sealed class SaveUltraService : Component
{
    public const string ObjectName = "SaveUltra Service";
    private const string DuplicateMessage =
        "Chỉ được có 1 SaveUltra Service tồn tại, đối tượng này được save ultra khởi tạo, không nên được kéo ra bằng tay. Xóa";

    private readonly List<Action?> m_listOnApplicationPause = new();
    private readonly List<Action?> m_listOnApplicationQuit = new();
    private ApplicationState? subscribed;

    /// <summary>The live service, made (and kept across scene loads) on first use.</summary>
    public static SaveUltraService Instance
    {
        get
        {
            var live = Singleton<SaveUltraService>.Instance;
            if (live != null) return live;
            var go = new GameObject(ObjectName);
            var service = go.AddComponent<SaveUltraService>();
            GameObject.DontDestroyOnLoad(go);
            return Singleton<SaveUltraService>.Instance ?? service;
        }
    }

    public IReadOnlyList<Action?> PauseActions => m_listOnApplicationPause;
    public IReadOnlyList<Action?> QuitActions => m_listOnApplicationQuit;

    public Action RegisterOnApplicationPause(Action action) => Register(m_listOnApplicationPause, action);
    public void UnregisterOnApplicationPause(Action? action) { if (action != null) m_listOnApplicationPause.Remove(action); }
    public Action RegisterOnApplicationQuit(Action action) => Register(m_listOnApplicationQuit, action);
    public void UnregisterOnApplicationQuit(Action? action) { if (action != null) m_listOnApplicationQuit.Remove(action); }

    protected override void Awake()
    {
        if (!Singleton<SaveUltraService>.Claim(this, DuplicateMessage)) return;
        subscribed = Engine.Application.State;
        subscribed.Paused += HandlePause;
        subscribed.Quitting += HandleQuit;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.Paused -= HandlePause;
            subscribed.Quitting -= HandleQuit;
            subscribed = null;
        }
        Singleton<SaveUltraService>.Release(this);
    }

    private void HandlePause(bool paused)
    {
        if (paused) RunAll(m_listOnApplicationPause);
    }

    private void HandleQuit() => RunAll(m_listOnApplicationQuit);

    private static Action Register(List<Action?> list, Action action)
    {
        if (list.Contains(action)) Log.Info("Đã register action này rồi!");
        else list.Add(action);
        return action;
    }

    /// <summary>Runs every action in registration order; one that fails is logged and the rest still run.</summary>
    private static void RunAll(List<Action?> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var action = list[i];
            if (action == null) continue;
            try { action(); }
            catch (Exception e) { Log.Error(e.ToString()); }
        }
    }
}
