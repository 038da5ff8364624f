using Ironyard.Game.Dialogue;
using Ironyard.Kits;
using Ironyard.Kits.City;
using static Ironyard.Content.Dialogue.Npcs;
using Move = Ironyard.Game.Dialogue.CharacterMovementType;

namespace Ironyard.Content.Dialogue;

/// <summary>
/// The city's talking people, placed from the layout's landmarks: the computer shop's keeper
/// inside by the door and a greeter outside it, the contact between the petrol pumps and the
/// attendant by the kiosk, and in the park a greeter at the gate, a walker on the path north of the fountain, a
/// sitter by the fountain, a fan cheering beside it and a dancer by the pond. They are their
/// own objects, not the crowd's, so the population never recycles them.
/// </summary>
public static class CityNpcs
{
    public const string ShopKeeper = "ShopKeeper", Contact = "Contact", ShopGreeter = "ShopGreeter";
    public const string RootName = "CityNpcs";

    static Look L(PlayerKit.Body body, Color skin, Color hair, int hairCut, Color top, int topCut, Color legs, int legsCut, Color shoes) =>
        new(body, skin, hair, hairCut, top, topCut, legs, legsCut, shoes);

    const PlayerKit.Body M = PlayerKit.Body.Male, F = PlayerKit.Body.Female;

    public static IReadOnlyList<Plan> Plans(CityLayout layout)
    {
        float y = layout.KerbHeight;
        var shop = layout.Landmark("ComputerShop");
        var door = shop?.Point("Door")?.Position ?? new Vector3(24f, 0f, -16.5f);
        // The shop's street wall is at the footprint's edge on the door's side; the keeper stands inside it.
        float wall = shop is null ? -18f : door.z > shop.Z ? shop.Z + shop.SizeZ / 2f : shop.Z - shop.SizeZ / 2f;
        float inward = door.z > (shop?.Z ?? -24f) ? -1f : 1f;
        var pumps = layout.Landmark("PetrolStation")?.Point("Pumps")?.Position ?? new Vector3(-40f, 0f, -145f);
        var kiosk = layout.Landmark("PetrolStation")?.Point("Kiosk")?.Position ?? new Vector3(-40f, 0f, -166f);
        var park = layout.Landmark("Park");
        var gate = park?.Point("Gate")?.Position ?? new Vector3(-240f, 0f, 10f);
        var fountain = park?.Point("Fountain")?.Position ?? new Vector3(-300f, 0f, 40f);
        var pond = park?.Point("Pond")?.Position ?? new Vector3(-242f, 0f, 80f);
        float faceOut = inward < 0f ? 0f : 180f;

        return new Plan[]
        {
            new(ShopKeeper, "Shop keeper", new Vector3(door.x, y, wall + inward * 3.5f), faceOut, Move.Idle, DialogsType.NormalConversation, ChatLines.ShopKeeper,
                L(M, new Color(0.87f, 0.68f, 0.54f), new Color(0.18f, 0.12f, 0.08f), 0, new Color(0.15f, 0.45f, 0.85f), 0, new Color(0.22f, 0.24f, 0.30f), 0, new Color(0.12f, 0.10f, 0.09f))),
            new(ShopGreeter, "Shop assistant", new Vector3(door.x - 3.8f, y, door.z + 0.2f), faceOut, Move.Talk, DialogsType.Greeting, ChatLines.ShopGreeter,
                L(F, new Color(0.93f, 0.76f, 0.62f), new Color(0.55f, 0.30f, 0.12f), 1, new Color(0.15f, 0.45f, 0.85f), 0, new Color(0.20f, 0.22f, 0.40f), 1, new Color(0.90f, 0.90f, 0.90f))),
            new(Contact, "Contact", pumps + new Vector3(0f, y, 2.5f), 180f, Move.Talk, DialogsType.NormalConversation, ChatLines.Contact,
                L(M, new Color(0.40f, 0.27f, 0.19f), new Color(0.05f, 0.05f, 0.05f), 0, new Color(0.16f, 0.17f, 0.19f), 2, new Color(0.12f, 0.12f, 0.13f), 1, new Color(0.12f, 0.10f, 0.09f))),
            new("Attendant", "Attendant", kiosk + new Vector3(-4f, y, 4.5f), 0f, Move.Idle, DialogsType.Greeting, ChatLines.Attendant,
                L(M, new Color(0.95f, 0.80f, 0.66f), new Color(0.65f, 0.45f, 0.22f), 3, new Color(0.85f, 0.20f, 0.15f), 0, new Color(0.35f, 0.30f, 0.22f), 2, new Color(0.12f, 0.10f, 0.09f))),
            new("ParkGreeter", "Park keeper", gate + new Vector3(5f, y, 3f), 270f, Move.Idle, DialogsType.Greeting, ChatLines.ParkGoer,
                L(M, new Color(0.55f, 0.38f, 0.27f), new Color(0.08f, 0.07f, 0.06f), 0, new Color(0.20f, 0.55f, 0.32f), 2, new Color(0.30f, 0.28f, 0.22f), 2, new Color(0.35f, 0.22f, 0.15f))),
            new("ParkWalker", "Walker", new Vector3(fountain.x, y, fountain.z + 8f), 0f, Move.Walk, DialogsType.Greeting, ChatLines.ParkGoer,
                L(F, new Color(0.62f, 0.43f, 0.30f), new Color(0.07f, 0.06f, 0.05f), 2, new Color(0.95f, 0.78f, 0.25f), 1, new Color(0.85f, 0.84f, 0.80f), 0, new Color(0.15f, 0.14f, 0.14f)),
                // Up and down the park's north-south path, which runs through the fountain's square.
                new[] { new Vector3(fountain.x, y, fountain.z + 8f), new Vector3(fountain.x, y, fountain.z + 60f) }),
            new("ParkSitter", "Reader", fountain + new Vector3(-6f, y, 7f), 120f, Move.Sitting, DialogsType.Greeting, ChatLines.ParkGoer,
                L(F, new Color(0.97f, 0.84f, 0.72f), new Color(0.90f, 0.78f, 0.45f), 3, new Color(0.25f, 0.60f, 0.62f), 2, new Color(0.30f, 0.20f, 0.25f), 0, new Color(0.50f, 0.32f, 0.20f))),
            new("Fan", "Fan", fountain + new Vector3(6f, y, -6f), 315f, Move.Celebration, DialogsType.NormalConversation, ChatLines.Fan,
                L(M, new Color(0.87f, 0.68f, 0.54f), new Color(0.85f, 0.15f, 0.20f), 2, new Color(0.75f, 0.22f, 0.18f), 3, new Color(0.15f, 0.18f, 0.35f), 3, new Color(0.85f, 0.85f, 0.85f))),
            new("Dancer", "Dancer", pond + new Vector3(-10f, y, -1f), 0f, Move.Dance, DialogsType.NormalConversation, ChatLines.Dancer,
                L(F, new Color(0.48f, 0.32f, 0.22f), new Color(0.20f, 0.10f, 0.08f), 1, new Color(0.85f, 0.35f, 0.55f), 3, new Color(0.12f, 0.12f, 0.14f), 3, new Color(0.75f, 0.25f, 0.25f))),
        };
    }

    public static GameObject Place(CityLayout layout)
    {
        var root = new GameObject(RootName);
        var plans = Plans(layout);
        foreach (var plan in plans) Build(plan, root.transform);
        Debug.Log($"City NPCs placed: {plans.Count}.");
        return root;
    }
}
