namespace Ironyard.Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object stays reachable through old
/// references but is no longer live: test with <see cref="IsAlive"/> or the bool conversion.
/// </summary>
public abstract class Object
{
    static int _nextId;
    readonly int _id = Interlocked.Increment(ref _nextId);
    string _name = "";

    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    public int GetInstanceID() => _id;

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True for a live instance; false for null or a destroyed one.</summary>
    public static bool IsLive(Object? o) => o is not null && !o.destroyed;

    public static implicit operator bool(Object? o) => IsLive(o);

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- destruction -------------------------------------------------------------

    /// <summary>Destroys at the end of this frame, or <paramref name="t"/> scaled seconds from now.</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (!IsLive(obj)) return;
        Runtime.QueueDestroy(obj!, t);
    }

    /// <summary>Destroys now: callbacks run inside this call.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (!IsLive(obj)) return;
        Runtime.DestroyNow(obj!);
    }

    /// <summary>Moves a root object (or a component's root object) into the persistent scene.</summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        GameObject? go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (!IsLive(go)) return;
        if (go!.transform.parent is not null)
        {
            Debug.LogWarning($"DontDestroyOnLoad only works for root objects: '{go.name}' is not a root.");
            return;
        }
        SceneManager.MoveToPersistent(go);
    }

    // ---- cloning -----------------------------------------------------------------

    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotation, false);

    public static T Instantiate<T>(T original) where T : Component => Cloner.CloneComponent(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Component =>
        Cloner.CloneComponent(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Cloner.CloneComponent(original, parent, position, rotation, false);

    public static GameObject Instantiate(Prefab prefab) => prefab.Build(null, null, null);

    public static GameObject Instantiate(Prefab prefab, Transform? parent) => prefab.Build(parent, null, null);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Build(parent, position, rotation);

    // ---- finding -----------------------------------------------------------------

    /// <summary>First component of type T on an active object, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Runtime.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Runtime.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public static T? FindFirstObjectByType<T>() where T : class => FindObjectOfType<T>();
    public static T? FindAnyObjectByType<T>() where T : class => FindObjectOfType<T>();
}
