using System.Globalization;
using System.Text;

namespace Breachline.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    /// <summary>Int equal to the threshold.</summary>
    Equals,
    /// <summary>Int different from the threshold.</summary>
    NotEqual,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public readonly string name;
    public readonly int nameHash;
    public readonly AnimatorControllerParameterType type;
    public readonly float defaultFloat;
    public readonly int defaultInt;
    public readonly bool defaultBool;
    internal readonly int index;

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float f, int i, bool b, int index)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
        defaultFloat = f;
        defaultInt = i;
        defaultBool = b;
        this.index = index;
    }
}

/// <summary>One test a transition makes on a parameter.</summary>
public readonly struct AnimatorCondition
{
    public readonly AnimatorConditionMode mode;
    public readonly string parameter;
    public readonly float threshold;
    internal readonly AnimatorControllerParameter _param;

    internal AnimatorCondition(AnimatorConditionMode mode, AnimatorControllerParameter p, float threshold)
    {
        this.mode = mode;
        parameter = p.name;
        this.threshold = threshold;
        _param = p;
    }

    /// <summary>"trigger Hit1", "Speed &gt; 0.1", "run is true", "Weapon == 2".</summary>
    public override string ToString()
    {
        string t = threshold.ToString("0.###", CultureInfo.InvariantCulture);
        return mode switch
        {
            AnimatorConditionMode.If => _param.type == AnimatorControllerParameterType.Trigger ? "trigger " + parameter : parameter + " is true",
            AnimatorConditionMode.IfNot => parameter + " is false",
            AnimatorConditionMode.Greater => parameter + " > " + t,
            AnimatorConditionMode.Less => parameter + " < " + t,
            AnimatorConditionMode.Equals => parameter + " == " + t,
            _ => parameter + " != " + t,
        };
    }
}

/// <summary>A named state: how long one pass lasts, whether it loops and how fast it plays.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    /// <summary>"Base Layer." + name, which IsName also accepts.</summary>
    public readonly string fullPath;
    public readonly int nameHash, fullPathHash;
    /// <summary>Seconds of one pass at speed 1.</summary>
    public readonly float length;
    public bool loop;
    public float speed = 1f;
    /// <summary>Float parameter multiplying the speed, or null.</summary>
    public string speedParameter { get; private set; }
    public string tag { get; private set; } = "";
    public int tagHash { get; private set; }
    /// <summary>Transitions from Any State never leave this state (a death that a late hit must not undo).</summary>
    public bool ignoreAnyState;
    internal AnimatorControllerParameter _speedParam;
    internal readonly List<AnimatorStateTransition> _transitions = new();
    internal readonly AnimatorController _controller;
    internal readonly int index;

    internal AnimatorState(AnimatorController c, string name, float length, bool loop, float speed, int index)
    {
        _controller = c;
        this.name = name;
        fullPath = AnimatorController.LayerName + "." + name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(fullPath);
        this.length = length;
        this.loop = loop;
        this.speed = speed;
        this.index = index;
    }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>Multiplies the state's speed by a float parameter (a walk cycle that follows the move speed).</summary>
    public AnimatorState WithSpeedParameter(string parameter)
    {
        _speedParam = _controller.Require(parameter, AnimatorControllerParameterType.Float, $"speed of state '{name}'");
        speedParameter = parameter;
        return this;
    }

    public AnimatorState WithTag(string value)
    {
        tag = value ?? "";
        tagHash = Animator.StringToHash(tag);
        return this;
    }

    public AnimatorState IgnoringAnyState(bool value = true)
    {
        ignoreAnyState = value;
        return this;
    }

    public override string ToString() => name;
}

