namespace Ironyard.Engine;

/// <summary>How a curve or clip continues outside its keys.</summary>
public enum WrapMode
{
    /// <summary>Clamp for curves.</summary>
    Default = 0,
    /// <summary>Holds the end values (the same as <see cref="Clamp"/>).</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>One key of a curve: value at a time, with the slopes going in and out.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key; infinity makes the segment before it a step.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key; infinity holds the value until the next key.</summary>
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A float over time made of keys joined by cubic Hermite segments (car doors, tween
/// easing, anything authored as a curve). Keys stay sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> _keys = new();

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) Insert(k);
    }

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A copy of the keys; assigning replaces them all.</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            if (value is null) return;
            foreach (var k in value) Insert(k);
        }
    }

    // ---- makers ---------------------------------------------------------------------

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (Mathf.Approximately(timeStart, timeEnd)) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (Mathf.Approximately(timeStart, timeEnd)) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    // ---- editing --------------------------------------------------------------------

    /// <summary>Adds a key with smooth tangents taken from its neighbours; −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value));
        if (index < 0) return index;
        SmoothTangents(index);
        if (index > 0) SmoothTangents(index - 1);
        if (index < _keys.Count - 1) SmoothTangents(index + 1);
        return index;
    }

    /// <summary>Adds a key as given; −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        foreach (var k in _keys)
            if (k.time == key.time) return -1;
        return Insert(key);
    }

    int Insert(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].time < key.time) i++;
        if (i < _keys.Count && _keys[i].time == key.time) { _keys[i] = key; return i; }
        _keys.Insert(i, key);
        return i;
    }

    /// <summary>Replaces key <paramref name="index"/>; returns its new index after sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        _keys.RemoveAt(index);
        return Insert(key);
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>Sets both tangents of a key to the slope through its neighbours (one-sided at the ends).</summary>
    public void SmoothTangents(int index, float weight = 0f)
    {
        if (_keys.Count < 2) { var only = _keys[index]; only.inTangent = only.outTangent = 0f; _keys[index] = only; return; }
        var k = _keys[index];
        var prev = _keys[Math.Max(0, index - 1)];
        var next = _keys[Math.Min(_keys.Count - 1, index + 1)];
        float dt = next.time - prev.time;
        float slope = dt > 0f ? (next.value - prev.value) / dt : 0f;
        k.inTangent = k.outTangent = slope;
        _keys[index] = k;
    }

    // ---- evaluation ------------------------------------------------------------------

    /// <summary>The curve's value at <paramref name="time"/>, wrapped by the pre/post wrap modes outside the keys.</summary>
    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1) return _keys[0].value;
        float start = _keys[0].time, end = _keys[n - 1].time, span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return _keys[0].value;
        if (time >= end) return _keys[n - 1].value;

        int i = 1;
        while (_keys[i].time < time) i++;
        return Segment(_keys[i - 1], _keys[i], time);
    }

    static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + Mathf.Repeat(time - start, span);
            case WrapMode.PingPong:
                return start + Mathf.PingPong(time - start, span);
            default:
                return time; // clamped by the caller
        }
    }

    static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A copy with its own keys (authored curves are shared by clones otherwise).</summary>
    public AnimationCurve Clone() => new(_keys.ToArray()) { preWrapMode = preWrapMode, postWrapMode = postWrapMode };
}
