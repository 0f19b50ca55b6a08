using System.Collections;
using Engine;

namespace Korvo.Extension;

/// <summary>
/// What the animation waits need from an animator: a zero-time update and the current state of a layer.
/// The framework reads animators only through this, so any procedural animator can take part.
/// </summary>
public interface IStateAnimator
{
    void Update(float deltaTime);
    AnimatorLayerState GetCurrentAnimatorStateInfo(int layer);
    bool IsInTransition(int layer);
}

/// <summary>The state an animator layer is in: its short-name hash and how far it has played (1 = once through).</summary>
public readonly record struct AnimatorLayerState(int ShortNameHash, float NormalizedTime)
{
    public bool IsName(string name) => ShortNameHash == AnimatorExtension.StringToHash(name);
}

/// <summary>Lets the engine's animator take part in the animation waits.</summary>
internal sealed class EngineAnimatorAdapter : IStateAnimator
{
    private readonly Animator animator;
    public EngineAnimatorAdapter(Animator animator) => this.animator = animator;
    public void Update(float deltaTime) => animator.Update(deltaTime);
    public AnimatorLayerState GetCurrentAnimatorStateInfo(int layer)
    {
        var info = animator.GetCurrentAnimatorStateInfo(layer);
        return new AnimatorLayerState(info.ShortNameHash, info.NormalizedTime);
    }
    public bool IsInTransition(int layer) => animator.IsInTransition(layer);
}

public static class AnimatorExtension
{
    public static bool IsAnimationFinished(this Animator animator, string stateName, float finishAtNormalizedTime = 1f) =>
        new EngineAnimatorAdapter(animator).IsAnimationFinished(stateName, finishAtNormalizedTime);

    public static Coroutine OnFinishAnimation(this Animator animator, Component runner, string stateName, float durationNeed,
        Action<float> onStateFinish, float finishAtNormalizedTime = 1f) =>
        new EngineAnimatorAdapter(animator).OnFinishAnimation(runner, stateName, durationNeed, onStateFinish, finishAtNormalizedTime);

    /// <summary>True when layer 0 is in <paramref name="stateName"/>, not in a transition, and has played to <paramref name="finishAtNormalizedTime"/>.</summary>
    public static bool IsAnimationFinished(this IStateAnimator animator, string stateName, float finishAtNormalizedTime = 1f)
    {
        animator.Update(0f);
        return Reached(animator, StringToHash(stateName), finishAtNormalizedTime);
    }

    /// <summary>
    /// Watches layer 0 at the end of every frame; on the frame after the state is first seen finished, calls
    /// <paramref name="onStateFinish"/> with the time still missing to <paramref name="durationNeed"/> (never negative).
    /// </summary>
    public static Coroutine OnFinishAnimation(this IStateAnimator animator, Component runner, string stateName, float durationNeed,
        Action<float> onStateFinish, float finishAtNormalizedTime = 1f)
    {
        ArgumentNullException.ThrowIfNull(onStateFinish);
        return runner.StartCoroutine(WaitForState(animator, stateName, durationNeed, onStateFinish, finishAtNormalizedTime));
    }

    /// <summary>The engine animator's hash of a state name, so both sides agree on what a name is.</summary>
    public static int StringToHash(string name) => Animator.StringToHash(name);

    private static IEnumerator WaitForState(IStateAnimator animator, string stateName, float durationNeed, Action<float> onStateFinish, float finishAt)
    {
        animator.Update(0f);
        float t0 = Time.GameTime;
        int hash = StringToHash(stateName);
        var endOfFrame = new WaitForEndOfFrame();
        do yield return endOfFrame;
        while (!Reached(animator, hash, finishAt));
        yield return null;
        onStateFinish(Math.Max(0f, durationNeed - (Time.GameTime - t0)));
    }

    private static bool Reached(IStateAnimator animator, int hash, float finishAt)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.ShortNameHash == hash && !animator.IsInTransition(0) && info.NormalizedTime >= finishAt;
    }
}
