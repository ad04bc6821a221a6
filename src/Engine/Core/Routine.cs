using System.Collections;

namespace Quorvel.Engine.Core;

/// <summary>What a routine may yield besides null (wait one frame) and another routine or enumerator.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(Runtime rt);
}

/// <summary>Waits seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    readonly float seconds;
    double until = double.NaN;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal override bool KeepWaiting(Runtime rt)
    {
        if (double.IsNaN(until)) until = rt.Time.GameTimeD + seconds;
        return rt.Time.GameTimeD < until - 1e-9;
    }
}

/// <summary>Waits seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    readonly float seconds;
    double until = double.NaN;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal override bool KeepWaiting(Runtime rt)
    {
        if (double.IsNaN(until)) until = rt.Time.RealTimeD + seconds;
        return rt.Time.RealTimeD < until - 1e-9;
    }
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    long step = -1;
    internal override bool KeepWaiting(Runtime rt)
    {
        if (step < 0) step = rt.Time.FixedStepCount;
        return rt.Time.FixedStepCount <= step;
    }
}

/// <summary>Resumes once the predicate holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    internal override bool KeepWaiting(Runtime rt) => !predicate();
}

/// <summary>A running timed routine, owned by a behaviour.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    object? waiting;
    internal readonly Behaviour Owner;
    public bool Finished { get; internal set; }
    internal long lastStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>Advances the routine if what it waits for is over. Returns false once finished.</summary>
    internal bool Step()
    {
        var rt = Owner.Runtime;
        lastStepFrame = rt.Time.FrameCount;
        while (!Finished)
        {
            if (waiting is YieldInstruction yi && yi.KeepWaiting(rt)) return true;
            if (waiting is Routine r && !r.Finished) return true;
            waiting = null;
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Finished = true;
                rt.Log.Error($"routine of {Owner.GetType().Name} on '{Owner.Name}' failed: {e}");
                return false;
            }
            if (Finished) return false;
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) { Finished = true; Owner.routines?.Remove(this); return false; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null: waiting = FrameWait.Instance; return true;
                case IEnumerator nested: stack.Push(nested); continue;
                default: waiting = y; continue;
            }
        }
        return false;
    }

    /// <summary>Yielding null waits exactly one frame: the runtime steps routines once per frame.</summary>
    sealed class FrameWait : YieldInstruction
    {
        public static readonly FrameWait Instance = new();
        internal override bool KeepWaiting(Runtime rt) => false;
    }

    internal bool WaitsForFrame => waiting is FrameWait;
}
