/*
 * Plays an animator controller's state machine and turns it into transform values once per frame.
 * AnimationSystem ticks the registered animators; each tick steps the layers in index order, then
 * blends their sampled clips into one pose and writes it. Binding is lazy: the public calls that
 * need layers or parameter slots go through EnsureBound, which builds the run data from the
 * controller, so they work before the first tick. Parameter values sit in one array shared by the
 * layers, while Play and CrossFade only leave a request on a layer for its next step. State
 * callbacks run in the middle of stepping, so the code checks afterwards for a destroyed animator
 * or a swapped controller.
 */
namespace Ironyard.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters by name, one state
/// (or a blend of two during a transition) per layer, and the state clips posing the
/// transforms under it. Steps once per frame after the frame updates (scaled time, or
/// unscaled with <see cref="updateMode"/>), then writes the pose. Transforms a clip stops
/// animating go back to the rest pose they had when first touched.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] AnimatorController? _controller;
    [SerializeField] float _speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Accepted; every animator animates.</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;
    /// <summary>Accepted; clips never move the animator's own object by root motion.</summary>
    public bool applyRootMotion;
    /// <summary>When false (the default) disabling the animator sends every layer back to its default state and resets the parameters.</summary>
    public bool keepAnimatorStateOnDisable;

    // ---- runtime state (not copied by cloning) ----

    sealed class StateRun
    {
        public AnimatorState def = null!;
        public double time;      // normalised, not wrapped
        /// <summary>
        /// The time before the latest Advance. Together with time it tells ExitTimeReached which
        /// stretch the last step covered.
        /// </summary>
        public double prevTime;
        public StateMachineBehaviour[] behaviours = Array.Empty<StateMachineBehaviour>();
    }

    /// <summary>
    /// A request left by Play or CrossFade. A layer has one slot for it, so a later call made
    /// before the next step replaces the earlier one.
    /// </summary>
    sealed class Pending
    {
        public AnimatorState state = null!;
        public float normalizedTime = float.NaN; // NaN: keep going if already there, else start at the state's offset
        public float fadeSeconds;                // > 0: cross-fade
        public float fadeNormalized = -1f;       // >= 0: a fraction of the current state's length
    }

    /// <summary>
    /// The playing state of one layer. It lives until Unbind; disabling clears its states but keeps
    /// the object.
    /// </summary>
    sealed class LayerRun
    {
        public AnimatorControllerLayer def = null!;
        public int index;
        public float weight;
        /// <summary>
        /// A non-null next means the layer is in a transition: current fades out while next fades
        /// in. With current null, the next step enters the default state unless a request is
        /// waiting.
        /// </summary>
        public StateRun? current, next;
        /// <summary>
        /// Both in seconds after the animator's speed is applied, and meaningful only while next is
        /// set.
        /// </summary>
        public double fadeElapsed, fadeDuration;
        public Pending? pending;
        /// <summary>
        /// Reused buffers: pose takes the current state's sample and ends up as the layer's result,
        /// scratch takes the incoming state's sample.
        /// </summary>
        public Pose pose = null!, scratch = null!;
    }

    LayerRun[] _layers = Array.Empty<LayerRun>();
    /// <summary>
    /// The controller the run data was built from. It differs from _controller between an
    /// assignment and the next EnsureBound, and that difference is what triggers the rebuild.
    /// </summary>
    AnimatorController? _bound;
    /// <summary>
    /// Name and hash both lead to an index that is valid for _params, _values and _dampVelocity
    /// alike, so the three arrays must be replaced together.
    /// </summary>
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> _paramHash = new();
    AnimatorControllerParameter[] _params = Array.Empty<AnimatorControllerParameter>();
    float[] _values = Array.Empty<float>(); // floats, ints and bools (0/1) and triggers (0/1) alike
    float[] _dampVelocity = Array.Empty<float>();
    /// <summary>
    /// This animator's own clones, made per state at binding. Every run of a state uses the same
    /// instances, so fields on a behaviour keep their values when the state is left and entered
    /// again.
    /// </summary>
    readonly Dictionary<AnimatorState, StateMachineBehaviour[]> _behaviours = new();
    /// <summary>
    /// Keys already reported. Rebinding does not clear it, so a problem is logged once per animator
    /// and not every frame.
    /// </summary>
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    PoseRig? _rig;
    Pose? _result;
    /// <summary>
    /// Which channels of each transform the last WritePose set. Comparing it with the new pose
    /// shows what has to return to rest.
    /// </summary>
    readonly Dictionary<Transform, Pose.Mask> _written = new();
    readonly List<Transform> _drop = new();
    /// <summary>
    /// Maintained by AnimationSystem: true while this animator is in its list, which makes repeated
    /// register and unregister calls harmless.
    /// </summary>
    internal bool registered;

    // ---- settings --------------------------------------------------------------------

    /// <summary>The controller this animator runs; assigning one rebinds from its default states.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Assigning the same controller again changes nothing; use Rebind to restart it.
            // _written is kept on a swap, so channels only the old controller drove return to rest
            // at the next pose.
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            Unbind();
        }
    }

    /// <summary>Playback speed of every layer; 0 freezes the pose.</summary>
    public float speed
    {
        get => _speed;
        // NaN becomes 0 because it would otherwise spread into every state time and stay there.
        // Negative speeds are kept and run the states backwards.
        set => _speed = float.IsNaN(value) ? 0f : value;
    }

    public bool isInitialized => _bound is not null && ReferenceEquals(_bound, _controller);

    /// <summary>
    /// Read from the controller itself, so asking does not bind the animator; 0 without a
    /// controller.
    /// </summary>
    public int layerCount => _controller?.layers.Count ?? 0;

    public int parameterCount => _controller?.parameters.Count ?? 0;

    public AnimatorControllerParameter[] parameters => _controller?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>FNV-1a of the text: the id form of parameter and state names.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap at 32 bits, also in a build with overflow checks on.
        // Each step mixes in a whole UTF-16 unit, so only for ASCII text does the id match a
        // byte-wise hash. Null counts as empty text.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- lifecycle ---------------------------------------------------------------------

    protected override void OnEnable() => AnimationSystem.Register(this);

    protected override void OnDisable()
    {
        AnimationSystem.Unregister(this);
        // The test on isInitialized skips an animator that never ran or whose controller was just
        // swapped; binding will set its defaults anyway. The transforms keep their last pose here.
        if (!keepAnimatorStateOnDisable && isInitialized) ResetRun();
    }

    protected override void OnDestroy() => AnimationSystem.Unregister(this);

    /// <summary>Back to the default states and parameter defaults, the pose at rest.</summary>
    public void Rebind()
    {
        // Rest values go back first, and _written is emptied after that, since nothing is left to
        // undo. The rig itself survives, so the rest pose stays the one from the first touch.
        _rig?.RestoreAll();
        _written.Clear();
        Unbind();
        EnsureBound();
    }

    void Unbind()
    {
        _bound = null;
        _layers = Array.Empty<LayerRun>();
    }

    /// <summary>
    /// Puts run data back to its starting values without rebuilding it. States are dropped without
    /// OnStateExit, and the behaviour clones are kept; the next step enters the default state
    /// again.
    /// </summary>
    void ResetRun()
    {
        foreach (var l in _layers)
        {
            l.current = l.next = null;
            l.pending = null;
            l.weight = l.index == 0 ? 1f : l.def.defaultWeight;
        }
        for (int i = 0; i < _params.Length; i++) _values[i] = DefaultOf(_params[i]);
        Array.Clear(_dampVelocity);
    }

    /// <summary>
    /// Builds the run data when the controller changed since the last call, and returns false only
    /// without a controller. The usual case is one reference comparison, so it is cheap enough to
    /// head every public call.
    /// </summary>
    bool EnsureBound()
    {
        if (_controller is null) return false;
        if (ReferenceEquals(_bound, _controller)) return true;
        _bound = _controller;
        // Made once and kept over controller changes, because a new rig would take the currently
        // animated pose for the rest pose.
        _rig ??= new PoseRig(transform);
        _result ??= new Pose { rig = _rig };

        _params = _controller.parameters.ToArray();
        _paramIndex.Clear();
        _paramHash.Clear();
        _values = new float[_params.Length];
        _dampVelocity = new float[_params.Length];
        for (int i = 0; i < _params.Length; i++)
        {
            // With duplicate names or equal hashes the first parameter wins; the later one keeps
            // its slot but cannot be reached by that key. The name index must be complete before
            // the layers below, since CheckTransition looks names up in it.
            _paramIndex.TryAdd(_params[i].name, i);
            _paramHash.TryAdd(StringToHash(_params[i].name), i);
            _values[i] = DefaultOf(_params[i]);
        }

        _behaviours.Clear();
        _layers = new LayerRun[_controller.layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = _controller.layers[i];
            _layers[i] = new LayerRun
            {
                def = def, index = i, weight = i == 0 ? 1f : def.defaultWeight,
                pose = new Pose { rig = _rig }, scratch = new Pose { rig = _rig },
            };
            foreach (var s in def.states)
            {
                // Cloned so that animators sharing a controller do not share the fields of its
                // behaviours.
                _behaviours[s] = s.behaviours.Select(b => b.CloneForAnimator()).ToArray();
                foreach (var t in s.transitions) CheckTransition(def, s.name, t);
            }
            foreach (var t in def.anyStateTransitions) CheckTransition(def, "Any State", t);
        }
        return true;
    }

    /// <summary>
    /// Reports at binding what Passes and Holds later reject silently. The key holds only layer and
    /// source state, so several dead transitions from one state give one warning.
    /// </summary>
    void CheckTransition(AnimatorControllerLayer layer, string from, AnimatorStateTransition t)
    {
        if (!t.hasExitTime && t.conditions.Count == 0)
            WarnOnce($"transition:{layer.name}.{from}", $"the transition from '{from}' in layer '{layer.name}' has neither conditions nor exit time and is never taken.");
        foreach (var c in t.conditions)
            if (!_paramIndex.ContainsKey(c.parameter ?? ""))
                WarnOnce($"param:{c.parameter}", $"a transition from '{from}' tests parameter '{c.parameter}', which does not exist.");
    }

    /// <summary>
    /// Triggers take the last arm and start unset.
    /// </summary>
    static float DefaultOf(AnimatorControllerParameter p) => p.type switch
    {
        AnimatorControllerParameterType.Float => p.defaultFloat,
        AnimatorControllerParameterType.Int => p.defaultInt,
        AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
        _ => 0f,
    };

    void WarnOnce(string key, string text)
    {
        if (_warned.Add(key)) Debug.LogWarning($"Animator on '{name}': {text}");
    }

    // ---- parameters -------------------------------------------------------------------

    int Param(string name, AnimatorControllerParameterType type, string op)
    {
        // Returns the slot of the parameter, or -1 after one warning when there is no controller,
        // no such name or another type. Callers must test for -1: setters then do nothing and
        // getters return 0 or false.
        if (!EnsureBound())
        {
            WarnOnce("nocontroller", $"{op}(\"{name}\") with no controller.");
            return -1;
        }
        if (name is null || !_paramIndex.TryGetValue(name, out int i))
        {
            WarnOnce($"param:{name}", $"parameter '{name}' does not exist.");
            return -1;
        }
        if (_params[i].type != type)
        {
            WarnOnce($"type:{name}:{type}", $"parameter '{name}' is a {_params[i].type}, not a {type} ({op}).");
            return -1;
        }
        return i;
    }

    int Param(int id, AnimatorControllerParameterType type, string op)
    {
        // Turns the id into an index, then passes the name to the other overload for the type
        // check.
        if (!EnsureBound() || !_paramHash.TryGetValue(id, out int i))
        {
            WarnOnce($"id:{id}", $"no parameter with id {id} ({op}).");
            return -1;
        }
        return Param(_params[i].name, type, op);
    }

    public void SetFloat(string name, float value) { int i = Param(name, AnimatorControllerParameterType.Float, "SetFloat"); if (i >= 0) _values[i] = value; }
    public void SetFloat(int id, float value) { int i = Param(id, AnimatorControllerParameterType.Float, "SetFloat"); if (i >= 0) _values[i] = value; }

    /// <summary>Moves a float toward <paramref name="value"/>, smoothed over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name, AnimatorControllerParameterType.Float, "SetFloat");
        if (i < 0) return;
        // Without a damping time the value is set directly, and the stored velocity is cleared so
        // that a later damped call does not start with old momentum.
        if (dampTime <= 0f) { _values[i] = value; _dampVelocity[i] = 0f; return; }
        // SmoothDamp needs its velocity from one call to the next, so each parameter keeps its
        // own. The caller is expected to call this every frame with that frame's delta.
        float v = _dampVelocity[i];
        _values[i] = Mathf.SmoothDamp(_values[i], value, ref v, dampTime, float.PositiveInfinity, deltaTime);
        _dampVelocity[i] = v;
    }

    public float GetFloat(string name) { int i = Param(name, AnimatorControllerParameterType.Float, "GetFloat"); return i >= 0 ? _values[i] : 0f; }
    public float GetFloat(int id) { int i = Param(id, AnimatorControllerParameterType.Float, "GetFloat"); return i >= 0 ? _values[i] : 0f; }

    /// <summary>
    /// Stored as a float, which holds every whole number exactly only up to 16,777,216 in size.
    /// </summary>
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorControllerParameterType.Int, "SetInteger"); if (i >= 0) _values[i] = value; }
    public void SetInteger(int id, int value) { int i = Param(id, AnimatorControllerParameterType.Int, "SetInteger"); if (i >= 0) _values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorControllerParameterType.Int, "GetInteger"); return i >= 0 ? (int)_values[i] : 0; }
    public int GetInteger(int id) { int i = Param(id, AnimatorControllerParameterType.Int, "GetInteger"); return i >= 0 ? (int)_values[i] : 0; }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorControllerParameterType.Bool, "SetBool"); if (i >= 0) _values[i] = value ? 1f : 0f; }
    public void SetBool(int id, bool value) { int i = Param(id, AnimatorControllerParameterType.Bool, "SetBool"); if (i >= 0) _values[i] = value ? 1f : 0f; }
    public bool GetBool(string name) { int i = Param(name, AnimatorControllerParameterType.Bool, "GetBool"); return i >= 0 && _values[i] != 0f; }
    public bool GetBool(int id) { int i = Param(id, AnimatorControllerParameterType.Bool, "GetBool"); return i >= 0 && _values[i] != 0f; }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger, "SetTrigger"); if (i >= 0) _values[i] = 1f; }
    public void SetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger, "SetTrigger"); if (i >= 0) _values[i] = 1f; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger, "ResetTrigger"); if (i >= 0) _values[i] = 0f; }
    public void ResetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger, "ResetTrigger"); if (i >= 0) _values[i] = 0f; }

    /// <summary>Whether a trigger is set and waiting (no warning when unknown).</summary>
    public bool IsTriggerSet(string name) => EnsureBound() && _paramIndex.TryGetValue(name, out int i) &&
        _params[i].type == AnimatorControllerParameterType.Trigger && _values[i] != 0f;

    public bool IsParameterControlledByCurve(string name) => false;

    // ---- layers ---------------------------------------------------------------------

    public string GetLayerName(int layerIndex) => ValidLayer(layerIndex, "GetLayerName") ? _layers[layerIndex].def.name : "";

    /// <summary>
    /// The first layer with that name, or -1, with no warning.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound()) return -1;
        foreach (var l in _layers) if (l.def.name == layerName) return l.index;
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex, "GetLayerWeight") ? _layers[layerIndex].weight : 0f;

    /// <summary>0..1; the base layer always counts fully whatever it is set to.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        // A weight stored for layer 0 can be read back, but WritePose uses 1 for that layer.
        if (ValidLayer(layerIndex, "SetLayerWeight")) _layers[layerIndex].weight = float.IsNaN(weight) ? 0f : Mathf.Clamp01(weight);
    }

    bool ValidLayer(int layer, string op)
    {
        if (!EnsureBound()) return false;
        // One comparison covers both bounds: -1 cast to uint is 4294967295, which is above any
        // layer count.
        if ((uint)layer < (uint)_layers.Length) return true;
        WarnOnce($"layer:{layer}", $"{op}: there is no layer {layer}.");
        return false;
    }

    // ---- playing states ----------------------------------------------------------------

    /// <summary>
    /// Switches <paramref name="layer"/> (−1: the first layer that has the state) to the state
    /// at <paramref name="normalizedTime"/>, on the next animator step. Without a time, a state
    /// that already plays goes on, and another starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Queue(stateName, layer, op: "Play", p => p.normalizedTime = float.IsNegativeInfinity(normalizedTime) ? float.NaN : normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // The id is resolved to the state's short name first; an unknown id has already been
        // warned about there and nothing is queued.
        if (FindStateByHash(stateNameHash, layer) is { } name) Play(name, layer, normalizedTime);
    }

    /// <summary>As <see cref="Play(string,int,float)"/> with the start given in seconds.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity) =>
        Queue(stateName, layer, "PlayInFixedTime", p =>
            p.normalizedTime = float.IsNegativeInfinity(fixedTime) ? float.NaN : fixedTime / Math.Max(LengthOf(p.state), 1e-6f));

    /// <summary>Blends into the state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Queue(stateName, layer, "CrossFade", p =>
        {
            // A duration of 0 still counts as set, because the field's unset value is -1, and
            // leads to an immediate switch.
            p.fadeNormalized = Math.Max(0f, normalizedTransitionDuration);
            p.normalizedTime = float.IsNegativeInfinity(normalizedTimeOffset) ? float.NaN : normalizedTimeOffset;
        });

    /// <summary>Blends into the state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        Queue(stateName, layer, "CrossFadeInFixedTime", p =>
        {
            p.fadeSeconds = Math.Max(0f, fixedTransitionDuration);
            // Seconds become a fraction of the state's length: 0.5 s into a 2 s clip is 0.25. The
            // default offset gives 0 and not NaN, so fading to the state already playing starts it
            // anew.
            p.normalizedTime = fixedTimeOffset / Math.Max(LengthOf(p.state), 1e-6f);
        });

    /// <summary>
    /// The id may be the hash of the state name alone or of "Layer.State".
    /// </summary>
    public bool HasState(int layerIndex, int stateId)
    {
        if (!ValidLayer(layerIndex, "HasState")) return false;
        var l = _layers[layerIndex].def;
        foreach (var s in l.states)
            if (StringToHash(s.name) == stateId || StringToHash($"{l.name}.{s.name}") == stateId) return true;
        return false;
    }

    string? FindStateByHash(int hash, int layer)
    {
        if (!EnsureBound()) return null;
        foreach (var l in _layers)
        {
            if (layer >= 0 && l.index != layer) continue;
            foreach (var s in l.def.states)
                if (StringToHash(s.name) == hash || StringToHash($"{l.def.name}.{s.name}") == hash) return s.name;
        }
        WarnOnce($"statehash:{hash}", $"no state with id {hash}.");
        return null;
    }

    /// <summary>
    /// Finds the target layer and state, and stores the request there. Only the first matching
    /// layer gets it, and nothing changes in the running state until StepLayer picks it up.
    /// </summary>
    void Queue(string stateName, int layer, string op, Action<Pending> fill)
    {
        if (!EnsureBound())
        {
            WarnOnce("nocontroller", $"{op}(\"{stateName}\") with no controller.");
            return;
        }
        string shortName = stateName;
        foreach (var l in _layers)
        {
            if (layer >= 0 && l.index != layer) continue;
            // The layer's own name may precede the state: in a layer "Base", "Base.Run" is looked
            // up as "Run". The prefix is tested per layer, so a qualified name also selects the
            // layer when none is given.
            string prefix = l.def.name + ".";
            shortName = stateName.StartsWith(prefix, StringComparison.Ordinal) ? stateName[prefix.Length..] : stateName;
            var state = l.def.FindState(shortName);
            if (state is null) continue;
            // The state has to be set before fill runs, because the fixed-time variants divide by
            // its length.
            var p = new Pending { state = state };
            fill(p);
            l.pending = p;
            return;
        }
        WarnOnce($"state:{layer}:{stateName}", layer >= 0 && layer >= _layers.Length
            ? $"{op}: there is no layer {layer}."
            : $"{op}: no state named '{stateName}'{(layer >= 0 ? $" in layer {layer}" : "")}.");
    }

    // ---- state info -------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex, "GetCurrentAnimatorStateInfo")) return default;
        var l = _layers[layerIndex];
        if (l.current is { } run) return InfoOf(l, run);
        // Before the first step there is no run yet, so the default state is described as it will
        // begin, through a temporary run that is not stored.
        return l.def.defaultState is { } d ? InfoOf(l, new StateRun { def = d, time = d.cycleOffset }) : default;
    }

    /// <summary>The state being blended in; an empty info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex, "GetNextAnimatorStateInfo")) return default;
        var l = _layers[layerIndex];
        return l.next is { } run ? InfoOf(l, run) : default;
    }

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex, "IsInTransition") && _layers[layerIndex].next is not null;

    /// <summary>The first behaviour of that type on any state (this animator's own copy).</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        // Binding creates the copies, so it must happen before the search. A rebind makes new
        // ones, and references fetched earlier then point to copies that no longer get callbacks.
        EnsureBound();
        foreach (var arr in _behaviours.Values)
            foreach (var b in arr) if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        EnsureBound();
        return _behaviours.Values.SelectMany(a => a).OfType<T>().ToArray();
    }

    AnimatorStateInfo InfoOf(LayerRun l, StateRun run)
    {
        float spd = SpeedOf(run.def);
        float len = LengthOf(run.def);
        // The length shown is in seconds at the effective speed: a 2 s clip with state speed 2 and
        // animator speed 2 shows 0.5. At a speed near 0 the plain length is given, to avoid the
        // division.
        float shown = Math.Abs(spd * _speed) > 1e-6f ? len / Math.Abs(spd * _speed) : len;
        return new AnimatorStateInfo(run.def, l.def.name, (float)run.time, shown, spd * _speed);
    }

    /// <summary>
    /// Never 0: a state with no clip, or a clip without length, counts as one second long. Advance
    /// and InfoOf rely on this when dividing.
    /// </summary>
    static float LengthOf(AnimatorState s) => s.motion is { length: > 0f } m ? m.length : 1f;

    float SpeedOf(AnimatorState s)
    {
        // The speed parameter multiplies the state's own speed. If it is unknown or not a float it
        // is ignored.
        float v = s.speed;
        if (s.speedParameter is { } p && _paramIndex.TryGetValue(p, out int i) && _params[i].type == AnimatorControllerParameterType.Float)
            v *= _values[i];
        return v;
    }

    // ---- stepping ----------------------------------------------------------------------

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and writes the pose now.</summary>
    public void Update(float deltaTime)
    {
        if (destroyed || !EnsureBound()) return;
        float dt = deltaTime * _speed;
        // Layers with weight 0 are stepped as well, so their states, transitions and callbacks go
        // on while they are invisible. At speed 0 the step still happens: time stands still, but
        // requests and conditions are handled.
        foreach (var l in _layers)
        {
            StepLayer(l, dt);
            if (destroyed || !ReferenceEquals(_bound, _controller)) return; // a callback destroyed us or swapped the controller
        }
        WritePose();
    }

    internal void Tick() => Update(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    StateRun NewRun(AnimatorState state, double time) => new()
    {
        def = state, time = time, prevTime = time,
        behaviours = _behaviours.TryGetValue(state, out var b) ? b : Array.Empty<StateMachineBehaviour>(),
    };

    /// <summary>
    /// Does one thing per step: takes a request, enters the default state, continues a fade or
    /// looks for a transition. A state entered here is not advanced in the same step, so its first
    /// pose shows exactly its start time.
    /// </summary>
    void StepLayer(LayerRun l, float dt)
    {
        if (l.pending is { } p)
        {
            // Cleared before it is applied, so that a Play made inside one of the callbacks is
            // kept for the next step.
            l.pending = null;
            ApplyPending(l, p);
            return;
        }
        if (l.current is null)
        {
            if (l.def.defaultState is not { } start) return;
            l.current = NewRun(start, start.cycleOffset);
            Enter(l, l.current);
            return;
        }

        Advance(l.current, dt);
        if (l.next is { } next)
        {
            // While fading, both states move on and no transitions are tested; only a queued
            // request can cut the fade short.
            Advance(next, dt);
            // The absolute value lets a fade finish when the animator runs backwards.
            l.fadeElapsed += Math.Abs(dt);
            if (l.fadeElapsed >= l.fadeDuration - 1e-6)
            {
                // The layer is switched before the callbacks, so code in OnStateExit already sees
                // the new state as current.
                var old = l.current;
                l.current = next;
                l.next = null;
                Exit(l, old);
                Updated(l, next);
            }
            else
            {
                Updated(l, l.current);
                Updated(l, next);
            }
            return;
        }

        var t = FindTransition(l);
        if (t is null)
        {
            Updated(l, l.current);
            return;
        }
        // Triggers are spent when the transition starts and not when its fade ends, so they can be
        // set again during the blend.
        Consume(t);
        var from = l.current;
        var to = NewRun(t.destinationState!, t.offset);
        // A duration that is not fixed is a fraction of the source state's playing time: 0.25 of a
        // 4 s clip at speed 2 is 0.25 * 4 / 2 = 0.5 s. The lower limit on speed prevents a
        // division by 0.
        double seconds = t.hasFixedDuration ? t.duration : t.duration * LengthOf(from.def) / Math.Max(Math.Abs(SpeedOf(from.def)), 1e-6f);
        BeginTransition(l, from, to, seconds);
    }

    void BeginTransition(LayerRun l, StateRun from, StateRun to, double seconds)
    {
        // Without a fade, exit comes before enter. With one, the source gets an ordinary update
        // now and its exit only when StepLayer ends the fade.
        if (seconds <= 1e-6)
        {
            l.current = to;
            Exit(l, from);
            Enter(l, to);
            return;
        }
        l.next = to;
        l.fadeElapsed = 0;
        l.fadeDuration = seconds;
        Updated(l, from);
        Enter(l, to);
    }

    void ApplyPending(LayerRun l, Pending p)
    {
        // Worked out before an interrupted blend is resolved below, so the fraction refers to the
        // state that was fading out. With no current state the result is unused, since the target
        // is then entered directly.
        double fade = p.fadeNormalized >= 0f && l.current is not null
            ? p.fadeNormalized * LengthOf(l.current.def) / Math.Max(Math.Abs(SpeedOf(l.current.def)), 1e-6f)
            : p.fadeSeconds;
        if (l.next is { } interrupted)
        {
            // A blend in progress ends where it is: keep the incoming state as the source.
            l.next = null;
            var old = l.current!;
            l.current = interrupted;
            Exit(l, old);
        }
        var cur = l.current;
        // The state already plays and neither a time nor a fade was asked for, so it continues
        // untouched and is not entered a second time. This also covers a state that was just
        // promoted from an interrupted blend.
        if (cur is not null && ReferenceEquals(cur.def, p.state) && float.IsNaN(p.normalizedTime) && fade <= 0) return;
        // NaN means no time was given; the state then begins at its own cycle offset.
        double start = float.IsNaN(p.normalizedTime) ? p.state.cycleOffset : p.normalizedTime;
        var to = NewRun(p.state, start);
        if (cur is null)
        {
            l.current = to;
            Enter(l, to);
            return;
        }
        BeginTransition(l, cur, to, fade);
    }

    void Advance(StateRun run, float dt)
    {
        run.prevTime = run.time;
        // Seconds become a share of the length: 0.5 s at speed 2 in a 4 s clip adds 0.25. The sum
        // is not wrapped, so 2.25 means a quarter into the third pass.
        run.time += dt * SpeedOf(run.def) / LengthOf(run.def);
    }

    AnimatorStateTransition? FindTransition(LayerRun l)
    {
        // The first transition that passes wins, in list order, with those from any state ahead of
        // the current state's own.
        var cur = l.current!;
        foreach (var t in l.def.anyStateTransitions)
        {
            // Without this test a condition that stays true would restart the target state again
            // and again.
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, cur.def)) continue;
            if (Passes(t, cur)) return t;
        }
        foreach (var t in cur.def.transitions)
            if (Passes(t, cur)) return t;
        return null;
    }

    bool Passes(AnimatorStateTransition t, StateRun run)
    {
        // Exit time and conditions must all agree. A transition with neither would pass at once,
        // so it is refused.
        if (t.mute || t.destinationState is null) return false;
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (t.hasExitTime && !ExitTimeReached(run, t.exitTime)) return false;
        foreach (var c in t.conditions)
            if (!Holds(c)) return false;
        return true;
    }

    /// <summary>
    /// Exit times from 1 up are reached once; below 1 on a looping state, in every loop after
    /// that point (also when a long frame jumps over it). Conditions are only looked at from
    /// then on.
    /// </summary>
    static bool ExitTimeReached(StateRun run, float exitTime)
    {
        // Float frame deltas summed up must not miss the point by a rounding error.
        double e = exitTime - 1e-6, now = run.time, prev = run.prevTime;
        // Total time is compared here, so an exit time of 2.5 means halfway through the third
        // loop, and once reached it stays reached.
        if (exitTime >= 1f || !(run.def.motion?.isLooping ?? false)) return now >= e;
        if (now < e) return false;
        // The first half finds a crossing during the step: with exit time 0.75, going from 0.6 to
        // 1.1 takes the floor from -1 to 0 and passes. The second half holds for the rest of that
        // loop, as at 1.9. From 1.1 to 1.2 neither is true, so the conditions wait until 1.75.
        return Math.Floor(now - e) > Math.Floor(prev - e) || now - Math.Floor(now) >= e;
    }

    bool Holds(AnimatorCondition c)
    {
        // A missing parameter fails the condition in every mode, including IfNot.
        if (c.parameter is null || !_paramIndex.TryGetValue(c.parameter, out int i)) return false;
        float v = _values[i];
        var type = _params[i].type;
        // Equals and NotEqual drop the fractions on both sides, so a float of 2.9 equals a
        // threshold of 2. Greater and Less keep the threshold's fraction: an int of 3 is greater
        // than 2.5.
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => type == AnimatorControllerParameterType.Int ? (int)v > c.threshold : v > c.threshold,
            AnimatorConditionMode.Less => type == AnimatorControllerParameterType.Int ? (int)v < c.threshold : v < c.threshold,
            AnimatorConditionMode.Equals => (int)v == (int)c.threshold,
            AnimatorConditionMode.NotEqual => (int)v != (int)c.threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Clears each trigger the transition tests. Values are shared and layers step in order, so a
    /// trigger used by layer 0 is already unset when layer 1 is stepped in the same update.
    /// </summary>
    void Consume(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
            if (c.parameter is not null && _paramIndex.TryGetValue(c.parameter, out int i) &&
                _params[i].type == AnimatorControllerParameterType.Trigger)
                _values[i] = 0f;
    }

    // ---- callbacks ----------------------------------------------------------------------

    void Enter(LayerRun l, StateRun run) => Notify(l, run, static (b, a, i, li) => b.OnStateEnter(a, i, li));
    void Updated(LayerRun l, StateRun run) => Notify(l, run, static (b, a, i, li) => b.OnStateUpdate(a, i, li));
    void Exit(LayerRun l, StateRun run) => Notify(l, run, static (b, a, i, li) => b.OnStateExit(a, i, li));

    void Notify(LayerRun l, StateRun run, Action<StateMachineBehaviour, Animator, AnimatorStateInfo, int> call)
    {
        if (run.behaviours.Length == 0) return;
        // Taken once, so all behaviours of the state get the same figures even if one of them
        // changes the speed or a parameter.
        var info = InfoOf(l, run);
        foreach (var b in run.behaviours)
        {
            // Caught per behaviour, so after a swallowed exception the remaining ones are still
            // called. What Runtime.Swallows rejects passes on to the caller.
            try { call(b, this, info, l.index); }
            catch (Exception e) when (Runtime.Swallows(e))
            {
                Debug.LogError($"{e.GetType().Name} in {b.GetType().Name} (state '{run.def.name}' on '{name}'): {e.Message} | {e.StackTrace}");
            }
            // A callback may destroy the animator; the behaviours after it are then skipped.
            if (destroyed) return;
        }
    }

    // ---- posing -----------------------------------------------------------------------

    static void SampleRun(StateRun run, Pose into)
    {
        var clip = run.def.motion;
        // A state without a clip adds nothing, so transforms it alone would pose go back to rest.
        if (clip is null) return;
        double t = run.time;
        // Looping clips keep the fraction, also when running backwards: 2.25 gives 0.25 and -0.25
        // gives 0.75. Others hold their first or last pose outside 0 to 1.
        float u = clip.isLooping ? (float)(t - Math.Floor(t)) : (float)Math.Clamp(t, 0.0, 1.0);
        clip.Sample(into, u);
    }

    /// <summary>
    /// Combines the layers into _result, writes it to the transforms, then undoes channels no
    /// longer animated. That last part needs _written from the previous call, so it is updated only
    /// at the end.
    /// </summary>
    void WritePose()
    {
        var result = _result!;
        result.Clear();
        foreach (var l in _layers)
        {
            float w = l.index == 0 ? 1f : l.weight;
            if (w <= 0f || l.current is null) continue;
            l.pose.Clear();
            SampleRun(l.current, l.pose);
            if (l.next is { } next)
            {
                l.scratch.Clear();
                SampleRun(next, l.scratch);
                // The share of the incoming state: 0.1 s into a 0.4 s fade gives 0.25.
                float blend = (float)Math.Clamp(l.fadeElapsed / Math.Max(l.fadeDuration, 1e-6), 0.0, 1.0);
                l.pose.BlendToward(l.scratch, blend, crossfade: true);
            }
            // The base layer comes first and fills the empty result; later layers are laid over it
            // by their weight.
            if (l.index == 0) result.CopyFrom(l.pose);
            else result.BlendToward(l.pose, w, crossfade: false);
        }

        foreach (var (t, e) in result.entries)
        {
            if (!t.IsAlive) continue;
            // Only channels present in the mask are written, so a clip that just rotates a
            // transform leaves its position to other code.
            if ((e.mask & Pose.Mask.Position) != 0) t.localPosition = e.position;
            if ((e.mask & Pose.Mask.Rotation) != 0) t.localRotation = e.rotation;
            if ((e.mask & Pose.Mask.Scale) != 0) t.localScale = e.scale;
        }

        // Channels written last time and not this time go back to rest.
        _drop.Clear();
        foreach (var (t, mask) in _written)
        {
            var now = result.entries.TryGetValue(t, out var e) ? e.mask : Pose.Mask.None;
            // If position and rotation were written last time and only rotation now, position is
            // stale and returns to rest while rotation keeps its new value.
            var stale = mask & ~now;
            if (stale == Pose.Mask.None || !t.IsAlive) continue;
            var rest = _rig!.RestOf(t);
            if ((stale & Pose.Mask.Position) != 0) t.localPosition = rest.position;
            if ((stale & Pose.Mask.Rotation) != 0) t.localRotation = rest.rotation;
            if ((stale & Pose.Mask.Scale) != 0) t.localScale = rest.scale;
            // Collected and removed after the loop, so the dictionary is not changed while it is
            // being walked. Transforms with some channels left stay and get their new mask below.
            if (now == Pose.Mask.None) _drop.Add(t);
        }
        foreach (var t in _drop) _written.Remove(t);
        foreach (var (t, e) in result.entries) _written[t] = e.mask;
    }
}

