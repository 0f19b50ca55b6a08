/*
 * Checks animator playback by stepping a headless engine whose frames last 0.1 seconds, so
 * expected times can be worked out by hand. A test adds states to an Animator, advances the host
 * and reads the current state's info or the value handed to the pose callback. Playback time, the
 * choice of clock, parameters driving a bone and trigger transitions are covered.
 */
using Tests.Support;
using Engine;
using Xunit;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Step(n) without a delta advances n frames of 0.1 seconds; changing this value breaks the
    /// expected times below.
    /// </summary>
    private static HeadlessHost Host() => TestHost.Headless("render-tests", frameDelta: 0.1f);

    [Fact]
    public void NormalizedTimeAdvancesByDeltaOverLengthAndReachesOne()
    {
        var host = Host();
        var a = new GameObject("view").AddComponent<Animator>();
        var posed = new List<float>();
        a.AddState("Open", 0.5f, pose: (_, t) => posed.Add(t));
        host.Step(2);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Open"));
        // Two frames are 0.2 s of a 0.5 s state, so 0.4. "Open" became current without Play
        // because it was the first state added. After four more frames it is 0.6 / 0.5 = 1.2.
        Assert.Equal(0.4f, info.NormalizedTime, 4);
        Assert.Equal(0.5f, info.Length);
        host.Step(4);
        Assert.Equal(1.2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4); // keeps counting past the end
        Assert.Equal(1f, posed[^1]);                                            // the pose holds the end
    }

    [Fact]
    public void SpeedZeroHoldsAndPlayAtATimeWithUpdateZeroPosesAtOnce()
    {
        var host = Host();
        var a = new GameObject("view").AddComponent<Animator>();
        // Starts outside the range of pose times, so a callback that never ran cannot pass for
        // one.
        float pose = -1;
        a.AddState("Idle", 1f);
        a.AddState("Open", 0.5f, pose: (_, t) => pose = t);
        a.Speed = 0;
        a.Play("Open", 0, 0.25f);
        // With a delta of zero no time passes, yet the pose is applied without waiting for a
        // frame.
        a.Update(0);
        Assert.Equal(0.25f, pose);
        // At normal speed five frames would add 0.5 / 0.5 = 1 to the time.
        host.Step(5);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Open"), info.ShortNameHash);
        Assert.Equal(0.25f, info.NormalizedTime);
        Assert.False(a.IsInTransition(0));
        a.Play("Open");              // same state, no time given: keeps its time
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        a.Play("Idle");              // another state: starts at 0
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void UnscaledAnimatorsRunWhileTheGameIsPaused()
    {
        var host = Host();
        var scaled = new GameObject("a").AddComponent<Animator>();
        var unscaled = new GameObject("b").AddComponent<Animator>();
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.AddState("Loop", 1f, loop: true);
        unscaled.AddState("Loop", 1f, loop: true);
        Time.TimeScale = 0;
        // Three frames are 0.3 s of a 1 s state. The time scale of zero wipes that out for the
        // scaled animator only.
        host.Step(3);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0.3f, unscaled.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// The angle follows -90 + 180 × aim, so 0.5 gives 0. An aim of 2 stays at 90, as values above
    /// 1 are clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)]
    public void AimParameterTurnsTheArmFromDownToUp(float aim, float degrees)
    {
        var host = Host();
        var body = new GameObject("body");
        var arm = new GameObject("arm", body.Transform);
        var animator = body.AddComponent<Animator>();
        var driver = body.AddComponent<ParameterRotationDriver>();
        driver.Bone = arm.Transform;
        animator.SetFloat("Aim", aim);
        // Setting the parameter does not turn the bone by itself; the driver does that during a
        // frame.
        host.Step();
        Assert.Equal(degrees, arm.Transform.LocalRotation, 3);
    }

    [Fact]
    public void ParametersAndTriggerTransitions()
    {
        var host = Host();
        var a = new GameObject("enemy").AddComponent<Animator>();
        // The condition uses the trigger up when it answers true, so one SetTrigger causes one
        // transition and GetTrigger is false afterwards.
        a.AddState("Idle", 1f, loop: true).AddTransition("Terrified", x => x.ConsumeTrigger("Scare"));
        a.AddState("Terrified", 0.6f, loop: true);
        a.SetBool("Victory", true);
        a.SetInteger("Count", 3);
        Assert.True(a.GetBool("Victory"));
        Assert.Equal(3, a.GetInteger("Count"));
        Assert.Equal(0f, a.GetFloat("Missing"));
        a.SetTrigger("Scare");
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Terrified"));
        Assert.False(a.GetTrigger("Scare"));

        using var log = Log.Capture();
        // An unknown state name is logged and leaves the current state playing; it does not throw.
        a.Play("Nope");
        Assert.True(log.ContainsPart("no state 'Nope'"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Terrified"));
    }
}
