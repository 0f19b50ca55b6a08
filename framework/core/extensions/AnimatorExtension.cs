using System.Collections;
using Engine;

namespace Korvo.Extension;

public static class AnimatorExtension
{
    /// <summary>
    /// Brings the animator's pose up to date (an update of 0 seconds), then: true when layer 0 is in
    /// <paramref name="stateName"/>, not in a transition, and has played to <paramref name="finishAtNormalizedTime"/>.
    /// </summary>
    public static bool IsAnimationFinished(this Animator animator, string stateName, float finishAtNormalizedTime = 1f)
    {
        animator.Update(0f);
        return Reached(animator, Animator.StringToHash(stateName), finishAtNormalizedTime);
    }

    /// <summary>
    /// Watches layer 0 at the end of every frame; on the frame after the state is first seen finished, calls
    /// <paramref name="onStateFinish"/> with the time still missing to <paramref name="durationNeed"/>
    /// (game time since the call, never below 0), so a caller can hold a screen for a minimum duration.
    /// </summary>
    public static Coroutine OnFinishAnimation(this Animator animator, Component runner, string stateName, float durationNeed,
        Action<float> onStateFinish, float finishAtNormalizedTime = 1f)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(onStateFinish);
        return runner.StartCoroutine(WaitForState(animator, stateName, durationNeed, onStateFinish, finishAtNormalizedTime));
    }

    private static IEnumerator WaitForState(Animator animator, string stateName, float durationNeed, Action<float> onStateFinish, float finishAt)
    {
        animator.Update(0f);
        float t0 = Time.GameTime;
        int hash = Animator.StringToHash(stateName);
        var endOfFrame = new WaitForEndOfFrame();
        do yield return endOfFrame;
        while (!Reached(animator, hash, finishAt));
        yield return null;
        onStateFinish(Math.Max(0f, durationNeed - (Time.GameTime - t0)));
    }

    private static bool Reached(Animator animator, int hash, float finishAt)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.ShortNameHash == hash && !animator.IsInTransition(0) && info.NormalizedTime >= finishAt;
    }
}
