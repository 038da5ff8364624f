namespace Ironyard.Engine;

/// <summary>
/// Something an animator state plays: a procedural pose function of normalised time (our
/// box-built characters, see <see cref="ProceduralPoses"/>), transform curves by child
/// path (doors, props), or both.
/// </summary>
public sealed class AnimationClip : Object
{
    /// <summary>Writes a pose for <paramref name="normalizedTime"/> in 0..1 of the clip.</summary>
    public delegate void PoseFunction(Pose pose, float normalizedTime);

    enum Channel { Position, Euler, Scale }

    readonly struct CurveBinding
    {
        public readonly string path;
        public readonly Channel channel;
        public readonly int axis;
        public readonly AnimationCurve curve;
        public CurveBinding(string path, Channel channel, int axis, AnimationCurve curve)
        {
            this.path = path; this.channel = channel; this.axis = axis; this.curve = curve;
        }
    }

    readonly List<CurveBinding> _curves = new();
    float _length;

    /// <summary>Seconds at speed 1.</summary>
    public float length
    {
        get => _length;
        set => _length = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>A looping clip repeats; one that does not holds its last pose.</summary>
    public bool isLooping { get; set; }

    public float frameRate { get; set; } = 30f;

    public PoseFunction? pose { get; set; }

    public AnimationClip() { }

    public AnimationClip(string name, float length, bool loop, PoseFunction? pose = null)
    {
        this.name = name;
        this.length = length;
        isLooping = loop;
        this.pose = pose;
    }

    /// <summary>
    /// Animates a transform channel of the child at <paramref name="relativePath"/> ("" = the
    /// animator's object) with a curve over seconds. Properties: localPosition.x|y|z,
    /// localEulerAngles.x|y|z, localScale.x|y|z (the m_LocalPosition / localEulerAnglesRaw /
    /// m_LocalScale spellings work too). The clip grows to cover the curve's last key.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        if (type != typeof(Transform) && !typeof(Transform).IsAssignableFrom(type))
        {
            Debug.LogWarning($"AnimationClip '{name}': only Transform properties can be animated, not {type.Name}.");
            return;
        }
        if (!TryParseProperty(propertyName, out var channel, out int axis))
        {
            Debug.LogWarning($"AnimationClip '{name}': unknown property '{propertyName}'.");
            return;
        }
        relativePath ??= "";
        _curves.RemoveAll(c => c.path == relativePath && c.channel == channel && c.axis == axis);
        if (curve is null) return;
        _curves.Add(new CurveBinding(relativePath, channel, axis, curve));
        if (curve.length > 0) length = Math.Max(length, curve[curve.length - 1].time);
    }

    public void ClearCurves() => _curves.Clear();

    public bool hasCurves => _curves.Count > 0;

    static bool TryParseProperty(string property, out Channel channel, out int axis)
    {
        channel = Channel.Position;
        axis = -1;
        int dot = property.LastIndexOf('.');
        if (dot < 0 || dot != property.Length - 2) return false;
        axis = property[^1] switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 };
        if (axis < 0) return false;
        switch (property[..dot])
        {
            case "localPosition": case "m_LocalPosition": channel = Channel.Position; return true;
            case "localEulerAngles": case "localEulerAnglesRaw": case "localEulerAnglesBaked": case "m_LocalEulerAngles": channel = Channel.Euler; return true;
            case "localScale": case "m_LocalScale": channel = Channel.Scale; return true;
            default: return false;
        }
    }

    /// <summary>Writes the clip's pose at <paramref name="normalizedTime"/> (0..1 of the clip) into <paramref name="into"/>.</summary>
    internal void Sample(Pose into, float normalizedTime)
    {
        pose?.Invoke(into, normalizedTime);
        if (_curves.Count == 0) return;
        float seconds = normalizedTime * length;
        foreach (var c in _curves)
        {
            var t = into.Find(c.path);
            if (t is null) continue;
            float v = c.curve.Evaluate(seconds);
            switch (c.channel)
            {
                case Channel.Position: into.SetPositionAxis(t, c.axis, v); break;
                case Channel.Euler: into.SetEulerAxis(t, c.axis, v); break;
                case Channel.Scale: into.SetScaleAxis(t, c.axis, v); break;
            }
        }
    }
}

/// <summary>
/// The local poses a clip writes for one evaluation, relative to the rest pose the animator
/// recorded when it first touched each transform. Bones are found by name anywhere under
/// the animator's object (see <see cref="HumanoidRig"/> for the names our characters use);
/// a missing bone is skipped, so one clip fits any rig that has some of its bones.
/// </summary>
public sealed class Pose
{
    [Flags]
    internal enum Mask : byte { None = 0, Position = 1, Rotation = 2, Scale = 4 }

    internal struct Entry
    {
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 scale;
        public Vector3 euler;
        public bool eulerSet;
        public Mask mask;
    }

    internal readonly Dictionary<Transform, Entry> entries = new();
    internal PoseRig rig = null!;

    internal Pose() { }

    internal void Clear() => entries.Clear();

    /// <summary>The bone or child at <paramref name="path"/>, or null when the rig lacks it.</summary>
    public Transform? Find(string path) => rig.Find(path);

    Entry Get(Transform t)
    {
        if (entries.TryGetValue(t, out var e)) return e;
        var rest = rig.RestOf(t);
        return new Entry { position = rest.position, rotation = rest.rotation, scale = rest.scale, euler = rest.euler };
    }

