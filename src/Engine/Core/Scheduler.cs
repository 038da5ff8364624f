/*
 * Runs iterator routines and delayed calls, and finds methods by name for both and for messages.
 * Start runs a routine up to its first wait; Step records that wait, and the routine, end-of-frame
 * or fixed-step pass resumes it when it is due. Stopping and cancelling only set flags, so lists
 * keep their indexes while a pass walks them; RoutinePass and InvokePass remove the flagged
 * entries at their end. Messages caches its reflection lookups and, like the passes, logs
 * exceptions that Runtime.Swallows accepts.
 */
using System.Collections;
using System.Reflection;

namespace Ironyard.Engine;

/// <summary>Frame routines and delayed calls, resumed at their moments of the frame.</summary>
internal static class Scheduler
{
    const double Epsilon = 1e-6; // sums of 0.02 s steps must not miss a 1 s wait by a rounding error

    static readonly List<Coroutine> Routines = new();
    static readonly List<InvokeEntry> Invokes = new();
    /// <summary>
    /// Number of the latest routine pass of the three kinds. A wait stores it when set, so the pass
    /// in which a wait began does not end it, while the next pass has a new number and may.
    /// </summary>
    static int _pass;

    sealed class InvokeEntry
    {
        public required Component owner;
        public required string name;
        public required Action call;
        public double due;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float repeat;
        public bool cancelled;
    }

    public static void Reset()
    {
        Routines.Clear();
        Invokes.Clear();
        _pass = 0;
    }

    /// <summary>
    /// Stopped routines stay listed until RoutinePass retires them, so the count leaves them out.
    /// </summary>
    public static int RoutineCount => Routines.Count(r => !r.done);
    public static int InvokeCount => Invokes.Count(i => !i.cancelled);

    // ---- routines -------------------------------------------------------------------

    public static Coroutine Start(Component owner, IEnumerator? routine)
    {
        if (routine is null) return Coroutine.Finished(owner);
        if (!Object.IsLive(owner) || owner.owner is null || !owner.owner.activeInHierarchyFlag)
        {
            Debug.LogWarning($"Routine on {owner.GetType().Name} '{owner.name}' not started: its object is inactive.");
            return Coroutine.Finished(owner);
        }
        var co = new Coroutine(owner, routine);
        // Listed before its first step, so a stop requested from inside that step finds it.
        Routines.Add(co);
        // The first stretch runs inside this call; a routine that never waits has already ended
        // when the caller receives it.
        Step(co);
        return co;
    }

    public static void Stop(Component owner, Coroutine? co)
    {
        // Only the owner can stop its routine. The mark takes effect at once, but removal and
        // finally blocks wait for RetireDone at the end of a RoutinePass.
        if (co is not null && ReferenceEquals(co.owner, owner)) co.done = true;
    }

    public static void Stop(Component owner, IEnumerator? routine)
    {
        if (routine is null) return;
        foreach (var co in Routines)
            if (ReferenceEquals(co.owner, owner) && ReferenceEquals(co.root, routine)) co.done = true;
    }

    public static void StopByName(Component owner, string name)
    {
        foreach (var co in Routines)
            if (ReferenceEquals(co.owner, owner) && co.methodName == name) co.done = true;
    }

    public static void StopAll(Component owner)
    {
        foreach (var co in Routines)
            if (ReferenceEquals(co.owner, owner)) co.done = true;
    }