/// <summary>Steps the enabled animators once per frame, after the frame updates. Joins the runtime on first use.</summary>
internal sealed class AnimationSystem : IEngineSystem
{
    static readonly AnimationSystem Instance = new();
    static bool _registered;
    readonly List<Animator> _animators = new();

    public static void Register(Animator a)
    {
        // The system joins the runtime with the first animator and only once, until Shutdown
        // clears the flag.
        if (!_registered)
        {
            _registered = true;
            Runtime.AddSystem(Instance, 110);
        }
        if (a.registered) return;
        a.registered = true;
        // Added at the end, so animators step in the order they were enabled, and one that is
        // enabled again moves to the back.
        Instance._animators.Add(a);
    }

    public static void Unregister(Animator a)
    {
        if (!a.registered) return;
        a.registered = false;
        Instance._animators.Remove(a);
    }

    void IEngineSystem.Update()
    {
        // A snapshot: animators enabled by a callback in this pass start with the next frame.
        if (_animators.Count == 0) return;
        foreach (var a in _animators.ToArray())
        {
            // The snapshot can hold animators that an earlier one's callback disabled or destroyed
            // in this pass; they are passed over.
            if (!a.registered || !a.IsAlive) continue;
            // Caught per animator, so a swallowed failure in one does not keep the rest from
            // stepping.
            try { a.Tick(); }
            catch (Exception e) when (Runtime.Swallows(e))
            {
                Debug.LogError($"{e.GetType().Name} in Animator on '{a.name}': {e.Message} | {e.StackTrace}");
            }
        }
    }

    void IEngineSystem.Shutdown()
    {
        // The flags are reset along with the list; otherwise Register would take these animators
        // for listed ones and ignore them after a restart.
        foreach (var a in _animators) a.registered = false;
        _animators.Clear();
        _registered = false;
    }
}
