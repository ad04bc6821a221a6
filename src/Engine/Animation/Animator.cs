using System.Reflection;

namespace Quorvel.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameter values, the current state and its time,
/// transitions, animation events and state hooks. Animators tick once a frame after the late updates
/// (scaled time, or real time with <see cref="UnscaledTime"/>), in the order they were first enabled.
/// <para>
/// A transition switches <see cref="CurrentState"/> at once; during its cross-fade <see cref="PreviousState"/>
/// keeps playing and <see cref="BlendWeight"/> rises from 0 to 1 (the weight of the current state), which is
/// what the renderer blends poses with. Exit hooks of the old state run before enter hooks of the new one.
/// </para>
/// <para>
/// Switching the animator off (<c>Enabled = false</c>) pauses it where it is. Deactivating its object resets
/// it to the default state and parameter values when it comes back, unless <see cref="KeepStateOnDisable"/>,
/// so pooled objects start fresh.
/// </para>
/// <para>
/// Animation events call a method by name, found by reflection on each enabled behaviour of the animator's
/// object (public or not, no parameter or one int, float, string or <see cref="AnimationEvent"/>), looked up
/// once per class and name and then called through a cached delegate. A behaviour without such a method is skipped.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? controller;
    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>(); // ints, bools and triggers (0 / 1)
    int version = -1;
    AnimatorState? current, previous;
    float normalizedTime, previousNormalizedTime, blendElapsed, blendDuration;
    bool enteredThisTick; // events at the entry time still to fire
    int stateChanges;
    bool resetOnEnable;
    AnimatorSystem? system;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            version = -1;
            current = previous = null;
            EnsureReady(enterDefault: IsActiveAndEnabled);
        }
    }

    /// <summary>Playback speed of the whole animator (0 freezes time; events and exit times wait).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Tick on real time, unaffected by the time scale (interface animations during a pause).</summary>
    public bool UnscaledTime { get; set; }
    public bool KeepStateOnDisable { get; set; }

    public AnimatorState? CurrentState => current;
    public string CurrentStateName => current?.Name ?? "";
    /// <summary>Time in the current state in passes: 1.25 is a quarter into the second loop; a state that does not loop stops at 1.</summary>
    public float NormalizedTime => normalizedTime;
    /// <summary>Position within the current pass, 0..1 (for posing).</summary>
    public float Phase => Frac(current, normalizedTime);
    /// <summary>The state being faded out, or null.</summary>
    public AnimatorState? PreviousState => previous;
    public float PreviousNormalizedTime => previousNormalizedTime;
    public float PreviousPhase => Frac(previous, previousNormalizedTime);
    /// <summary>Weight of <see cref="CurrentState"/> against <see cref="PreviousState"/>: 1 when no cross-fade runs.</summary>
    public float BlendWeight => previous == null || blendDuration <= 0 ? 1f : MathUtil.Clamp01(blendElapsed / blendDuration);
    public bool IsInTransition => previous != null;

    public bool IsInState(string name) => current != null && current.Name == name;
    public bool IsInState(int nameHash) => current != null && current.NameHash == nameHash;
    public bool IsInTag(string tag) => current != null && current.Tag == tag;

    static float Frac(AnimatorState? s, float t)
    {
        if (s == null) return 0;
        if (!s.Loop) return MathUtil.Clamp01(t);
        float f = t - MathF.Floor(t);
        return f;
    }

    /// <summary>Stable hash of a parameter or state name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    protected override void OnEnable()
    {
        if (resetOnEnable) { resetOnEnable = false; version = -1; current = previous = null; }
        EnsureReady(enterDefault: true);
        system = AnimatorSystem.For(Runtime);
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        if (!SceneObject.ActiveInHierarchy && !KeepStateOnDisable) resetOnEnable = true;
    }

    /// <summary>Back to the default state with every parameter at its default value.</summary>
    public void ResetToDefaults()
    {
        version = -1;
        current = previous = null;
        EnsureReady(enterDefault: IsActiveAndEnabled);
    }

    EngineLog? Log => SceneObject?.Runtime.Log ?? Runtime.Current?.Log;

    /// <summary>Value arrays sized to the controller; the default state entered once the animator runs.</summary>
    void EnsureReady(bool enterDefault = false)
    {
        if (controller == null) return;
        if (version != controller.Version)
        {
            var ps = controller.Parameters;
            int n = ps.Count;
            bool fresh = version < 0;
            int old = fresh ? 0 : floats.Length;
            if (fresh || floats.Length != n)
            {
                Array.Resize(ref floats, n);
                Array.Resize(ref ints, n);
            }
            for (int i = fresh ? 0 : old; i < n; i++)
            {
                var p = ps[i];
                floats[i] = p.DefaultFloat;
                ints[i] = p.Type switch { AnimatorParameterType.Int => p.DefaultInt, AnimatorParameterType.Bool => p.DefaultBool ? 1 : 0, _ => 0 };
            }
            version = controller.Version;
        }
        if (enterDefault && current == null && controller.DefaultState != null) Enter(controller.DefaultState, 0, 0);
    }

    // ---- parameters ----

    AnimatorParameter? Param(int hash, string? name, AnimatorParameterType type)
    {
        if (controller == null) return null;
        EnsureReady();
        var p = controller.FindParameter(hash);
        if (p == null)
        {
            if (controller.Warned.Add(hash))
                Log?.Warn($"Animator on '{Name}': controller '{controller.Name}' has no parameter '{name ?? hash.ToString()}'");
            return null;
        }
        if (p.Type != type && !(IsBoolLike(p.Type) && IsBoolLike(type)) && controller.Warned.Add(hash ^ (int)type))
            Log?.Warn($"Animator on '{Name}': parameter '{p.Name}' is a {p.Type}, used as a {type}");
        return p;
    }

    static bool IsBoolLike(AnimatorParameterType t) => t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);
    void SetBool(int hash, bool value, string? name) { var p = Param(hash, name, AnimatorParameterType.Bool); if (p != null) ints[p.Index] = value ? 1 : 0; }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int hash) { var p = controller?.FindParameter(hash); EnsureReady(); return p != null && ints[p.Index] != 0; }

    public void SetTrigger(string name) => SetTriggerCore(StringToHash(name), true, name);
    public void SetTrigger(int hash) => SetTriggerCore(hash, true, null);
    public void ResetTrigger(string name) => SetTriggerCore(StringToHash(name), false, name);
    public void ResetTrigger(int hash) => SetTriggerCore(hash, false, null);
    void SetTriggerCore(int hash, bool value, string? name) { var p = Param(hash, name, AnimatorParameterType.Trigger); if (p != null) ints[p.Index] = value ? 1 : 0; }
    /// <summary>True while a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => GetBool(name);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);
    void SetFloat(int hash, float value, string? name) { var p = Param(hash, name, AnimatorParameterType.Float); if (p != null) { if (p.Type == AnimatorParameterType.Float) floats[p.Index] = value; else ints[p.Index] = (int)value; } }
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int hash)
    {
        var p = controller?.FindParameter(hash); EnsureReady();
        return p == null ? 0 : p.Type == AnimatorParameterType.Float ? floats[p.Index] : ints[p.Index];
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);
    void SetInteger(int hash, int value, string? name) { var p = Param(hash, name, AnimatorParameterType.Int); if (p != null) { if (p.Type == AnimatorParameterType.Float) floats[p.Index] = value; else ints[p.Index] = value; } }
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int hash)
    {
        var p = controller?.FindParameter(hash); EnsureReady();
        return p == null ? 0 : p.Type == AnimatorParameterType.Float ? (int)floats[p.Index] : ints[p.Index];
    }

    public bool HasParameter(string name) => controller?.FindParameter(name) != null;

    // ---- playing ----

    /// <summary>Jumps to a state at once (no cross-fade), at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureReady();
        var s = controller?.FindState(stateName);
        if (s == null) { WarnState(stateName); return; }
        Enter(s, normalizedTime, 0);
    }

    public void Play(int stateHash, float normalizedTime = 0f)
    {
        EnsureReady();
        var s = controller?.FindState(stateHash);
        if (s == null) { WarnState(stateHash.ToString()); return; }
        Enter(s, normalizedTime, 0);
    }

    /// <summary>Moves to a state with a cross-fade of <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime = 0f)
    {
        EnsureReady();
        var s = controller?.FindState(stateName);
        if (s == null) { WarnState(stateName); return; }
        Enter(s, normalizedTime, seconds);
    }

    void WarnState(string name)
    {
        if (controller == null) return;
        if (controller.Warned.Add(StringToHash("state:" + name)))
            Log?.Warn($"Animator on '{Name}': controller '{controller.Name}' has no state '{name}'");
    }

    void Enter(AnimatorState next, float offset, float fade)
    {
        var old = current;
        stateChanges++;
        if (old != null) RunHooks(old, 2);
        if (old != null && fade > 0)
        {
            previous = old; previousNormalizedTime = normalizedTime;
            blendDuration = fade; blendElapsed = 0;
        }
        else previous = null;
        current = next;
        normalizedTime = next.Loop ? MathF.Max(0, offset) : MathUtil.Clamp01(offset);
        enteredThisTick = true;
        RunHooks(next, 0);
    }

    float StateSpeed(AnimatorState s)
    {
        float k = s.Speed;
        var p = controller!.ResolveSpeed(s);
        if (p != null) k *= p.Type == AnimatorParameterType.Float ? floats[p.Index] : ints[p.Index];
        return k;
    }

    static float Length(AnimatorState s) => MathF.Max(1e-4f, s.Duration);

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (the runtime calls this once a frame).</summary>
    internal void Tick(float deltaTime)
    {
        if (controller == null) return;
        EnsureReady(enterDefault: true);
        var s = current;
        if (s == null) return;

        if (previous != null)
        {
            previousNormalizedTime += deltaTime * Speed * StateSpeed(previous) / Length(previous);
            if (!previous.Loop) previousNormalizedTime = MathUtil.Clamp01(previousNormalizedTime);
            blendElapsed += deltaTime * MathF.Abs(Speed);
            if (blendElapsed >= blendDuration) previous = null;
        }

        float before = normalizedTime;
        float after = before + deltaTime * Speed * StateSpeed(s) / Length(s);
        if (!s.Loop) after = MathUtil.Clamp01(after);
        if (after < before) after = before; // no playing backwards
        normalizedTime = after;
        bool inclusive = enteredThisTick;
        enteredThisTick = false;

        int changes = stateChanges;
        FireEvents(s, before, after, inclusive);
        if (stateChanges != changes || !IsActiveAndEnabled) return;
        if (s.Hooks.Count > 0)
        {
            RunHooks(s, 1);
            if (stateChanges != changes || !IsActiveAndEnabled) return;
        }
        var t = FindTransition(s, before, after, inclusive);
        if (t != null) Fire(t);
    }

    void FireEvents(AnimatorState s, float before, float after, bool inclusive)
    {
        var evs = s.Events;
        if (evs.Count == 0) return;
        int changes = stateChanges;
        int firstCycle = (int)MathF.Floor(before);
        int lastCycle = s.Loop ? (int)MathF.Floor(after) : 0;
        if (lastCycle - firstCycle > 3) firstCycle = lastCycle - 3; // a long hitch plays a few loops' events, not hundreds
        for (int k = firstCycle; k <= lastCycle; k++)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                float at = k + evs[i].Time;
                if (at > after) break;
                if (at < before || (at == before && !inclusive)) continue;
                AnimationEventRegistry.Send(this, evs[i]);
                if (stateChanges != changes || !IsActiveAndEnabled) return;
            }
        }
    }

    AnimatorTransition? FindTransition(AnimatorState s, float before, float after, bool inclusive)
    {
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == s && !t.CanTransitionToSelf) continue;
            if (Passes(t, s, before, after, inclusive)) return t;
        }
        var own = s.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], s, before, after, inclusive)) return own[i];
        return null;
    }

    bool Passes(AnimatorTransition t, AnimatorState s, float before, float after, bool inclusive)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, s, before, after, inclusive)) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            var p = controller!.Resolve(c);
            if (p == null) return false;
            float v = p.Type == AnimatorParameterType.Float ? floats[p.Index] : ints[p.Index];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    static bool ExitTimeReached(float exit, AnimatorState s, float before, float after, bool inclusive)
    {
        if (!s.Loop) return after >= MathF.Min(exit, 1f);
        if (exit >= 1f) return after >= exit;
        // Below one pass on a looping state: each time the pass crosses the exit point.
        float k = MathF.Floor(after - exit);
        float at = k + exit;
        return at <= after && (at > before || (inclusive && at >= before));
    }

    void Fire(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var p = controller!.Resolve(conds[i]);
            if (p != null && p.Type == AnimatorParameterType.Trigger) ints[p.Index] = 0;
        }
        Enter(t.Destination, t.Offset, t.Duration);
    }

    void RunHooks(AnimatorState s, int phase)
    {
        var hooks = s.Hooks;
        for (int i = 0; i < hooks.Count; i++)
        {
            try
            {
                if (phase == 0) hooks[i].OnStateEnter(this, s);
                else if (phase == 1) hooks[i].OnStateUpdate(this, s);
                else hooks[i].OnStateExit(this, s);
            }
            catch (Exception e)
            {
                Log?.Error($"state hook {hooks[i].GetType().Name} of '{s.Name}' on '{Name}' failed: {e}");
            }
        }
    }
}

