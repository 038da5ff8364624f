using Ironyard.Game.Dialogue;
using Ironyard.Kits;
using static Ironyard.Content.Dialogue.Npcs;
using Move = Ironyard.Game.Dialogue.CharacterMovementType;

namespace Ironyard.Content.Dialogue;

/// <summary>
/// The prison yard's inmates, all in the orange outfit: the cellmate by the cell block (the
/// first level sends the player to him), a greeter by the west side, an old timer on a bench,
/// a tough in the weights corner, one resting on the ground by the court, one cheering a shot.
/// </summary>
public static class JailNpcs
{
    public const string Cellmate = "Cellmate";
    public const string RootName = "Inmates";

    static readonly Color Orange = PlayerKit.Outfit.Prisoner.Top, OrangeLegs = PlayerKit.Outfit.Prisoner.Trousers, Boots = PlayerKit.Outfit.Prisoner.Shoes;
    static Look Inmate(Color skin, Color hair, int hairCut, int topCut = 0, PlayerKit.Body body = PlayerKit.Body.Male) =>
        new(body, skin, hair, hairCut, Orange, topCut, OrangeLegs, 0, Boots, 2);

    /// <summary>Where each stands; the cellmate faces the glowing spot in front of the cell block the first level lights.</summary>
    public static readonly Plan[] Plans =
    {
        new(Cellmate, "Cellmate", new Vector3(0.9f, 0f, 10.2f), 195f, Move.Talk, DialogsType.NormalConversation, ChatLines.Cellmate,
            Inmate(new Color(0.55f, 0.38f, 0.27f), new Color(0.08f, 0.07f, 0.06f), 2)),
        new("Inmate", "Inmate", new Vector3(-17f, 0f, 4f), 90f, Move.Idle, DialogsType.Greeting, ChatLines.Inmate,
            Inmate(new Color(0.93f, 0.76f, 0.62f), new Color(0.55f, 0.30f, 0.12f), 0, 3)),
        new("OldTimer", "Old timer", new Vector3(-7.5f, 0f, 10.6f), 180f, Move.Sitting, DialogsType.Greeting, ChatLines.OldTimer,
            Inmate(new Color(0.87f, 0.68f, 0.54f), new Color(0.82f, 0.82f, 0.80f), 0)),
        new("Tough", "Tough", new Vector3(24f, 0f, -9.5f), 250f, Move.Fighter, DialogsType.Fight, ChatLines.Tough,
            Inmate(new Color(0.40f, 0.27f, 0.19f), new Color(0.05f, 0.05f, 0.05f), 2, 3)),
        new("Resting", "Inmate", new Vector3(-16.5f, 0f, -5f), 250f, Move.SittingOnFloor, DialogsType.NormalConversation, ChatLines.Inmate,
            Inmate(new Color(0.62f, 0.43f, 0.30f), new Color(0.20f, 0.10f, 0.08f), 0)),
        new("Cheering", "Inmate", new Vector3(-23f, 0f, -2f), 160f, Move.Celebration, DialogsType.NormalConversation, ChatLines.Inmate,
            Inmate(new Color(0.95f, 0.80f, 0.66f), new Color(0.65f, 0.45f, 0.22f), 0, 3)),
    };

    public static GameObject Place()
    {
        var root = new GameObject(RootName);
        foreach (var plan in Plans) Build(plan, root.transform);
        Debug.Log($"Inmates placed: {Plans.Length}.");
        return root;
    }
}
