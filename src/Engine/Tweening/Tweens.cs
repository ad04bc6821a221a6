/*
 * Changes values over time: a tween turns elapsed time into a fraction, shapes it through an
 * easing curve and hands the result to a setter. The builders in Tweens create one, queue it with
 * the current Runtime's TweenManager and return it, so callers can chain settings before it first
 * advances. Each Tick moves queued tweens into the running list, advances them by scaled or real
 * time, then drops those completed or killed. Killing sets flags, and the list entry goes at the
 * end of a later or current Tick.
 */
using System.Numerics;

namespace Quorvel.Engine.Tweening;

public enum Ease
{
    Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack, OutBounce, OutElastic, InExpo, OutExpo,
}

public static class Easing
{
    /// <summary>
    /// Input is clamped to 0..1, but the result may leave that range: InBack at 0.5 gives 2.70158 *
    /// 0.125 - 1.70158 * 0.25, about -0.088. Setters must therefore accept values a little below 0
    /// or above 1. An undefined Ease falls through to linear.
    /// </summary>
    public static float Apply(Ease e, float t)
    {
        t = MathUtil.Clamp01(t);
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1f;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            // Four parabolas that meet at 1. At t = 1 / 2.75 the first gives 7.5625 / 7.5625 = 1,
            // and the second gives 0.25 + 0.75 = 1, so there is no jump between them.
            case Ease.OutBounce:
                {
                    const float n1 = 7.5625f, d1 = 2.75f;
                    if (t < 1 / d1) return n1 * t * t;
                    if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                    if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                    t -= 2.625f / d1; return n1 * t * t + 0.984375f;
                }
            case Ease.OutElastic:
                // The ends are returned exactly because the formula misses at 1: it gives about
                // 1.0005, which would leave the target slightly overshot. The two Expo cases guard
                // their own end for the same reason.
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
        }
        return t;
    }
}

/// <summary>One running tween: a value from 0 to 1 over a duration, eased, applied by a setter.</summary>
public sealed class Tween
{
    internal Action<float>? apply;
    internal Action? onStart;
    /// <summary>
    /// delay counts down to 0 before anything runs; elapsed is the time within the current pass,
    /// not since the start.
    /// </summary>
    internal float duration, delay, elapsed;
    internal bool started, realTime;
    internal int loops = 1; // -1 forever
    internal bool yoyo;
    /// <summary>
    /// target is only the key that Kill by object compares by reference, while owner ties the
    /// tween's life to a scene object. SetTarget changes the first and leaves the second.
    /// </summary>
    internal object? target;
    internal Transform? owner;
    Action? onComplete;
    public Ease EaseKind { get; private set; } = Ease.OutQuad;
    public bool IsComplete { get; internal set; }
    public bool IsKilled { get; internal set; }
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease e) { EaseKind = e; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public Tween OnStart(Action a) { onStart = a; return this; }
    /// <summary>Runs on real time, unaffected by the time scale (interface tweens).</summary>
    public Tween SetUpdate(bool independentOfTimeScale) { realTime = independentOfTimeScale; return this; }
    public Tween SetLoops(int count, bool yoyo = false) { loops = count; this.yoyo = yoyo; return this; }
    public Tween SetTarget(object t) { target = t; return this; }
    /// <summary>
    /// With complete, the setter gets the end value and onComplete runs at once, even if the tween
    /// is still waiting for its delay; onStart is not called. Without it the value stays where it
    /// is and no callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { apply?.Invoke(Easing.Apply(EaseKind, 1f)); IsComplete = true; onComplete?.Invoke(); }
        IsKilled = true;
    }

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (owner != null && owner.SceneObject.IsDestroyed) { IsKilled = true; return; }
        // Time left over from the delay is carried into the tween: a delay of 0.1 with dt 0.25
        // leaves 0.15 to play in this same step.
        if (delay > 0) { delay -= dt; if (delay > 0) return; dt = -delay; delay = 0; }
        // onStart runs before the first apply of a normal advance, so changes it makes to a
        // transform are seen when the builders below read their starting value.
        if (!started) { started = true; onStart?.Invoke(); }
        elapsed += dt;
        // A zero duration must finish here; below it would divide by zero, and an endless loop
        // count would never leave the while.
        if (duration <= 0) { Finish(); return; }
        // One long step may cross several passes. With duration 1, loops 3 and elapsed 2.5, two
        // passes are used up, loops falls to 1 and the last one stands at 0.5. A count below 1
        // never reaches 1, so it repeats until killed.
        while (elapsed >= duration)
        {
            if (loops == 1) { Finish(); return; }
            if (loops > 1) loops--;
            elapsed -= duration;
            flips++;
        }
        float t = elapsed / duration;
        // Time is mirrored before easing, so a backward pass retraces the forward curve exactly.
        if (yoyo && loopsIsOdd()) t = 1 - t;
        apply?.Invoke(Easing.Apply(EaseKind, t));
    }

    int flips;
    bool loopsIsOdd() => (flips & 1) == 1;

    void Finish()
    {
        apply?.Invoke(Easing.Apply(EaseKind, yoyo ? 0f : 1f));
        // Set before the callback, so a Kill on this tween from inside it does nothing.
        IsComplete = true;
        onComplete?.Invoke();
    }
}

