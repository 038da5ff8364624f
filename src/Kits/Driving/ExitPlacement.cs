namespace Ironyard.Kits.Driving;

/// <summary>
/// Where a character may step off a vehicle. The side test follows the authored step-off
/// offset: a wall within reach on its side sends the character to the mirrored side, walls on
/// both sides mean no side exit. A chosen point is then settled on the ground and tested for
/// room for the standing capsule, so nobody is put inside a wall or a kerb.
/// </summary>
public static class ExitPlacement
{
    /// <summary>Room a standing character needs (the player's capsule).</summary>
    public const float CapsuleRadius = PlayerKit.Radius, CapsuleHeight = PlayerKit.Height;
    /// <summary>How far above and below the step-off point the ground is looked for.</summary>
    public const float GroundSearchUp = 0.5f, GroundSearchDown = 3f;

    /// <summary>
    /// The step-off offset in the vehicle's local frame for <paramref name="offset"/>: the offset
    /// itself when its side is open, mirrored when that side is blocked, none when both are.
    /// </summary>
    public static bool TryChooseSide(Transform vehicle, Vector3 offset, int blockMask, out Vector3 localOffset)
    {
        var basePoint = vehicle.position + vehicle.forward * offset.z + vehicle.up * offset.y;
        float reach = MathF.Abs(offset.x);
        // The authored side comes first; an offset straight ahead or behind has no side to test.
        var preferred = offset.x < 0f ? -vehicle.right : vehicle.right;
        bool preferredBlocked = reach > 0f && Blocked(basePoint, preferred, reach, blockMask, vehicle);
        bool otherBlocked = reach > 0f && Blocked(basePoint, -preferred, reach, blockMask, vehicle);
        if (preferredBlocked && otherBlocked)
        {
            localOffset = Vector3.zero;
            return false;
        }
        localOffset = preferredBlocked ? new Vector3(-offset.x, offset.y, offset.z) : offset;
        return true;
    }

    /// <summary>Whether the way from <paramref name="from"/> to <paramref name="to"/> is blocked by something other than the vehicle.</summary>
    public static bool PathBlocked(Vector3 from, Vector3 to, int mask, Transform vehicle)
    {
        var d = to - from;
        float len = d.magnitude;
        return len > 1e-4f && Blocked(from, d / len, len, mask, vehicle);
    }

    /// <summary>Whether something other than the vehicle itself (and whoever sits in it) is within <paramref name="distance"/> along the ray.</summary>
    public static bool Blocked(Vector3 origin, Vector3 direction, float distance, int mask, Transform vehicle)
    {
        // A ray from inside the vehicle's body sees that body at once.
        foreach (var h in Physics.RaycastAll(origin, direction, distance, mask, QueryTriggerInteraction.Ignore))
            if (h.collider && !h.collider.transform.IsChildOf(vehicle)) return true;
        return false;
    }

    /// <summary>
    /// Settles <paramref name="point"/> on what is under it (the ground, or the vehicle's roof) when
    /// something is within reach, and tells whether a standing capsule fits there. Triggers and the
    /// character's own colliders do not count.
    /// </summary>
    public static bool TrySettle(Vector3 point, Transform? character, int blockMask, out Vector3 feet)
    {
        feet = point;
        var top = point + Vector3.up * GroundSearchUp;
        var hits = Physics.RaycastAll(top, Vector3.down, GroundSearchUp + GroundSearchDown, blockMask, QueryTriggerInteraction.Ignore);
        float best = float.MaxValue;
        foreach (var h in hits)
        {
            if (Belongs(h.collider, character) || h.distance >= best) continue;
            best = h.distance;
            feet = h.point;
        }
        return IsFree(feet, character, blockMask);
    }

    /// <summary>Whether a standing capsule with its feet at <paramref name="feet"/> overlaps nothing solid but the character itself.</summary>
    public static bool IsFree(Vector3 feet, Transform? character, int blockMask)
    {
        // Lifted a little so the floor it stands on does not count.
        const float lift = 0.06f;
        var a = feet + Vector3.up * (CapsuleRadius + lift);
        var b = feet + Vector3.up * (CapsuleHeight - CapsuleRadius);
        foreach (var c in Physics.OverlapCapsule(a, b, CapsuleRadius, blockMask, QueryTriggerInteraction.Ignore))
            if (!Belongs(c, character)) return false;
        return true;
    }

    static bool Belongs(Collider c, Transform? character) =>
        !c || (character is not null && c.transform.IsChildOf(character));

    /// <summary>
    /// Fallback step-off offsets (local) when both sides are blocked: behind the vehicle, then on top
    /// of it, for a vehicle of the given half length and height.
    /// </summary>
    public static Vector3[] Fallbacks(float halfLength, float height) => new[]
    {
        new Vector3(0f, 0f, -(halfLength + CapsuleRadius + 0.4f)),
        new Vector3(0f, height + 0.05f, 0f),
    };
}
