
/*
 * Tests the animator's state machine: triggers, exit times, events, speed, cross-fades, hooks,
 * cloning and reset. Tests that play an animator first create a Runtime, build a controller, put
 * it on a new object with Make, and step time with RunFrames, where one frame is 1/60 s.
 * Parameters set between frames act on transitions when the next frame runs, while Play switches
 * state at once. Receiver and ClearTriggers record the calls they get, so the tests can check
 * order as well as count.
 */
namespace Quorvel.Tests;

public class AnimatorTests
{
    /// <summary>Receives the game's kinds of animation events and notes the animator's time at each.</summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public Animator? Anim;
        string At => Anim == null ? "" : $"@{Anim.NormalizedTime:F3}";
        public void AniBegin() => Calls.Add("AniBegin" + At);
        void HitEnd() => Calls.Add("HitEnd" + At);                      // not public: found all the same
        public void HitEvent(int hitPoint) => Calls.Add($"HitEvent {hitPoint}" + At);
        public void Tagged(AnimationEvent e) => Calls.Add($"Tagged {e.StringParameter}" + At);
    }

    /// <summary>
    /// Notes each enter and exit before it resets its triggers, so Seen shows the order of the
    /// calls even when the lists are empty.
    /// </summary>
    sealed class ClearTriggers : AnimatorStateHook
    {
        public readonly string[] AtEnter, AtExit;
        public readonly List<string> Seen = new();
        public ClearTriggers(string[] atEnter, string[] atExit) { AtEnter = atEnter; AtExit = atExit; }
        public override void OnStateEnter(Animator a, AnimatorState s) { Seen.Add("enter " + s.Name); foreach (var t in AtEnter) a.ResetTrigger(t); }
        public override void OnStateExit(Animator a, AnimatorState s) { Seen.Add("exit " + s.Name); foreach (var t in AtExit) a.ResetTrigger(t); }
    }

    /// <summary>A runner's controller: Idle ⇄ Run on a bool, Hurt on a trigger (back at its end), Death from any state.</summary>
    static AnimatorController RunnerController()
    {
        var c = new AnimatorController("runner");
        c.AddBool("B_Run").AddTrigger("T_Hurt").AddTrigger("T_Die").AddFloat("F_RunSpeed", 1f).AddInt("I_Pose");
        // Idle is added first and is the state a new animator starts in, which the tests rely on.
        var idle = c.AddState("Idle", 1f, loop: true);
        // F_RunSpeed multiplies the playing speed: at 2 a pass of Run takes 0.25 s instead of 0.5
        // s.
        var run = c.AddState("Run", 0.5f, loop: true, speedParameter: "F_RunSpeed");
        var hurt = c.AddState("Hurt", 0.5f);
        var death = c.AddState("Death", 1f);
        idle.AddTransition(run).If("B_Run");
        run.AddTransition(idle).IfNot("B_Run");
        idle.AddTransition(hurt).If("T_Hurt");
        run.AddTransition(hurt).If("T_Hurt");
        // With no condition, the exit time alone leads back to Idle once Hurt has played through.
        hurt.AddTransition(idle).WithExitTime(1f);
        c.AddAnyStateTransition(death).If("T_Die");
        return c;
    }

    /// <summary>
    /// Puts the animator and a receiver on the same object, because events go to behaviours of the
    /// animator's own object. Callers create their Runtime before calling this.
    /// </summary>
    static (Animator anim, Receiver rec) Make(AnimatorController c)
    {
        var o = new SceneObject("model");
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        var r = o.AddComponent<Receiver>();
        r.Anim = a;
        return (a, r);
    }

    [Fact]
    public void ATriggerFiresItsTransitionOnceAndIsUsedUp()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var (a, _) = Make(RunnerController());
        Assert.Equal("Idle", a.CurrentStateName);
        rt.RunFrames(5);
        a.SetTrigger("T_Hurt");
        Assert.True(a.IsTriggerSet("T_Hurt"));
        rt.RunFrames(1);
        Assert.True(a.IsInState("Hurt"));
        Assert.False(a.IsTriggerSet("T_Hurt"));
        // Hash-based calls reach the same parameters.
        a.SetBool(Animator.StringToHash("B_Run"), true);
        Assert.True(a.GetBool("B_Run"));
        // Hurt lasts 0.5 s, then returns to Idle by exit time, and Idle goes on to Run at once.
        rt.RunFrames(29);
        Assert.True(a.IsInState("Hurt"));
        rt.RunFrames(1);
        Assert.True(a.IsInState("Idle"));
        // Run follows one frame after Idle, although B_Run was already set: the two transitions
        // are not taken in the same frame.
        rt.RunFrames(1);
        Assert.True(a.IsInState("Run"));
    }

    [Fact]
    public void AnUnusedTriggerWaitsUntilAStateCanUseItOrItIsReset()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var c = RunnerController();
        var (a, _) = Make(c);
        a.Play("Death");
        a.SetTrigger("T_Hurt"); // Death has no use for it
        rt.RunFrames(10);
        Assert.True(a.IsTriggerSet("T_Hurt"));
        // The trigger set during Death is still waiting, so Idle's transition to Hurt uses it in
        // the next frame.
        a.Play("Idle");
        rt.RunFrames(1);
        Assert.True(a.IsInState("Hurt"));
        a.SetTrigger("T_Hurt");
        // Set and reset between two frames, the trigger is never seen by a transition, and Idle
        // stays.
        a.ResetTrigger("T_Hurt");
        a.Play("Idle");
        rt.RunFrames(1);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void ANonLoopingStateHoldsItsEndUntilAnExitTimeTransition()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var c = new AnimatorController("chest");
        c.AddTrigger("T_OPEN").AddBool("B_Done");
        var closed = c.AddState("Closed", 1f, loop: true);
        var open = c.AddState("Open", 1f);
        var opened = c.AddState("Opened", 1f, loop: true);
        closed.AddTransition(open).If("T_OPEN");
        // Both must hold: the exit time reached and B_Done set.
        open.AddTransition(opened).WithExitTime(1f).If("B_Done");
        var (a, _) = Make(c);
        a.SetTrigger("T_OPEN");
        rt.RunFrames(1);
        Assert.True(a.IsInState("Open"));
        // 90 frames are 1.5 s in a state of 1 s. Without looping, the time stops at exactly 1 and
        // does not run on to 1.5.
        rt.RunFrames(90);
        Assert.True(a.IsInState("Open"));
        Assert.Equal(1f, a.NormalizedTime);
        Assert.Equal(1f, a.Phase);
        a.SetBool("B_Done", true); // past the exit time already: goes as soon as the condition holds
        rt.RunFrames(1);
        Assert.True(a.IsInState("Opened"));
    }

    [Fact]
    public void AnExitTimeBelowOneOnALoopingStateAppliesAtThatPointOfEachLoop()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var c = new AnimatorController("swing");
        c.AddBool("B_Stop");
        var swing = c.AddState("Swing", 1f, loop: true);
        var rest = c.AddState("Rest", 1f, loop: true);
        swing.AddTransition(rest).WithExitTime(0.5f).If("B_Stop");
        var (a, _) = Make(c);
        rt.RunFrames(36); // 0.6 of the first loop: past the exit point
        a.SetBool("B_Stop", true);
        // On a looping state, a condition that comes true after the exit point has to wait for
        // that point in the next loop. A non-looping state that has passed its exit time goes at
        // once.
        rt.RunFrames(20); // 0.93: not yet
        Assert.True(a.IsInState("Swing"));
        // 36 + 20 + 36 = 92 frames make 1.53 passes, so the exit point of the second loop, at 1.5,
        // has been crossed.
        rt.RunFrames(36); // crosses 1.5
        Assert.True(a.IsInState("Rest"));
    }

    [Fact]
    public void EventsFireOncePerLoopAtTheirTime()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var c = new AnimatorController("boss");
        var attack = c.AddState("Attack", 1f, loop: true);
        // The events are added out of time order on purpose for the check below: they must fire by
        // time, not in the order they were added.
        attack.AddEvent(0.25f, "HitEvent", intParameter: 2);
        attack.AddEvent(0f, "AniBegin");
        attack.AddEvent(0.9f, "HitEnd");
        attack.AddEvent(0.5f, "Tagged", stringParameter: "mid");
        attack.AddEvent(0.6f, "Missing"); // no receiver: skipped quietly
        var (a, r) = Make(c);
        // 180 frames end at exactly three passes; the event at time 0 must have fired three times
        // by then, not a fourth time for the loop about to start.
        rt.RunFrames(180); // three loops
        Assert.Equal(3, r.Calls.Count(x => x.StartsWith("HitEvent 2")));
        Assert.Equal(3, r.Calls.Count(x => x.StartsWith("AniBegin")));
        Assert.Equal(3, r.Calls.Count(x => x.StartsWith("HitEnd")));
        Assert.Equal(3, r.Calls.Count(x => x.StartsWith("Tagged mid")));
        // The part after @ is cut off to compare names alone. The fifth call is the first event of
        // the second loop.
        Assert.Equal(new[] { "AniBegin", "HitEvent 2", "Tagged mid", "HitEnd", "AniBegin" }, r.Calls.Take(5).Select(x => x.Split('@')[0]));
        // Each fired in the frame that reached its time: at most one frame (1/60 of a pass) late.
        foreach (var (call, at) in new[] { ("HitEvent 2", 0.25f), ("Tagged mid", 0.5f), ("HitEnd", 0.9f) })
        {
            // First takes the call from the first loop, where the time is still below 1 and can be
            // compared with the event's own time. The 0.0005 margins allow for rounding to three
            // decimals, so 0.25 may show as 0.2495 to 0.2672.
            float t = float.Parse(r.Calls.First(x => x.StartsWith(call)).Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(t, at - 0.0005f, at + 1f / 60f + 0.0005f);
        }
        // The event whose method no behaviour has must not be logged as an error either.
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void EventsReachOnlyEnabledBehavioursOfTheAnimatorsObject()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var c = new AnimatorController("dialog");
        // The event sits at the very end of a state that does not loop. It is reached after 0.2 s,
        // or 12 frames, and must not fire again while the state holds its end for the rest of the
        // 30 frames.
        c.AddState("Hide", 0.2f).AddEvent(1f, "AniBegin");
        var (a, r) = Make(c);
        var off = a.SceneObject.AddComponent<Receiver>();
        // This receiver is on the right object but disabled; the next one is enabled but on
        // another object. Neither may be called.
        off.Enabled = false;
        var elsewhere = new SceneObject("other").AddComponent<Receiver>();
        rt.RunFrames(30);
        Assert.Single(r.Calls);
        Assert.Empty(off.Calls);
        Assert.Empty(elsewhere.Calls);
    }

    [Fact]
    public void AnyStateTransitionsComeFirstAndDoNotRestartTheirOwnState()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var (a, _) = Make(RunnerController());
        a.SetTrigger("T_Hurt");
        a.SetTrigger("T_Die"); // both ready: the any-state one wins
        rt.RunFrames(1);
        Assert.True(a.IsInState("Death"));
        rt.RunFrames(20);
        // Death has no loop and lasts 60 frames, so its time is still rising here. A restart would
        // drop it to about 0, below t.
        float t = a.NormalizedTime;
        a.SetTrigger("T_Die");
        rt.RunFrames(1);
        Assert.True(a.IsInState("Death"));
        Assert.True(a.NormalizedTime > t, "Death was restarted");
    }

    [Fact]
    public void SpeedParameterAnimatorSpeedAndPausing()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var (a, _) = Make(RunnerController());
        // Needed to stay in Run, which goes back to Idle whenever B_Run is false.
        a.SetBool("B_Run", true);
        a.Play("Run"); // 0.5 s a pass
        rt.RunFrames(15);
        Assert.Equal(0.5f, a.NormalizedTime, 3);
        a.SetFloat("F_RunSpeed", 2f);
        // 15 frames are 0.25 s; at speed 2 that is one whole pass of 0.5 s, so the time goes from
        // 0.5 to 1.5. NormalizedTime keeps counting passes, while Phase is the part within the
        // current one.
        rt.RunFrames(15);
        Assert.Equal(1.5f, a.NormalizedTime, 3);
        Assert.Equal(0.5f, a.Phase, 3);
        a.Speed = 0.5f;
        // The two speeds multiply: 2 * 0.5 = 1, so 0.25 s adds half a pass.
        rt.RunFrames(15);
        Assert.Equal(2f, a.NormalizedTime, 3);
        a.Enabled = false;
        // A disabled animator stands still and goes on from the same time when it is enabled
        // again.
        rt.RunFrames(30);
        Assert.Equal(2f, a.NormalizedTime, 3);
        a.Enabled = true;
        rt.Time.TimeScale = 0f;
        rt.RunFrames(10);
        Assert.Equal(2f, a.NormalizedTime, 3);
        a.UnscaledTime = true;
        // With the time scale still 0, the unscaled clock moves the animator on by 0.25 s, or half
        // a pass.
        rt.RunFrames(15);
        Assert.Equal(2.5f, a.NormalizedTime, 3);
    }

    [Fact]
    public void ACrossFadeKeepsThePreviousStateUntilTheBlendEnds()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var c = new AnimatorController("fighter");
        c.AddBool("B_Run");
        var idle = c.AddState("Idle", 1f, loop: true);
        var run = c.AddState("Run", 1f, loop: true);
        // The blend takes 0.25 s, which is 15 frames.
        idle.AddTransition(run).If("B_Run").WithDuration(0.25f);
        var (a, _) = Make(c);
        rt.RunFrames(30);
        a.SetBool("B_Run", true);
        rt.RunFrames(1);
        Assert.True(a.IsInState("Run"));
        Assert.Same(idle, a.PreviousState);
        // In the frame of the switch the new state has no weight yet; the blend starts to grow in
        // the next one.
        Assert.Equal(0f, a.BlendWeight);
        Assert.Equal(31f / 60f, a.PreviousPhase, 3); // Idle played its frame before the switch
        // 6 of 15 frames give a weight of about 0.4. Ten more make 16, which is past the end, so
        // the previous state is dropped and the weight stays at 1.
        rt.RunFrames(6);
        Assert.InRange(a.BlendWeight, 0.35f, 0.45f);
        Assert.True(a.IsInTransition);
        rt.RunFrames(10);
        Assert.Null(a.PreviousState);
        Assert.Equal(1f, a.BlendWeight);
    }

    [Fact]
    public void StateHooksRunOnEnterAndExitAndCanClearTriggers()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var c = RunnerController();
        var hook = new ClearTriggers(new[] { "T_Hurt" }, new[] { "T_Die" });
        // The hook is on Hurt alone, so entering Idle or Death leaves nothing in Seen.
        c.GetState("Hurt").AddHook(hook);
        var (a, _) = Make(c);
        a.SetTrigger("T_Hurt");
        rt.RunFrames(1);
        Assert.Equal(new[] { "enter Hurt" }, hook.Seen);
        a.SetTrigger("T_Hurt"); // cleared again when Hurt is entered next
        a.SetTrigger("T_Die");  // ... but this one leads out of Hurt first: any state
        rt.RunFrames(1);
        Assert.True(a.IsInState("Death"));
        Assert.Equal(new[] { "enter Hurt", "exit Hurt" }, hook.Seen);
        // T_Hurt is still set because Hurt was left and not entered again, so the hook's reset on
        // entry did not run a second time.
        Assert.True(a.IsTriggerSet("T_Hurt"));
        Assert.False(a.IsTriggerSet("T_Die"));
    }

    [Fact]
    public void ReactivatedObjectsStartFromTheDefaultStateAndClonesHaveTheirOwnValues()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var (a, _) = Make(RunnerController());
        a.SetBool("B_Run", true);
        a.SetInteger("I_Pose", 3);
        rt.RunFrames(2);
        Assert.True(a.IsInState("Run"));
        // Both animators share the controller but not the parameter values: the 7 set on the copy
        // leaves the source at 3.
        var copy = SceneObject.Instantiate(a.SceneObject).GetComponent<Animator>()!;
        copy.SetInteger("I_Pose", 7);
        Assert.Equal(3, a.GetInteger("I_Pose"));
        // Switching the object off and on resets both state and parameters at once, with no frame
        // between. The copy is a separate object and keeps its 7.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.True(a.IsInState("Idle"));
        Assert.False(a.GetBool("B_Run"));
        Assert.Equal(0, a.GetInteger("I_Pose"));
        Assert.Equal(7, copy.GetInteger("I_Pose"));
    }

    [Fact]
    public void UnknownParametersAndStatesAreReportedOnceAndIgnored()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var (a, _) = Make(RunnerController());
        a.SetBool("B_Nope", true);
        a.SetBool("B_Nope", true);
        a.Play("Nowhere");
        Assert.False(a.GetBool("B_Nope"));
        Assert.True(a.IsInState("Idle"));
        // Three calls with unknown names give two warnings: one for B_Nope, which is reported the
        // first time only, and one for the state Nowhere.
        Assert.Equal(2, rt.Log.Warnings);
    }

    [Fact]
    public void ConditionsDeclareParametersNamedByConvention()
    {
        var c = new AnimatorController("props");
        var a = c.AddState("A"); var b = c.AddState("B");
        // None of these parameters was added beforehand; naming them in a condition declares them,
        // in the order they appear. If serves both triggers and bools, so the prefix decides:
        // T_play becomes a trigger and B_Open a bool.
        a.AddTransition(b).If("T_play").Greater("F_Power", 0.5f).Equal("I_FinalFightIndex", 2).If("B_Open");
        Assert.Equal(new[] { AnimatorParameterType.Trigger, AnimatorParameterType.Float, AnimatorParameterType.Int, AnimatorParameterType.Bool },
            c.Parameters.Select(p => p.Type));
    }
}
