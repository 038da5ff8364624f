namespace Ironyard.Kits.Combat;

// Stand-in until the combat kit lands: the two notices the police listen to.
public static class CombatEvents
{
    /// <summary>Every shot fired by anyone (shooter = the firing character's root object).</summary>
    public static event Action<GameObject, Vector3>? Shot;
    /// <summary>Every landed blow or bullet (attacker root, the object hit).</summary>
    public static event Action<GameObject, GameObject>? Struck;

    static void Keep()
    {
        Shot?.Invoke(null!, default);
        Struck?.Invoke(null!, null!);
    }
}
