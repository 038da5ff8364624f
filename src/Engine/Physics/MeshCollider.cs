namespace Ironyard.Engine;

/// <summary>
/// A triangle mesh (front faces wound clockwise seen from outside; rays hit front faces only).
/// Non-convex meshes are for static colliders and kinematic bodies; on a dynamic body set
/// <see cref="convex"/>, which uses the convex hull of the vertices.
/// </summary>
public class MeshCollider : Collider
{
    [SerializeField] Mesh? _sharedMesh;
    [SerializeField] bool _convex;
    int _meshVersion = -1;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; _meshVersion = value?.version ?? -1; Changed(); }
    }

    public bool convex { get => _convex; set { if (_convex == value) return; _convex = value; Changed(); } }

    /// <summary>True once after the mesh's triangles changed since the backend last built them.</summary>
    internal bool MeshChanged()
    {
        int v = _sharedMesh?.version ?? -1;
        if (v == _meshVersion) return false;
        _meshVersion = v;
        return true;
    }

    internal override ColliderShape? GetShape() =>
        _sharedMesh is null || _sharedMesh.rawTriangles.Length < 3 ? null
        : new ColliderShape(_convex ? ColliderShapeKind.ConvexMesh : ColliderShapeKind.Mesh, Vector3.zero, Vector3.zero, 0f, 0f, 1, _sharedMesh);
}
