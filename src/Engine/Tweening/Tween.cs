namespace Ironyard.Engine;

/// <summary>
/// Tweens: values that move to a target over time with easing, delays, loops and
/// callbacks. Every entry point starts the tween at once and returns its
/// <see cref="Tweener"/> for configuring. Tweens step once per frame after the frame
/// updates, in scaled time unless told otherwise, and keep running while their object is
/// inactive; they die silently when it is destroyed. <see cref="Cancel(GameObject, bool)"/>
/// stops every tween of an object.
/// <code>
/// Tween.Alpha(group.gameObject, 1f, 1f);
/// Tween.MoveLocalY(go, 1f, 0.3f).SetLoopPingPong();
/// Tween.Scale(go, 1.3f, 0.3f).SetEase(Ease.InOutSine).SetLoopPingPong(5).OnComplete(Done);
/// Tween.Rotate(wheel, new Vector3(0, 0, 2000), 4f).SetEase(Ease.OutCubic);
/// Tween.Value(go, 0f, 100f, 2f, v => label.text = ((int)v).ToString());
/// </code>
/// </summary>
public static class Tween
{
    /// <summary>The easing of a tween that does not set one.</summary>
    public static Ease defaultEase { get; set; } = Ease.Linear;

    // ---- transparency -------------------------------------------------------------

    /// <summary>Fades anything with an alpha (a canvas group, an image, a text).</summary>
    public static Tweener Alpha(IAlphaTarget target, float to, float duration)
    {
        var owner = (target as Component)?.gameObject;
        return Add(new Tweener(owner, target as Object,
            new Tweener.LerpTrack<float>(() => target.alpha, a => target.alpha = a, Mathf.LerpUnclamped, to), duration));
    }

    /// <summary>
    /// Fades the object's alpha target: a group that covers its children if it has one, else
    /// its first target. An object with none gets a tween that does nothing, and a warning.
    /// </summary>
    public static Tweener Alpha(GameObject go, float to, float duration)
    {
        IAlphaTarget? found = null;
        foreach (var t in go.GetComponents<IAlphaTarget>())
        {
            if (t.alphaCoversChildren) { found = t; break; }
            found ??= t;
        }
        if (found is not null) return Alpha(found, to, duration);
        Debug.LogWarning($"Tween.Alpha: '{go.name}' has nothing with an alpha to fade.");
        return Add(new Tweener(go, null, null, duration));
    }

    /// <summary>Fades the alpha target on a transform's object (an interface rectangle).</summary>
    public static Tweener Alpha(Transform t, float to, float duration) => Alpha(t.gameObject, to, duration);

    // ---- position -------------------------------------------------------------------

    /// <summary>Moves to a world position.</summary>
    public static Tweener Move(GameObject go, Vector3 to, float duration) => Move(go.transform, to, duration);

    public static Tweener Move(Transform t, Vector3 to, float duration) =>
        Add(new Tweener(t.gameObject, t, new Tweener.LerpTrack<Vector3>(() => t.position, v => t.position = v, Vector3.LerpUnclamped, to), duration));

    public static Tweener MoveLocal(GameObject go, Vector3 to, float duration) => MoveLocal(go.transform, to, duration);

    public static Tweener MoveLocal(Transform t, Vector3 to, float duration) =>
        Add(new Tweener(t.gameObject, t, new Tweener.LerpTrack<Vector3>(() => t.localPosition, v => t.localPosition = v, Vector3.LerpUnclamped, to), duration));

    public static Tweener MoveLocalX(GameObject go, float to, float duration) => LocalAxis(go.transform, 0, to, duration);
    public static Tweener MoveLocalY(GameObject go, float to, float duration) => LocalAxis(go.transform, 1, to, duration);
    public static Tweener MoveLocalZ(GameObject go, float to, float duration) => LocalAxis(go.transform, 2, to, duration);
    public static Tweener MoveLocalX(Transform t, float to, float duration) => LocalAxis(t, 0, to, duration);
    public static Tweener MoveLocalY(Transform t, float to, float duration) => LocalAxis(t, 1, to, duration);
    public static Tweener MoveLocalZ(Transform t, float to, float duration) => LocalAxis(t, 2, to, duration);

    static Tweener LocalAxis(Transform t, int axis, float to, float duration) =>
        Add(new Tweener(t.gameObject, t, new Tweener.LerpTrack<float>(
            () => t.localPosition[axis],
            v => { var p = t.localPosition; p[axis] = v; t.localPosition = p; },
            Mathf.LerpUnclamped, to), duration));

    // ---- scale ------------------------------------------------------------------------

    /// <summary>Scales (local scale) to <paramref name="to"/>.</summary>
    public static Tweener Scale(GameObject go, Vector3 to, float duration) => Scale(go.transform, to, duration);

    /// <summary>Scales uniformly to <paramref name="to"/> on all three axes.</summary>
    public static Tweener Scale(GameObject go, float to, float duration) => Scale(go.transform, new Vector3(to, to, to), duration);

    public static Tweener Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    public static Tweener Scale(Transform t, Vector3 to, float duration) =>
        Add(new Tweener(t.gameObject, t, new Tweener.LerpTrack<Vector3>(() => t.localScale, v => t.localScale = v, Vector3.LerpUnclamped, to), duration));

    // ---- rotation ---------------------------------------------------------------------

    /// <summary>
    /// Turns the local Euler angles to <paramref name="toEuler"/>, each angle counted
    /// numerically from its current reading (0..360): (0, 0, 2000) from rest spins more than
    /// five times about z. Use it for "rotate to (0, 0, z)".
    /// </summary>
    public static Tweener Rotate(GameObject go, Vector3 toEuler, float duration) => Rotate(go.transform, toEuler, duration);