public sealed class TweenManager
{
    readonly List<Tween> tweens = new();
    /// <summary>
    /// Holds new tweens until the next Tick, so callbacks that create tweens don't alter the list
    /// being advanced.
    /// </summary>
    readonly List<Tween> added = new();

    public int Count => tweens.Count + added.Count;

    public Tween Add(Tween t) { added.Add(t); return t; }

    internal void Tick(float scaledDt, float realDt)
    {
        if (added.Count > 0) { tweens.AddRange(added); added.Clear(); }
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            // An exception from a setter or callback ends only that tween; the rest still advance.
            try { t.Advance(t.realTime ? realDt : scaledDt); }
            catch (Exception e) { t.IsKilled = true; Runtime.Current?.Log.Error($"tween failed: {e.Message}"); }
        }
        tweens.RemoveAll(t => !t.IsActive);
    }

    public void Kill(object target, bool complete = false)
    {
        foreach (var t in tweens) if (ReferenceEquals(t.target, target)) t.Kill(complete);
        foreach (var t in added) if (ReferenceEquals(t.target, target)) t.Kill(complete);
    }

    /// <summary>
    /// Stops tweens without a final value or onComplete. Those with no owner, such as Value and
    /// Delay, are stopped even when persistent ones are spared.
    /// </summary>
    internal void KillAll(bool persistentToo)
    {
        foreach (var t in tweens.Concat(added))
            if (persistentToo || t.owner == null || !t.owner.SceneObject.IsPersistent) t.IsKilled = true;
    }
}

/// <summary>Tween builders. Each starts from the current value when the tween starts (after its delay).</summary>
public static class Tweens
{
    static TweenManager M => Runtime.Current!.Tweens;

    public static Tween Value(float from, float to, float duration, Action<float> set)
    {
        var t = new Tween { duration = duration };
        t.apply = k => set(from + (to - from) * k);
        return M.Add(t);
    }

    /// <summary>
    /// makeApply runs on the first apply, not here, so the starting value is read after any delay
    /// and then kept for every later step.
    /// </summary>
    static Tween For(Transform tr, float duration, Func<Action<float>> makeApply)
    {
        var t = new Tween { duration = duration, owner = tr, target = tr };
        Action<float>? a = null;
        t.apply = k => { a ??= makeApply(); a(k); };
        return M.Add(t);
    }

    public static Tween Move(Transform tr, Vector3 to, float duration) =>
        For(tr, duration, () => { var from = tr.Position; return k => tr.Position = Vector3.Lerp(from, to, k); });

    public static Tween MoveLocal(Transform tr, Vector3 to, float duration) =>
        For(tr, duration, () => { var from = tr.LocalPosition; return k => tr.LocalPosition = Vector3.Lerp(from, to, k); });

    public static Tween Scale(Transform tr, Vector3 to, float duration) =>
        For(tr, duration, () => { var from = tr.LocalScale; return k => tr.LocalScale = Vector3.Lerp(from, to, k); });

    public static Tween Scale(Transform tr, float to, float duration) => Scale(tr, new Vector3(to), duration);

    public static Tween Rotate(Transform tr, Quaternion to, float duration) =>
        For(tr, duration, () => { var from = tr.Rotation; return k => tr.Rotation = Quaternion.Slerp(from, to, k); });

    /// <summary>
    /// Blends each axis as a plain number, so going from 0 to 360 passes through 180, where Rotate
    /// would see no turn at all.
    /// </summary>
    public static Tween RotateLocalEuler(Transform tr, Vector3 toEuler, float duration) =>
        For(tr, duration, () => { var from = tr.LocalEulerAngles; return k => tr.LocalEulerAngles = Vector3.Lerp(from, toEuler, k); });

    /// <summary>
    /// Weak keys let a transform be collected although its tween refers back to it. Finished tweens
    /// can remain as entries, hence the IsActive check.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, Tween> punches = new();

    /// <summary>
    /// A punch: the scale overshoots by <paramref name="amount"/> and settles back. A new punch on the
    /// same transform first settles the one still running, so quick repeats never ratchet the scale up.
    /// </summary>
    public static Tween PunchScale(Transform tr, float amount, float duration)
    {
        if (punches.TryGetValue(tr, out var running) && running.IsActive) running.Kill(complete: true);
        // The sine is 0 at both ends, so the scale returns to its base; with amount 0.2 the
        // halfway factor is 1 + 0.2 * 1 * 0.75 = 1.15. Linear easing keeps that shape undistorted.
        var t = For(tr, duration, () => { var baseScale = tr.LocalScale; return k => tr.LocalScale = baseScale * (1 + amount * MathF.Sin(k * MathF.PI) * (1 - k * 0.5f)); })
            .SetEase(Ease.Linear);
        punches.AddOrUpdate(tr, t);
        return t;
    }

    /// <summary>
    /// The action sits in the onComplete slot, so calling OnComplete on the result replaces it.
    /// Zero seconds still waits for the next Tick.
    /// </summary>
    public static Tween Delay(float seconds, Action action) => Value(0, 1, seconds, _ => { }).SetEase(Ease.Linear).OnComplete(action);

    public static void Kill(object target, bool complete = false) => M.Kill(target, complete);
}
