namespace Ironyard.Game.Vehicles;

/// <summary>Orbit camera around the ridden bike, turned by the mouse axes.</summary>
public class ThirdPersonCamera : Component
{
    public float minYAngle = -20f;
    public float MaxYAngle = 80f;
    public Transform? lookAt;
    public Transform? camTransform;
    public float distance = 5f;
    public float currentX;
    public float currentY = 45f;
    public float mouseSens = 1f;

    CursorLockMode _lastLock;
    int _settleFrames;

    protected override void Start()
    {
        camTransform = transform;
        _lastLock = Cursor.lockState;
        _settleFrames = 3; // the first mouse delta runs from wherever the pointer was
    }

    protected override void Update()
    {
        // Locking or freeing the cursor warps it, which reads as one big mouse move a frame or two
        // later: skip those frames.
        if (Cursor.lockState != _lastLock)
        {
            _lastLock = Cursor.lockState;
            _settleFrames = 3;
        }
        if (_settleFrames > 0) { _settleFrames--; return; }
        currentX += Input.GetAxis("Mouse X");
        currentY = Mathf.Clamp(currentY - Input.GetAxis("Mouse Y"), minYAngle, MaxYAngle);
    }

    protected override void LateUpdate()
    {
        if (!lookAt) return;
        var cam = camTransform ? camTransform! : transform;
        var rotation = Quaternion.Euler(currentY * mouseSens, currentX * mouseSens, 0f);
        cam.position = lookAt!.position + rotation * new Vector3(0f, 0f, -distance);
        cam.LookAt(lookAt.position);
    }
}