    /// <summary>Turns a bone by local Euler degrees from its rest rotation (calls on one bone add up).</summary>
    public void Rotate(string bone, float x, float y, float z)
    {
        var t = rig.Find(bone);
        if (t is null) return;
        var e = Get(t);
        e.rotation = e.rotation * Quaternion.Euler(x, y, z);
        e.eulerSet = false;
        e.mask |= Mask.Rotation;
        entries[t] = e;
    }

    public void Rotate(string bone, Vector3 euler) => Rotate(bone, euler.x, euler.y, euler.z);

    /// <summary>Moves a bone from its rest position by <paramref name="offset"/> in its parent's space.</summary>
    public void Move(string bone, Vector3 offset)
    {
        var t = rig.Find(bone);
        if (t is null) return;
        var e = Get(t);
        e.position += offset;
        e.mask |= Mask.Position;
        entries[t] = e;
    }

    public void Move(string bone, float x, float y, float z) => Move(bone, new Vector3(x, y, z));

    /// <summary>Scales a bone relative to its rest scale.</summary>
    public void ScaleBy(string bone, Vector3 factor)
    {
        var t = rig.Find(bone);
        if (t is null) return;
        var e = Get(t);
        e.scale = Vector3.Scale(e.scale, factor);
        e.mask |= Mask.Scale;
        entries[t] = e;
    }

    internal void SetPositionAxis(Transform t, int axis, float v)
    {
        var e = Get(t);
        e.position[axis] = v;
        e.mask |= Mask.Position;
        entries[t] = e;
    }

    internal void SetScaleAxis(Transform t, int axis, float v)
    {
        var e = Get(t);
        e.scale[axis] = v;
        e.mask |= Mask.Scale;
        entries[t] = e;
    }

    internal void SetEulerAxis(Transform t, int axis, float v)
    {
        var e = Get(t);
        if (!e.eulerSet) { e.euler = rig.RestOf(t).euler; e.eulerSet = true; }
        e.euler[axis] = v;
        e.rotation = Quaternion.Euler(e.euler);
        e.mask |= Mask.Rotation;
        entries[t] = e;
    }

    /// <summary>
    /// Blends <paramref name="other"/> over this pose by <paramref name="weight"/>; channels one
    /// side lacks come from rest. A crossfade also eases what only this pose moves back to
    /// rest; a layer on top leaves it alone.
    /// </summary>
    internal void BlendToward(Pose other, float weight, bool crossfade)
    {
        if (weight <= 0f) return;
        foreach (var (t, b) in other.entries)
        {
            var a = Get(t);
            var rest = rig.RestOf(t);
            var from = a;
            if ((a.mask & Mask.Position) == 0) from.position = rest.position;
            if ((a.mask & Mask.Rotation) == 0) from.rotation = rest.rotation;
            if ((a.mask & Mask.Scale) == 0) from.scale = rest.scale;
            if ((b.mask & Mask.Position) != 0) a.position = Vector3.LerpUnclamped(from.position, b.position, weight);
            if ((b.mask & Mask.Rotation) != 0) a.rotation = Quaternion.SlerpUnclamped(from.rotation, b.rotation, weight);
            if ((b.mask & Mask.Scale) != 0) a.scale = Vector3.LerpUnclamped(from.scale, b.scale, weight);
            a.mask |= b.mask;
            a.eulerSet = false;
            entries[t] = a;
        }
        if (!crossfade) return;
        // Channels only this pose moves ease back toward rest as the other takes over.
        foreach (var t in entries.Keys.ToArray())
        {
            if (other.entries.ContainsKey(t)) continue;
            var a = entries[t];
            var rest = rig.RestOf(t);
            if ((a.mask & Mask.Position) != 0) a.position = Vector3.LerpUnclamped(a.position, rest.position, weight);
            if ((a.mask & Mask.Rotation) != 0) a.rotation = Quaternion.SlerpUnclamped(a.rotation, rest.rotation, weight);
            if ((a.mask & Mask.Scale) != 0) a.scale = Vector3.LerpUnclamped(a.scale, rest.scale, weight);
            entries[t] = a;
        }
    }

    internal void CopyFrom(Pose other)
    {
        entries.Clear();
        foreach (var kv in other.entries) entries[kv.Key] = kv.Value;
    }
}

/// <summary>Finds bones under an animator's object by name or path and remembers their rest pose.</summary>
internal sealed class PoseRig
{
    internal readonly struct Rest
    {
        public readonly Vector3 position, scale, euler;
        public readonly Quaternion rotation;
        public Rest(Transform t)
        {
            position = t.localPosition;
            rotation = t.localRotation;
            scale = t.localScale;
            euler = t.localEulerAngles;
        }
    }

    readonly Transform _root;
    readonly Dictionary<string, Transform?> _byPath = new(StringComparer.Ordinal);
    readonly Dictionary<Transform, Rest> _rest = new();

    public PoseRig(Transform root) => _root = root;

    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return _root;
        if (_byPath.TryGetValue(path, out var t) && (t is null || t.IsAlive)) return t;
        t = _root.Find(path) ?? (path.Contains('/') ? null : _root.FindDeep(path));
        _byPath[path] = t;
        return t;
    }

    public Rest RestOf(Transform t)
    {
        if (!_rest.TryGetValue(t, out var r)) _rest[t] = r = new Rest(t);
        return r;
    }

    /// <summary>Puts every touched transform back at rest and forgets it (rebinding).</summary>
    public void RestoreAll()
    {
        foreach (var (t, r) in _rest)
        {
            if (!t.IsAlive) continue;
            t.SetLocalPositionAndRotation(r.position, r.rotation);
            t.localScale = r.scale;
        }
        _rest.Clear();
        _byPath.Clear();
    }
}
