namespace Ironyard.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If = 1,
    /// <summary>Bool false, or trigger not set.</summary>
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public enum AnimatorLayerBlendingMode { Override = 0, Additive = 1 }

public enum AnimatorUpdateMode { Normal = 0, AnimatePhysics = 1, UnscaledTime = 2 }

public enum AnimatorCullingMode { AlwaysAnimate = 0, CullUpdateTransforms = 1, CullCompletely = 2 }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);
}

public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;
}

/// <summary>
/// A way out of a state: taken when every condition holds and, with <see cref="hasExitTime"/>,
/// once the state has played to <see cref="exitTime"/> (normalised). A transition with
/// neither conditions nor exit time is never taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state; below 1 it can pass on every loop.</summary>
    public float exitTime = 0.75f;
    /// <summary>Seconds with <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration = 0.25f;
    public bool hasFixedDuration = true;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>For any-state transitions: may it restart the state already playing.</summary>
    public bool canTransitionToSelf = true;
    /// <summary>A muted transition is never taken.</summary>
    public bool mute;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        return this;
    }

    /// <summary>Sets exit time in one call (fluent, for content built by code).</summary>
    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        hasFixedDuration = true;
        duration = Math.Max(0f, seconds);
        return this;
    }
}

/// <summary>A state of a layer: the clip it plays, its speed and where it can go next.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    public AnimationClip? motion;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/>, or null.</summary>
    public string? speedParameter;
    /// <summary>Normalised time the state starts at when entered by the default or a plain Play.</summary>
    public float cycleOffset;
    public readonly List<AnimatorStateTransition> transitions = new();
    internal readonly List<StateMachineBehaviour> behaviours = new();

    public int nameHash => Animator.StringToHash(name);

    public StateMachineBehaviour[] behaviourPrototypes => behaviours.ToArray();

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool defaultExitTime = false)
    {
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = defaultExitTime };
        transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Attaches a behaviour for this state's enter/update/exit moments. The instance returned is
    /// a template: set its fields here, and each animator gets its own copy of it.
    /// </summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }

    public void AddStateMachineBehaviour(StateMachineBehaviour template)
    {
        ArgumentNullException.ThrowIfNull(template);
        behaviours.Add(template);
    }

    public override string ToString() => name;
}

public sealed class AnimatorControllerLayer
{
    public string name = "";
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public AnimatorState? defaultState;
    /// <summary>Weight at start; the base layer always counts fully.</summary>
    public float defaultWeight = 1f;
    /// <summary>Additive layers are blended as overrides here.</summary>
    public AnimatorLayerBlendingMode blendingMode;

    /// <summary>Adds a state; the first one becomes the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        if (FindState(name) is not null) throw new ArgumentException($"layer '{this.name}' already has a state named '{name}'", nameof(name));
        var s = new AnimatorState { name = name, motion = motion };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>Adds a state that plays a procedural clip by name (see <see cref="ProceduralPoses"/>).</summary>
    public AnimatorState AddState(string name, string clipName) => AddState(name, ProceduralPoses.Find(clipName));

    /// <summary>A transition from whatever state plays.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }
}

/// <summary>
/// The description an <see cref="Animator"/> runs: parameters, layers of states and their
/// transitions. Content builds it by code and many animators share one.
/// </summary>
public sealed class AnimatorController : Object
{
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

    public AnimatorController() : this("Controller") { }

    public AnimatorController(string name)
    {
        this.name = name;
        layers.Add(new AnimatorControllerLayer { name = "Base Layer" });
    }

    public AnimatorControllerLayer baseLayer => layers[0];

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        foreach (var p in parameters)
            if (p.name == name) return p;
        var param = new AnimatorControllerParameter { name = name, type = type };
        parameters.Add(param);
        return param;
    }

    public AnimatorControllerParameter AddParameter(string name, float defaultFloat)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.defaultFloat = defaultFloat;
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer { name = name, defaultWeight = defaultWeight };
        layers.Add(layer);
        return layer;
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null, int layer = 0) => layers[layer].AddState(name, motion);

    public AnimatorState AddState(string name, string clipName, int layer = 0) => layers[layer].AddState(name, clipName);

    public AnimationClip[] animationClips =>
        layers.SelectMany(l => l.states).Select(s => s.motion).OfType<AnimationClip>().Distinct().ToArray();

    /// <summary>
    /// A one-layer controller whose states play procedural clips, with no transitions: the
    /// game switches states with <see cref="Animator.Play(string, int, float)"/> or CrossFade.
    /// The first pair is the default state.
    /// </summary>
    public static AnimatorController FromClips(string name, params (string state, string clip)[] states)
    {
        var c = new AnimatorController(name);
        foreach (var (state, clip) in states) c.AddState(state, clip);
        return c;
    }
}

/// <summary>
/// Code run at the enter, update and exit moments of the states it is attached to. For a
/// state visit: enter on the frame it begins, update on each frame in between (also while
/// it blends in or out), exit on the frame it ends.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    internal StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>What a layer plays: which state, how far through it, how long it lasts.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string _name;
    readonly string _layerName;

    internal AnimatorStateInfo(AnimatorState state, string layerName, float normalizedTime, float length, float speed)
    {
        _name = state.name;
        _layerName = layerName;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        loop = state.motion?.isLooping ?? false;
        tagHash = Animator.StringToHash(state.tag);
        tag = state.tag;
    }

    /// <summary>The state's name; "" for no state.</summary>
    public string name => _name ?? "";

    /// <summary>Whole part = loops completed, fraction = progress through the current one. It keeps growing past 1 on clips that do not loop.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass through the state at its current speed.</summary>
    public float length { get; }

    public float speed { get; }
    public bool loop { get; }
    public int tagHash { get; }
    readonly string? tag;

    public int shortNameHash => Animator.StringToHash(name);
    public int fullPathHash => Animator.StringToHash($"{_layerName}.{name}");
    public int nameHash => fullPathHash;

    /// <summary>Matches the state name or its full "Layer.State" path.</summary>
    public bool IsName(string name) => _name is not null && (name == _name || name == $"{_layerName}.{_name}");

    public bool IsTag(string tag) => _name is not null && tag == (this.tag ?? "");
}
