namespace Ironyard.Kits.Combat;

/// <summary>
/// The fight's notices for whoever listens without knowing the fighters (the wanted level, the
/// sounds): every shot fired and every blow or bullet that landed on something that reacts.
/// </summary>
public static class CombatEvents
{
    /// <summary>Every shot fired by anyone: (the shooter's root object, the muzzle position).</summary>
    public static event Action<GameObject, Vector3>? Shot;

    /// <summary>Every landed blow or bullet: (the attacker's root, the object hit: a Health owner, a pedestrian, a car…).</summary>
    public static event Action<GameObject, GameObject>? Struck;

    internal static void RaiseShot(GameObject shooter, Vector3 muzzle) => Shot?.Invoke(shooter, muzzle);

    internal static void RaiseStruck(GameObject attacker, GameObject victim) => Struck?.Invoke(attacker, victim);
}
