namespace Ironyard.Engine;

/// <summary>A wheel's contact with the ground during the last physics step.</summary>
public struct WheelHit
{
    internal Collider? hitCollider;

    /// <summary>The collider under the wheel.</summary>
    public Collider collider { readonly get => hitCollider!; set => hitCollider = value; }
    public Vector3 point { get; set; }
    public Vector3 normal { get; set; }
    /// <summary>The rolling direction on the ground (the steered wheel's forward, in the ground plane).</summary>
    public Vector3 forwardDir { get; set; }
    /// <summary>Right of <see cref="forwardDir"/> in the ground plane.</summary>
    public Vector3 sidewaysDir { get; set; }
    /// <summary>The suspension force pressing the wheel on the ground (newtons): the tyre's load.</summary>
    public float force { get; set; }
    /// <summary>(ground speed − tyre surface speed) / speed: negative when the wheel spins under drive, positive when it is braked into a skid; ±1 for a locked or spinning wheel.</summary>
    public float forwardSlip { get; set; }
    /// <summary>The slip angle of the contact patch in radians; positive when the tyre slides toward <see cref="sidewaysDir"/>.</summary>
    public float sidewaysSlip { get; set; }

    public override readonly string ToString() =>
        $"WheelHit({hitCollider?.name}, point {point}, force {force:F0}, slip {forwardSlip:F3}/{sidewaysSlip:F3})";
}