/// <summary>Ticks the enabled animators of one runtime, in the order they were enabled.</summary>
internal sealed class AnimatorSystem : IFrameTicker
{
    readonly Runtime rt;
    Animator?[] items = new Animator?[64];
    int count, holes;

    AnimatorSystem(Runtime rt) { this.rt = rt; }

    public static AnimatorSystem For(Runtime rt)
    {
        var list = rt.AnimationTickers;
        for (int i = 0; i < list.Count; i++) if (list[i] is AnimatorSystem s) return s;
        var created = new AnimatorSystem(rt);
        list.Add(created);
        return created;
    }

    public void Add(Animator a)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = a;
    }

    public void Remove(Animator a)
    {
        for (int i = count - 1; i >= 0; i--)
            if (ReferenceEquals(items[i], a)) { items[i] = null; holes++; return; }
    }

    public void Tick(float deltaTime)
    {
        float real = rt.Time.UnscaledDeltaTime;
        int n = count; // animators enabled during this pass start next frame
        for (int i = 0; i < n; i++)
        {
            var a = items[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.Tick(a.UnscaledTime ? real : deltaTime); }
            catch (Exception e) { rt.Log.Error($"Animator on '{a.Name}' failed: {e}"); }
        }
        if (holes > 0)
        {
            int w = 0;
            for (int r = 0; r < count; r++) if (items[r] != null) items[w++] = items[r];
            for (int i = w; i < count; i++) items[i] = null;
            count = w; holes = 0;
        }
    }
}

