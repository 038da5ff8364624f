namespace Ironyard.Kits;

/// <summary>Puts a character or a vehicle somewhere else at once, instead of moving it there.</summary>
public static class Teleport
{
    /// <summary>
    /// Moves <paramref name="mover"/> to <paramref name="to"/>, turned to <paramref name="yaw"/> degrees
    /// about y when given, at rest. A controller moved by code with its capsule on is swept to its
    /// new place and shoves whatever it meets at the speed of the jump, so it is off for the move.
    /// </summary>
    public static void To(GameObject mover, Vector3 to, float yaw = float.NaN)
    {
        var controller = mover.GetComponent<CharacterController>();
        bool wasOn = controller is not null && controller.enabled;
        if (wasOn) controller!.enabled = false;
        mover.transform.position = to;
        if (!float.IsNaN(yaw)) mover.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        if (mover.GetComponent<Rigidbody>() is { } body)
        {
            body.position = to;
            body.velocity = Vector3.zero;
            body.angularVelocity = Vector3.zero;
        }
        Physics.SyncTransforms();
        if (wasOn) controller!.enabled = true;
    }
}
