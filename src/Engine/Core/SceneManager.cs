/*
 * Keeps the registered scene builders, the loaded scenes and a queue of load requests. LoadScene
 * and LoadSceneAsync only queue; ProcessPending later hands requests from earlier frames to
 * Perform, which unloads the old scenes in Single mode, makes the new scene known, runs its
 * builder with waking suspended and then raises sceneLoaded. While a builder runs, _building
 * directs new objects to its scene; otherwise they go to the active one. Exceptions from builders
 * and event handlers are logged when Runtime.Swallows accepts them and passed on otherwise.
 */
namespace Ironyard.Engine;

/// <summary>
/// Scenes by build index. A scene is a builder that creates its objects; while it runs
/// no component wakes, so every object of the scene exists before the first Awake.
/// Synchronous loads happen at the start of the next frame; asynchronous ones on a later frame.
/// </summary>
public static class SceneManager
{
    sealed record Entry(int index, string name, Action<Scene> build);

    static readonly SortedDictionary<int, Entry> Registry = new();
    static readonly List<Scene> Loaded = new();
    static readonly List<PendingLoad> Requests = new();
    static Scene _active = NewUntitled();
    static Scene _persistent = new("DontDestroyOnLoad", -1, persistent: true) { isLoaded = true };
    /// <summary>
    /// Set only while Perform runs a builder; null at other times, when new objects go to _active.
    /// </summary>
    static Scene? _building;

    sealed class PendingLoad
    {
        public required Entry entry;
        public required LoadSceneMode mode;
        public AsyncOperation? op;
        public int requestFrame;
    }

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    static Scene NewUntitled()
    {
        var s = new Scene("Untitled", -1) { isLoaded = true };
        return s;
    }

    /// <summary>
    /// Forgets the loaded scenes without calling Unload, so no sceneUnloaded is raised, and drops
    /// the event subscribers. The registry is kept, so registered scenes can still be loaded
    /// afterwards.
    /// </summary>
    internal static void Reset()
    {
        Loaded.Clear();
        Requests.Clear();
        AsyncOperation.ResetAll();
        _active = NewUntitled();
        Loaded.Add(_active);
        _persistent = new Scene("DontDestroyOnLoad", -1, persistent: true) { isLoaded = true };
        _building = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    /// <summary>
    /// Field initializers run before this body, so _active already exists and the untitled scene is
    /// listed from the start.
    /// </summary>
    static SceneManager() => Loaded.Add(_active);

    // ---- registry -------------------------------------------------------------------

    /// <summary>Adds (or replaces) the scene builder at a build index.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build)
    {
        // Negative indexes are kept out because the untitled and persistent scenes both carry -1.
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        Registry[buildIndex] = new Entry(buildIndex, name, build);
    }

    public static void ClearRegistry() => Registry.Clear();

    public static int sceneCountInBuildSettings => Registry.Count;

    public static bool HasScene(int buildIndex) => Registry.ContainsKey(buildIndex);

    public static string? GetSceneNameByBuildIndex(int buildIndex) => Registry.TryGetValue(buildIndex, out var e) ? e.name : null;

    // ---- loaded scenes ----------------------------------------------------------------

    public static Scene GetActiveScene() => _active;

    public static bool SetActiveScene(Scene scene)
    {
        // The persistent scene can hold objects but never becomes the active one, which Single
        // loads replace.
        if (!scene.isLoaded || scene.isPersistent) return false;
        var old = _active;
        _active = scene;
        if (!ReferenceEquals(old, scene)) RaiseActiveChanged(old, scene);
        return true;
    }

    public static int sceneCount => Loaded.Count;

    public static Scene GetSceneAt(int index) => Loaded[index];

    /// <summary>
    /// The range test makes -1 find nothing; without it the untitled scene would match.
    /// </summary>
    public static Scene? GetSceneByBuildIndex(int buildIndex) => Loaded.FirstOrDefault(s => s.buildIndex == buildIndex && buildIndex >= 0);

    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.name == name);

    /// <summary>The scene that holds objects marked to survive scene changes.</summary>
    public static Scene persistentScene => _persistent;

    /// <summary>
    /// An additive scene under construction gets its own objects even though another scene stays
    /// active.
    /// </summary>
    internal static Scene TargetSceneForNewObjects => _building ?? _active;

