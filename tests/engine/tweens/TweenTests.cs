/*
 * Checks tween timing, easing and lifetime by stepping a headless host in frames of 0.1 s and
 * reading the values the tweens write. Most tests tween a Box through a getter and setter; others
 * use the UI shortcuts on images and text. Time.TimeScale separates tweens on game time from those
 * on unscaled time. Completion, killing and the count of active tweens are checked as well, since
 * a finished tween must leave nothing running.
 */
using Tests.Support;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// One step is 0.1 s, so frame counts in these tests read as tenths of a second.
    /// </summary>
    private static HeadlessHost Host() => TestHost.Headless("render-tests", frameDelta: 0.1f);

    private sealed class Box { public float Value; }

    /// <summary>
    /// The last case runs half a second past the end and must stay at 1, not extrapolate to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(5, 0.5f)]
    [InlineData(10, 1f)]
    [InlineData(15, 1f)]
    public void LinearTweenReachesItsValueAtTheGivenTime(int frames, float expected)
    {
        var host = Host();
        var box = new Box();
        DOTween.To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(Ease.Linear);
        host.Step(frames);
        Assert.Equal(expected, box.Value, 4);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeTweensButNotUnscaledOnes()
    {
        var host = Host();
        var game = new Box(); var real = new Box();
        DOTween.To(() => game.Value, v => game.Value = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so it keeps moving while TimeScale is
        // 0.
        DOTween.To(() => real.Value, v => real.Value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0;
        host.Step(5);
        Assert.Equal(0f, game.Value);
        Assert.Equal(0.5f, real.Value, 4);
        Time.TimeScale = 1;
        // The unscaled tween has now had ten frames and is done; the game-time one has had only
        // these five.
        host.Step(5);
        Assert.Equal(0.5f, game.Value, 4);
        Assert.Equal(1f, real.Value);
    }

    [Fact]
    public void DelayWaitsThenStartsFromTheValueThenCurrent()
    {
        var host = Host();
        var box = new Box();
        DOTween.To(() => box.Value, v => box.Value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // 0.4 s is still inside the 0.5 s delay.
        host.Step(4);
        box.Value = 2;              // changed during the delay: the tween starts from here
        // The fifth frame uses up the delay, so the start value is read now, as 2, and not when
        // the tween was created.
        host.Step(1);
        Assert.Equal(2f, box.Value, 4);
        // Half the duration from the new start: 2 + (10 - 2) · 0.5 = 6.
        host.Step(5);
        Assert.Equal(6f, box.Value, 4);
    }

    [Fact]
    public void CompletesOnceWritingTheExactEndValue()
    {
        var host = Host();
        var box = new Box();
        int completed = 0, killed = 0;
        // OutBack overshoots its target on the way, so the comparison below, which has no
        // tolerance, shows that the end value itself is written last. OnKill also runs when a
        // tween completes by itself.
        var t = DOTween.To(() => box.Value, v => box.Value = v, 0.3f, 0.7f).SetEase(Ease.OutBack)
            .OnComplete(() => completed++).OnKill(() => killed++);
        host.Step(30);
        Assert.Equal(0.3f, box.Value);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(0, DOTween.TotalActiveTweens);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillCompleteJumpsToTheEnd()
    {
        var host = Host();
        var a = new Box(); var b = new Box();
        int completed = 0;
        var ta = DOTween.To(() => a.Value, v => a.Value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        var tb = DOTween.To(() => b.Value, v => b.Value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(3);
        // A plain Kill leaves the value at 0.3 and skips OnComplete, while complete: true writes
        // the end value and runs it. Hence one completion from two tweens.
        ta.Kill();
        tb.Kill(complete: true);
        host.Step(5);
        Assert.Equal(0.3f, a.Value, 4);
        Assert.Equal(1f, b.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweensAndADestroyedTargetDropsItsTweens()
    {
        var host = Host();
        var canvas = Canvas.Create();
        var panel = new GameObject("panel", canvas.Transform).AddComponent<Image>();
        var other = new GameObject("other", canvas.Transform).AddComponent<Image>();
        panel.RectTransform.DOAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear);
        panel.DOFillAmount(0, 1f);
        other.RectTransform.DOAnchorPos(new Vector2(0, 50), 1f).SetEase(Ease.Linear);
        host.Step(2);
        // The position tween belongs to the RectTransform and the fill tween to the Image, so each
        // kill finds exactly one.
        Assert.Equal(1, DOTween.Kill(panel.RectTransform));
        Assert.Equal(1, panel.DOKill());
        host.Step(3);
        // The panel stopped after two frames, at 100 · 0.2 = 20; the other ran all five, to 50 ·
        // 0.5 = 25.
        Assert.Equal(new Vector2(20, 0), panel.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(0, 25), other.RectTransform.AnchoredPosition);

        int completed = 0;
        other.RectTransform.DOKill();
        other.RectTransform.DOAnchorPosY(0, 1f).OnComplete(() => completed++);
        // The target goes before the tween has had a frame. The 2 s that follow would be enough to
        // finish it, so a zero count means it was dropped without completing.
        GameObject.Destroy(other.GameObject);
        host.Step(20);
        Assert.Equal(0, completed);
        Assert.Equal(0, DOTween.TotalActiveTweens);
    }

    [Fact]
    public void YoyoLoopsGoBackAndForthAndEndWhereTheLastLoopEnds()
    {
        var host = Host();
        var box = new Box();
        DOTween.To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // 1.5 s is halfway through the second loop, which runs back from 1 to 0.
        host.Step(15);
        Assert.Equal(0.5f, box.Value, 4);
        // Past the 2 s total, an even number of yoyo loops ends on the start value.
        host.Step(10);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void CounterCountsWholeNumbersAndEndsExactlyOnTheTarget()
    {
        var host = Host();
        var canvas = Canvas.Create();
        var label = new GameObject("label", canvas.Transform).AddComponent<Text>();
        label.DOCounter(0, 100, 1f);
        // The first text is written by the call itself, before any frame.
        Assert.Equal("0", label.Value);
        host.Step(3);
        Assert.Equal("30", label.Value);
        host.Step(7);
        Assert.Equal("100", label.Value);
        // On unscaled time the five frames cover its 0.5 s even though TimeScale is 0.
        label.DOCounter(30f, 40f, 0.5f, "{0:0}%").SetUpdate(true);
        Time.TimeScale = 0;
        host.Step(5);
        Assert.Equal("40%", label.Value);
    }

    [Fact]
    public void DelayedCallRunsOnUnscaledTimeByDefault()
    {
        var host = Host();
        int calls = 0;
        DOVirtual.DelayedCall(0.5f, () => calls++);
        Time.TimeScale = 0;
        // Checked at 0.4 s and 0.6 s, either side of the delay, so rounding at exactly 0.5 s
        // cannot matter.
        host.Step(4);
        Assert.Equal(0, calls);
        host.Step(2);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Built from the enum's values, so an ease added later is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        // Leaves room for eases that overshoot, such as OutBack.
        Assert.InRange(EaseFunctions.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    /// <summary>
    /// For example OutQuad gives 1 - 0.5² = 0.75 and OutCubic 1 - 0.5³ = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.Linear, 0.5f)]
    public void EaseValuesAtHalfway(Ease ease, float expected) => Assert.Equal(expected, EaseFunctions.Evaluate(ease, 0.5f), 4);
}
