using System.Globalization;

namespace Breachline.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still at time scale 0, slows in slow motion.</summary>
    Normal,
    /// <summary>Real frame time (menus that animate while the game is paused).</summary>
    UnscaledTime,
}

/// <summary>What one layer is playing: the state, how far into it, and how it plays.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState _state;
    /// <summary>Passes played: 0.5 is halfway through the first, 1.5 halfway through the second. Keeps growing past 1.</summary>
    public readonly float normalizedTime;
    public readonly float speedMultiplier;

    internal AnimatorStateInfo(AnimatorState state, double normalizedTime, float speedMultiplier)
    {
        _state = state;
        this.normalizedTime = (float)normalizedTime;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>Whether this is the state of that name ("Run" or "Base Layer.Run").</summary>
    public bool IsName(string name) => _state is not null && (string.Equals(name, _state.name, StringComparison.Ordinal) || string.Equals(name, _state.fullPath, StringComparison.Ordinal));
    public bool IsTag(string tag) => _state is not null && string.Equals(tag, _state.tag, StringComparison.Ordinal);

    /// <summary>The state's name, or "" when nothing plays.</summary>
    public string name => _state?.name ?? "";
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length => _state?.length ?? 0f;
    public bool loop => _state?.loop ?? false;
    public float speed => _state?.speed ?? 0f;
    public int shortNameHash => _state?.nameHash ?? 0;
    public int fullPathHash => _state?.fullPathHash ?? 0;
    public int nameHash => fullPathHash;
    public int tagHash => _state?.tagHash ?? 0;
    public bool isValid => _state is not null;
    internal AnimatorState state => _state;
}

