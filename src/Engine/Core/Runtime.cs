using System.Diagnostics;
using System.Reflection;

namespace Quorvel.Engine.Core;

/// <summary>Which per-frame methods a behaviour class overrides, found once per class.</summary>
internal sealed class BehaviourKind
{
    static readonly Dictionary<Type, BehaviourKind> cache = new();
    public bool FixedUpdate, Update, LateUpdate, Start, Contacts;

    public static BehaviourKind Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var k)) return k;
            k = new BehaviourKind
            {
                FixedUpdate = Overrides(t, "FixedUpdate"),
                Update = Overrides(t, "Update"),
                LateUpdate = Overrides(t, "LateUpdate"),
                Start = Overrides(t, "Start"),
                Contacts = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit")
                    || Overrides(t, "OnCollisionEnter") || Overrides(t, "OnCollisionStay") || Overrides(t, "OnCollisionExit"),
            };
            cache[t] = k;
            return k;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>An ordered list of enabled behaviours for one phase; removal leaves a hole that is compacted later.</summary>
internal sealed class PhaseList
{
    Behaviour?[] items = new Behaviour?[64];
    // Where each behaviour stands (its last entry), so taking one out is no search of the list.
    readonly Dictionary<Behaviour, int> at = new(ReferenceEqualityComparer.Instance);
    int count, holes;
    public int Count => count;
    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        at[b] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        if (!at.Remove(b, out var i)) return;
        items[i] = null;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            at[b] = w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w; holes = 0;
    }
}

