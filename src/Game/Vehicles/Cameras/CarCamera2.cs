namespace Ironyard.Game.Vehicles;

/// <summary>
/// The car's chase camera: behind the car along its smoothed ground velocity, pulled in and
/// widened with speed, and kept in front of walls by a ray from the look point (triggers are
/// invisible volumes, not walls: the ray passes through them).
/// </summary>
public class CarCamera2 : Component
{
    /// <summary>Speed (units per second) at which the camera is fully pulled in and widened.</summary>
    public const float FullSpeed = 70f;

    public Transform? target;
    public float height = 1f;
    public float positionDamping = 3f;
    public float velocityDamping = 3f;
    public float distance = 4f;
    public LayerMask ignoreLayers = Physics.AllLayers;
    public RaycastHit hit;
    public Vector3 prevVelocity = Vector3.zero;
    public LayerMask raycastLayers;
    public Vector3 currentVelocity = Vector3.zero;

    Camera? _camera;

    protected override void Start()
    {
        raycastLayers = ~ignoreLayers.value;
        _camera = GetComponent<Camera>();
    }

    Rigidbody? RootBody => target ? target!.root.GetComponent<Rigidbody>() : null;

    protected override void FixedUpdate()
    {
        var body = RootBody;
        if (!body) return;
        var v = body!.velocity;
        var smoothed = prevVelocity + (v - prevVelocity) * Mathf.Clamp01(velocityDamping * Time.deltaTime);
        currentVelocity = new Vector3(smoothed.x, 0f, smoothed.z);
        prevVelocity = currentVelocity;
    }

    protected override void LateUpdate()
    {
        if (!target) return;
        var body = RootBody;
        float speed = body ? body!.velocity.magnitude : 0f;
        float t = Math.Min(speed / FullSpeed, 1f);
        if (_camera) _camera!.fieldOfView = 55f + 17f * t;

        var dir = currentVelocity.magnitude < 0.00001f ? Vector3.zero : currentVelocity.normalized;
        var look = target!.position + new Vector3(0f, height, 0f);
        float d = distance + t * (0.7f * distance - distance);
        var wanted = new Vector3(look.x - dir.x * d, look.y, look.z - dir.z * d);

        var toWanted = wanted - look;
        if (toWanted.magnitude > 0.00001f && Physics.Raycast(look, toWanted.normalized, out hit, d, raycastLayers, QueryTriggerInteraction.Ignore))
            transform.position = hit.point;
        else
            transform.position = wanted;
        transform.LookAt(look);
    }
}
