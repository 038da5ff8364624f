namespace Ironyard.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the world. Screen coordinates are window pixels with the origin at the
/// bottom left (y up); viewport coordinates are 0..1 over the camera's rect. In the
/// depth (z) of a screen or viewport point is the distance along the camera's forward
/// axis. Camera space is the camera's own left-handed frame (+z forward): unlike a GL
/// engine there is no mirror here; the backend does that.
/// </summary>
public sealed class Camera : Component
{
    [SerializeField] float _fieldOfView = 60f;
    [SerializeField] float _nearClipPlane = 0.3f;
    [SerializeField] float _farClipPlane = 1000f;
    [SerializeField] bool _orthographic;
    [SerializeField] float _orthographicSize = 5f;
    [SerializeField] float _depth;
    [SerializeField] CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [SerializeField] Color _backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    [SerializeField] Rect _rect = new(0f, 0f, 1f, 1f);
    [SerializeField] int _cullingMask = -1;
    float _aspect = -1f;

    internal static readonly List<Camera> Enabled = new();

    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Enabled) if (c.gameObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The camera being rendered (inside the render moment), else null.</summary>
    public static Camera? current { get; internal set; }

    public static Camera[] allCameras => Enabled.ToArray();
    public static int allCamerasCount => Enabled.Count;

    protected override void OnEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected override void OnDisable() => Enabled.Remove(this);

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float fieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1e-2f, 179f); }

    /// <summary>The player's view setting: multiplies <see cref="fieldOfView"/> when drawing, so a script animating the field of view keeps its own numbers.</summary>
    public float fieldOfViewScale { get => _fovScale; set => _fovScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f; }
    float _fovScale = 1f;

    /// <summary>The field of view the camera draws with: <see cref="fieldOfView"/> times <see cref="fieldOfViewScale"/>, 1..179.</summary>
    public float effectiveFieldOfView => Math.Clamp(_fieldOfView * _fovScale, 1e-2f, 179f);
    public float nearClipPlane { get => _nearClipPlane; set => _nearClipPlane = MathF.Max(1e-4f, value); }
    public float farClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    public bool orthographic { get => _orthographic; set => _orthographic = value; }
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    /// <summary>Cameras draw in increasing depth; the lowest clears the window.</summary>
    public float depth { get => _depth; set => _depth = value; }
    public CameraClearFlags clearFlags { get => _clearFlags; set => _clearFlags = value; }
    public Color backgroundColor { get => _backgroundColor; set => _backgroundColor = value; }
    public int cullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>Part of the window the camera draws into, 0..1 on each axis (origin bottom left).</summary>
    public Rect rect
    {
        get => _rect;
        set
        {
            float x = Mathf.Clamp01(value.x), y = Mathf.Clamp01(value.y);
            _rect = new Rect(x, y, Math.Clamp(value.width, 0f, 1f - x), Math.Clamp(value.height, 0f, 1f - y));
        }
    }

    public Rect pixelRect => new(_rect.x * Screen.width, _rect.y * Screen.height, pixelWidth, pixelHeight);
    public int pixelWidth => Math.Max(1, (int)MathF.Round(_rect.width * Screen.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(_rect.height * Screen.height));

    /// <summary>Width over height; follows the viewport unless set.</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : pixelWidth / (float)pixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1f;

    // ---- matrices -------------------------------------------------------------------

    /// <summary>World to the camera's frame: +x right, +y up, +z forward (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix => cameraToWorldMatrix.inverse;

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one);

    /// <summary>Camera frame to clip space; after the divide x, y and z are −1..1 (z −1 at the near plane).</summary>
    public Matrix4x4 projectionMatrix => ProjectionFor(_farClipPlane);

    internal Matrix4x4 ProjectionFor(float far) =>
        _orthographic ? Orthographic(_orthographicSize, aspect, _nearClipPlane, far)
                      : Perspective(effectiveFieldOfView, aspect, _nearClipPlane, far);

    /// <summary>Left-handed perspective: w = camera-space z.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        var m = Matrix4x4.zero;
        m.m00 = f / aspect;
        m.m11 = f;
        m.m22 = (far + near) / (far - near);
        m.m23 = -2f * far * near / (far - near);
        m.m32 = 1f;
        return m;
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var m = Matrix4x4.identity;
        m.m00 = 1f / (size * aspect);
        m.m11 = 1f / size;
        m.m22 = 2f / (far - near);
        m.m23 = -(far + near) / (far - near);
        return m;
    }

    // ---- conversions ----------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var cam = worldToCameraMatrix.MultiplyPoint3x4(position);
        var clip = projectionMatrix * new Vector4(cam.x, cam.y, cam.z, 1f);
        float w = MathF.Abs(clip.w) < 1e-12f ? 1e-12f : clip.w;
        return new Vector3(clip.x / w * 0.5f + 0.5f, clip.y / w * 0.5f + 0.5f, cam.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.x * 2f - 1f, ny = viewport.y * 2f - 1f, z = viewport.z;
        Vector3 cam;
        if (_orthographic)
            cam = new Vector3(nx * _orthographicSize * aspect, ny * _orthographicSize, z);
        else
        {
            float t = MathF.Tan(effectiveFieldOfView * Mathf.Deg2Rad * 0.5f);
            cam = new Vector3(nx * z * t * aspect, ny * z * t, z);
        }
        return cameraToWorldMatrix.MultiplyPoint3x4(cam);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.x - r.x) / r.width, (screen.y - r.y) / r.height, screen.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.x * r.width, r.y + viewport.y * r.height, viewport.z);
    }

    /// <summary>A ray from the near plane through the viewport point, going away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var start = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, _nearClipPlane));
        if (_orthographic) return new Ray(start, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, _nearClipPlane + 1f));
        return new Ray(start, far - start);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
}
