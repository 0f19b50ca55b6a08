using System.Collections;
using Engine;
using Korvo.Language;
using Korvo.UI;
using Korvo.UI.Extension;
using Korvo.ViewAnimSystem;

namespace Korvo.SceneTransitionerSystem;

/// <summary>
/// Changes scenes behind a curtain. A transition, in order:
/// <list type="number">
/// <item>the curtain opens (or, already open, the load starts at once);</item>
/// <item>onLoadStart; the scene loads with its activation held; the bar follows the load's progress;</item>
/// <item>at 0.9 the bar is set full and the activation allowed (unless held by the caller);</item>
/// <item>10 frames, then until the bar shows full (skipped without a bar), then the rest of the minimum
///   duration since the load started, on real time;</item>
/// <item>onLoadDone; the curtain closes (or, with activation held, the listed objects hide and the curtain
///   waits for <see cref="SetAllowSceneActivation"/>, then 10 frames);</item>
/// <item>the curtain has closed: onTransitionEnd; a transitioner that is not the default destroys itself.</item>
/// </list>
/// Every stage's listeners are removed once they have fired and each static one-shot is cleared, so a
/// listener hears one transition only. A scene that cannot be loaded ends the transition at once: an error
/// naming it, the curtain closed, and no load-done or transition-end. A second transition asked for while one
/// runs is refused with a warning naming both scenes. Hint, background and minimum duration go back to their
/// defaults at every new transition, so set them after <see cref="LoadSceneAsync(string)"/>. Main thread only.
/// </summary>
public sealed class SceneTransitioner : Component
{
    public const string SampleFolder = "Korvo/SceneTransitionerSample";
    public const string NoDefaultMessage = "<color=red>You are using Scene Transitioner Sample. Create a default in the menu Korvo/Scene Transitioner/Setting</color>";
    public const string DuplicateDefaultMessage = "<color=red>Chỉ được có 1 SceneTransitioner Default tồn tại ---> Xóa</color>";
    /// <summary>Frames between the full bar and the load-done stage, and between an allowed activation and the close.</summary>
    public const int SettleFrames = 10;

    public static readonly SceneTransitionerStaticEvent eventStatic = new();
    private static SceneTransitioner? m_default;
    private static Runtime? defaultOwner;

    public bool m_isDefault;
    public ViewAnim? m_viewAnimOfThis;
    public ProgressBar? m_progressor;
    public Image? m_mainBackground;
    public Text? m_textHint;
    public float m_minDuration = 2f;
    public List<GameObject> m_listDeactiveWhenWaitSceneActivation = new();
    private readonly SceneTransitionerEvent m_event = new();
    private SceneLoadOperation? m_asyncOperation;
    private string m_sceneToLoad = "";
    private bool m_allowSceneActivation = true;
    private Texture2D? m_defaultMainBackground;
    private Color m_defaultBackgroundColour;
    private float m_defaultMinDuration;
    private bool m_inited;
    private bool m_running, m_loadStarted, m_failed;
    private readonly WaitForEndOfFrame endOfFrame = new();

    /// <summary>The shared default transitioner, made on first use from the "Korvo" setting's template or else the sample.</summary>
    public static SceneTransitioner Default
    {
        get
        {
            var d = LiveDefault;
            if (d == null)
            {
                KorvoUiTemplates.EnsureRegistered();
                var path = SceneTransitionerSetting.Instance?.m_default;
                var template = path != null ? UiTemplates.Find(path) : null;
                if (template == null)
                {
                    Log.Error(NoDefaultMessage);
                    template = UiTemplates.FirstIn(SampleFolder, "SceneTransitioner")
                        ?? throw new InvalidOperationException($"No scene transitioner template under '{SampleFolder}'");
                }
                var go = template.Instantiate();
                d = go.GetComponent<SceneTransitioner>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no SceneTransitioner on its root");
                m_default = d;
                defaultOwner = Runtime.Current;
            }
            d.InitIfNot();
            return d;
        }
    }

