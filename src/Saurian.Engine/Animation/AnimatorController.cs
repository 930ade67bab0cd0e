namespace Saurian.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorControllerParameter
{
    public readonly string name;
    public readonly AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
    }
}

/// <summary>One test of a transition against a parameter.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;
    internal int paramIndex = -1;

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold)
    {
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
    }
}

/// <summary>
/// A way out of a state (or out of any state). It fires when all its conditions hold and, with an
/// exit time, when the source state's normalised time passes <see cref="exitTime"/>. The blend
/// <see cref="duration"/> is in seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState destinationState;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state; below 1 it is tested again every cycle of a loop.</summary>
    public float exitTime = 0.75f;
    /// <summary>Blend time in seconds.</summary>
    public float duration = 0.25f;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset;
    /// <summary>
    /// Any-state transitions only: may it fire while already in its destination? Off by default, so a
    /// condition that stays true (a death state number held every frame) enters the state once.
    /// </summary>
    public bool canTransitionToSelf;
    public bool mute;

    internal AnimatorStateTransition(AnimatorState destination, float duration)
    {
        destinationState = destination;
        this.duration = duration;
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        destinationState.owner?.MarkChanged();
        return this;
    }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f) => AddCondition(mode, threshold, parameter);
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);
    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);
    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    public AnimatorStateTransition Equal(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Equals, threshold, parameter);
    public AnimatorStateTransition NotEqual(string parameter, float threshold) => AddCondition(AnimatorConditionMode.NotEqual, threshold, parameter);

    /// <summary>Waits for the source state's normalised time to pass <paramref name="normalizedExitTime"/>.</summary>
    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithOffset(float normalizedOffset) { offset = normalizedOffset; return this; }
    public AnimatorStateTransition NoSelf() { canTransitionToSelf = false; return this; }
    public AnimatorStateTransition AllowSelf() { canTransitionToSelf = true; return this; }
}

/// <summary>A named state playing one clip at a speed, optionally multiplied by a float parameter.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    /// <summary>"Base Layer." followed by the name, the form full-path queries use.</summary>
    public readonly string fullName;
    public AnimationClip? motion;
    public float speed = 1f;
    /// <summary>Name of a float parameter multiplying <see cref="speed"/>; null for none.</summary>
    public string? speedParameter;
    public string tag = "";
    public readonly List<AnimatorStateTransition> transitions = new();
    internal AnimatorController? owner;
    internal int index;
    internal int speedParamIndex = -1;
    public readonly int nameHash, fullPathHash;

    internal AnimatorState(string name, AnimationClip? clip, float speed, AnimatorController owner)
    {
        this.name = name;
        fullName = AnimatorController.BaseLayerName + "." + name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(fullName);
        motion = clip;
        this.speed = speed;
        this.owner = owner;
    }

    public AnimationClip? clip { get => motion; set { motion = value; owner?.MarkChanged(); } }
    public bool speedParameterActive => !string.IsNullOrEmpty(speedParameter);

    public AnimatorStateTransition AddTransition(AnimatorState destination, float duration = 0.25f)
    {
        var t = new AnimatorStateTransition(destination, duration);
        transitions.Add(t);
        owner?.MarkChanged();
        return t;
    }

    public AnimatorState WithSpeedParameter(string floatParameter)
    {
        speedParameter = floatParameter;
        owner?.MarkChanged();
        return this;
    }

    public override string ToString() => name;
}

