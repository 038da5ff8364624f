using Ironyard.Kits.City;

namespace Ironyard.Kits.Combat;

/// <summary>
/// How a blow or a bullet lands, the same for the player and the fighters: a live
/// <see cref="Health"/> takes the damage and is shoved, a pedestrian is knocked down, a loose
/// body is pushed; each of them raises <see cref="CombatEvents.Struck"/>. Walls and the
/// ground only stop the shot.
/// </summary>
public static class Attacks
{
    /// <summary>Mass (kg) a shove is scaled by at most: a crate flies, a car barely rocks.</summary>
    public const float PushMassCap = 60f;

    /// <summary>
    /// Lands a hit of <paramref name="damage"/> on what <paramref name="collider"/> belongs to,
    /// shoving it with <paramref name="push"/> (m/s). Returns the object that reacted, or null.
    /// </summary>
    public static GameObject? Land(GameObject attacker, Collider collider, float damage, Vector3 push, Vector3 point)
    {
        var victim = Victim(collider);
        if (victim is null || victim == attacker) return null;
        if (victim.GetComponent<Health>() is { } health)
        {
            if (health.IsDead) return null;
            if (victim.GetComponent<HitReaction>() is { } reaction) reaction.Push(push);
            health.TakeDamage(damage, attacker);
        }
        else if (victim.GetComponent<Pedestrian>() is { } person && !person.isDead)
            person.Fall(push);
        else if (collider.attachedRigidbody is { } body && !body.isKinematic)
            body.AddForceAtPosition(push * Math.Min(body.mass, PushMassCap), point, ForceMode.Impulse);
        CombatEvents.RaiseStruck(attacker, victim);
        return victim;
    }

    /// <summary>The object a hit on <paramref name="collider"/> counts for: a Health owner, a pedestrian, a body; null for the static world.</summary>
    public static GameObject? Victim(Collider collider)
    {
        if (!collider) return null;
        if (collider.GetComponentInParent<Health>() is { } h) return h.gameObject;
        if (collider.GetComponentInParent<Pedestrian>() is { } p) return p.gameObject;
        if (collider.attachedRigidbody is { } rb) return rb.gameObject;
        return null;
    }

    /// <summary>
    /// A punch: the short reach sphere ahead of <paramref name="chest"/> along <paramref name="forward"/>;
    /// the nearest thing in it that reacts takes the blow. <paramref name="accept"/> filters victims
    /// (a fighter only hits its target). Returns the victim, or null for a swing at the air.
    /// </summary>
    public static GameObject? Punch(GameObject attacker, Vector3 chest, Vector3 forward, float reach, float radius, float damage, float knock,
        Func<GameObject, bool>? accept = null)
    {
        forward.y = 0f;
        forward = forward.sqrMagnitude > 1e-6f ? forward.normalized : attacker.transform.forward;
        var centre = chest + forward * reach;
        GameObject? best = null;
        Collider? bestCollider = null;
        float bestDistance = float.MaxValue;
        foreach (var c in Physics.OverlapSphere(centre, radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (c.transform.IsChildOf(attacker.transform)) continue;
            var v = Victim(c);
            if (v is null || v == attacker) continue;
            if (v.GetComponent<Health>() is { IsDead: true }) continue;
            if (v.GetComponent<Pedestrian>() is { isDead: true }) continue;
            if (accept is not null && !accept(v)) continue;
            float d = (c.ClosestPoint(centre) - chest).sqrMagnitude;
            if (d < bestDistance) { bestDistance = d; best = v; bestCollider = c; }
        }
        if (best is null || bestCollider is null) return null;
        var push = forward * knock + Vector3.up * 0.5f;
        return Land(attacker, bestCollider, damage, push, bestCollider.ClosestPoint(centre));
    }

    /// <summary>What a hit-scan shot did: where it stopped and what reacted (null for a wall or nothing).</summary>
    public readonly record struct ShotResult(bool Hit, Vector3 End, Vector3 Normal, GameObject? Victim);

    /// <summary>
    /// A hit-scan bullet from <paramref name="from"/> along <paramref name="direction"/>: the first
    /// solid thing not of <paramref name="shooter"/> within <paramref name="range"/> takes it.
    /// Shows the tracer and the impact; raises <see cref="CombatEvents.Struck"/> through <see cref="Land"/>.
    /// The muzzle flash and <see cref="CombatEvents.Shot"/> belong to the weapon that fired.
    /// </summary>
    public static ShotResult Bullet(GameObject shooter, Vector3 muzzle, Vector3 from, Vector3 direction, float range, float damage, float knock,
        int mask = Physics.DefaultRaycastLayers)
    {
        direction = direction.normalized;
        var end = from + direction * range;
        if (FirstHit(shooter, from, direction, range, mask, out var hit))
        {
            var push = direction * knock;
            var victim = Land(shooter, hit.collider, damage, push, hit.point);
            ShotEffects.Tracer(muzzle, hit.point);
            ShotEffects.Impact(hit.point, hit.normal, victim is not null && victim.GetComponent<Health>() is not null);
            return new ShotResult(true, hit.point, hit.normal, victim);
        }
        ShotEffects.Tracer(muzzle, end);
        return new ShotResult(false, end, -direction, null);
    }

    /// <summary>The nearest solid hit along the ray that is not part of <paramref name="self"/>.</summary>
    public static bool FirstHit(GameObject self, Vector3 from, Vector3 direction, float range, int mask, out RaycastHit hit)
    {
        hit = default;
        float best = float.MaxValue;
        bool found = false;
        foreach (var h in Physics.RaycastAll(from, direction, range, mask, QueryTriggerInteraction.Ignore))
        {
            if (h.collider.transform.IsChildOf(self.transform)) continue;
            if (!h.collider.enabled) continue;
            // The fallen do not stop bullets meant for those behind them.
            if (h.collider.GetComponentInParent<Health>() is { IsDead: true }) continue;
            if (h.distance < best) { best = h.distance; hit = h; found = true; }
        }
        return found;
    }
}
