/*
 * Gives behaviours their base: engine-side state flags, empty lifecycle methods to override, and
 * thin forwards to the owning object, the message system and the scheduler. The protected
 * lifecycle methods are triggered through internal Call wrappers, which dispatch to the most
 * derived override. ComponentCaps works out by reflection, once per type, which frame callbacks
 * are overridden and which other components the type requires; a component holds that result in
 * caps. An owner must be set before the object, its transform or the lookups can be used.
 */
using System.Collections;

namespace Ironyard.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. The engine calls the
/// lifecycle moments below; override the ones a component needs (only overridden frame
/// callbacks cost anything per frame).
/// </summary>
public abstract class Component : Object
{
    /// <summary>
    /// Null until the component is attached. While it is null, gameObject throws, and so does
    /// whatever reads through it.
    /// </summary>
    internal GameObject? owner;
    internal bool enabledFlag = true;
    internal bool awoken;          // Awake has run
    internal bool enabledNotified; // OnEnable ran and OnDisable has not
    internal bool started;
    internal bool startQueued;
    /// <summary>
    /// Unset until the component is attached; GameObject fills it from ComponentCaps.For when it
    /// creates a transform.
    /// </summary>
    internal ComponentCaps caps = null!;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// A component has no name of its own: renaming it renames the whole object. Without an owner,
    /// reading gives "" and writing is ignored.
    /// </summary>
    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Disabled components get no frame callbacks; routines and delayed calls still run.</summary>
    public virtual bool enabled
    {
        get => enabledFlag;
        // Goes through the runtime instead of writing enabledFlag, so an override that skips the
        // base setter also skips that step.
        set => Runtime.SetEnabled(this, value);
    }

    /// <summary>
    /// Follows enabledNotified, not enabledFlag: a new component has enabledFlag true but reports
    /// false here until enabledNotified is set.
    /// </summary>
    public bool isActiveAndEnabled => enabledNotified && !destroyed;

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    // ---- lifecycle moments ------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    /// <summary>
    /// ComponentCaps finds this method by the string "Update", and likewise FixedUpdate, LateUpdate
    /// and the three application callbacks. Renaming one without its string would stop overrides
    /// from being detected.
    /// </summary>
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>
    /// The contact callbacks are protected internal, so engine code can call them; an override in
    /// another assembly must be declared protected.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>
    /// These wrappers let other engine classes trigger protected methods without making them
    /// public. They neither test nor change the state flags, so the caller must keep awoken,
    /// started and enabledNotified in step with the calls.
    /// </summary>
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallOnApplicationFocus(bool f) => OnApplicationFocus(f);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    // ---- lookups forwarded to the object ----------------------------------------

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>
    /// Like the other forwards in this group, it reads gameObject and so throws
    /// InvalidOperationException on an unattached component instead of returning null.
    /// </summary>
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null) => gameObject.SendMessage(methodName, value);
    public void SendMessageUpwards(string methodName, object? value = null) => gameObject.SendMessageUpwards(methodName, value);
    public void BroadcastMessage(string methodName, object? value = null) => gameObject.BroadcastMessage(methodName, value);

    // ---- frame routines ---------------------------------------------------------

    /// <summary>Runs the routine up to its first wait inside this call; it stops when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public Coroutine StartCoroutine(string methodName)
    {
        var routine = Messages.CreateRoutine(this, methodName);
        if (routine is null)
        {
            Debug.LogWarning($"StartCoroutine: {GetType().Name} has no routine named '{methodName}'.");
            // An already finished handle is returned instead of null, so callers can keep the
            // result without a null check.
            return Coroutine.Finished(this);
        }
        var co = Scheduler.Start(this, routine);
        // Scheduler.Start has already run the routine to its first wait, so that first stretch
        // executes while the handle is still unnamed.
        co.methodName = methodName;
        return co;
    }

    public void StopCoroutine(Coroutine? routine) => Scheduler.Stop(this, routine);
    public void StopCoroutine(IEnumerator? routine) => Scheduler.Stop(this, routine);
    public void StopCoroutine(string methodName) => Scheduler.StopByName(this, methodName);
    public void StopAllCoroutines() => Scheduler.StopAll(this);

    // ---- delayed calls by operation name ------------------------------------------

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> after <paramref name="time"/> scaled seconds.</summary>
    public void Invoke(string methodName, float time) => Scheduler.Invoke(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        // A rate of -1 is what Invoke passes for a single call, so zero and negative rates are
        // turned into it. For example, a time of 2 with a rate of 0 logs the warning, then makes
        // the same scheduler call as Invoke with a time of 2.
        if (repeatRate <= 0f)
        {
            Debug.LogWarning($"InvokeRepeating '{methodName}' on {GetType().Name}: repeat rate must be positive; called once.");
            repeatRate = -1f;
        }
        Scheduler.Invoke(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking() => Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);
}

/// <summary>Which frame callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentCaps
{
    /// <summary>
    /// Used only under the lock in For. Entries are not removed or replaced, so components of one
    /// type share an instance, and changing its fields would affect them all.
    /// </summary>
    static readonly Dictionary<Type, ComponentCaps> Cache = new();

    public bool Update, FixedUpdate, LateUpdate, Pause, Focus, Quit;
    public Type[] Required = Type.EmptyTypes;

    public static ComponentCaps For(Type type)
    {
        // The lock covers both the lookup and the build, so two threads asking for a new type
        // cannot each create an entry.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var caps)) return caps;
            // Required also takes in attributes from base classes. If a base requires A and the
            // type itself requires A and B, Distinct leaves A and B once each.
            caps = new ComponentCaps
            {
                Update = Overrides(type, "Update"),
                FixedUpdate = Overrides(type, "FixedUpdate"),
                LateUpdate = Overrides(type, "LateUpdate"),
                Pause = Overrides(type, "OnApplicationPause", typeof(bool)),
                Focus = Overrides(type, "OnApplicationFocus", typeof(bool)),
                Quit = Overrides(type, "OnApplicationQuit"),
                Required = type.GetCustomAttributes(typeof(RequireComponent), true)
                    .Cast<RequireComponent>().SelectMany(r => r.Types).Distinct().ToArray(),
            };
            Cache[type] = caps;
            return caps;
        }
    }

    static bool Overrides(Type type, string method, params Type[] args)
    {
        // NonPublic is needed because the lifecycle methods are protected, and args selects the
        // exact signature, such as the one taking a bool for OnApplicationPause.
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                       System.Reflection.BindingFlags.NonPublic, null, args, null);
        // The declaring type is the class that holds the most derived version. If Enemy overrides
        // Update and Boss derives from Enemy without its own, both report Enemy, so both count; a
        // type that leaves the method alone reports Component and does not.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Adding a component with this attribute also adds the listed components when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponent : Attribute
{
    public Type[] Types { get; }
    public RequireComponent(params Type[] types) => Types = types;
}

/// <summary>Marks a non-public field as authored data, so cloning an object copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }
