namespace Ironyard.Engine;

/// <summary>Hooks the engine's subsystems (physics, input, rendering, audio, tweens) into the frame.</summary>
public interface IEngineSystem
{
    /// <summary>After the physics-step callbacks of one fixed step: simulate and deliver contact notices.</summary>
    void FixedStep(float dt) { }
    /// <summary>Before the frame updates: poll input.</summary>
    void BeforeUpdate() { }
    /// <summary>After the frame updates, before routines and delayed calls.</summary>
    void Update() { }
    /// <summary>After the after-all-updates callbacks.</summary>
    void LateUpdate() { }
    void Render() { }
    /// <summary>After this frame's destructions.</summary>
    void EndFrame() { }
    /// <summary>The runtime is being reset or shut down.</summary>
    void Shutdown() { }
}

/// <summary>
/// The object world and the frame loop shared by the window and the headless host.
/// Order of one frame: scene loads that are due → physics steps (each: physics-step
/// callbacks, simulation and notices, routines waiting for the step) → input → starts
/// → frame updates → routines → delayed calls → after-all-updates → render →
/// end-of-frame routines → destruction.
/// </summary>
public static class Runtime
{
    static readonly List<GameObject> Objects = new();
    static readonly List<Component> Updaters = new();
    static readonly List<Component> FixedUpdaters = new();
    static readonly List<Component> LateUpdaters = new();
    static readonly List<Component> PendingStart = new();
    static readonly List<Component> PendingWake = new();
    static readonly List<Object> DestroyQueue = new();
    static readonly List<(Object obj, double due)> DelayedDestroys = new();
    static readonly List<(IEngineSystem system, int order)> Systems = new();
    static int _awakeSuspend;
    static int _creationCounter;
    static double _fixedAccumulator;
    static bool _compactNeeded;

    /// <summary>
    /// When true, an exception thrown by a component callback is rethrown instead of logged;
    /// tests turn it on so a faulty component fails the test that exercised it. A
    /// <see cref="FatalEngineException"/> is never swallowed: it ends the frame loop.
    /// </summary>
    public static bool RethrowExceptions { get; set; }

    /// <summary>Whether a callback's exception is logged and play goes on (see <see cref="RethrowExceptions"/>).</summary>
    public static bool Swallows(Exception e) => !RethrowExceptions && e is not FatalEngineException;

    public static int ObjectCount => Objects.Count(o => !o.destroyed);

    // ---- systems ------------------------------------------------------------------

    /// <summary>
    /// The systems in pass order, rebuilt only when the list changes: every pass of every frame
    /// walks it, and a copy per pass was a steady allocation. A system added or removed during a
    /// pass takes effect from the next pass.
    /// </summary>
    static IEngineSystem[] _systemPass = Array.Empty<IEngineSystem>();

    static void RebuildSystemPass() => _systemPass = Systems.Select(s => s.system).ToArray();

    public static void AddSystem(IEngineSystem system, int order = 0)
    {
        Systems.Add((system, order));
        Systems.Sort((a, b) => a.order.CompareTo(b.order));
        RebuildSystemPass();
    }

    public static void RemoveSystem(IEngineSystem system)
    {
        Systems.RemoveAll(s => ReferenceEquals(s.system, system));
        RebuildSystemPass();
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var (s, _) in Systems) if (s is T t) return t;
        return null;
    }

    // ---- reset --------------------------------------------------------------------

    /// <summary>Destroys everything and returns the engine to its start state (tests, shutdown).</summary>
    public static void Reset()
    {
        foreach (var go in Objects.ToArray())
            if (!go.destroyed && go.transform.parent is null)
                SafeDestroyNow(go);
        foreach (var (s, _) in Systems.ToArray())
        {
            try { s.Shutdown(); } catch (Exception e) { Debug.LogException(e); }
        }
        Systems.Clear();
        RebuildSystemPass();
        Objects.Clear(); Updaters.Clear(); FixedUpdaters.Clear(); LateUpdaters.Clear();
        PendingStart.Clear(); PendingWake.Clear(); DestroyQueue.Clear(); DelayedDestroys.Clear();
        _awakeSuspend = 0;
        _fixedAccumulator = 0;
        Scheduler.Reset();
        SceneManager.Reset();
        Time.Reset();
        Random.InitState(Environment.TickCount);
        Resources.Reset();
        Application.Reset();
    }

    static void SafeDestroyNow(Object o)
    {
        try { DestroyNow(o); } catch (Exception e) { Debug.LogException(e); }
    }

    // ---- objects ------------------------------------------------------------------

    internal static void Register(GameObject go)
    {
        go.creationOrder = ++_creationCounter;
        go.rootScene = SceneManager.TargetSceneForNewObjects;
        go.activeInHierarchyFlag = true;
        Objects.Add(go);
    }

    /// <summary>Every live object in creation order; safe against objects created while iterating.</summary>
    internal static IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (!go.destroyed) yield return go;
        }
    }

    internal static Component AddComponent(GameObject go, Component c, bool addRequired = true)
    {
        if (go.destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{go.name}'");
        c.caps = ComponentCaps.For(c.GetType());
        if (addRequired)
            foreach (var req in c.caps.Required)
            if (go.GetComponent(req) is null && req != typeof(Transform) && typeof(Component).IsAssignableFrom(req) && !req.IsAbstract)
                go.AddComponent(req);
        c.owner = go;
        go.components.Add(c);
        if (c.caps.Update) Updaters.Add(c);
        if (c.caps.FixedUpdate) FixedUpdaters.Add(c);
        if (c.caps.LateUpdate) LateUpdaters.Add(c);
        if (go.activeInHierarchyFlag)
        {
            if (_awakeSuspend > 0) PendingWake.Add(c);
            else Wake(c);
        }
        return c;
    }

    /// <summary>Defers Awake/OnEnable until the matching resume, so a whole scene or prefab exists before any of it wakes.</summary>
    internal static void SuspendAwake() => _awakeSuspend++;

    internal static void ResumeAwake()
    {
        if (--_awakeSuspend > 0) return;
        _awakeSuspend = 0;
        var batch = PendingWake.ToArray();
        PendingWake.Clear();
        foreach (var c in batch)
            if (!c.destroyed && c.owner is { destroyed: false, activeInHierarchyFlag: true })
                Wake(c);
    }

    static void Wake(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        if (c is Transform) { c.enabledNotified = true; return; }
        Guard(c, static x => x.CallAwake());
        if (!c.destroyed && c.enabledFlag && c.owner!.activeInHierarchyFlag) Enable(c);
    }

    static void Enable(Component c)
    {
        if (c.enabledNotified || c.destroyed) return;
        c.enabledNotified = true;
        Guard(c, static x => x.CallOnEnable());
        if (!c.started && !c.startQueued && !c.destroyed)
        {
            c.startQueued = true;
            PendingStart.Add(c);
        }
    }

    static void Disable(Component c)
    {
        if (!c.enabledNotified || c is Transform) return;
        c.enabledNotified = false;
        Guard(c, static x => x.CallOnDisable());
    }

    internal static void SetEnabled(Component c, bool value)
    {
        if (c is Transform || c.enabledFlag == value || c.destroyed) return;
        c.enabledFlag = value;
        if (!c.awoken) return;
        if (value && c.owner!.activeInHierarchyFlag) Enable(c);
        else if (!value) Disable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the enable/disable moments that changed.</summary>
    internal static void RefreshActive(GameObject go)
    {
        var changed = new List<GameObject>();
        bool parentActive = go.transform.parent?.gameObject.activeInHierarchyFlag ?? true;
        Collect(go.transform, parentActive, changed);
        foreach (var g in changed)
        {
            if (g.destroyed) continue;
            var comps = g.components.ToArray();
            if (g.activeInHierarchyFlag)
            {
                foreach (var c in comps)
                {
                    if (!g.activeInHierarchyFlag) break;
                    if (c.destroyed) continue;
                    if (!c.awoken)
                    {
                        if (_awakeSuspend > 0) PendingWake.Add(c);
                        else Wake(c);
                    }
                    else if (c.enabledFlag) Enable(c);
                }
            }
            else
            {
                foreach (var c in comps)
                {
                    if (c.destroyed) continue;
                    Disable(c);
                    Scheduler.StopAll(c); // routines belong to active objects only
                }
            }
        }
    }

    static void Collect(Transform t, bool parentActive, List<GameObject> changed)
    {
        var g = t.gameObject;
        bool now = parentActive && g.activeSelfFlag;
        if (now == g.activeInHierarchyFlag) return; // the subtree below is unchanged too
        g.activeInHierarchyFlag = now;
        changed.Add(g);
        foreach (var child in t.children) Collect(child, now, changed);
    }

    // ---- destruction ----------------------------------------------------------------

    internal static void QueueDestroy(Object obj, float t)
    {
        if (t > 0f)
        {
            DelayedDestroys.Add((obj, Time.timeAsDouble + t));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        DestroyQueue.Add(obj);
    }

    internal static void DestroyNow(Object obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform tr:
                Debug.LogWarning($"Destroying the Transform of '{tr.name}' is not allowed; destroy its object instead.");
                obj.destroyQueued = false;
                break;
            case Component c:
                if (c.awoken) Disable(c);
                if (c.awoken) Guard(c, static x => x.CallOnDestroy());
                MarkComponentDestroyed(c);
                c.owner?.components.Remove(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    static void DestroyObject(GameObject go)
    {
        var subtree = new List<GameObject>();
        CollectSubtree(go.transform, subtree);
        foreach (var g in subtree)
            foreach (var c in g.components.ToArray())
                if (c.awoken && !c.destroyed) Disable(c);
        foreach (var g in subtree)
            foreach (var c in g.components.ToArray())
                if (c.awoken && !c.destroyed && c is not Transform) Guard(c, static x => x.CallOnDestroy());
        go.transform.parent?.children.Remove(go.transform);
        foreach (var g in subtree)
        {
            foreach (var c in g.components) MarkComponentDestroyed(c);
            g.destroyed = true;
            g.activeInHierarchyFlag = false;
        }
        _compactNeeded = true;
    }

    static void CollectSubtree(Transform t, List<GameObject> into)
    {
        into.Add(t.gameObject);
        foreach (var c in t.children) CollectSubtree(c, into);
    }

    static void MarkComponentDestroyed(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        c.enabledNotified = false;
        Scheduler.StopAll(c);
        Scheduler.CancelInvoke(c, null);
        _compactNeeded = true;
    }

    static void ProcessDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            double now = Time.timeAsDouble + 1e-6; // float frame deltas must not miss a due time by a rounding error
            for (int i = 0; i < DelayedDestroys.Count; i++)
            {
                var (obj, due) = DelayedDestroys[i];
                if (obj.destroyed) { DelayedDestroys.RemoveAt(i--); continue; }
                if (due <= now) { DelayedDestroys.RemoveAt(i--); QueueDestroy(obj, 0f); }
            }
        }
        // OnDestroy may destroy more; loop until the queue settles.
        for (int guard = 0; DestroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch) SafeDestroyNow(o);
        }
    }

    static void Compact()
    {
        if (!_compactNeeded) return;
        _compactNeeded = false;
        Objects.RemoveAll(o => o.destroyed);
        Updaters.RemoveAll(c => c.destroyed);
        FixedUpdaters.RemoveAll(c => c.destroyed);
        LateUpdaters.RemoveAll(c => c.destroyed);
    }

    // ---- the frame ------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds.</summary>
    public static void Frame(float dt)
    {
        Time.BeginFrame(dt);
        SceneManager.ProcessPending();
        AsyncOperation.TickAll();

        // Fixed steps in scaled time, as many as the frame's scaled delta covers.
        _fixedAccumulator += Time.deltaTime;
        float fdt = Time.fixedDeltaTime;
        int steps = 0;
        while (_fixedAccumulator + 1e-7 >= fdt && fdt > 0f && steps < 64)
        {
            _fixedAccumulator -= fdt;
            steps++;
            Time.BeginFixedStep();
            try
            {
                RunPendingStarts();
                RunList(FixedUpdaters, static c => c.CallFixedUpdate());
                foreach (var s in _systemPass) GuardSystem(s, fdt, static (x, d) => x.FixedStep(d));
                Scheduler.FixedStepPass();
            }
            finally { Time.EndFixedStep(); }
        }

        foreach (var s in _systemPass) GuardSystem(s, 0, static (x, _) => x.BeforeUpdate());
        RunPendingStarts();
        RunList(Updaters, static c => c.CallUpdate());
        foreach (var s in _systemPass) GuardSystem(s, 0, static (x, _) => x.Update());
        Scheduler.RoutinePass();
        Scheduler.InvokePass();
        RunList(LateUpdaters, static c => c.CallLateUpdate());
        foreach (var s in _systemPass) GuardSystem(s, 0, static (x, _) => x.LateUpdate());
        foreach (var s in _systemPass) GuardSystem(s, 0, static (x, _) => x.Render());
        Scheduler.EndOfFramePass();
        DebugDraw.EndFrame();
        ProcessDestroys();
        Compact();
        foreach (var s in _systemPass) GuardSystem(s, 0, static (x, _) => x.EndFrame());
    }

    static void RunPendingStarts()
    {
        // A Start that creates objects adds to the list: loop in waves until it is empty.
        for (int wave = 0; PendingStart.Count > 0 && wave < 32; wave++)
        {
            var batch = PendingStart.ToArray();
            PendingStart.Clear();
            foreach (var c in batch)
            {
                c.startQueued = false;
                if (c.destroyed || c.started) continue;
                if (!c.enabledNotified) continue; // re-queued when it is next enabled
                c.started = true;
                Guard(c, static x => x.CallStart());
            }
        }
    }

    static void RunList(List<Component> list, Action<Component> call)
    {
        int count = list.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.started || !c.enabledNotified || c.destroyed) continue;
            Guard(c, call);
        }
    }

    internal static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (Swallows(e))
        {
            Debug.LogError($"{e.GetType().Name} in {c.GetType().Name} on '{c.name}': {e.Message} | {e.StackTrace}");
        }
    }

    static void GuardSystem(IEngineSystem s, float dt, Action<IEngineSystem, float> call)
    {
        try { call(s, dt); }
        catch (Exception e) when (Swallows(e))
        {
            Debug.LogError($"{e.GetType().Name} in {s.GetType().Name}: {e.Message} | {e.StackTrace}");
        }
    }

    // ---- application moments ----------------------------------------------------------

    internal static void BroadcastPause(bool paused)
    {
        foreach (var go in AllObjects().ToArray())
            foreach (var c in go.components.ToArray())
                if (c.caps.Pause && c.awoken && !c.destroyed) Guard(c, x => x.CallOnApplicationPause(paused));
    }

    internal static void BroadcastFocus(bool focused)
    {
        foreach (var go in AllObjects().ToArray())
            foreach (var c in go.components.ToArray())
                if (c.caps.Focus && c.awoken && !c.destroyed) Guard(c, x => x.CallOnApplicationFocus(focused));
    }

    internal static void BroadcastQuit()
    {
        foreach (var go in AllObjects().ToArray())
            foreach (var c in go.components.ToArray())
                if (c.caps.Quit && c.awoken && !c.destroyed) Guard(c, static x => x.CallOnApplicationQuit());
    }
}