/// <summary>
/// An animator's state machine, built in code: parameters, one base layer of states with their
/// transitions, any-state transitions and a default state. One controller can drive many animators;
/// each animator keeps its own parameter values and play position.
/// </summary>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    public string name;
    readonly List<AnimatorControllerParameter> _parameters = new();
    readonly List<AnimatorState> _states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    AnimatorState? _defaultState;

    internal int version = 1;
    int compiledVersion;
    readonly Dictionary<string, int> paramByName = new();
    readonly Dictionary<int, int> paramByHash = new();
    readonly Dictionary<string, AnimatorState> stateByName = new();
    readonly Dictionary<int, AnimatorState> stateByHash = new();
    AnimationClip?[] clipList = Array.Empty<AnimationClip?>();

    public AnimatorController(string name = "") => this.name = name;

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    public AnimatorState? defaultState { get => _defaultState ?? (_states.Count > 0 ? _states[0] : null); set { _defaultState = value; MarkChanged(); } }

    /// <summary>Call after editing lists or fields directly; the Add methods do it themselves.</summary>
    public void MarkChanged() => version++;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        foreach (var p in _parameters)
            if (p.name == name) return p;
        var np = new AnimatorControllerParameter(name, type);
        _parameters.Add(np);
        MarkChanged();
        return np;
    }

    public AnimatorControllerParameter AddParameter(string name, float defaultValue) { var p = AddParameter(name, AnimatorControllerParameterType.Float); p.defaultFloat = defaultValue; return p; }
    public AnimatorControllerParameter AddParameter(string name, int defaultValue) { var p = AddParameter(name, AnimatorControllerParameterType.Int); p.defaultInt = defaultValue; return p; }
    public AnimatorControllerParameter AddParameter(string name, bool defaultValue) { var p = AddParameter(name, AnimatorControllerParameterType.Bool); p.defaultBool = defaultValue; return p; }

    /// <summary>Adds a state; the first one added is the default unless <see cref="defaultState"/> is set.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var s = new AnimatorState(name, clip, speed, this);
        _states.Add(s);
        MarkChanged();
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f)
    {
        var t = new AnimatorStateTransition(destination, duration);
        anyStateTransitions.Add(t);
        MarkChanged();
        return t;
    }

    /// <summary>State by short name ("Rap|Walk") or full name ("Base Layer.Rap|Walk").</summary>
    public AnimatorState? FindState(string stateName)
    {
        Compile();
        return stateByName.TryGetValue(stateName, out var s) ? s : null;
    }

    internal AnimatorState? FindState(int hash)
    {
        Compile();
        return stateByHash.TryGetValue(hash, out var s) ? s : null;
    }

    internal int ParamIndex(string n) { Compile(); return paramByName.TryGetValue(n, out int i) ? i : -1; }
    internal int ParamIndex(int hash) { Compile(); return paramByHash.TryGetValue(hash, out int i) ? i : -1; }
    internal AnimatorControllerParameter Param(int i) => _parameters[i];
    internal int ParamCount => _parameters.Count;
    internal AnimationClip?[] Clips { get { Compile(); return clipList; } }

    /// <summary>Resolves names to indices once per change so the per-frame work only compares numbers.</summary>
    internal void Compile()
    {
        if (Volatile.Read(ref compiledVersion) == version) return;
        // a controller is shared by the creatures of a species, also across runtimes on other
        // threads: one compiles, the others wait and then find it done
        lock (compileGate)
        {
            if (compiledVersion != version) CompileNow();
        }
    }

    readonly object compileGate = new();

    void CompileNow()
    {
        int compiling = version;
        paramByName.Clear();
        paramByHash.Clear();
        for (int i = 0; i < _parameters.Count; i++)
        {
            paramByName[_parameters[i].name] = i;
            paramByHash[Animator.StringToHash(_parameters[i].name)] = i;
        }
        stateByName.Clear();
        stateByHash.Clear();
        var clips = new List<AnimationClip?>();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            s.index = i;
            s.owner = this;
            stateByName.TryAdd(s.name, s);
            stateByName.TryAdd(s.fullName, s);
            stateByHash.TryAdd(s.nameHash, s);
            stateByHash.TryAdd(s.fullPathHash, s);
            s.speedParamIndex = s.speedParameterActive && paramByName.TryGetValue(s.speedParameter!, out int sp) ? sp : -1;
            if (s.motion != null && !clips.Contains(s.motion)) clips.Add(s.motion);
            foreach (var t in s.transitions) Resolve(t);
        }
        foreach (var t in anyStateTransitions) Resolve(t);
        clipList = clips.ToArray();
        Volatile.Write(ref compiledVersion, compiling);
    }

    void Resolve(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
        {
            c.paramIndex = paramByName.TryGetValue(c.parameter, out int i) ? i : -1;
            if (c.paramIndex < 0) Debug.LogWarning($"Animator controller '{name}': transition to '{t.destinationState?.name}' tests unknown parameter '{c.parameter}'");
        }
    }
}
