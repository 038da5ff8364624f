namespace Ironyard.Game.Hazards;

/// <summary>
/// The by-name kill message of the hazards. Whatever can die (a fighter's health, a pedestrian)
/// answers it with an operation of that name; an object with no such operation ignores it.
/// </summary>
public static class KillMessage
{
    public const string ImmediateDeath = "ImmediateDeath";

    /// <summary>Sends the kill message to <paramref name="hit"/> and then to each of its parents, within this call.</summary>
    public static void Send(GameObject? hit)
    {
        if (!Object.IsLive(hit)) return;
        hit!.SendMessageUpwards(ImmediateDeath);
    }

    /// <summary>An object's layer n is in a mask when bit n of the mask is set.</summary>
    public static bool InMask(LayerMask mask, int layer) => layer is >= 0 and < 32 && (mask.value & (1 << layer)) != 0;
}