/// <summary>The crossfade in progress on a layer.</summary>
public readonly struct AnimatorTransitionInfo
{
    /// <summary>Progress of the blend, 0 to 1.</summary>
    public readonly float normalizedTime;
    /// <summary>Blend length in seconds.</summary>
    public readonly float duration;
    public readonly bool anyState;

    internal AnimatorTransitionInfo(float normalizedTime, float duration, bool anyState)
    {
        this.normalizedTime = normalizedTime;
        this.duration = duration;
        this.anyState = anyState;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/>: holds parameter values, the current state and its time, and
/// the crossfade in progress. Advanced once a frame on game time by the animation system, after every
/// behaviour's Update, in creation order; rigs read it afterwards to pose their parts.
/// One layer (index 0). A crossfade runs to its end before the next transition is looked at; Play and
/// CrossFade take effect at once.
/// </summary>
public class Animator : Behaviour
{
    AnimatorController _controller;
    /// <summary>Multiplies the playback speed of every state.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When off, an animator that is disabled and enabled again starts over from its defaults.</summary>
    public bool keepAnimatorStateOnDisable;

    [NonSerialized] AnimatorController _bound;
    [NonSerialized] float[] _floats;
    [NonSerialized] int[] _ints;
    [NonSerialized] bool[] _bools;
    [NonSerialized] AnimatorState _cur, _next;
    [NonSerialized] double _curTime, _nextTime;
    [NonSerialized] AnimatorStateTransition _transition;
    [NonSerialized] float _transElapsed, _transDuration;
    [NonSerialized] bool _broken, _everLive;
    [NonSerialized] float _lastDelta;
    [NonSerialized] int _lastAdvanceFrame = -1;
    [NonSerialized] HashSet<string> _warned;

    public AnimatorController controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bound = null;
            _broken = false;
        }
    }

    /// <summary>Same as <see cref="controller"/>.</summary>
    public AnimatorController runtimeAnimatorController
    {
        get => controller;
        set => controller = value;
    }

    public int layerCount => 1;
    public int parameterCount => _controller?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> parameters => _controller?.parameters ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>Game seconds the last evaluation advanced by.</summary>
    public float lastDeltaTime => _lastDelta;

    /// <summary>Seconds advanced in the current frame; 0 when it was not evaluated this frame (disabled, paused).</summary>
    public float deltaTimeThisFrame => _lastAdvanceFrame == Time.frameCount ? _lastDelta : 0f;

    // ----- binding -----

    bool Bind()
    {
        if (_bound is not null && ReferenceEquals(_bound, _controller)) return true;
        if (_controller is null || _broken) return false;
        try { _controller.Validate(); }
        catch (InvalidOperationException e)
        {
            _broken = true;
            Debug.LogError(e.Message, this);
            return false;
        }
        _bound = _controller;
        _floats = new float[_controller._floatCount];
        _ints = new int[_controller._intCount];
        _bools = new bool[_controller._boolCount];
        ResetParameters();
        EnterDefault();
        return true;
    }

    void ResetParameters()
    {
        foreach (var p in _bound.parameters)
        {
            switch (p.type)
            {
                case AnimatorControllerParameterType.Float: _floats[p.index] = p.defaultFloat; break;
                case AnimatorControllerParameterType.Int: _ints[p.index] = p.defaultInt; break;
                case AnimatorControllerParameterType.Bool: _bools[p.index] = p.defaultBool; break;
                default: _bools[p.index] = false; break;
            }
        }
    }

    void EnterDefault()
    {
        _cur = _bound.defaultState;
        _curTime = 0;
        _next = null;
        _transition = null;
    }

    /// <summary>Back to the default state and the default parameter values.</summary>
    public void Rebind()
    {
        if (_bound is null) { Bind(); return; }
        ResetParameters();
        EnterDefault();
    }

    internal override void OnEngineEnable()
    {
        if (_everLive && !keepAnimatorStateOnDisable && _bound is not null) Rebind();
        _everLive = true;
        Runtime.Require().GetSystem<AnimationSystem>().Add(this);
    }

    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<AnimationSystem>()?.Remove(this);

    // ----- parameters -----

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and platforms.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h = (h ^ (byte)c) * 16777619;
                if (c > 0xFF) h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    AnimatorControllerParameter Param(string name, AnimatorControllerParameterType want, bool trigger = false)
    {
        if (!Bind()) return null;
        var p = _bound.FindParameter(name);
        return Check(p, name, want, trigger);
    }

    AnimatorControllerParameter Param(int hash, AnimatorControllerParameterType want, bool trigger = false)
    {
        if (!Bind()) return null;
        var p = _bound.FindParameter(hash);
        return Check(p, p?.name ?? "#" + hash.ToString(CultureInfo.InvariantCulture), want, trigger);
    }

    AnimatorControllerParameter Check(AnimatorControllerParameter p, string name, AnimatorControllerParameterType want, bool trigger)
    {
        if (p is null) { WarnOnce(name, $"Animator on '{gameObject?.name}': parameter '{name}' does not exist in controller '{_bound.name}'"); return null; }
        bool ok = trigger ? p.type is AnimatorControllerParameterType.Trigger or AnimatorControllerParameterType.Bool
            : want == AnimatorControllerParameterType.Bool ? p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger
            : p.type == want;
        if (!ok)
        {
            WarnOnce(name, $"Animator on '{gameObject?.name}': parameter '{name}' is a {p.type.ToString().ToLowerInvariant()}, not a {(trigger ? "trigger" : want.ToString().ToLowerInvariant())}");
            return null;
        }
        return p;
    }

    void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Debug.LogWarning(message);
    }

    public float GetFloat(string name) => Param(name, AnimatorControllerParameterType.Float) is { } p ? _floats[p.index] : 0f;
    public float GetFloat(int id) => Param(id, AnimatorControllerParameterType.Float) is { } p ? _floats[p.index] : 0f;

    public void SetFloat(string name, float value)
    {
        if (Param(name, AnimatorControllerParameterType.Float) is { } p) _floats[p.index] = float.IsNaN(value) ? 0f : value;
    }

    public void SetFloat(int id, float value)
    {
        if (Param(id, AnimatorControllerParameterType.Float) is { } p) _floats[p.index] = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Moves the float toward <paramref name="value"/>, covering about two thirds of the gap every <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (Param(name, AnimatorControllerParameterType.Float) is not { } p || float.IsNaN(value)) return;
        float cur = _floats[p.index];
        _floats[p.index] = dampTime <= 0f ? value : cur + (value - cur) * (1f - MathF.Exp(-MathF.Max(0f, deltaTime) / dampTime));
    }

    public bool GetBool(string name) => Param(name, AnimatorControllerParameterType.Bool) is { } p && _bools[p.index];
    public bool GetBool(int id) => Param(id, AnimatorControllerParameterType.Bool) is { } p && _bools[p.index];

    public void SetBool(string name, bool value)
    {
        if (Param(name, AnimatorControllerParameterType.Bool) is { } p) _bools[p.index] = value;
    }

    public void SetBool(int id, bool value)
    {
        if (Param(id, AnimatorControllerParameterType.Bool) is { } p) _bools[p.index] = value;
    }

    public int GetInteger(string name) => Param(name, AnimatorControllerParameterType.Int) is { } p ? _ints[p.index] : 0;
    public int GetInteger(int id) => Param(id, AnimatorControllerParameterType.Int) is { } p ? _ints[p.index] : 0;

    public void SetInteger(string name, int value)
    {
        if (Param(name, AnimatorControllerParameterType.Int) is { } p) _ints[p.index] = value;
    }

    public void SetInteger(int id, int value)
    {
        if (Param(id, AnimatorControllerParameterType.Int) is { } p) _ints[p.index] = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or it is reset).</summary>
    public void SetTrigger(string name)
    {
        if (Param(name, AnimatorControllerParameterType.Trigger, trigger: true) is { } p) _bools[p.index] = true;
    }

    public void SetTrigger(int id)
    {
        if (Param(id, AnimatorControllerParameterType.Trigger, trigger: true) is { } p) _bools[p.index] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Param(name, AnimatorControllerParameterType.Trigger, trigger: true) is { } p) _bools[p.index] = false;
    }

    public void ResetTrigger(int id)
    {
        if (Param(id, AnimatorControllerParameterType.Trigger, trigger: true) is { } p) _bools[p.index] = false;
    }

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => _controller?.FindParameter(name) is not null;

    // ----- states -----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || !Bind()) return default;
        return new AnimatorStateInfo(_cur, _curTime, SpeedMultiplier(_cur));
    }

    /// <summary>The state a crossfade is heading to; invalid when none is in progress.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || !Bind() || _next is null) return default;
        return new AnimatorStateInfo(_next, _nextTime, SpeedMultiplier(_next));
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        if (layerIndex != 0 || !Bind() || _next is null) return default;
        float w = _transDuration <= 0f ? 1f : Math.Clamp(_transElapsed / _transDuration, 0f, 1f);
        return new AnimatorTransitionInfo(w, _transDuration, _transition is not null && _transition.source is null);
    }

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && Bind() && _next is not null;

    public bool HasState(int layerIndex, int stateHash) => layerIndex == 0 && _controller?.FindState(stateHash) is not null;

    /// <summary>
    /// Switches to a state at once. Without a time, a state that is already playing keeps going; with one,
    /// it starts at that normalized time.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Bind()) return;
        var s = _bound.FindState(stateName);
        if (s is null) { WarnOnce("state:" + stateName, $"Animator on '{gameObject?.name}': controller '{_bound.name}' has no state '{stateName}'"); return; }
        PlayState(s, layer, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Bind()) return;
        var s = _bound.FindState(stateNameHash);
        if (s is null) { WarnOnce("state#" + stateNameHash.ToString(CultureInfo.InvariantCulture), $"Animator on '{gameObject?.name}': controller '{_bound.name}' has no state with hash {stateNameHash.ToString(CultureInfo.InvariantCulture)}"); return; }
        PlayState(s, layer, normalizedTime);
    }

    void PlayState(AnimatorState s, int layer, float normalizedTime)
    {
        if (layer > 0) return;
        bool keep = float.IsNegativeInfinity(normalizedTime) && ReferenceEquals(s, _cur) && _next is null;
        if (keep) return;
        var from = _next ?? _cur;
        _next = null;
        _transition = null;
        _cur = s;
        _curTime = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime) ? 0 : normalizedTime;
        Trace(from, s, "Play");
    }

    /// <summary>Blends into a state over <paramref name="normalizedTransitionDuration"/> passes of the current one.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Bind()) return;
        float len = _cur?.length ?? 0f;
        CrossFadeInFixedTime(stateName, MathF.Max(0f, normalizedTransitionDuration) * len, layer, normalizedTimeOffset);
    }

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Bind() || layer > 0) return;
        var s = _bound.FindState(stateName);
        if (s is null) { WarnOnce("state:" + stateName, $"Animator on '{gameObject?.name}': controller '{_bound.name}' has no state '{stateName}'"); return; }
        if (_next is not null) FinishTransition();
        Begin(s, null, seconds, normalizedTimeOffset, 0, "CrossFade");
    }

    // ----- evaluation -----

    float SpeedMultiplier(AnimatorState s) => s?._speedParam is { } p && _floats is not null ? _floats[p.index] : 1f;

    double Rate(AnimatorState s) => s.speed * SpeedMultiplier(s) * speed / s.length;

    /// <summary>Advances the machine by <paramref name="deltaTime"/> seconds (the animation system calls this every frame).</summary>
    public void Advance(float deltaTime)
    {
        if (!Bind() || _cur is null) return;
        if (!(deltaTime >= 0f)) deltaTime = 0f;
        _lastDelta = deltaTime;
        _lastAdvanceFrame = Time.frameCount;
        // A frozen clock freezes the machine too: nothing fires until time moves again.
        if (deltaTime == 0f) return;

        if (_next is not null)
        {
            _curTime += deltaTime * Rate(_cur);
            _nextTime += deltaTime * Rate(_next);
            _transElapsed += deltaTime * speed;
            if (_transElapsed >= _transDuration) FinishTransition();
            return;
        }

        double prev = _curTime;
        double rate = Rate(_cur);
        _curTime += deltaTime * rate;

        AnimatorStateTransition fired = null;
        double over = 0;
        if (!_cur.ignoreAnyState)
        {
            foreach (var t in _bound._anyState)
            {
                if (!t.canTransitionToSelf && ReferenceEquals(t.destination, _cur)) continue;
                if (Passes(t, prev, out over)) { fired = t; break; }
            }
        }
        if (fired is null)
        {
            foreach (var t in _cur._transitions)
                if (Passes(t, prev, out over)) { fired = t; break; }
        }
        if (fired is null) return;

        Consume(fired);
        // Time past the exit point carries into the new state, so timing does not depend on frame length.
        double overSeconds = rate > 0 ? over / rate : 0;
        Begin(fired.destination, fired, fired.duration, fired.offset, overSeconds, null);
    }

    void Begin(AnimatorState dst, AnimatorStateTransition t, float duration, float offset, double carrySeconds, string why)
    {
        var from = _cur;
        if (duration <= 0f)
        {
            _cur = dst;
            _curTime = offset + carrySeconds * Rate(dst);
            _next = null;
            _transition = null;
        }
        else
        {
            _next = dst;
            _nextTime = offset + carrySeconds * Rate(dst);
            _transition = t;
            _transDuration = duration;
            _transElapsed = (float)(carrySeconds * speed);
            if (_transElapsed >= _transDuration) FinishTransition();
        }
        Trace(from, dst, why, t);
    }

    void FinishTransition()
    {
        _cur = _next;
        _curTime = _nextTime;
        _next = null;
        _transition = null;
    }

    bool Passes(AnimatorStateTransition t, double prev, out double over)
    {
        over = 0;
        var conds = t._conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        if (!t.hasExitTime) return true;
        double exit = t.exitTime;
        if (!_cur.loop)
        {
            if (_curTime < exit) return false;
            over = prev < exit ? _curTime - exit : 0;
            return true;
        }
        // A loop meets its exit point once per pass: exit, exit + 1, ...
        double threshold = prev < exit ? exit : exit + Math.Floor(prev - exit) + 1;
        if (_curTime < threshold) return false;
        over = _curTime - threshold;
        return true;
    }

    bool Holds(in AnimatorCondition c)
    {
        var p = c._param;
        switch (p.type)
        {
            case AnimatorControllerParameterType.Float:
                float f = _floats[p.index];
                return c.mode == AnimatorConditionMode.Greater ? f > c.threshold : f < c.threshold;
            case AnimatorControllerParameterType.Int:
                int v = _ints[p.index];
                return c.mode switch
                {
                    AnimatorConditionMode.Greater => v > c.threshold,
                    AnimatorConditionMode.Less => v < c.threshold,
                    AnimatorConditionMode.Equals => v == (int)c.threshold,
                    _ => v != (int)c.threshold,
                };
            default:
                return c.mode == AnimatorConditionMode.IfNot ? !_bools[p.index] : _bools[p.index];
        }
    }

    void Consume(AnimatorStateTransition t)
    {
        foreach (var c in t._conditions)
            if (c._param.type == AnimatorControllerParameterType.Trigger) _bools[c._param.index] = false;
    }

    void Trace(AnimatorState from, AnimatorState to, string why, AnimatorStateTransition t = null)
    {
        // The reason text is only built when someone reads the trace.
        if (!Debug.VerboseEnabled) return;
        Debug.Verbose($"Animator '{gameObject?.name}': {from?.name ?? "(none)"} -> {to.name} ({why ?? t?.reason})");
    }
}
