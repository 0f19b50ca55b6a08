using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Korvo.UI;

namespace Game.Boot;

/// <summary>
/// Logs "playable at frame F, T ms" once, at the end of the first frame in which the game scene is active, its
/// battle is being played, and a press in the middle of the play area would reach the game: the topmost UI
/// element under it (if any) is below the popups (the aim input, the HUD), never the curtain, a popup, the
/// loading overlay or an ad. T counts from the process's start. The signal lives across the scene load and
/// removes itself once it has spoken.
/// </summary>
public sealed class PlayableSignal : Component
{
    public const string ObjectName = "Playable Signal";
    /// <summary>The press probed, in window pixels of the 1280x720 reference (the middle of the play area).</summary>
    public static readonly Vector2 ProbePoint = new(640, 420);

    public string sceneName = BootScene.GameSceneName;
    private readonly List<RaycastResult> hits = new();
    private readonly WaitForEndOfFrame endOfFrame = new();

    public static PlayableSignal Create(string sceneName)
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var s = go.AddComponent<PlayableSignal>();
        s.sceneName = sceneName;
        return s;
    }

    public bool Spoken { get; private set; }

    protected override void Start() => StartCoroutine(Watch());

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return endOfFrame;
            if (!IsPlayable()) continue;
            Spoken = true;
            BootStages.Mark(BootStages.Playable);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"playable at frame {Time.FrameCount}, {BootStages.SinceProcessStartMs:0} ms"));
            GameObject.Destroy(GameObject);
            yield break;
        }
    }

    public bool IsPlayable()
    {
        if (Runtime.Current.Scenes.Active.Name != sceneName) return false;
        var battle = BootSeams.BattlePlaying;
        try { if (battle != null && !battle()) return false; }
        catch (Exception e) { Log.Exception(e, "playable check: battle status"); return false; }
        var screen = Runtime.Current.Input.ScreenSize;
        var point = ProbePoint * MathF.Min(screen.X / 1280f, screen.Y / 720f);
        EventSystem.Current.RaycastAll(point, hits);
        return hits.Count == 0 || hits[0].SortingOrder < UiCanvasOrder.Popup;
    }
}
