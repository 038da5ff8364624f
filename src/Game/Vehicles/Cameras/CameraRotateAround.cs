namespace Ironyard.Game.Vehicles;

/// <summary>
/// Orbits the camera about a target while the pointer is dragged: sideways turns it about the
/// world up, up and down pitches it. The turn follows the offset from where the drag began, so a
/// held drag keeps turning.
/// </summary>
public class CameraRotateAround : Component
{
    public Transform? target;
    public float turnSpeed = 4f;
    public float rotationSmoothTime = 0.2f;
    public float minYAngle = 0f;
    public float maxYAngle = 80f;
    public Vector3 mouseOrigin;
    public bool isRotating;
    public float rotationSpeedX;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            mouseOrigin = Input.mousePosition;
            isRotating = true;
        }
        if (!Input.GetMouseButton(0))
        {
            isRotating = false;
            return;
        }
        if (!isRotating) return;

        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var delta = Input.mousePosition - mouseOrigin;
        var offset = new Vector2(delta.x / w, delta.y / h);

        // The field is both the smoothed speed and the spring's velocity.
        rotationSpeedX = Mathf.SmoothDamp(rotationSpeedX, turnSpeed * -offset.y, ref rotationSpeedX, rotationSmoothTime, float.PositiveInfinity, Time.deltaTime);
        var euler = transform.eulerAngles;
        float pitch = Mathf.Clamp(euler.x + rotationSpeedX * Time.deltaTime, minYAngle, maxYAngle);
        transform.rotation = Quaternion.Euler(pitch, euler.y, 0f);

        if (target) transform.RotateAround(target!.position, Vector3.up, offset.x * turnSpeed);
    }
}