/// <summary>
/// A way out of a state (or out of any state): on conditions, at an exit time, or both; blends over
/// <see cref="duration"/> seconds. Triggers among its conditions are consumed when it fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    /// <summary>Null for a transition from Any State.</summary>
    public readonly AnimatorState source;
    public readonly AnimatorState destination;
    internal readonly List<AnimatorCondition> _conditions = new();
    public bool hasExitTime;
    /// <summary>Normalized time of the source at which the transition may fire (1 = end of a pass).</summary>
    public float exitTime = 1f;
    /// <summary>Crossfade length in seconds (0 switches at once).</summary>
    public float duration;
    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset;
    /// <summary>Any State only: whether it may restart the state it would leave.</summary>
    public bool canTransitionToSelf;
    string _reason;

    internal AnimatorStateTransition(AnimatorState source, AnimatorState destination)
    {
        this.source = source;
        this.destination = destination;
    }

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;
    AnimatorController Controller => destination._controller;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        var p = Controller.Require(parameter, null, Describe());
        bool ok = p.type switch
        {
            AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            AnimatorControllerParameterType.Int => mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
            AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            _ => mode == AnimatorConditionMode.If,
        };
        if (!ok)
            throw new ArgumentException($"Animator controller '{Controller.name}': {Describe()} cannot test {p.type.ToString().ToLowerInvariant()} parameter '{parameter}' with {mode}");
        _conditions.Add(new AnimatorCondition(mode, p, threshold));
        _reason = null;
        return this;
    }

    public AnimatorStateTransition OnTrigger(string trigger)
    {
        Controller.Require(trigger, AnimatorControllerParameterType.Trigger, Describe());
        return When(trigger, AnimatorConditionMode.If);
    }

    public AnimatorStateTransition WhenTrue(string boolean) => When(boolean, AnimatorConditionMode.If);
    public AnimatorStateTransition WhenFalse(string boolean) => When(boolean, AnimatorConditionMode.IfNot);
    public AnimatorStateTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorStateTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorStateTransition WhenEquals(string integer, int value) => When(integer, AnimatorConditionMode.Equals, value);
    public AnimatorStateTransition WhenNotEqual(string integer, int value) => When(integer, AnimatorConditionMode.NotEqual, value);

    /// <summary>Fires once the source reaches normalized time <paramref name="normalizedTime"/> (each pass of a loop).</summary>
    public AnimatorStateTransition AtExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f)) throw new ArgumentException($"Animator controller '{Controller.name}': {Describe()} has a negative exit time");
        hasExitTime = true;
        exitTime = normalizedTime;
        _reason = null;
        return this;
    }

    /// <summary>Fires when the source has played through (the end of each pass of a loop).</summary>
    public AnimatorStateTransition AtEnd() => AtExitTime(1f);

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorStateTransition WithOffset(float normalizedTime)
    {
        offset = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorStateTransition ToSelf(bool allowed = true)
    {
        canTransitionToSelf = allowed;
        return this;
    }

    /// <summary>Why it fires, for the log: "trigger Hit1", "end of state", "Speed &gt; 0.1 and exit time 0.5".</summary>
    public string reason => _reason ??= BuildReason();

    string BuildReason()
    {
        var sb = new StringBuilder();
        foreach (var c in _conditions)
        {
            if (sb.Length > 0) sb.Append(" and ");
            sb.Append(c.ToString());
        }
        if (hasExitTime)
        {
            if (sb.Length > 0) sb.Append(" and ");
            sb.Append(exitTime == 1f ? "end of state" : "exit time " + exitTime.ToString("0.###", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    internal string Describe() => $"transition {(source is null ? "Any State" : source.name)} -> {destination.name}";

    public override string ToString() => Describe() + " (" + reason + ")";
}

/// <summary>
/// A state machine definition built in code and shared by every animator that uses it: parameters
/// with defaults, named states, transitions. Animators keep only the values that change while playing.
/// </summary>
public sealed class AnimatorController
{
    public const string LayerName = "Base Layer";

    public readonly string name;
    readonly List<AnimatorControllerParameter> _parameters = new();
    readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorStateTransition> _anyState = new();
    readonly Dictionary<string, AnimatorControllerParameter> _paramByName = new(StringComparer.Ordinal);
    readonly Dictionary<int, AnimatorControllerParameter> _paramByHash = new();
    readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    readonly Dictionary<int, AnimatorState> _stateByHash = new();
    AnimatorState _default;
    internal int _floatCount, _intCount, _boolCount;
    bool _validated;

    public AnimatorController(string name = "Controller") { this.name = string.IsNullOrEmpty(name) ? "Controller" : name; }

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState defaultState
    {
        get => _default;
        set
        {
            if (value is not null && value._controller != this)
                throw new ArgumentException($"Animator controller '{name}': state '{value.name}' belongs to another controller");
            _default = value;
        }
    }

    public AnimatorController AddFloat(string parameter, float defaultValue = 0f) => Add(parameter, AnimatorControllerParameterType.Float, defaultValue, 0, false);
    public AnimatorController AddInt(string parameter, int defaultValue = 0) => Add(parameter, AnimatorControllerParameterType.Int, 0f, defaultValue, false);
    public AnimatorController AddBool(string parameter, bool defaultValue = false) => Add(parameter, AnimatorControllerParameterType.Bool, 0f, 0, defaultValue);
    public AnimatorController AddTrigger(string parameter) => Add(parameter, AnimatorControllerParameterType.Trigger, 0f, 0, false);

    AnimatorController Add(string parameter, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException($"Animator controller '{name}': a parameter needs a name");
        if (_paramByName.ContainsKey(parameter)) throw new ArgumentException($"Animator controller '{name}': parameter '{parameter}' is defined twice");
        int index = type switch
        {
            AnimatorControllerParameterType.Float => _floatCount++,
            AnimatorControllerParameterType.Int => _intCount++,
            _ => _boolCount++,
        };
        var p = new AnimatorControllerParameter(parameter, type, f, i, b, index);
        _parameters.Add(p);
        _paramByName[parameter] = p;
        _paramByHash[p.nameHash] = p;
        return this;
    }

    /// <summary>Adds a state; the first one added is the default state.</summary>
    public AnimatorState AddState(string state, float length, bool loop = true, float speed = 1f)
    {
        if (string.IsNullOrEmpty(state)) throw new ArgumentException($"Animator controller '{name}': a state needs a name");
        if (_stateByName.ContainsKey(state)) throw new ArgumentException($"Animator controller '{name}': state '{state}' is defined twice");
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentException($"Animator controller '{name}': state '{state}' needs a positive length in seconds (got {length.ToString(CultureInfo.InvariantCulture)})");
        var s = new AnimatorState(this, state, length, loop, speed, _states.Count);
        _states.Add(s);
        _stateByName[state] = s;
        _stateByHash[s.nameHash] = s;
        _stateByHash[s.fullPathHash] = s;
        _default ??= s;
        _validated = false;
        return s;
    }

    public AnimatorStateTransition AddTransition(string from, string to)
    {
        var src = RequireState(from, $"transition {from} -> {to}");
        var dst = RequireState(to, $"transition {from} -> {to}");
        var t = new AnimatorStateTransition(src, dst);
        src._transitions.Add(t);
        _validated = false;
        return t;
    }

    /// <summary>A transition that can leave whichever state is playing (checked before the state's own).</summary>
    public AnimatorStateTransition AddAnyStateTransition(string to)
    {
        var dst = RequireState(to, $"transition Any State -> {to}");
        var t = new AnimatorStateTransition(null, dst);
        _anyState.Add(t);
        _validated = false;
        return t;
    }

    public AnimatorState FindState(string state) => state is not null && _stateByName.TryGetValue(state, out var s) ? s : null;
    public AnimatorState FindState(int hash) => _stateByHash.TryGetValue(hash, out var s) ? s : null;
    public AnimatorControllerParameter FindParameter(string parameter) => parameter is not null && _paramByName.TryGetValue(parameter, out var p) ? p : null;
    public AnimatorControllerParameter FindParameter(int hash) => _paramByHash.TryGetValue(hash, out var p) ? p : null;

    internal AnimatorState RequireState(string state, string where)
    {
        var s = FindState(state);
        if (s is null) throw new ArgumentException($"Animator controller '{name}': {where} names unknown state '{state}'");
        return s;
    }

    internal AnimatorControllerParameter Require(string parameter, AnimatorControllerParameterType? type, string where)
    {
        var p = FindParameter(parameter);
        if (p is null) throw new ArgumentException($"Animator controller '{name}': {where} uses unknown parameter '{parameter}'");
        if (type is { } t && p.type != t)
            throw new ArgumentException($"Animator controller '{name}': {where} needs a {t.ToString().ToLowerInvariant()} parameter, but '{parameter}' is a {p.type.ToString().ToLowerInvariant()}");
        return p;
    }

    /// <summary>Checks the whole machine; throws with the controller and transition named when it cannot run.</summary>
    public void Validate()
    {
        if (_validated) return;
        if (_states.Count == 0) throw new InvalidOperationException($"Animator controller '{name}' has no states");
        void Check(AnimatorStateTransition t)
        {
            if (!t.hasExitTime && t._conditions.Count == 0)
                throw new InvalidOperationException($"Animator controller '{name}': {t.Describe()} has neither a condition nor an exit time, so it would fire every frame");
        }
        foreach (var t in _anyState) Check(t);
        foreach (var s in _states)
            foreach (var t in s._transitions) Check(t);
        _validated = true;
    }
}
