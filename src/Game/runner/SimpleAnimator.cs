using Quorvel.Engine;

/// <summary>
/// A small animation controller for the procedural models of the runner's lane: named bool, trigger,
/// float and int parameters, states with durations, transitions on parameters, and animation events
/// that reach <see cref="IAnimationEventReceiver"/> behaviours of the same object at a time in a state.
/// Posers read <see cref="CurrentState"/> and <see cref="NormalizedTime"/> and place the limbs.
/// </summary>
public sealed class SimpleAnimator : Behaviour
{
    public sealed class State
    {
        public string Name = "";
        /// <summary>Seconds of one play of the state at speed 1.</summary>
        public float Duration = 1f;
        public bool Loop;
        /// <summary>Where a one-shot state goes when it ends (null: the controller's base state).</summary>
        public string? Next;
        /// <summary>Named events at normalised times of the state.</summary>
        public List<(float time, string name)> Events = new();
        /// <summary>A float parameter whose value scales the state's playback speed (e.g. "F_RunSpeed").</summary>
        public string? SpeedParameter;
        public int index;
    }

    /// <summary>A trigger that starts a state from any state.</summary>
    public sealed class TriggerTransition
    {
        public int Trigger;
        public string State = "";
    }

    /// <summary>Picks the resting state from the bools (e.g. jump, run, idle).</summary>
    public Func<SimpleAnimator, string>? BaseState;

    public readonly List<State> States = new();
    public readonly List<TriggerTransition> Triggers = new();
    public bool ApplyRootMotion;
    public float Speed = 1f;

    readonly Dictionary<int, float> floats = new();
    readonly Dictionary<int, bool> bools = new();
    readonly Dictionary<int, int> ints = new();
    readonly HashSet<int> pendingTriggers = new();
    State? current;
    float stateTime;
    float lastNormalized;
    readonly List<IAnimationEventReceiver> receivers = new();
    bool receiversFound;

    public string CurrentState => current?.Name ?? "";
    /// <summary>Progress of the current state: 0..1 for a one-shot, growing past 1 for a loop.</summary>
    public float NormalizedTime => current == null ? 0 : stateTime / MathF.Max(1e-4f, current.Duration);
    public float StateTime => stateTime;

    /// <summary>A stable number for a parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (var c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    public State AddState(string name, float duration, bool loop = false, string? next = null, string? speedParameter = null)
    {
        var s = new State { Name = name, Duration = duration, Loop = loop, Next = next, SpeedParameter = speedParameter, index = States.Count };
        States.Add(s);
        current ??= s;
        return s;
    }

    public void AddTrigger(string trigger, string state) => Triggers.Add(new TriggerTransition { Trigger = StringToHash(trigger), State = state });

    public State? FindState(string name)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == name) return States[i];
        return null;
    }

    public void SetBool(int id, bool v) => bools[id] = v;
    public void SetBool(string name, bool v) => bools[StringToHash(name)] = v;
    public bool GetBool(int id) => bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public void SetFloat(int id, float v) => floats[id] = v;
    public void SetFloat(string name, float v) => floats[StringToHash(name)] = v;
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public void SetInteger(int id, int v) => ints[id] = v;
    public void SetInteger(string name, int v) => ints[StringToHash(name)] = v;
    public int GetInteger(string name) => ints.TryGetValue(StringToHash(name), out var v) ? v : 0;
    public void SetTrigger(int id) => pendingTriggers.Add(id);
    public void SetTrigger(string name) => pendingTriggers.Add(StringToHash(name));
    public void ResetTrigger(string name) => pendingTriggers.Remove(StringToHash(name));

    /// <summary>Starts a state from its beginning.</summary>
    public void Play(string name)
    {
        var s = FindState(name);
        if (s == null) return;
        Enter(s);
    }

    void Enter(State s)
    {
        current = s;
        stateTime = 0;
        lastNormalized = -1e-6f;
    }

    protected override void OnEnable()
    {
        // An object that comes back (a pooled follower, the model after the chest) starts from its resting state.
        var b = Resting();
        if (b != null) Enter(b);
    }

    State? Resting()
    {
        if (BaseState != null) return FindState(BaseState(this)) ?? current;
        return current;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the controller by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (States.Count == 0) return;
        if (pendingTriggers.Count > 0)
        {
            for (int i = 0; i < Triggers.Count; i++)
            {
                var t = Triggers[i];
                if (!pendingTriggers.Contains(t.Trigger)) continue;
                var s = FindState(t.State);
                if (s != null) Enter(s);
            }
            pendingTriggers.Clear();
        }
        current ??= States[0];
        // Looping states give way to the resting state the bools ask for.
        if (current.Loop)
        {
            var rest = Resting();
            if (rest != null && rest != current) Enter(rest);
        }
        float speed = Speed;
        if (current.SpeedParameter != null)
        {
            float k = GetFloat(current.SpeedParameter);
            if (k > 0) speed *= k;
        }
        stateTime += dt * speed;
        float n = NormalizedTime;
        FireEvents(current, lastNormalized, n);
        lastNormalized = n;
        if (!current.Loop && n >= 1f)
        {
            var next = current.Next != null ? FindState(current.Next) : Resting();
            if (next != null && next != current) Enter(next);
            else stateTime = current.Duration; // hold the last pose
        }
    }

    void FireEvents(State s, float from, float to)
    {
        if (s.Events.Count == 0) return;
        for (int i = 0; i < s.Events.Count; i++)
        {
            var (time, name) = s.Events[i];
            if (time > from && time <= to) SendEvent(name);
        }
    }

    void SendEvent(string name)
    {
        if (!receiversFound)
        {
            receiversFound = true;
            foreach (var b in SceneObject.Behaviours) if (b is IAnimationEventReceiver r) receivers.Add(r);
        }
        for (int i = 0; i < receivers.Count; i++) receivers[i].OnAnimationEvent(name);
    }
}

/// <summary>Receives the named animation events of the controller on the same object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