    /// <summary>Advances a routine until it yields a wait or ends.</summary>
    static void Step(Coroutine co)
    {
        while (!co.done)
        {
            // Tested before each advance, so also between nested iterators. An inactive object
            // ends the routine for good; activating it again does not resume it.
            if (!Object.IsLive(co.owner) || co.owner.owner is null || !co.owner.owner.activeInHierarchyFlag) { co.done = true; return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (Runtime.Swallows(e))
            {
                Debug.LogError($"{e.GetType().Name} in a routine of {co.owner.GetType().Name} on '{co.owner.name}': {e.Message} | {e.StackTrace}");
                // The stack is left filled, so RetireDone disposes the enclosing iterators and
                // their finally blocks run.
                co.done = true;
                return;
            }
            // The value just yielded is dropped, since setting a wait for a stopped routine would
            // serve nothing.
            if (co.done) return; // stopped from inside
            if (!moved)
            {
                co.stack.Pop();
                // An empty stack marks a natural end; RetireDone takes a done routine with a
                // filled stack as one cut short.
                if (co.stack.Count == 0) { co.done = true; return; }
                continue; // the enclosing routine resumes at once
            }
            var y = top.Current;
            // A yielded iterator starts in the same step. If A yields B and B yields null, the
            // stack holds A and B; on the next frame B ends, is popped, and A goes on at once
            // without losing a frame.
            if (y is IEnumerator nested && y is not YieldInstruction)
            {
                co.stack.Push(nested);
                continue;
            }
            SetWait(co, y);
            return;
        }
    }

    static void SetWait(Coroutine co, object? y)
    {
        co.waitSetFrame = Time.frameCount;
        co.waitSetPass = _pass;
        co.waitTarget = null;
        switch (y)
        {
            case WaitForSeconds w:
                co.wait = WaitKind.Seconds;
                // Scaled time: at time scale 0.5 with 0.02 s frames, a 1 s wait takes 100 frames,
                // against 50 for the realtime wait below. At scale 0 it does not come due.
                co.waitUntilTime = Time.timeAsDouble + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                co.wait = WaitKind.Realtime;
                co.waitUntilTime = Time.realtimeAsDouble + w.seconds;
                break;
            case WaitForEndOfFrame:
                co.wait = WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                co.wait = WaitKind.FixedStep;
                break;
            case WaitUntil w:
                co.wait = WaitKind.Until; co.waitTarget = w.predicate;
                break;
            case WaitWhile w:
                co.wait = WaitKind.While; co.waitTarget = w.predicate;
                break;
            case Coroutine other:
                co.wait = WaitKind.Routine; co.waitTarget = other;
                break;
            case AsyncOperation op:
                co.wait = WaitKind.Operation; co.waitTarget = op;
                break;
            case CustomYieldInstruction custom:
                co.wait = WaitKind.Custom; co.waitTarget = custom;
                break;
            default:
                co.wait = WaitKind.NextFrame; // null and anything unknown: the next frame
                break;
        }
    }

    /// <summary>The routine moment after the frame updates.</summary>
    public static void RoutinePass()
    {
        int pass = ++_pass;
        int frame = Time.frameCount;
        int count = Routines.Count;
        // The count is taken beforehand, so routines started during the pass are not visited in
        // it. The second test keeps the index valid if the list shrinks meanwhile, as Reset makes
        // it.
        for (int i = 0; i < count && i < Routines.Count; i++)
        {
            var co = Routines[i];
            if (co.done || co.waitSetPass == pass) continue;
            // Even a wait of zero seconds set in frame 10 is first examined in frame 11.
            if (co.waitSetFrame >= frame) continue; // waits begun this frame end on a later one
            if (!IsDue(co)) continue;
            Step(co);
        }
        RetireDone();
    }

    static readonly List<Coroutine> Retired = new();

    /// <summary>
    /// Drops the routines that ended. One that ended unfinished (stopped, or its object went
    /// away) is disposed, so its finally blocks run as a disposed iterator's do: a routine can
    /// undo what it showed however it ends.
    /// </summary>
    static void RetireDone()
    {
        // Collected first and disposed after the removal, because a finally block may start or
        // stop routines and so change or walk Routines.
        foreach (var r in Routines) if (r.done && r.stack.Count > 0) Retired.Add(r);
        Routines.RemoveAll(r => r.done);
        foreach (var r in Retired)
        {
            // The innermost iterator is on top, so its finally blocks run before those of the
            // iterators that yielded it.
            while (r.stack.Count > 0)
            {
                if (r.stack.Pop() is not IDisposable d) continue;
                try { d.Dispose(); }
                catch (Exception e) when (Runtime.Swallows(e))
                {
                    Debug.LogError($"{e.GetType().Name} ending a routine of {r.owner.GetType().Name}: {e.Message} | {e.StackTrace}");
                }
            }
        }
        Retired.Clear();
    }

    static bool IsDue(Coroutine co)
    {
        try
        {
            switch (co.wait)
            {
                case WaitKind.NextFrame: return true;
                case WaitKind.Seconds: return Time.timeAsDouble + Epsilon >= co.waitUntilTime;
                case WaitKind.Realtime: return Time.realtimeAsDouble + Epsilon >= co.waitUntilTime;
                case WaitKind.Until: return ((Func<bool>)co.waitTarget!)();
                case WaitKind.While: return !((Func<bool>)co.waitTarget!)();
                // If the awaited routine ends in this pass, the waiting one continues in the same
                // pass when it stands later in the list, and otherwise on the next frame. A
                // stopped routine counts as done too.
                case WaitKind.Routine: return ((Coroutine)co.waitTarget!).done;
                case WaitKind.Operation: return ((AsyncOperation)co.waitTarget!).isDone;
                case WaitKind.Custom: return !((CustomYieldInstruction)co.waitTarget!).keepWaiting;
                default: return false; // end-of-frame and fixed-step waits have passes of their own
            }
        }
        catch (Exception e) when (Runtime.Swallows(e))
        {
            Debug.LogError($"{e.GetType().Name} in a wait condition of {co.owner.GetType().Name}: {e.Message}");
            // A condition that throws ends its routine; otherwise it would be evaluated, and could
            // fail, again every frame.
            co.done = true;
            return false;
        }
    }

    public static void EndOfFramePass()
    {
        int pass = ++_pass;
        int count = Routines.Count;
        for (int i = 0; i < count && i < Routines.Count; i++)
        {
            var co = Routines[i];
            // There is no frame test as in RoutinePass: a WaitForEndOfFrame set earlier in this
            // frame ends in this pass, and one set during the pass waits for the next.
            if (co.done || co.wait != WaitKind.EndOfFrame || co.waitSetPass == pass) continue;
            Step(co);
        }
    }

    public static void FixedStepPass()
    {
        // Every call takes a new number, so a routine looping on WaitForFixedUpdate advances once
        // per call, even when several steps fall in one frame.
        int pass = ++_pass;
        int count = Routines.Count;
        for (int i = 0; i < count && i < Routines.Count; i++)
        {
            var co = Routines[i];
            if (co.done || co.wait != WaitKind.FixedStep || co.waitSetPass == pass) continue;
            Step(co);
        }
    }

    // ---- delayed calls ----------------------------------------------------------------

    public static void Invoke(Component owner, string name, float time, float repeat)
    {
        if (!Object.IsLive(owner)) return;
        // Resolved now rather than when due, so a wrong name is reported at the point of the
        // request.
        var call = Messages.ResolveInvoke(owner, name);
        if (call is null)
        {
            Debug.LogWarning($"Trying to invoke '{name}' on {owner.GetType().Name}: no parameterless operation of that name.");
            return;
        }
        // A negative delay counts as zero, and even then the call is made by an InvokePass, not
        // here.
        Invokes.Add(new InvokeEntry
        {
            owner = owner, name = name, call = call,
            due = Time.timeAsDouble + Math.Max(0f, time), repeat = repeat,
        });
    }

    public static void CancelInvoke(Component owner, string? name)
    {
        // A null name cancels every delayed call of the owner. Flagging instead of removing lets a
        // delayed call cancel others while InvokePass walks the list.
        foreach (var e in Invokes)
            if (ReferenceEquals(e.owner, owner) && (name is null || e.name == name)) e.cancelled = true;
    }

    public static bool IsInvoking(Component owner, string? name)
    {
        foreach (var e in Invokes)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (name is null || e.name == name)) return true;
        return false;
    }

