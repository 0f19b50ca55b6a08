using System.Collections;
using Engine;

namespace Korvo.Extension;

public static class BehaviourExtension
{
    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="time"/> seconds (real time when <paramref name="realTime"/>,
    /// scaled game time otherwise) in a routine on <paramref name="component"/>. With a time of 0 the action runs
    /// before this returns: a routine runs to its first wait at once, and there is none.
    /// </summary>
    public static Coroutine StartTimer(this Component component, float time, Action action, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(action);
        return component.StartCoroutine(Timer(time, action, realTime));
    }

    private static IEnumerator Timer(float time, Action action, bool realTime)
    {
        if (time != 0) yield return realTime ? new WaitForSecondsRealtime(time) : new WaitForSeconds(time);
        action();
    }
}

public static class RoutineExtension
{
    public static void StopIfNotNull(this Coroutine? routine, Component component)
    {
        if (routine != null) component.StopCoroutine(routine);
    }
}