/// <summary>
/// The engine: objects, behaviours, the clock, routines, scene loading, templates and the services
/// the hosts plug in (input, audio, haptics, stored settings, physics, log). One runtime is current
/// at a time; the desktop window and the headless host drive the same <see cref="Tick"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? current;
    public static Runtime? Current => current;
    /// <summary>The current run; an error when this thread drives none.</summary>
    public static Runtime Require => current ?? throw new InvalidOperationException("no run is current on this thread");

    /// <summary>The objects this run owns beyond the engine's parts (see <see cref="RunLocal{T}"/>).</summary>
    public RunServices Services { get; } = new();

    public Clock Time { get; } = new();
    public GameRandom Random { get; }
    public EngineLog Log { get; }
    public InputState Input { get; } = new();
    public IStoredSettings Settings { get; set; }
    public IAudioPlayer Audio { get; set; } = new RecordingAudio();
    public IHaptics Haptics { get; set; } = new NullHaptics();
    public IUrlOpener UrlOpener { get; set; } = new NullUrlOpener();
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; } = new();
    public ContentStore Content { get; set; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; } = new();
    public UISystem UI { get; }
    public Scene3D Scene3D { get; } = new();
    /// <summary>Engine-wide per-frame tickers that run with tweens and animation (animators, particles).</summary>
    internal readonly List<IFrameTicker> AnimationTickers = new();

    readonly List<SceneObject> objects = new(1024);
    readonly List<Behaviour> allBehaviours = new(1024);
    readonly PhaseList fixedList = new(), updateList = new(), lateList = new();
    readonly List<Behaviour> startQueue = new();
    internal readonly List<Routine> Routines = new();
    readonly List<(object target, double at)> destroyQueue = new();
    internal int SceneGeneration;
    float fixedAccumulator;
    bool disposed;

    /// <summary>Raised after each physics step and its contact callbacks (the trace writer listens).</summary>
    public event Action? AfterFixedStep;

    public readonly Stopwatch UpdateWatch = new();
    long physicsTicks;
    /// <summary>Seconds of simulation (fixed steps, updates, routines, tweens) in the last frame.</summary>
    public double LastUpdateSeconds { get; private set; }
    /// <summary>The body engine's share of the last frame (all its steps), in seconds.</summary>
    public double LastPhysicsSeconds { get; private set; }

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        current = this;
        Random = new GameRandom(options.Seed);
        Log = new EngineLog(options.LogSinks);
        Settings = options.Settings ?? new MemorySettings();
        Content = new ContentStore(options.ContentRoot ?? ContentStore.DefaultRoot());
        // A whole second, so that the game's own clock alone decides what a millisecond reading says.
        var now = DateTime.UtcNow;
        Time.StartUtc = options.StartUtc ?? new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
    }

    public void Dispose()
    {
        if (disposed) return;
        // The objects' OnDestroy runs with this run current, so it reaches this run's services.
        var prev = current; current = this;
        try
        {
            foreach (var o in objects.ToArray()) DestroyNow(o);
            Physics.Dispose();
        }
        finally
        {
            disposed = true;
            current = ReferenceEquals(prev, this) ? null : prev;
        }
    }

    // ---- registry ----
    internal void RegisterObject(SceneObject o) => objects.Add(o);
    public IEnumerable<SceneObject> AllObjects() { foreach (var o in objects) if (!o.destroyed) yield return o; }
    public IEnumerable<Behaviour> AllBehaviours() { foreach (var b in allBehaviours) if (!b.destroyed) yield return b; }
    public int ObjectCount => objects.Count;
    public IEnumerable<SceneObject> RootObjects() { foreach (var o in objects) if (!o.destroyed && o.Transform.Parent == null) yield return o; }

    long registrations;

    internal void BehaviourAdded(Behaviour b)
    {
        b.kind = BehaviourKind.Of(b.GetType());
        b.registration = ++registrations;
        allBehaviours.Add(b);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the live behaviours registered after the one numbered <paramref name="after"/>,
    /// in the order of <see cref="AllBehaviours"/>, and returns the newest number so far: a reader that keeps its
    /// own list of the behaviours it cares about passes it back next time and sees only the new ones.
    /// </summary>
    public long BehavioursSince(long after, List<Behaviour> into)
    {
        // Registration numbers rise along the list (compaction keeps the order), so the first new one is found by halving.
        int lo = 0, hi = allBehaviours.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (allBehaviours[mid].registration <= after) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < allBehaviours.Count; i++)
            if (!allBehaviours[i].destroyed) into.Add(allBehaviours[i]);
        return registrations;
    }

    internal void Enabled(Behaviour b)
    {
        var k = b.kind;
        if (!b.started) { startQueue.Add(b); startsPending = true; }
        if (k.FixedUpdate) fixedList.Add(b);
        if (k.Update) updateList.Add(b);
        if (k.LateUpdate) lateList.Add(b);
    }

    internal void Disabled(Behaviour b)
    {
        var k = b.kind;
        if (k.FixedUpdate) fixedList.Remove(b);
        if (k.Update) updateList.Remove(b);
        if (k.LateUpdate) lateList.Remove(b);
    }

    // ---- destruction ----
    internal void ScheduleDestroy(object target, float delay = 0f)
    {
        destroyQueue.Add((target, delay <= 0 ? 0 : Time.GameTimeD + delay));
    }

    /// <summary>Destroys an object and its subtree now (the runtime's own end-of-frame step and scene loads use this).</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        DestroyTree(o);
        o.Transform.DetachForDestroy();
    }

    /// <summary>
    /// Destroys the children (last first, each subtree before its root), then the object's behaviours. The children
    /// of an object that goes as well are let go of in one sweep of its list: taking each out of it on its own is a
    /// search of the list apiece, which made destroying a level of many elements cost their square.
    /// </summary>
    void DestroyTree(SceneObject o)
    {
        var children = o.Transform.children;
        bool any = false;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            var c = children[i].SceneObject;
            if (c.destroyed) continue;
            DestroyTree(c);
            c.Transform.LetGoOfParent();
            any = true;
        }
        if (any) children.RemoveAll(t => t.SceneObject.destroyed);
        for (int i = 0; i < o.behaviours.Count; i++) DestroyBehaviourNow(o.behaviours[i]);
        o.destroyed = true;
    }

    void DestroyBehaviourNow(Behaviour b)
    {
        if (b.destroyed) return;
        try { b.DoDestroy(); }
        catch (Exception e) { Log.Error($"OnDestroy of {b.GetType().Name} failed: {e.Message}"); }
    }

    void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        bool any = false;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (target, at) = destroyQueue[i];
            if (at > Time.GameTimeD) continue;
            destroyQueue[i] = (null!, -1);
            any = true;
            switch (target)
            {
                case SceneObject o: DestroyNow(o); break;
                case Behaviour b: DestroyBehaviourNow(b); b.SceneObject.behaviours.Remove(b); break;
            }
        }
        if (any) destroyQueue.RemoveAll(d => d.at < 0);
        CompactRegistry();
    }

    int compactCountdown;
    void CompactRegistry()
    {
        if (++compactCountdown < 30) return;
        compactCountdown = 0;
        objects.RemoveAll(o => o.destroyed);
        allBehaviours.RemoveAll(b => b.destroyed);
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds: start queue, fixed steps (behaviours,
    /// physics, contact callbacks), updates, routines, late updates, tweens and animation, then the
    /// end-of-frame destructions and scene loads. Input for the frame must be fed before the call.
    /// </summary>
    public void Tick(float realDelta)
    {
        var prev = current; current = this;
        try
        {
            UpdateWatch.Restart();
            physicsTicks = 0;
            var t = Time;
            t.FrameCount++;
            t.UnscaledDeltaTime = realDelta;
            t.RealTimeD += realDelta;
            Input.BeginFrame(t.FrameCount);
            if (Input.FocusChanged) NotifyApplicationPause(!Input.Focused);
            if (!Input.Focused && !Input.FocusChanged)
            {
                // A window without the focus is a phone sent to the background: real time passes, the game stands.
                t.DeltaTime = 0;
                UpdateWatch.Stop();
                LastUpdateSeconds = 0;
                return;
            }
            t.DeltaTime = realDelta * t.TimeScale;

            // Game time moves at the start of the frame, so a wait started in a physics step or an
            // update of this frame counts from the same moment.
            t.GameTimeD += t.DeltaTime;
            UI.ProcessPointer();
            RunStarts();

            fixedAccumulator += realDelta * t.TimeScale;
            int steps = 0;
            float step = t.FixedDeltaTime;
            while (fixedAccumulator >= step - 1e-6f && steps < t.MaxFixedStepsPerFrame && step > 0)
            {
                fixedAccumulator -= step;
                steps++;
                t.FixedStepCount++;
                t.FixedTimeD += step;
                t.InFixedStep = true;
                try
                {
                    for (int i = 0; i < fixedList.Count; i++)
                    {
                        var b = fixedList[i];
                        if (b != null && b.IsActiveAndEnabled) Safe(b, 0);
                    }
                    long p0 = Stopwatch.GetTimestamp();
                    Physics.Step(step);
                    physicsTicks += Stopwatch.GetTimestamp() - p0;
                }
                finally { t.InFixedStep = false; }
                AfterFixedStep?.Invoke();
                RunStarts();
            }
            if (steps == t.MaxFixedStepsPerFrame && fixedAccumulator > step) fixedAccumulator = 0; // drop a backlog

            for (int i = 0; i < updateList.Count; i++)
            {
                var b = updateList[i];
                if (b != null && b.IsActiveAndEnabled) Safe(b, 1);
            }
            RunRoutines();
            for (int i = 0; i < lateList.Count; i++)
            {
                var b = lateList[i];
                if (b != null && b.IsActiveAndEnabled) Safe(b, 2);
            }
            Tweens.Tick(t.DeltaTime, realDelta);
            for (int i = 0; i < AnimationTickers.Count; i++) AnimationTickers[i].Tick(t.DeltaTime);

            FlushDestroys();
            fixedList.Compact(); updateList.Compact(); lateList.Compact();
            Scenes.ApplyPendingLoad();
            UpdateWatch.Stop();
            LastUpdateSeconds = UpdateWatch.Elapsed.TotalSeconds;
            LastPhysicsSeconds = physicsTicks / (double)Stopwatch.Frequency;
        }
        finally { current = prev ?? this; }
    }

    /// <summary>Tells every active behaviour that the game pauses (the window lost the focus) or resumes.</summary>
    void NotifyApplicationPause(bool paused)
    {
        Log.Info(paused ? "focus lost: the game pauses" : "focus back: the game resumes");
        foreach (var b in allBehaviours.ToArray())
        {
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Error($"OnApplicationPause of {b.GetType().Name} on '{b.Name}' failed: {e}"); }
        }
    }

    void Safe(Behaviour b, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0: b.CallFixedUpdate(); break;
                case 1: b.CallUpdate(); break;
                default: b.CallLateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{(phase == 0 ? "FixedUpdate" : phase == 1 ? "Update" : "LateUpdate")} of {b.GetType().Name} on '{b.Name}' failed: {e}");
        }
    }

    /// <summary>
    /// Set when a behaviour that has not started is enabled. The queue keeps behaviours that were enabled and then
    /// deactivated before their Start; they can only become due through being enabled again, so a pass over the
    /// queue with nothing enabled since the last one would start nothing and is skipped.
    /// </summary>
    bool startsPending;

    void RunStarts()
    {
        if (!startsPending) return;
        startsPending = false;
        // Start runs once, before the first frame or physics step the behaviour takes part in.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.started || b.destroyed || !b.IsActiveAndEnabled) continue;
            try { b.CallStart(); }
            catch (Exception e) { Log.Error($"Start of {b.GetType().Name} on '{b.Name}' failed: {e}"); }
        }
        startQueue.RemoveAll(b => b.started || b.destroyed || !b.IsActiveAndEnabled && b.started);
    }

    void RunRoutines()
    {
        var list = Routines;
        long frame = Time.FrameCount;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Finished || r.lastStepFrame == frame) continue;
            r.Step();
        }
        list.RemoveAll(r => r.Finished);
    }

    /// <summary>Runs frames of the fixed step until <paramref name="seconds"/> of real time have passed (tests).</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Tick(1f / 60f);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Tick(1f / 60f);
    }

    /// <summary>Makes this runtime the current one on this thread (hosts call it before touching game code).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Leaves this thread without a current run (a thread that drove one and moves on to other work).</summary>
    public static void ClearCurrent() => current = null;
}

public sealed class RuntimeOptions
{
    public int Seed { get; set; } = 1;
    public IStoredSettings? Settings { get; set; }
    public string? ContentRoot { get; set; }
    public DateTime? StartUtc { get; set; }
    public List<ILogSink> LogSinks { get; } = new();
}

/// <summary>Something the runtime ticks once a frame after late updates (animators, particle systems, labels).</summary>
public interface IFrameTicker
{
    void Tick(float deltaTime);
}