    public static void InvokePass()
    {
        double now = Time.timeAsDouble + Epsilon;
        // Calls added by the calls themselves lie beyond this count and wait for the next pass.
        int count = Invokes.Count;
        for (int i = 0; i < count && i < Invokes.Count; i++)
        {
            var e = Invokes[i];
            if (e.cancelled) continue;
            // Only the owner's life matters here; unlike routines, delayed calls do not look at
            // its active flag.
            if (!Object.IsLive(e.owner)) { e.cancelled = true; continue; }
            if (e.due > now) continue;
            // The entry is updated before the call, so a callback can cancel its own repetition
            // and a single call no longer counts as pending. Adding to due rather than to now
            // keeps the rhythm: due 1.0, repeat 0.1 and now 1.35 give one call and due 1.1, and
            // later passes catch up one call each.
            if (e.repeat > 0f) e.due += e.repeat;
            else e.cancelled = true;
            try { e.call(); }
            catch (Exception ex) when (Runtime.Swallows(ex))
            {
                Debug.LogError($"{ex.GetType().Name} in delayed call '{e.name}' of {e.owner.GetType().Name}: {ex.Message} | {ex.StackTrace}");
            }
        }
        Invokes.RemoveAll(x => x.cancelled);
    }
}

/// <summary>Operations called by name: delayed calls, messages and named routines, resolved once per type.</summary>
internal static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Keyed by runtime type and name. Empty results are stored as well, so a name a type lacks is
    /// searched for once.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    static MethodInfo[] Candidates(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            // Walks from the derived type to its bases with DeclaredOnly, because a single lookup
            // on the derived type would miss private methods of base classes. The most derived
            // method comes first, and the base-definition test lists an overridden method once, by
            // its override.
            for (var t = type; t is not null && t != typeof(Object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags))
                    if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1
                        && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                        list.Add(m);
            found = list.ToArray();
            Cache[(type, name)] = found;
            return found;
        }
    }

    public static Action? ResolveInvoke(Component target, string name)
    {
        foreach (var m in Candidates(target.GetType(), name))
            if (m.GetParameters().Length == 0)
            {
                // A method returning IEnumerator would do nothing if merely called, so each due
                // call starts it as a new routine.
                if (m.ReturnType == typeof(IEnumerator)) return () => target.StartCoroutine((IEnumerator)m.Invoke(target, null)!);
                // A bound delegate avoids reflection on each call, and what the method throws
                // reaches InvokePass unwrapped.
                return m.CreateDelegate<Action>(target);
            }
        return null;
    }

    public static IEnumerator? CreateRoutine(Component target, string name)
    {
        // Invoking an iterator method only creates the iterator; its body first runs when the
        // routine is stepped. Null means no suitable method.
        foreach (var m in Candidates(target.GetType(), name))
            if (m.GetParameters().Length == 0 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                return (IEnumerator?)m.Invoke(target, null);
        return null;
    }

    /// <summary>Calls <paramref name="name"/> on every component of the object; inactive objects get nothing.</summary>
    public static void Send(GameObject go, string name, object? value, bool hasValue)
    {
        if (go.destroyed || !go.activeInHierarchyFlag) return;
        // Messages go out every move (a controller's hits): the snapshot of the components is a kept list.
        var snapshot = SendLists.Count > 0 ? SendLists.Pop() : new List<Component>(8);
        // Receivers may add or remove components, so the loop must not walk the live list.
        snapshot.AddRange(go.components);
        try { SendTo(snapshot, go, name, value, hasValue); }
        finally
        {
            // Emptied before it goes back, so a kept list does not hold on to components.
            snapshot.Clear();
            SendLists.Push(snapshot);
        }
    }

    /// <summary>
    /// A stack rather than one list, because a receiver may send a message itself and needs a
    /// second snapshot. Each thread has its own, created on first use since a ThreadStatic
    /// initializer would run for one thread only.
    /// </summary>
    [ThreadStatic] static Stack<List<Component>>? _sendLists;
    static Stack<List<Component>> SendLists => _sendLists ??= new Stack<List<Component>>();
    static readonly Dictionary<MethodInfo, ParameterInfo[]> ParameterCache = new();

    /// <summary>A method's parameters, looked up once (each reflection call returns a new array).</summary>
    static ParameterInfo[] ParametersOf(MethodInfo m)
    {
        lock (ParameterCache)
        {
            if (!ParameterCache.TryGetValue(m, out var ps)) ParameterCache[m] = ps = m.GetParameters();
            return ps;
        }
    }

    static void SendTo(List<Component> components, GameObject go, string name, object? value, bool hasValue)
    {
        foreach (var c in components)
        {
            // An earlier receiver of the same message may have destroyed this component.
            if (c.destroyed) continue;
            var m = Pick(Candidates(c.GetType(), name), value, hasValue);
            if (m is null) continue;
            var ps = ParametersOf(m);
            object?[]? args = ps.Length == 0 ? null : new[] { value ?? DefaultFor(ps[0]) };
            try
            {
                var result = m.Invoke(c, args);
                if (result is IEnumerator routine) c.StartCoroutine(routine);
            }
            catch (TargetInvocationException e) when (Runtime.Swallows(e.InnerException ?? e))
            {
                var inner = e.InnerException ?? e;
                Debug.LogError($"{inner.GetType().Name} in message '{name}' to {c.GetType().Name} on '{go.name}': {inner.Message} | {inner.StackTrace}");
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Rethrows the receiver's own exception with its stack trace kept, instead of the
                // wrapper that reflection puts around it.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    /// <summary>
    /// With a value, a one-parameter method wins over a parameterless one; without, the reverse.
    /// For the int 5, a method taking int fits, one taking string or float does not, as no
    /// conversion is made. The first fit is kept, which is the most derived.
    /// </summary>
    static MethodInfo? Pick(MethodInfo[] candidates, object? value, bool hasValue)
    {
        MethodInfo? none = null, one = null;
        foreach (var m in candidates)
        {
            var ps = ParametersOf(m);
            if (ps.Length == 0) none ??= m;
            else if (value is null ? !ps[0].ParameterType.IsValueType || ps[0].HasDefaultValue : ps[0].ParameterType.IsInstanceOfType(value))
                one ??= m;
        }
        return hasValue ? one ?? none : none ?? one;
    }

    static object? DefaultFor(ParameterInfo p) =>
        p.HasDefaultValue ? p.DefaultValue : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null;
}
