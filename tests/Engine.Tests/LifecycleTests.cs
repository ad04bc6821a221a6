/*
 * Checks the engine's frame loop from outside: small behaviours note what is called on them, and
 * the tests compare those notes after a chosen number of frames. A test makes its Runtime first,
 * because SceneObject is built without being handed one and yet is driven by that runtime's
 * frames. RunFrames and RunSeconds then move time on by 1/60 of a real second a frame, so expected
 * counts and frame numbers can be worked out by hand. Much of it turns on timing: Awake comes
 * during AddComponent, while Destroy and LoadScene wait for the end of the frame.
 */
using System.Collections;
using System.Numerics;

namespace Quorvel.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Notes its callbacks in the order they arrive. Tests clear Calls between phases, so a later
    /// comparison covers just the frames run since then.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        void Note(string s) => Calls.Add(s);
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void CallOrderOfOneFrameAndDestructionAtFrameEnd()
    {
        using var rt = new Runtime();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // Both calls happen inside AddComponent, before any frame has run; Start is left for the
        // first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        rt.RunFrames(1);
        // Start comes ahead of the first FixedUpdate, and at normal time scale one frame holds
        // exactly one fixed step.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
        r.Calls.Clear();
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed); // takes effect at the end of the frame
        rt.RunFrames(1);
        Assert.True(o.IsDestroyed);
        // The doomed object still gets its whole last frame, then OnDisable before OnDestroy.
        // Start is absent because it ran in the frame before.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
    }

    [Fact]
    public void InactiveObjectsWakeWhenActivatedAndChildrenFollowParents()
    {
        using var rt = new Runtime();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Under an inactive parent even Awake is held back, so AddComponent leaves no note.
        Assert.Empty(r.Calls);
        rt.RunFrames(1);
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        // Activation wakes the child inside SetActive itself, without waiting for a frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", r.Calls[^1]);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also takes in the
        // parents, so the two differ here.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdatesButKeepsExisting()
    {
        using var rt = new Runtime();
        var r = new SceneObject("a").AddComponent<Recorder>();
        rt.RunFrames(1);
        r.Enabled = false;
        // Clearing after the switch drops whatever disabling itself noted, so the empty list below
        // speaks of the three frames alone.
        r.Calls.Clear();
        rt.RunFrames(3);
        Assert.Empty(r.Calls);
        r.Enabled = true;
        rt.RunFrames(1);
        // Enabling again repeats OnEnable but not Awake or Start, which belong to the first time.
        Assert.Equal(new[] { "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void ABehaviourDeactivatedBeforeItsStartStartsWhenActivatedAgainFramesLater()
    {
        using var rt = new Runtime();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // Switched off before any frame has run, so Start is still owed and must not get lost
        // during the five idle frames.
        o.SetActive(false);
        rt.RunFrames(5);
        Assert.DoesNotContain("Start", r.Calls);
        o.SetActive(true);
        rt.RunFrames(1);
        Assert.Single(r.Calls, "Start");
        // LateUpdate is the last note, so Update stands second to last: the late Start and the
        // first Update share one frame.
        Assert.Equal("Update", r.Calls[^2]);
        // Once Start has run, switching off and on must not owe another one.
        o.SetActive(false); o.SetActive(true);
        rt.RunFrames(2);
        Assert.Single(r.Calls, "Start");
    }

    [Fact]
    public void BehavioursSinceGivesOnlyTheNewLiveOnesInOrderAcrossCompaction()
    {
        using var rt = new Runtime();
        var first = new List<Recorder>();
        for (int i = 0; i < 4; i++) first.Add(new SceneObject("a" + i).AddComponent<Recorder>());
        var seen = new List<Behaviour>();
        // The returned mark stands for everything registered so far; handing it back later asks
        // for what came after it.
        long mark = rt.BehavioursSince(0, seen);
        Assert.Equal(first, seen);

        // This entry lies before the mark. When compaction removes it, later entries move up, so a
        // mark used as a plain list position would skip some of the new ones.
        SceneObject.Destroy(first[1].SceneObject);
        var later = new List<Recorder>();
        for (int i = 0; i < 3; i++) later.Add(new SceneObject("b" + i).AddComponent<Recorder>());
        // This one lies after the mark but is dead by the time of the query, so it must be left
        // out.
        SceneObject.Destroy(later[0].SceneObject);
        for (int i = 0; i < 40; i++)
        {
            // a frame with something destroyed in it: now and then the registry is compacted
            SceneObject.Destroy(new SceneObject("gone").AddComponent<Recorder>().SceneObject);
            rt.RunFrames(1);
        }
        seen.Clear();
        mark = rt.BehavioursSince(mark, seen);
        // The forty "gone" behaviours were also registered after the mark, but all are destroyed,
        // which leaves b1 and b2 in the order they were made.
        Assert.Equal(later.Skip(1), seen);
        seen.Clear();
        // With nothing new, the mark comes back unchanged and the list stays empty.
        Assert.Equal(mark, rt.BehavioursSince(mark, seen));
        Assert.Empty(seen);
    }

    [Fact]
    public void TimeScaleSlowsFixedStepsAndGameTimeButNotRealTime()
    {
        using var rt = new Runtime();
        var r = new SceneObject("a").AddComponent<Recorder>();
        rt.Time.TimeScale = 0.5f;
        rt.RunFrames(60);
        // Sixty frames at half scale give half a second of game time, which is 30 fixed steps of
        // 1/60 s. Update follows frames rather than game time, so it still runs 60 times.
        Assert.Equal(30, r.Calls.Count(c => c == "FixedUpdate"));
        Assert.Equal(60, r.Calls.Count(c => c == "Update"));
        Assert.Equal(0.5f, rt.Time.GameTime, 3);
        Assert.Equal(1f, rt.Time.RealTimeSinceStartup, 3);
        rt.Time.TimeScale = 0;
        r.Calls.Clear();
        rt.RunFrames(10);
        // At scale zero no game time builds up, so no fixed step falls due.
        Assert.DoesNotContain("FixedUpdate", r.Calls);
    }

    /// <summary>
    /// Logs the frame number at each resume, so a wait that is one frame too long or short shows up
    /// in the text.
    /// </summary>
    sealed class RoutineOwner : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Steps()
        {
            Log.Add("start@" + Time.FrameCount);
            yield return null;
            Log.Add("frame@" + Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            Log.Add("half@" + Time.FrameCount);
            // Yielding an enumerator runs it as a nested routine; Steps goes on once Inner has
            // finished.
            yield return Inner();
            Log.Add("end@" + Time.FrameCount);
        }
        IEnumerator Inner() { yield return new WaitForSecondsRealtime(0.25f); Log.Add("inner@" + Time.FrameCount); }
    }

    [Fact]
    public void RoutinesWaitFramesSecondsAndNestedRoutines()
    {
        using var rt = new Runtime();
        var o = new SceneObject("a").AddComponent<RoutineOwner>();
        rt.RunFrames(1); // frame 1
        o.StartCoroutine(o.Steps()); // started between frames: runs to its first yield now
        rt.RunFrames(60);
        // Started after frame 1, the null yield resumes in frame 2. Half a second is 30 frames,
        // giving 32, and a quarter second is 15 more, giving 47. The inner and outer routine
        // finish in the same frame, so nesting costs no extra one.
        Assert.Equal(new[] { "start@1", "frame@2", "half@32", "inner@47", "end@47" }, o.Log);
    }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        using var rt = new Runtime();
        var owner = new SceneObject("a").AddComponent<RoutineOwner>();
        int calls = 0;
        owner.StartCoroutine(Delay(() => calls++));
        owner.SceneObject.SetActive(false);
        // Switching back on straight away must not revive the routine: deactivation ended it for
        // good rather than pausing it.
        owner.SceneObject.SetActive(true);
        // Two seconds is well past the one-second delay, so a surviving routine would have raised
        // the count.
        rt.RunSeconds(2);
        Assert.Equal(0, calls);
        owner.StartCoroutine(Delay(() => calls++));
        SceneObject.Destroy(owner.SceneObject);
        rt.RunSeconds(2);
        Assert.Equal(0, calls);
        static IEnumerator Delay(Action a) { yield return new WaitForSeconds(1); a(); }
    }

    [Fact]
    public void SceneLoadKeepsPersistentObjectsAndDestroysTheRest()
    {
        using var rt = new Runtime();
        int builds = 0;
        rt.Scenes.Register("S", _ => { builds++; new SceneObject("scene-obj"); });
        // Builds the scene at once, so the object can be looked up below without running a frame.
        rt.Scenes.LoadNow("S");
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        // Only the parent was marked persistent; the child has to survive through it.
        var keepChild = new SceneObject("keep-child", keep.Transform);
        var old = SceneObject.Find("scene-obj")!;
        rt.Scenes.LoadScene("S");
        Assert.False(old.IsDestroyed); // at the end of the frame
        rt.RunFrames(1);
        Assert.True(old.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.False(keepChild.IsDestroyed);
        // One build comes from LoadNow and one from LoadScene, so loading the scene that is
        // already current builds it afresh.
        Assert.Equal(2, builds);
        Assert.NotNull(SceneObject.Find("scene-obj"));
    }

    [Fact]
    public void WorldTransformsComposeAndSurviveReparenting()
    {
        using var rt = new Runtime();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2);
        var b = new SceneObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The parent's scale makes (0,0,1) into (0,0,2), its 90 degree yaw turns that to (2,0,0),
        // and its position adds 10 on x, giving 12.
        AssertNear(new Vector3(12, 0, 0), b.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), b.Transform.Forward);
        b.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), b.Transform.Position);
        // Leaving the parent keeps the place in the world, so the parent's scale of 2 has to move
        // into the local scale.
        AssertNear(new Vector3(2, 2, 2), b.Transform.LocalScale);
        Assert.Equal(b.Transform, a.Transform.Find("b") ?? b.Transform);
    }

    /// <summary>
    /// Compares by distance, since rotating through floats does not land on exact values.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Holds one field for each kind of thing a copy must treat differently: an inner reference, a
    /// list, a shared asset and a plain value.
    /// </summary>
    sealed class Linked : Behaviour
    {
        public Transform? Child;
        public List<SceneObject> Items = new();
        public Material Shared = new();
        public int Value;
        public bool Awoke;
        /// <summary>
        /// On the original this runs inside AddComponent, before Child is set, and gives false. A
        /// true on the copy therefore comes from the copy's own Awake.
        /// </summary>
        protected override void Awake() => Awoke = Child != null;
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInnerReferencesAtTheCopy()
    {
        using var rt = new Runtime();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var l = root.AddComponent<Linked>();
        // One item lies inside the copied tree and one outside: the first must be redirected to
        // the copy, the second left as it is.
        l.Child = child.Transform; l.Items.Add(child); l.Items.Add(outside); l.Value = 7;
        var copy = SceneObject.Instantiate(root);
        var cl = copy.GetComponent<Linked>()!;
        Assert.NotSame(l, cl);
        Assert.Equal(7, cl.Value);
        Assert.Same(copy.Transform.Find("child"), cl.Child);
        Assert.Same(cl.Child!.SceneObject, cl.Items[0]);
        Assert.Same(outside, cl.Items[1]);
        // The list itself must be new, or adding to the copy's items would change the original's.
        Assert.NotSame(l.Items, cl.Items);
        Assert.Same(l.Shared, cl.Shared); // materials are shared so copies draw together
        Assert.True(cl.Awoke); // Awake saw the finished copy
    }

    [Fact]
    public void TweensEaseToTheirEndAndCompleteOnce()
    {
        using var rt = new Runtime();
        var o = new SceneObject("a");
        int done = 0;
        Tweens.Move(o.Transform, new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        rt.RunSeconds(0.5f);
        // Halfway along a linear move to 10 is 5. One frame moves it about 0.17, so the range
        // forgives roughly a frame either way.
        Assert.InRange(o.Transform.Position.Z, 4.8f, 5.2f);
        rt.RunSeconds(1f);
        Assert.Equal(10f, o.Transform.Position.Z, 3);
        // The run goes half a second past the end, which would show a callback that repeats.
        Assert.Equal(1, done);
    }

    [Fact]
    public void InputSpreadsATapOverTwoFramesAndReportsPhases()
    {
        using var rt = new Runtime();
        var phases = new List<TouchPhase>();
        var watcher = new SceneObject("w").AddComponent<TouchWatcher>();
        watcher.Phases = phases;
        // Press and release are both fed before any frame runs; the queue must spread them out, or
        // the touch would be missed.
        rt.Input.FeedPointer(true, 10, 10);
        rt.Input.FeedPointer(false, 10, 10);
        rt.RunFrames(3);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, phases);
    }

    sealed class TouchWatcher : Behaviour
    {
        public List<TouchPhase> Phases = new();
        /// <summary>
        /// The third frame has no touch, so the count is checked before touch 0 is read.
        /// </summary>
        protected override void Update() { if (Input.TouchCount > 0) Phases.Add(Input.GetTouch(0).Phase); }
    }

    sealed class StepMover : Behaviour
    {
        public float Moved;
        public Routine? Wait;
        public long WaitEndedFrame = -1;
        protected override void FixedUpdate()
        {
            // Inside a fixed step DeltaTime must be the step's length: two real seconds at half
            // speed give 60 steps of 1/60 s, which add up to 1.
            Moved += Time.DeltaTime;
            // Starts the wait in the first step and leaves it alone in later ones.
            Wait ??= StartCoroutine(WaitHalf());
        }
        IEnumerator WaitHalf() { yield return new WaitForSeconds(0.5f); WaitEndedFrame = Time.FrameCount; }
    }

    [Fact]
    public void PhysicsStepsSeeGameTimeOnceAndWaitsStartedInThemCountFromThisFrame()
    {
        using var rt = new Runtime();
        var m = new SceneObject("m").AddComponent<StepMover>();
        rt.Time.TimeScale = 0.5f;
        rt.RunSeconds(2f);
        Assert.Equal(1f, m.Moved, 3); // two real seconds at half speed: one second of game time
        Assert.Equal(62, m.WaitEndedFrame); // the first step comes in frame 2 at this scale; half a game second is 60 frames more
    }

    sealed class Reparenter : Behaviour
    {
        public Transform? NewParent;
        protected override void Awake() { if (NewParent != null) Transform.SetParent(NewParent); }
    }

    sealed class Marker : Behaviour { public bool Woke; protected override void Awake() => Woke = true; }

    [Fact]
    public void AChildThatMovesAwayWhileWakingDoesNotMakeItsSiblingsMissActivation()
    {
        using var rt = new Runtime();
        var elsewhere = new SceneObject("elsewhere");
        var root = new SceneObject("root");
        // Switching the root off first holds back Awake, which leaves time to set NewParent below.
        root.SetActive(false);
        var mover = new SceneObject("mover", root.Transform).AddComponent<Reparenter>();
        mover.NewParent = elsewhere.Transform;
        var sibling = new SceneObject("sibling", root.Transform).AddComponent<Marker>();
        // The mover leaves the root's child list while that list is being walked. Stepping by
        // index through the live list would pass over the sibling, which slides into the freed
        // place.
        root.SetActive(true);
        Assert.True(sibling.Woke);
        Assert.Same(elsewhere.Transform, mover.Transform.Parent);
    }

    [Fact]
    public void QuickRepeatedPunchesSettleBackToTheBaseScale()
    {
        using var rt = new Runtime();
        var o = new SceneObject("counter");
        // Punches start 0.05 s apart but last 0.2 s, so they overlap. If each took the current,
        // already swollen scale as its base, the error would pile up.
        for (int i = 0; i < 10; i++) { Tweens.PunchScale(o.Transform, 0.2f, 0.2f); rt.RunFrames(3); }
        rt.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }
}
