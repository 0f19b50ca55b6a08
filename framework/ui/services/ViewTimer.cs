using System.Collections;
using Engine;

namespace Korvo.ViewAnimSystem;

/// <summary>
/// The shared timer of delayed view calls. Its routines run on its own persistent object, so a delay
/// outlives the scene of the view that asked; the bound object is checked when the delay ends and a
/// destroyed one skips the call. A delay of 0 or less calls before <see cref="ExecuteAfter"/> returns.
/// </summary>
public sealed class ViewTimer : Component
{
    public const string ObjectName = "View Timer";
    public const string DuplicateMessage = "Chỉ nên có 1 view timer -> xóa";

    public static ViewTimer Instance
    {
        get
        {
            var existing = Singleton<ViewTimer>.Instance;
            if (existing != null) return existing;
            return new GameObject(ObjectName).AddComponent<ViewTimer>();
        }
    }

    public static bool HasInstance => Singleton<ViewTimer>.Instance != null;

    /// <summary>Runs the action after the delay (real time or scaled game time) unless the bound object is gone by then.</summary>
    public Coroutine ExecuteAfter(GameObject? gameObject, float delay, bool realTime, Action action) =>
        StartCoroutine(Timer(gameObject, delay, realTime, action));

    public IEnumerator Timer(GameObject? gameObject, float delay, bool realTime, Action action)
    {
        if (delay > 0)
            yield return realTime ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        if (gameObject == null || gameObject.IsDestroyed) yield break;
        action();
    }

    /// <summary>Stops a routine started by <see cref="ExecuteAfter"/>, if the timer exists.</summary>
    public static void StopCroutine(Coroutine? routine)
    {
        var timer = Singleton<ViewTimer>.Instance;
        if (timer != null && routine != null) timer.StopCoroutine(routine);
    }

    protected override void Awake() => Singleton<ViewTimer>.Claim(this, DuplicateMessage);
    protected override void OnDestroy() => Singleton<ViewTimer>.Release(this);
}
