namespace Quorvel.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller and its starting value.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; init; }
    public int DefaultInt { get; init; }
    public bool DefaultBool { get; init; }
    internal int Index;

    internal AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name; Type = type; Hash = Animator.StringToHash(name);
    }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test on a parameter: If / IfNot for bools and triggers, the others compare with the threshold.</summary>
public sealed class AnimatorCondition
{
    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }
    internal AnimatorParameter? Resolved;
    internal int ResolvedVersion = -1;

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        Parameter = parameter; Mode = mode; Threshold = threshold;
    }
}

/// <summary>
/// A move to <see cref="Destination"/> when all conditions hold (and, with <see cref="HasExitTime"/>, once the
/// state has played to <see cref="ExitTime"/>). A trigger in the conditions is used up when the transition fires.
/// <see cref="Duration"/> is a cross-fade in seconds; the destination starts at <see cref="Offset"/> (normalised).
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController controller;
    readonly List<AnimatorCondition> conditions = new();

    public AnimatorState Destination { get; }
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time in the source state; below 1 on a looping state it applies at every loop.</summary>
    public float ExitTime { get; set; } = 1f;
    public float Duration { get; set; }
    public float Offset { get; set; }
    /// <summary>For transitions from any state: whether the transition may restart the state it leads to (off by default).</summary>
    public bool CanTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        this.controller = controller; Destination = destination;
    }

    /// <summary>Adds a condition. A parameter not declared yet is declared from its name's prefix ("B_", "T_", "F_", "I_").</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        controller.DeclareFromPrefix(parameter);
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A trigger is set, or a bool is true.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition Equal(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition NotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);
    public AnimatorTransition WithExitTime(float exitTime = 1f) { HasExitTime = true; ExitTime = exitTime; return this; }
    public AnimatorTransition WithDuration(float seconds) { Duration = MathF.Max(0, seconds); return this; }
    public AnimatorTransition WithOffset(float normalizedTime) { Offset = MathF.Max(0, normalizedTime); return this; }
    public AnimatorTransition AllowSelf(bool allow = true) { CanTransitionToSelf = allow; return this; }
}

/// <summary>
/// An animation event: at <see cref="Time"/> (normalised, 0..1) in its state the animator calls the method
/// <see cref="FunctionName"/> on the enabled behaviours of its object. The method takes no parameter, or one
/// int, float, string or <see cref="AnimationEvent"/>, which gets the matching parameter below.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string FunctionName { get; init; } = "";
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
    public string StringParameter { get; init; } = "";
}

/// <summary>
/// Code attached to a state of a controller: the animator calls it when it enters, plays and leaves the state.
/// One hook object is shared by every animator using the controller, so keep per-animator data off it.
/// </summary>
public abstract class AnimatorStateHook
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorState state) { }
    public virtual void OnStateExit(Animator animator, AnimatorState state) { }
}

/// <summary>A state: a motion of <see cref="Duration"/> seconds, looping or held at its end, with its transitions and events.</summary>
public sealed class AnimatorState
{
    readonly AnimatorController controller;
    readonly List<AnimatorTransition> transitions = new();
    readonly List<AnimationEvent> events = new();
    readonly List<AnimatorStateHook> hooks = new();

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Duration { get; set; }
    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="Speed"/> (empty for none).</summary>
    public string SpeedParameter { get; set; } = "";
    /// <summary>A free label the game can test with <see cref="Animator.IsInTag"/>.</summary>
    public string Tag { get; set; } = "";
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    public IReadOnlyList<AnimatorStateHook> Hooks => hooks;
    internal AnimatorParameter? SpeedParam;
    internal int SpeedParamVersion = -1;