    internal static void MoveToPersistent(GameObject root) => root.rootScene = _persistent;

    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        // Only a root carries a scene of its own. SetParent clears rootScene on a child, so a
        // child cannot be moved apart from its root.
        if (go.transform.parent is not null || !scene.isLoaded) return;
        go.rootScene = scene;
    }

    // ---- loading ----------------------------------------------------------------------

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Registry.TryGetValue(buildIndex, out var e))
        {
            Debug.LogError($"Scene with build index {buildIndex} is not in the build; not loaded.");
            return;
        }
        Requests.Add(new PendingLoad { entry = e, mode = mode, requestFrame = Time.frameCount });
    }

    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // The registry is sorted by index, so of two scenes with the same name the lower index is
        // loaded.
        var e = Registry.Values.FirstOrDefault(x => x.name == sceneName);
        if (e is null) { Debug.LogError($"Scene '{sceneName}' is not in the build; not loaded."); return; }
        LoadScene(e.index, mode);
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        if (!Registry.TryGetValue(buildIndex, out var e))
        {
            Debug.LogError($"Scene with build index {buildIndex} is not in the build; not loaded.");
            op.error = $"no scene with build index {buildIndex}";
            // A failed request is completed at once with its error set, so a routine waiting on it
            // is not left hanging.
            op.Complete();
            return op;
        }
        var req = new PendingLoad { entry = e, mode = mode, op = op, requestFrame = Time.frameCount };
        op.progress = 0f;
        Requests.Add(req);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var e = Registry.Values.FirstOrDefault(x => x.name == sceneName);
        if (e is null)
        {
            var op = new AsyncOperation { error = $"no scene named '{sceneName}'" };
            Debug.LogError($"Scene '{sceneName}' is not in the build; not loaded.");
            op.Complete();
            return op;
        }
        return LoadSceneAsync(e.index, mode);
    }

    public static AsyncOperation UnloadSceneAsync(int buildIndex) => UnloadSceneAsync(GetSceneByBuildIndex(buildIndex));

    public static AsyncOperation UnloadSceneAsync(Scene? scene)
    {
        var op = new AsyncOperation();
        if (scene is null || !scene.isLoaded || scene.isPersistent || !Loaded.Contains(scene))
        {
            op.error = "scene is not loaded";
            op.Complete();
            return op;
        }
        // Unload tests isLoaded itself, so if the scene has gone by the time this callback runs,
        // nothing is destroyed twice and the operation still completes.
        op.Schedule(o => { Unload(scene); o.Complete(); });
        return op;
    }

    /// <summary>Runs the loads whose frame has come; called at the start of each frame.</summary>
    internal static void ProcessPending()
    {
        if (Requests.Count == 0) return;
        // The copy is needed because the loop removes requests, and builders or handlers may queue
        // new ones. Those carry the current frame number and wait for a later frame.
        foreach (var req in Requests.ToArray())
        {
            if (req.requestFrame >= Time.frameCount) continue; // asked this frame: next frame
            // A load held back by its caller stays in the queue at 0.9 and is looked at again on
            // the next call; requests behind it are not blocked.
            if (req.op is { allowSceneActivation: false })
            {
                req.op.progress = 0.9f;
                continue;
            }
            // Removed before the work starts, so a builder whose exception escapes is not run
            // again on the next frame.
            Requests.Remove(req);
            Perform(req.entry, req.mode);
            req.op?.Complete();
        }
    }

    static void Perform(Entry entry, LoadSceneMode mode)
    {
        // With A (active) and B loaded, unloading A makes B active and raises A to B. Unloading B
        // leaves no successor, so _active still points at the unloaded B until the new scene
        // replaces it below, raising B to the new scene.
        if (mode == LoadSceneMode.Single)
            foreach (var s in Loaded.ToArray()) Unload(s);

        var scene = new Scene(entry.name, entry.index) { isLoaded = true };
        Loaded.Add(scene);
        // An additive load also takes over when the active scene was unloaded and nothing remained
        // to replace it.
        if (mode == LoadSceneMode.Single || _active is { isLoaded: false })
        {
            var old = _active;
            _active = scene;
            RaiseActiveChanged(old, scene);
        }

        var previousBuilding = _building;
        _building = scene;
        Runtime.SuspendAwake();
        try { entry.build(scene); }
        catch (Exception e) when (Runtime.Swallows(e))
        {
            Debug.LogError($"Building scene '{entry.name}' failed: {e.GetType().Name}: {e.Message} | {e.StackTrace}");
        }
        finally
        {
            // Done in finally so that a failing builder cannot leave later objects going to this
            // scene or waking suspended. After a swallowed failure the scene stays loaded with
            // what was built, and sceneLoaded is still raised.
            _building = previousBuilding;
            Runtime.ResumeAwake();
        }
        Debug.LogDebug($"Scene '{entry.name}' (#{entry.index}) loaded ({mode}).");
        try { sceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) when (Runtime.Swallows(e)) { Debug.LogException(e); }
    }

    static void Unload(Scene scene)
    {
        if (!scene.isLoaded) return;
        foreach (var root in scene.GetRootGameObjects())
            Runtime.DestroyNow(root);
        scene.isLoaded = false;
        Loaded.Remove(scene);
        if (ReferenceEquals(_active, scene))
        {
            // The longest-loaded remaining scene takes over. This happens before sceneUnloaded, so
            // its handlers already see the new active scene.
            var next = Loaded.FirstOrDefault();
            if (next is not null) { _active = next; RaiseActiveChanged(scene, next); }
        }
        try { sceneUnloaded?.Invoke(scene); }
        catch (Exception e) when (Runtime.Swallows(e)) { Debug.LogException(e); }
    }

    /// <summary>
    /// Callers assign _active first, so a handler that asks for the active scene gets the new one.
    /// </summary>
    static void RaiseActiveChanged(Scene old, Scene now)
    {
        try { activeSceneChanged?.Invoke(old, now); }
        catch (Exception e) when (Runtime.Swallows(e)) { Debug.LogException(e); }
    }
}
