namespace Ironyard.Engine;

/// <summary>
/// A tween authored on an object: its fields give the start and end values, time, delay
/// and easing, and <see cref="onFinished"/> is raised when it ends. Scene code starts it
/// with <see cref="PlayForward"/> (after changing <c>to</c> if it likes).
/// </summary>
public abstract class TweenComponent : Component
{
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.Linear;
    /// <summary>Runs in real time, unaffected by the time scale.</summary>
    public bool ignoreTimeScale;
    /// <summary>Plays forward each time the component is enabled.</summary>
    public bool playOnEnable;
    public LoopType loop = LoopType.None;
    /// <summary>Loops when <see cref="loop"/> is set: plays or round trips; −1 without end.</summary>
    public int loopCount = -1;
    public SceneEvent onFinished = new();

    Tweener? _running;

    public bool isPlaying => _running is { isAlive: true };

    protected override void OnEnable()
    {
        if (playOnEnable) PlayForward();
    }

    /// <summary>From the start value to the end value.</summary>
    public void PlayForward() => Play(forward: true);

    /// <summary>From the end value back to the start value.</summary>
    public void PlayReverse() => Play(forward: false);

    /// <summary>Stops and puts the object at the start value.</summary>
    public void ResetToBeginning()
    {
        Stop();
        Sample(0f);
    }

    public void Stop()
    {
        _running?.Kill();
        _running = null;
    }

    void Play(bool forward)
    {
        Stop();
        Sample(forward ? 0f : 1f);
        var t = Tween.Value(gameObject, forward ? 0f : 1f, forward ? 1f : 0f, duration, Sample)
            .SetEase(ease).SetDelay(delay).SetIgnoreTimeScale(ignoreTimeScale)
            .OnComplete(() => { _running = null; onFinished.Invoke(); });
        if (loop != LoopType.None) t.SetLoops(loopCount, loop);
        _running = t;
    }

    /// <summary>Puts the object at fraction <paramref name="f"/> between the start and end values (eased already).</summary>
    protected abstract void Sample(float f);
}

/// <summary>Turns the local Euler angles from <see cref="from"/> to <see cref="to"/>, counting each angle numerically (so z 0 → 2000 spins).</summary>
public sealed class TweenRotation : TweenComponent
{
    public Vector3 from;
    public Vector3 to;

    protected override void Sample(float f) => transform.localRotation = Quaternion.Euler(Vector3.LerpUnclamped(from, to, f));
}

/// <summary>Moves the local (or world) position from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class TweenPosition : TweenComponent
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    protected override void Sample(float f)
    {
        var p = Vector3.LerpUnclamped(from, to, f);
        if (worldSpace) transform.position = p; else transform.localPosition = p;
    }
}

public sealed class TweenScale : TweenComponent
{
    public Vector3 from = Vector3.one;
    public Vector3 to = Vector3.one;

    protected override void Sample(float f) => transform.localScale = Vector3.LerpUnclamped(from, to, f);
}

/// <summary>Fades the object's alpha target (see <see cref="Tween.Alpha(GameObject, float, float)"/>).</summary>
public sealed class TweenAlpha : TweenComponent
{
    public float from = 1f;
    public float to = 1f;

    protected override void Sample(float f)
    {
        IAlphaTarget? target = null;
        foreach (var t in GetComponents<IAlphaTarget>())
        {
            if (t.alphaCoversChildren) { target = t; break; }
            target ??= t;
        }
        if (target is not null) target.alpha = Mathf.LerpUnclamped(from, to, f);
    }
}
