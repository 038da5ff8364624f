namespace Ironyard.Kits.City;

/// <summary>
/// What the main camera can see, refreshed once a frame: a view cone and the camera position.
/// Without a camera (headless) nothing is seen, so everything far may be recycled.
/// </summary>
public sealed class PopulationView
{
    Vector3 _pos, _fwd;
    float _cos, _far;
    bool _has;
    int _frame = -1;

    public bool HasCamera => _has;

    public void Refresh()
    {
        if (_frame == Time.frameCount) return;
        _frame = Time.frameCount;
        var cam = Camera.main;
        _has = cam is not null && Object.IsLive(cam) && cam.isActiveAndEnabled;
        if (!_has) return;
        _pos = cam!.transform.position;
        _fwd = cam.transform.forward;
        // Half the diagonal field of view, plus a margin so things at the edge count as seen.
        float halfV = cam.effectiveFieldOfView * 0.5f * Mathf.Deg2Rad;
        float halfDiag = MathF.Atan(MathF.Tan(halfV) * MathF.Sqrt(1f + cam.aspect * cam.aspect));
        _cos = MathF.Cos(Math.Min(halfDiag + 0.15f, MathF.PI * 0.95f));
        _far = cam.farClipPlane;
    }

    /// <summary>True when a sphere of <paramref name="radius"/> at <paramref name="p"/> may be on screen.</summary>
    public bool Sees(Vector3 p, float radius)
    {
        if (!_has) return false;
        var d = p - _pos;
        float dist = d.magnitude;
        if (dist < radius + 2f) return true;
        if (dist > _far + radius) return false;
        float cos = Vector3.Dot(d, _fwd) / dist;
        // Widen the cone by the sphere's angular size.
        float widen = radius / dist;
        return cos > _cos - widen;
    }

    public bool Near(Vector3 p, float distance) => _has && (p - _pos).sqrMagnitude < distance * distance;

    /// <summary>A soft blob under <paramref name="parent"/>, footprint radii x and z (a disc lifted off the ground).</summary>
    public static GameObject AddShadow(Transform parent, PopulationModels models, Vector3 radii)
    {
        var go = new GameObject("Shadow");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        go.transform.localScale = new Vector3(radii.x, 1f, radii.z);
        go.AddComponent<MeshFilter>().sharedMesh = models.ShadowDisc;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = models.Shadow;
        r.shadowCastingMode = ShadowCastingMode.Off;
        go.SetActive(false);
        return go;
    }
}