    public static Tweener Rotate(Transform t, Vector3 toEuler, float duration) =>
        Add(new Tweener(t.gameObject, t, new Tweener.LerpTrack<Vector3>(() => t.localEulerAngles, v => t.localRotation = Quaternion.Euler(v), Vector3.LerpUnclamped, toEuler), duration));

    /// <summary>Turns only the local z angle to <paramref name="z"/> degrees, keeping x and y.</summary>
    public static Tweener RotateZ(GameObject go, float z, float duration) => RotateZ(go.transform, z, duration);

    public static Tweener RotateZ(Transform t, float z, float duration)
    {
        Vector3 start = default;
        return Add(new Tweener(t.gameObject, t, new Tweener.LerpTrack<float>(
            () => { start = t.localEulerAngles; return start.z; },
            v => t.localRotation = Quaternion.Euler(start.x, start.y, v),
            Mathf.LerpUnclamped, z), duration));
    }

    /// <summary>Turns by <paramref name="degrees"/> about a local axis (more than 360 spins round).</summary>
    public static Tweener RotateAround(GameObject go, Vector3 axis, float degrees, float duration)
    {
        var t = go.transform;
        Quaternion start = Quaternion.identity;
        return Add(new Tweener(go, t, new Tweener.LerpTrack<float>(
            () => { start = t.localRotation; return 0f; },
            a => t.localRotation = start * Quaternion.AngleAxis(a, axis),
            Mathf.LerpUnclamped, degrees), duration));
    }

    // ---- values -------------------------------------------------------------------------

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onValue"/> each frame. With an owner it dies with that object.</summary>
    public static Tweener Value(GameObject? owner, float from, float to, float duration, Action<float> onValue) =>
        Add(new Tweener(owner, null, new Tweener.LerpTrack<float>(null, onValue, Mathf.LerpUnclamped, to, from, fromGiven: true), duration));

    public static Tweener Value(GameObject? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Add(new Tweener(owner, null, new Tweener.LerpTrack<Vector3>(null, onValue, Vector3.LerpUnclamped, to, from, fromGiven: true), duration));

    public static Tweener Value(GameObject? owner, Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        Add(new Tweener(owner, null, new Tweener.LerpTrack<Vector2>(null, onValue, Vector2.LerpUnclamped, to, from, fromGiven: true), duration));

    public static Tweener Value(GameObject? owner, Color from, Color to, float duration, Action<Color> onValue) =>
        Add(new Tweener(owner, null, new Tweener.LerpTrack<Color>(null, onValue, Color.LerpUnclamped, to, from, fromGiven: true), duration));

    public static Tweener Value(float from, float to, float duration, Action<float> onValue) => Value(null, from, to, duration, onValue);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; cancelling the owner's tweens cancels it too.</summary>
    public static Tweener DelayedCall(GameObject? owner, float seconds, Action callback) =>
        Add(new Tweener(owner, null, null, seconds)).OnComplete(callback);

    // ---- managing ---------------------------------------------------------------------

    /// <summary>
    /// Stops every tween of <paramref name="go"/> (not of its children). With
    /// <paramref name="complete"/> each jumps to its end value and runs its completion
    /// callback first. Returns how many were stopped.
    /// </summary>
    public static int Cancel(GameObject? go, bool complete = false)
    {
        if (go is null) return 0;
        int n = 0;
        foreach (var t in TweenSystem.Active)
        {
            if (!t.isAlive || !ReferenceEquals(t.owner, go)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int Cancel(Transform? t, bool complete = false) => t is null ? 0 : Cancel(t.gameObject, complete);

    public static void Cancel(Tweener? tween, bool complete = false) => tween?.Kill(complete);

    /// <summary>Stops every tween.</summary>
    public static void CancelAll(bool complete = false)
    {
        foreach (var t in TweenSystem.Active) t.Kill(complete);
    }

    public static bool IsTweening(GameObject? go)
    {
        if (go is null) return false;
        foreach (var t in TweenSystem.Active)
            if (t.isAlive && ReferenceEquals(t.owner, go)) return true;
        return false;
    }

    /// <summary>Tweens alive now.</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var t in TweenSystem.Active) if (t.isAlive) n++;
            return n;
        }
    }

    public static void Pause(GameObject go) { foreach (var t in TweenSystem.Active) if (ReferenceEquals(t.owner, go)) t.Pause(); }

    public static void Resume(GameObject go) { foreach (var t in TweenSystem.Active) if (ReferenceEquals(t.owner, go)) t.Resume(); }

    static Tweener Add(Tweener t)
    {
        TweenSystem.Add(t);
        return t;
    }
}

/// <summary>Steps the tweens once per frame after the frame updates. Joins the runtime on first use.</summary>
internal sealed class TweenSystem : IEngineSystem
{
    static readonly TweenSystem Instance = new();
    static bool _registered;
    readonly List<Tweener> _tweens = new();

    /// <summary>A snapshot, so a callback may add or cancel tweens while it is walked.</summary>
    public static Tweener[] Active => Instance._tweens.ToArray();

    public static void Add(Tweener t)
    {
        if (!_registered)
        {
            _registered = true;
            Runtime.AddSystem(Instance, 100);
        }
        Instance._tweens.Add(t);
    }

    void IEngineSystem.Update()
    {
        // Tweens started by a callback in this pass take their first step next frame.
        int count = _tweens.Count;
        bool dead = false;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.Step()) dead = true;
        }
        if (dead) _tweens.RemoveAll(static t => !t.isAlive);
    }

    void IEngineSystem.Shutdown()
    {
        _tweens.Clear();
        _registered = false;
    }
}
