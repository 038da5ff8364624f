/*
 * Ties a list of components to one transform, which links the object into the hierarchy, and
 * answers lookups, messages and searches by walking them. Component lookups skip destroyed
 * entries; wider ones follow transform.children down or transform.parent up. The static finders
 * scan the runtime's objects and return active ones only. SetActive changes the object's own flag
 * and then has the runtime refresh, while searches test activeInHierarchyFlag.
 */
namespace Ironyard.Engine;

public sealed class GameObject : Object
{
    /// <summary>
    /// Entry 0 is the transform, placed there by the constructor; AddComponent relies on this when
    /// it swaps in a specialised one.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal Scene? rootScene;          // set on root objects only; children use their root's
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag; // what the engine last told the components
    internal int creationOrder;
    string _tag = Untagged;
    int _layer;

    public const string Untagged = "Untagged";

    /// <summary>
    /// Can change at most once, when AddComponent replaces the plain transform. A reference kept
    /// from before then points to a destroyed transform.
    /// </summary>
    public Transform transform { get; private set; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        transform.caps = ComponentCaps.For(typeof(Transform));
        // The transform goes straight into the list, not through Runtime.AddComponent, so its
        // lifecycle flags are set by hand as if it had already started.
        transform.awoken = transform.enabledNotified = transform.started = true;
        this.components.Add(transform);
        // Registration comes after the transform is in place and before the listed types are
        // added, so those components join an object that is already complete and known to the
        // runtime.
        Runtime.Register(this);
        foreach (var t in components) AddComponent(t);
    }

    public string tag { get => _tag; set => _tag = string.IsNullOrEmpty(value) ? Untagged : value; }

    public int layer
    {
        get => _layer;
        set
        {
            // The range matches LayerMask, which gives each layer one bit of an int. A rejected
            // value leaves the old layer in place.
            if (value is < 0 or > 31) { Debug.LogWarning($"Layer {value} on '{name}' is outside 0..31; ignored."); return; }
            _layer = value;
        }
    }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag;

    /// <summary>
    /// Only roots carry a scene, so a child climbs to its root first; a root without one falls back
    /// to the active scene.
    /// </summary>
    public Scene scene => transform.root.gameObject.rootScene ?? SceneManager.GetActiveScene();

    public GameObject gameObject => this;

    /// <summary>
    /// An exact, case-sensitive match. An object without a tag matches "Untagged", not "", because
    /// the setter never stores an empty tag.
    /// </summary>
    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        // Setting the current value again does nothing, so the runtime refreshes only on a real
        // change.
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        Runtime.RefreshActive(this);
    }

    // ---- components -----------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // An object has exactly one transform, so a request the current one already satisfies
            // returns it and adds nothing.
            if (type.IsInstanceOfType(transform)) return transform;
            // A specialised transform is not replaced by another kind; the caller gets the
            // existing one, which need not be of the requested type.
            if (transform.GetType() != typeof(Transform))
            {
                Debug.LogWarning($"'{name}' already has a {transform.GetType().Name}; {type.Name} not added.");
                return transform;
            }
            // A specialised transform (an interface rect) takes the plain one's place.
            var replacement = (Transform)Activator.CreateInstance(type)!;
            replacement.Attach(this);
            replacement.caps = ComponentCaps.For(type);
            replacement.awoken = replacement.enabledNotified = replacement.started = true;
            // Must run before the swap below, while the old transform is still the object's own
            // and not yet marked destroyed.
            replacement.TakeOver(transform);
            var old = transform;
            components[0] = replacement;
            transform = replacement;
            // Only the flag is set, with no OnDestroy call, so old references test as no longer
            // live.
            old.destroyed = true;
            return replacement;
        }
        return Runtime.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in list order wins. T may be an interface, since the constraint only
        // asks for a reference type.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Self first, then children depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // One list is passed down the recursion, so results come out in the same self-first,
        // depth-first order as the single lookup.
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            // Skips this level but keeps climbing, so an inactive child can still find a component
            // on an active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            list.AddRange(t.gameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    // ---- messages -------------------------------------------------------------------

    /// <summary>Calls the named operation on every component of this object; nobody answering is fine.</summary>
    public void SendMessage(string methodName, object? value = null) => Messages.Send(this, methodName, value, hasValue: value is not null);

    /// <summary>
    /// A null value counts as no argument at all, here and in the other two message methods.
    /// </summary>
    public void SendMessageUpwards(string methodName, object? value = null)
    {
        // The parent is read after each send, so a handler that moves the object changes the rest
        // of the climb.
        for (Transform? t = transform; t is not null; t = t.parent)
            Messages.Send(t.gameObject, methodName, value, hasValue: value is not null);
    }

    public void BroadcastMessage(string methodName, object? value = null)
    {
        Messages.Send(this, methodName, value, hasValue: value is not null);
        // Iterates over a copy, because a handler may add, remove or move children while the
        // message is going out.
        foreach (var child in transform.children.ToArray())
            child.gameObject.BroadcastMessage(methodName, value);
    }

    // ---- finding --------------------------------------------------------------------

    /// <summary>An active object by name, or by a path such as "Canvas/MainMenu/Play" from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            // For "/Canvas/MainMenu/Play" the leading slash goes, the next is at index 6, the root
            // name is "Canvas" and "MainMenu/Play" is looked up below it. For "/Canvas" no slash
            // remains, so the root itself is the result.
            string path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var go in Runtime.AllObjects())
            {
                if (go.transform.parent is not null || go.name != rootName || !go.activeInHierarchy) continue;
                var t = slash < 0 ? go.transform : go.transform.Find(path[(slash + 1)..]);
                // A miss under one root moves on to the next, so several roots may share a name.
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in Runtime.AllObjects())
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var go in Runtime.AllObjects())
            if (go._tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Runtime.AllObjects())
            if (go._tag == tag && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }
}