    public SceneTransitionerEvent Event => m_event;
    /// <summary>A transition runs (from the request until the curtain has closed).</summary>
    public bool IsTransitioning => m_running;
    public string SceneToLoad => m_sceneToLoad;
    public float MinDuration => m_minDuration;

    public void LoadSceneAsync(string sceneName) => Begin(sceneName, true, logOpened: false);
    public void LoadSceneAsync(string sceneName, bool allowSceneActivation) => Begin(sceneName, allowSceneActivation, logOpened: true);

    public void SetAllowSceneActivation()
    {
        var op = m_asyncOperation;
        if (op == null || m_allowSceneActivation) return;
        m_asyncOperation = null;
        StartCoroutine(AllowThenClose(op));
    }

    /// <summary>Shows one hint, chosen at random among the rows of the group (and tag, when given) of the hint table.</summary>
    public void SetHint(string? hintGroup, string? hintTag = null)
    {
        if (m_textHint == null) return;
        var key = TransitionHints.Pick(string.IsNullOrEmpty(hintGroup) ? "all" : hintGroup, hintTag);
        m_textHint.Value = key == null ? "" : LanguageManager.GetTextUI(key) ?? "";
    }

    public void SetMainBackground(Texture2D? background)
    {
        if (m_mainBackground != null) m_mainBackground.Texture = background;
    }

    public void SetMinDuration(float duration) => m_minDuration = duration;

    public void SetParameterToDefault()
    {
        if (m_textHint != null) m_textHint.Value = "";
        if (m_mainBackground != null)
        {
            m_mainBackground.Texture = m_defaultMainBackground;
            m_mainBackground.Color = m_defaultBackgroundColour;
        }
        m_minDuration = m_defaultMinDuration;
    }

    public void SetActiveListDeactiveWaitSceneActivation(bool value)
    {
        foreach (var go in m_listDeactiveWhenWaitSceneActivation) go?.SetActive(value);
    }

    public void InitIfNot()
    {
        if (m_inited) return;
        m_inited = true;
        if (m_viewAnimOfThis != null)
        {
            m_viewAnimOfThis.ViewEvent.OnOpened.AddListener(_ => OnViewOpened());
            m_viewAnimOfThis.ViewEvent.OnClosed.AddListener(_ => OnViewClosed());
        }
        m_defaultMainBackground = m_mainBackground?.Texture;
        m_defaultBackgroundColour = m_mainBackground?.Color ?? Color.White;
        m_defaultMinDuration = m_minDuration;
    }

    protected override void Awake()
    {
        if (m_isDefault)
        {
            var existing = LiveDefault;
            if (existing != null && existing != this)
            {
                Log.Info(DuplicateDefaultMessage);
                GameObject.Destroy(GameObject);
                return;
            }
            m_default = this;
            defaultOwner = Runtime.Current;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        InitIfNot();
    }

    protected override void OnDestroy()
    {
        if (m_default == this) m_default = null;
    }

    private static SceneTransitioner? LiveDefault =>
        m_default != null && defaultOwner == Runtime.Current && !m_default.IsDestroyed ? m_default : null;

    private void Begin(string sceneName, bool allowSceneActivation, bool logOpened)
    {
        if (m_running)
        {
            Log.Warning($"Scene transition to '{sceneName}' refused: the transition to '{m_sceneToLoad}' is still running");
            return;
        }
        if (m_viewAnimOfThis == null)
        {
            Log.Error($"Scene transitioner '{Name}' has no curtain view; '{sceneName}' not loaded");
            return;
        }
        m_running = true;
        m_loadStarted = m_failed = false;
        m_sceneToLoad = sceneName ?? "";
        m_allowSceneActivation = allowSceneActivation;
        m_progressor?.ResetTo(0);
        if (m_viewAnimOfThis.IsOpened)
        {
            if (logOpened) Log.Info("View Opened");
            OnViewOpened();
        }
        else m_viewAnimOfThis.Open();
        SetParameterToDefault();
    }

    private void OnViewOpened()
    {
        if (!m_running || m_loadStarted || string.IsNullOrEmpty(m_sceneToLoad)) return;
        m_loadStarted = true;
        StartCoroutine(LoadRoutine(m_sceneToLoad, m_allowSceneActivation));
    }

    private IEnumerator LoadRoutine(string sceneName, bool allowSceneActivation)
    {
        Fire(m_event.onLoadStart, ref eventStatic.onLoadStart, sceneName);
        double start = Time.RealtimeSinceStartupAsDouble;
        var op = Runtime.Current.Scenes.LoadSceneAsync(sceneName);
        op.AllowSceneActivation = false;
        m_asyncOperation = op;
        while (op.Progress < 0.9f)
        {
            if (!op.Succeeded || op.IsDone) { Fail(sceneName); yield break; }
            if (m_progressor != null) m_progressor.Value = op.Progress;
            m_event.onProgressChanged.Invoke(op.Progress);
            CallProgress(op.Progress, clear: false);
            yield return endOfFrame;
        }
        if (m_progressor != null) m_progressor.Value = 1;
        m_event.onProgressChanged.Invoke(1);
        CallProgress(op.Progress, clear: true);
        op.AllowSceneActivation = allowSceneActivation;

        for (int i = 0; i < SettleFrames; i++) yield return endOfFrame;
        // The bar animates to full; with no bar there is nothing to wait for.
        while (m_progressor != null && m_progressor.IsActiveAndEnabled && !m_progressor.IsFull) yield return endOfFrame;
        double left = m_minDuration - (Time.RealtimeSinceStartupAsDouble - start);
        if (left > 0) yield return new WaitForSecondsRealtime((float)left);

        Fire(m_event.onLoadDone, ref eventStatic.onLoadDone, sceneName);
        if (allowSceneActivation)
        {
            m_asyncOperation = null;
            m_viewAnimOfThis!.Close();
        }
        else SetActiveListDeactiveWaitSceneActivation(false);
    }

    private IEnumerator AllowThenClose(SceneLoadOperation op)
    {
        op.AllowSceneActivation = true;
        for (int i = 0; i < SettleFrames; i++) yield return endOfFrame;
        SetActiveListDeactiveWaitSceneActivation(true);
        m_viewAnimOfThis?.Close();
    }

    private void Fail(string sceneName)
    {
        Log.Error($"Scene transition failed: scene '{sceneName}' could not be loaded; the curtain closes");
        m_failed = true;
        m_asyncOperation = null;
        m_event.onLoadDone.RemoveAllListeners();
        eventStatic.onLoadDone = null;
        eventStatic.onProgressChanged = null;
        m_viewAnimOfThis!.Close();
    }

    private void OnViewClosed()
    {
        if (!m_running) return;
        m_running = false;
        if (m_failed)
        {
            m_event.onTransitionEnd.RemoveAllListeners();
            eventStatic.onTransitionEnd = null;
        }
        else
        {
            m_event.onTransitionEnd.Invoke(m_sceneToLoad);
            m_event.onTransitionEnd.RemoveAllListeners();
            var once = eventStatic.onTransitionEnd;
            eventStatic.onTransitionEnd = null;
            once.TryInvoke(m_sceneToLoad);
        }
        if (!m_isDefault) GameObject.Destroy(GameObject);
    }

    private static void Fire(TransitionEvent<string> persistent, ref Action<string>? once, string sceneName)
    {
        persistent.Invoke(sceneName);
        persistent.RemoveAllListeners();
        var callback = once;
        once = null;
        try { callback?.Invoke(sceneName); }
        catch (Exception e) { Log.Error($"static stage listener of the scene transitioner: {e}"); }
    }

    private static void CallProgress(float progress, bool clear)
    {
        var callback = eventStatic.onProgressChanged;
        if (clear) eventStatic.onProgressChanged = null;
        try { callback?.Invoke(progress); }
        catch (Exception e) { Log.Error($"static progress listener of the scene transitioner: {e}"); }
    }
}