    internal AnimatorState(AnimatorController controller, string name, float duration, bool loop)
    {
        this.controller = controller;
        Name = name; NameHash = Animator.StringToHash(name);
        Duration = duration; Loop = loop;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(controller, destination);
        transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddTransition(string destination) => AddTransition(controller.GetState(destination));

    /// <summary>Adds an event; events at the same time fire in the order added.</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName, int intParameter = 0, float floatParameter = 0, string stringParameter = "")
    {
        var e = new AnimationEvent { Time = MathUtil.Clamp01(normalizedTime), FunctionName = functionName, IntParameter = intParameter, FloatParameter = floatParameter, StringParameter = stringParameter };
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    public AnimatorState AddHook(AnimatorStateHook hook) { hooks.Add(hook); return this; }

    public AnimatorState WithSpeed(float speed, string speedParameter = "")
    {
        Speed = speed;
        if (speedParameter != "") { controller.DeclareFromPrefix(speedParameter); SpeedParameter = speedParameter; }
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The data of an animation controller, built in code and shared by every <see cref="Animator"/> that uses it:
/// parameters, states, transitions from states and from any state, the default state, events and hooks.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();
    readonly Dictionary<int, AnimatorParameter> byHash = new();
    readonly Dictionary<string, AnimatorState> stateByName = new();
    readonly Dictionary<int, AnimatorState> stateByHash = new();
    internal readonly HashSet<int> Warned = new();

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }
    /// <summary>Goes up whenever a parameter is added, so animators can grow their value arrays.</summary>
    internal int Version { get; private set; }

    public AnimatorController(string name = "controller") { Name = name; }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultFloat = 0, int defaultInt = 0, bool defaultBool = false)
    {
        int hash = Animator.StringToHash(name);
        if (byHash.TryGetValue(hash, out var existing))
        {
            if (existing.Name != name) throw new InvalidOperationException($"parameter names '{existing.Name}' and '{name}' hash alike");
            return existing;
        }
        var p = new AnimatorParameter(name, type) { DefaultFloat = defaultFloat, DefaultInt = defaultInt, DefaultBool = defaultBool };
        p.Index = parameters.Count;
        parameters.Add(p);
        byHash[hash] = p;
        Version++;
        return p;
    }

    public AnimatorController AddBool(string name, bool value = false) { AddParameter(name, AnimatorParameterType.Bool, defaultBool: value); return this; }
    public AnimatorController AddTrigger(string name) { AddParameter(name, AnimatorParameterType.Trigger); return this; }
    public AnimatorController AddFloat(string name, float value = 0) { AddParameter(name, AnimatorParameterType.Float, defaultFloat: value); return this; }
    public AnimatorController AddInt(string name, int value = 0) { AddParameter(name, AnimatorParameterType.Int, defaultInt: value); return this; }

    /// <summary>Declares a parameter named by the game's convention ("B_" bool, "T_" trigger, "F_" float, "I_" int) if missing.</summary>
    internal void DeclareFromPrefix(string name)
    {
        if (byHash.ContainsKey(Animator.StringToHash(name)) || name.Length < 2 || name[1] != '_') return;
        switch (name[0])
        {
            case 'B': AddParameter(name, AnimatorParameterType.Bool); break;
            case 'T': AddParameter(name, AnimatorParameterType.Trigger); break;
            case 'F': AddParameter(name, AnimatorParameterType.Float); break;
            case 'I': AddParameter(name, AnimatorParameterType.Int); break;
        }
    }

    public AnimatorParameter? FindParameter(string name) => FindParameter(Animator.StringToHash(name));
    public AnimatorParameter? FindParameter(int hash) => byHash.TryGetValue(hash, out var p) ? p : null;

    public AnimatorState AddState(string name, float duration = 1f, bool loop = false, float speed = 1f, string speedParameter = "")
    {
        if (stateByName.ContainsKey(name)) throw new InvalidOperationException($"state '{name}' exists already");
        var s = new AnimatorState(this, name, duration, loop);
        s.WithSpeed(speed, speedParameter);
        states.Add(s);
        stateByName[name] = s;
        stateByHash[s.NameHash] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name) => stateByName.TryGetValue(name, out var s) ? s : null;
    public AnimatorState? FindState(int hash) => stateByHash.TryGetValue(hash, out var s) ? s : null;
    public AnimatorState GetState(string name) => FindState(name) ?? throw new KeyNotFoundException($"no state '{name}' in controller '{Name}'");

    /// <summary>A transition checked in every state, before the state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(this, destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string destination) => AddAnyStateTransition(GetState(destination));

    internal AnimatorParameter? Resolve(AnimatorCondition c)
    {
        if (c.ResolvedVersion != Version) { c.Resolved = FindParameter(c.Parameter); c.ResolvedVersion = Version; }
        return c.Resolved;
    }

    internal AnimatorParameter? ResolveSpeed(AnimatorState s)
    {
        if (s.SpeedParameter == "") return null;
        if (s.SpeedParamVersion != Version) { s.SpeedParam = FindParameter(s.SpeedParameter); s.SpeedParamVersion = Version; }
        return s.SpeedParam;
    }
}
