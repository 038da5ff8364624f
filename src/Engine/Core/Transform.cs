/*
 * Keeps a local pose, a parent link and an ordered child list, and derives the world pose from
 * them on demand. Setters write local values and call MarkDirty, which spreads down the subtree;
 * world getters call Refresh, which pulls the parent's matrix and so updates the ancestors first.
 * SetParent and TakeOver keep both ends of the parent link in step, and SetParent also updates the
 * object's scene and active state. The direction and motion members work through the position and
 * rotation properties.
 */
namespace Ironyard.Engine;

/// <summary>
/// Position, rotation and scale in a parent hierarchy. Local values are the truth; world
/// values are derived and cached until this transform or an ancestor changes.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// List order is the sibling order, and each entry's _parent must point back here.
    /// </summary>
    internal readonly List<Transform> children = new();
    Transform? _parent;
    Vector3 _localPosition = Vector3.zero;
    Quaternion _localRotation = Quaternion.identity;
    Vector3 _localScale = Vector3.one;

    /// <summary>
    /// Starts true so that the first world read computes the matrix.
    /// </summary>
    bool _dirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.identity;
    Quaternion _worldRotation = Quaternion.identity;

    public bool hasChanged { get; set; } = true;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Takes over the place of <paramref name="old"/>: pose, parent slot and children (a rect transform replacing a plain one).</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        if (_parent is not null)
        {
            // Reusing the old slot keeps the sibling order unchanged.
            int i = _parent.children.IndexOf(old);
            if (i >= 0) _parent.children[i] = this; else _parent.children.Add(this);
        }
        // Links are rewritten directly instead of through SetParent: this transform has the same
        // local pose as the old one, so the children's local values stay valid.
        foreach (var c in old.children)
        {
            c._parent = this;
            children.Add(c);
        }
        old.children.Clear();
        old._parent = null;
        MarkDirty();
    }

    /// <summary>Called when the world pose of this transform or an ancestor changes; rect transforms re-lay out.</summary>
    protected virtual void OnPoseChanged() { }

    /// <summary>
    /// A transform cannot be switched off; assignments are ignored.
    /// </summary>
    public override bool enabled { get => true; set { } }

    // ---- hierarchy ----------------------------------------------------------------

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A copy, so callers may reparent or reorder children while iterating.
    /// </summary>
    public IEnumerable<Transform> Children() => children.ToArray();

    public int GetSiblingIndex() => _parent is null ? 0 : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent.children;
        // Removed first, so the index counts positions among the other siblings: moving A to 1 in
        // A, B, C gives B, A, C. The clamp turns int.MaxValue into the last place.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform? ancestor)
    {
        // The walk begins at this transform, so it counts as its own child; SetParent relies on
        // that to refuse parenting to itself. A null ancestor gives false.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // A cycle would make root and Refresh run without end.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogWarning($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
            return;
        }
        if (newParent is not null && newParent.destroyed) return;

        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        // Read before the link changes, because afterwards these getters would answer for the new
        // parent.
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        // Only the root knows the scene, so it is looked up while this transform is still
        // attached.
        var oldRootScene = root.gameObject.rootScene ?? SceneManager.GetActiveScene();
        _parent?.children.Remove(this);
        _parent = newParent;
        if (newParent is null)
            gameObject.rootScene = oldRootScene; // a detached object stays in the scene it was in
        else
        {
            newParent.children.Add(this);
            // A child has no scene of its own; it is found through the root.
            gameObject.rootScene = null;
        }

        if (worldPositionStays)
        {
            // Solves for the local values that give the old world pose under the new parent. With
            // an unrotated parent at x = 2 and scale 2, a world x of 6 becomes local 2, and a
            // world scale of 1 becomes 0.5.
            _localRotation = newParent is null ? worldRot : Quaternion.Inverse(newParent.rotation) * worldRot;
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            var ps = newParent?.lossyScale ?? Vector3.one;
            _localScale = new Vector3(SafeDiv(worldScale.x, ps.x), SafeDiv(worldScale.y, ps.y), SafeDiv(worldScale.z, ps.z));
        }
        MarkDirty();
        // Comes last, when link, scene and pose are settled: being active in the hierarchy depends
        // on the new ancestors.
        Runtime.RefreshActive(gameObject);
    }

    public void DetachChildren()
    {
        // SetParent removes each child from the list, so the loop needs a copy.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>A descendant by name or by a path of names ("BG/Image"); inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped: "/BG//Image" finds the same as "BG/Image", and "/" gives
            // this transform. The first matching child is taken at each level, with no return to a
            // later one of the same name.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.name == part && !c.destroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>First descendant (depth-first) with this name, at any depth.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            // A child is tested before its own descendants, and its whole subtree before the next
            // sibling.
            if (c.name == childName && !c.destroyed) return c;
            var found = c.FindDeep(childName);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- local pose ---------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized so that repeated small turns do not let the length drift and distort the
        // matrix.
        set { _localRotation = value.normalized; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // ---- world pose ---------------------------------------------------------------

    public Vector3 position
    {
        // The last column of the matrix is the world position.
        get { Refresh(); return new Vector3(_localToWorld.m03, _localToWorld.m13, _localToWorld.m23); }
        set
        {
            // Only the local value is stored, so the world point is taken into the parent's space:
            // under an unrotated parent at x = 2 with scale 2, setting x = 6 stores 2.
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent times local, so the parent's inverse goes on the left.
            _localRotation = (_parent is null ? value : Quaternion.Inverse(_parent.rotation) * value).normalized;
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, exact for uniformly scaled or unrotated parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// Inverted on each read; only the forward matrix is cached. For many points, read it once and
    /// reuse it.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes both fields and marks once, where two property assignments would walk the subtree
        // and call OnPoseChanged separately.
        _localPosition = pos;
        _localRotation = rot.normalized;
        MarkDirty();
    }

    public void GetPositionAndRotation(out Vector3 pos, out Quaternion rot)
    {
        pos = position;
        rot = rotation;
    }

    // ---- directions ---------------------------------------------------------------

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        // Built from the world axis alone, so the previous rotation, including any turn about the
        // new axis, is not carried over.
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    // ---- conversions --------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));

    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    // ---- motion -------------------------------------------------------------------

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The offset is rotated but not scaled: on an object of scale 2, a move of 1 along its own
        // axis covers 1 world unit.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        position += relativeTo is null ? translation : relativeTo.TransformDirection(translation);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the world
        // axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) rotation = rotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Turns the offset from the point and adds it back: around the origin, 180 degrees about
        // up takes (1, 0, 0) to (-1, 0, 0). The object is then turned by the same amount, so it
        // keeps facing the point as before.
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // The limit is on the squared length, so it means a distance of one millionth of a unit.
        // Below that the direction is undefined.
        if (dir.sqrMagnitude < 1e-12f) return; // looking at our own position keeps the rotation
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    // ---- cache --------------------------------------------------------------------

    // Invariant: a dirty transform has a dirty subtree, so an already dirty one stops here.
    private protected void MarkDirty()
    {
        // The flag and the hook come before the early return, so a change made here is reported
        // even when the cache is already dirty.
        hasChanged = true;
        OnPoseChanged();
        if (_dirty) return;
        _dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        // Reading the parent's matrix and rotation below refreshes every dirty ancestor first, so
        // a clean transform has clean ancestors. MarkDirty's early stop depends on this.
        if (!_dirty) return;
        var local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = _parent.localToWorldMatrix * local;
            _worldRotation = (_parent.rotation * _localRotation).normalized;
        }
        _dirty = false;
    }

    /// <summary>
    /// A parent scale of nearly zero cannot be undone by division, so the world value is kept as it
    /// is: 3 over 0 gives 3 rather than infinity.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