/// <summary>
/// Finds and calls animation event methods by name on behaviours. The method is looked up once per class and
/// name (walking base classes, public or not) and wrapped in a typed delegate, so calls do not allocate.
/// </summary>
internal static class AnimationEventRegistry
{
    static readonly Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?> cache = new();
    static readonly MethodInfo wrap0 = typeof(AnimationEventRegistry).GetMethod(nameof(Wrap0), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo wrap1 = typeof(AnimationEventRegistry).GetMethod(nameof(Wrap1), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Send(Animator animator, AnimationEvent e)
    {
        var list = animator.SceneObject.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled) continue;
            var call = Lookup(b.GetType(), e.FunctionName);
            if (call == null) continue;
            try { call(b, e); }
            catch (Exception ex) { animator.Runtime.Log.Error($"animation event {e.FunctionName} on {b.GetType().Name} of '{b.Name}' failed: {ex}"); }
        }
    }

    internal static Action<Behaviour, AnimationEvent>? Lookup(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var found)) return found;
            var made = Make(type, name);
            cache[(type, name)] = made;
            return made;
        }
    }

    static Action<Behaviour, AnimationEvent>? Make(Type type, string name)
    {
        MethodInfo? withArg = null;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return (Action<Behaviour, AnimationEvent>)wrap0.MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
                if (ps.Length == 1 && withArg == null && !ps[0].ParameterType.IsByRef &&
                    (ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(AnimationEvent)))
                    withArg = m;
            }
        }
        if (withArg == null) return null;
        var arg = withArg.GetParameters()[0].ParameterType;
        return (Action<Behaviour, AnimationEvent>)wrap1.MakeGenericMethod(withArg.DeclaringType!, arg).Invoke(null, new object[] { withArg })!;
    }

    static Action<Behaviour, AnimationEvent> Wrap0<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return (b, _) => d((T)(object)b);
    }

    static Action<Behaviour, AnimationEvent> Wrap1<T, TArg>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        if (typeof(TArg) == typeof(int)) { var di = (Action<T, int>)(object)d; return (b, e) => di((T)(object)b, e.IntParameter); }
        if (typeof(TArg) == typeof(float)) { var df = (Action<T, float>)(object)d; return (b, e) => df((T)(object)b, e.FloatParameter); }
        if (typeof(TArg) == typeof(string)) { var ds = (Action<T, string>)(object)d; return (b, e) => ds((T)(object)b, e.StringParameter); }
        var de = (Action<T, AnimationEvent>)(object)d;
        return (b, e) => de((T)(object)b, e);
    }
}
