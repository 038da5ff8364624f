namespace Ironyard.Game.Vehicles;

/// <summary>A down ray from a point of the vehicle that says whether it stands on something.</summary>
public class VehicleGroundCheck
{
    public Vector3 RaycastOrigin;
    public float RaycastDistance = 1f;
    public int RaycastLayerMask = Physics.DefaultRaycastLayers;
    public bool IsGrounded;
    public RaycastHit GroundHit;

    /// <summary>Casts the ray from <see cref="RaycastOrigin"/> (in <paramref name="vehicle"/>'s frame) along <paramref name="down"/>, the vehicle's down when zero.</summary>
    public void GroundCheck(Transform vehicle, Vector3 down)
    {
        if (down == Vector3.zero) down = -vehicle.up;
        var o = RaycastOrigin;
        var origin = vehicle.position + vehicle.right * o.x + vehicle.up * o.y + vehicle.forward * o.z;
        IsGrounded = Physics.Raycast(origin, down.normalized, out var hit, RaycastDistance, RaycastLayerMask);
        GroundHit = hit;
    }
}
