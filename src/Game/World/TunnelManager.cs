using Ironyard.Game.Flow;

namespace Ironyard.Game.World;

/// <summary>
/// A tunnel's trigger: when the player walks or drives in, it gives the player its tunnel
/// scale and the camera its tunnel field of view. Nothing is put back on the way out.
/// </summary>
public class TunnelManager : Component
{
    public float scaleX = 1f;
    public float scaleY = 1f;
    public float scaleZ = 1f;
    public GameObject? player;
    public GameObject? mainCamera;
    public float desiredFOV = 60f;

    Camera? _camera;

    protected override void Start()
    {
        _camera = mainCamera != null ? mainCamera.GetComponent<Camera>() : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (player != null) player.transform.localScale = new Vector3(scaleX, scaleY, scaleZ);
        UpdateFOV(desiredFOV);
    }

    public void UpdateFOV(float fov)
    {
        if (_camera == null)
        {
            Debug.LogError("Camera component not found!");
            return;
        }
        Debug.Log(_camera.fieldOfView + " before");
        _camera.fieldOfView = fov;
        Debug.Log(_camera.fieldOfView + " after");
    }
}
