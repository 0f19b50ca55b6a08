using System.Collections;
using Engine;
using Korvo.UI;

namespace Korvo.ViewAnimSystem;

/// <summary>
/// The registry of named views. Names are case-insensitive (lower-cased before any use). A view is found
/// among the registered live views, or created from the template "View/&lt;name&gt;" when asked to; a view
/// created here belongs to the current scene, so after a scene change its entry points at a destroyed view
/// and the next forced lookup makes a fresh one. A name with a path separator or ".." is no view name: it
/// gets the cannot-load line, so a lookup never leaves the "View" folder.
/// One pending call may wait for the next completed scene load (<see cref="OpenViewWhenSceneLoaded"/>); a
/// later request replaces it. Main thread only.
/// </summary>
public sealed class ViewResources : Component
{
    public const string ObjectName = "View Resource";
    public const string DuplicateMessage = "Chỉ có một View Resource được tồn tại ---> Xóa";

    public string m_rootFolderResource = "View";
    private readonly Dictionary<string, ViewAnim> m_dictViewInstance = new(StringComparer.Ordinal);
    private Action? m_actionOnSceneLoaded;
    private bool m_inited;
    private Runtime? subscribedTo;

    public static ViewResources Instance
    {
        get
        {
            var existing = Singleton<ViewResources>.Instance;
            if (existing != null) return existing;
            var created = new GameObject(ObjectName).AddComponent<ViewResources>();
            created.Init();
            return created;
        }
    }

    public ViewAnim? GetView(string name) => GetView_Core(name, false);
    public ViewAnim? GetViewForce(string name) => GetView_Core(name, true);

    public ViewAnim? GetView_Core(string name, bool instantiateIfNotExist)
    {
        string key = (name ?? "").ToLowerInvariant();
        if (m_dictViewInstance.TryGetValue(key, out var known) && Alive(known)) return known;
        if (!instantiateIfNotExist)
        {
            Log.Error($"<color=red>Không tìm thấy View: {key}</color>");
            return null;
        }
        string path = $"{m_rootFolderResource}/{key}";
        var template = IsPlainName(key) ? UiTemplates.Find(path) : null;
        var view = template == null ? null : Build(template, path);
        if (view == null)
        {
            Log.Error($"<color=red>Không thể load view từ resource: {key}</color>\nPath: {path}");
            return null;
        }
        m_dictViewInstance[key] = view;
        return view;
    }

    public void OpenView(string name) => GetView(name)?.Open();
    public void OpenViewForce(string name) => GetViewForce(name)?.Open();
    public void CloseView(string name) => GetView(name)?.Close();

    public bool AddViewRuntime(string name, ViewAnim view)
    {
        string key = (name ?? "").ToLowerInvariant();
        if (m_dictViewInstance.TryGetValue(key, out var known) && Alive(known))
        {
            Log.Error("<color=red>View này đã tồn tại</color>");
            return false;
        }
        m_dictViewInstance[key] = view;
        return true;
    }

    public void OpenViewWhenSceneLoaded(string name, float delay, bool instantiateIfNotExist)
    {
        m_actionOnSceneLoaded = () => StartCoroutine(OpenAfter(name, delay, instantiateIfNotExist));
    }

    public int CountViewOpen() => CountViewOpen(null);

    public int CountViewOpen(string? ignoreView)
    {
        string? ignore = ignoreView?.ToLowerInvariant();
        int n = 0;
        foreach (var (key, view) in m_dictViewInstance)
        {
            if (key == ignore || !Alive(view)) continue;
            if (view.GetViewStatus() is ViewStatus.Opening or ViewStatus.Opened) n++;
        }
        return n;
    }

    private void Init()
    {
        if (m_inited) return;
        m_inited = true;
        subscribedTo = Runtime.Current;
        subscribedTo.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void Awake()
    {
        if (Singleton<ViewResources>.Claim(this, DuplicateMessage)) Init();
    }

    protected override void OnDestroy()
    {
        if (subscribedTo != null) subscribedTo.Scenes.SceneLoaded -= OnSceneLoaded;
        Singleton<ViewResources>.Release(this);
    }

    private void OnSceneLoaded(Scene scene)
    {
        var pending = m_actionOnSceneLoaded;
        if (pending == null) return;
        m_actionOnSceneLoaded = null;
        pending();
    }

    private IEnumerator OpenAfter(string name, float delay, bool instantiateIfNotExist)
    {
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        if (instantiateIfNotExist) OpenViewForce(name); else OpenView(name);
    }

    private static ViewAnim? Build(Template template, string path)
    {
        GameObject go;
        try { go = template.Instantiate(); }
        catch (Exception e)
        {
            Log.Exception(e, $"building view template '{path}'");
            return null;
        }
        var view = go.GetComponent<ViewAnim>() ?? go.GetComponentInChildren<ViewAnim>(includeInactive: true);
        if (view == null)
        {
            Log.Error($"View template '{path}' built '{go.Name}' without a view on it");
            GameObject.Destroy(go);
        }
        return view;
    }

    private static bool Alive(ViewAnim view) => !view.IsDestroyed && !view.GameObject.IsDestroyed;

    private static bool IsPlainName(string key) =>
        key.Length > 0 && key.IndexOfAny(new[] { '/', '\\' }) < 0 && !key.Contains("..", StringComparison.Ordinal);
}
